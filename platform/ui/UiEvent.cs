using Beatkeeper.Platform.Scene;

namespace Beatkeeper.Platform.Ui;

/// <summary>
/// A list of actions run in order by <see cref="Invoke"/>: a button's click, a press animation's
/// follow-up. Listeners added with <see cref="AddListener"/> are delegates and, like every delegate,
/// start empty on an instantiated copy; listeners added with <see cref="AddPersistentListener"/> are
/// data (a component and a method name) and are carried over to copies, pointing at the copy of their
/// target when it lies in the same object tree. Persistent listeners run before the others.
/// </summary>
/// <remarks>
/// A component that holds an event exposes it through <see cref="For"/> so that a copy gets its own
/// list: <c>public UiEvent Clicked => _clicked = _clicked.For(this);</c>.
/// </remarks>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = new();
    private readonly List<PersistentCall> _persistent = new();
    private Action[] _snapshot = [];
    private bool _snapshotStale;
    private Component? _owner;

    public UiEvent()
    {
    }

    /// <summary>An event owned by <paramref name="owner"/> (see <see cref="For"/>).</summary>
    public UiEvent(Component owner) => _owner = owner;

    /// <summary>The number of delegate listeners.</summary>
    public int ListenerCount => _listeners.Count;

    /// <summary>The number of persistent listeners.</summary>
    public int PersistentListenerCount => _persistent.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _snapshotStale = true;
    }

    /// <summary>Removes one registration of <paramref name="listener"/>, if any.</summary>
    public void RemoveListener(Action listener)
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

    /// <summary>Adds the parameterless method <paramref name="methodName"/> of <paramref name="target"/> as a persistent listener.</summary>
    /// <exception cref="ArgumentException">The target has no such method.</exception>
    public void AddPersistentListener(Component target, string methodName) =>
        _persistent.Add(PersistentCall.Create(target, methodName, allowPointerData: false));

    public void RemoveAllPersistentListeners() => _persistent.Clear();

    /// <summary>Runs the persistent listeners, then the delegate listeners, in the order they were added.</summary>
    public void Invoke()
    {
        for (int i = 0; i < _persistent.Count; i++) _persistent[i].Invoke(null);
        if (_snapshotStale)
        {
            _snapshot = _listeners.ToArray();
            _snapshotStale = false;
        }

        var listeners = _snapshot;
        for (int i = 0; i < listeners.Length; i++) listeners[i]();
    }

    /// <summary>
    /// This event when it belongs to <paramref name="owner"/> (or to nobody yet, which makes it
    /// <paramref name="owner"/>'s); otherwise, on an instantiated copy of its owner, a new event for the
    /// copy with the persistent listeners carried over and no delegate listeners.
    /// </summary>
    public UiEvent For(Component owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (_owner is null)
        {
            _owner = owner;
            return this;
        }

        if (ReferenceEquals(_owner, owner)) return this;
        var copy = new UiEvent(owner);
        foreach (var call in _persistent) copy._persistent.Add(call.RemapFor(_owner, owner));
        return copy;
    }
}
