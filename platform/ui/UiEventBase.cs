using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Platform.Ui;

/// <summary>
/// The listener lists of <see cref="UiEvent"/> and <see cref="PointerEvent"/>: delegate listeners of type
/// <typeparamref name="TListener"/>, which start empty on an instantiated copy, and persistent listeners
/// (a component and a method name), which are carried over to copies, pointing at the copy of their
/// target when it lies in the same object tree. Persistent listeners run before the others.
/// </summary>
public abstract class UiEventBase<TListener>
    where TListener : Delegate
{
    private readonly List<TListener> _listeners = new();
    private readonly List<PersistentCall> _persistent = new();
    private TListener[] _snapshot = [];
    private bool _snapshotStale;
    private Component? _owner;

    private protected UiEventBase()
    {
    }

    private protected UiEventBase(Component owner) => _owner = owner;

    /// <summary>The number of delegate listeners.</summary>
    public int ListenerCount => _listeners.Count;

    /// <summary>The number of persistent listeners.</summary>
    public int PersistentListenerCount => _persistent.Count;

    public void AddListener(TListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _snapshotStale = true;
    }

    /// <summary>Removes one registration of <paramref name="listener"/>, if any.</summary>
    public void RemoveListener(TListener listener)
    {
        if (listener is null) return;
        int i = _listeners.LastIndexOf(listener);
        if (i < 0) return;
        _listeners.RemoveAt(i);
        _snapshotStale = true;
    }

    /// <summary>Removes every delegate listener; persistent listeners stay.</summary>
    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _snapshotStale = true;
    }

    public void RemoveAllPersistentListeners() => _persistent.Clear();

    private protected void AddPersistent(PersistentCall call) => _persistent.Add(call);

    /// <summary>
    /// Runs the persistent listeners and returns the delegate listeners to run after them: the list as it
    /// stands now, so that a listener that adds or removes listeners changes the next run, not this one.
    /// </summary>
    private protected TListener[] RunPersistent(PointerEventData? data)
    {
        for (int i = 0; i < _persistent.Count; i++) _persistent[i].Invoke(data);
        if (_snapshotStale)
        {
            _snapshot = _listeners.ToArray();
            _snapshotStale = false;
        }

        return _snapshot;
    }

    /// <summary>Whether this event is <paramref name="owner"/>'s; an event that belongs to nobody yet becomes its.</summary>
    private protected bool BelongsTo(Component owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (_owner is null)
        {
            _owner = owner;
            return true;
        }

        return ReferenceEquals(_owner, owner);
    }

    /// <summary>Gives <paramref name="copy"/>, the new event of a copy of this event's owner, this event's persistent listeners.</summary>
    private protected TEvent WithPersistentListeners<TEvent>(TEvent copy)
        where TEvent : UiEventBase<TListener>
    {
        foreach (var call in _persistent) copy._persistent.Add(call.RemapFor(_owner!, copy._owner!));
        return copy;
    }
}
