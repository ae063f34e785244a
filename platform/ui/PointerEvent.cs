using Beatkeeper.Platform.Scene;

namespace Beatkeeper.Platform.Ui;

/// <summary>
/// A list of actions taking the pointer's data, run in order by <see cref="Invoke"/> (an
/// <see cref="EventTrigger"/> entry). Copies behave as for <see cref="UiEvent"/>: delegate listeners
/// start empty, persistent listeners are carried over.
/// </summary>
public sealed class PointerEvent
{
    private readonly List<Action<PointerEventData>> _listeners = new();
    private readonly List<PersistentCall> _persistent = new();
    private Action<PointerEventData>[] _snapshot = [];
    private bool _snapshotStale;
    private Component? _owner;

    public PointerEvent()
    {
    }

    public PointerEvent(Component owner) => _owner = owner;

    public int ListenerCount => _listeners.Count;

    public int PersistentListenerCount => _persistent.Count;

    public void AddListener(Action<PointerEventData> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _snapshotStale = true;
    }

    public void RemoveListener(Action<PointerEventData> listener)
    {
        if (listener is null) return;
        int i = _listeners.LastIndexOf(listener);
        if (i < 0) return;
        _listeners.RemoveAt(i);
        _snapshotStale = true;
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _snapshotStale = true;
    }

    /// <summary>Adds <paramref name="methodName"/>() or <paramref name="methodName"/>(PointerEventData) of <paramref name="target"/> as a persistent listener.</summary>
    /// <exception cref="ArgumentException">The target has no such method.</exception>
    public void AddPersistentListener(Component target, string methodName) =>
        _persistent.Add(PersistentCall.Create(target, methodName, allowPointerData: true));

    public void RemoveAllPersistentListeners() => _persistent.Clear();

    public void Invoke(PointerEventData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        for (int i = 0; i < _persistent.Count; i++) _persistent[i].Invoke(data);
        if (_snapshotStale)
        {
            _snapshot = _listeners.ToArray();
            _snapshotStale = false;
        }

        var listeners = _snapshot;
        for (int i = 0; i < listeners.Length; i++) listeners[i](data);
    }

    /// <summary>As <see cref="UiEvent.For"/>.</summary>
    public PointerEvent For(Component owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (_owner is null)
        {
            _owner = owner;
            return this;
        }

        if (ReferenceEquals(_owner, owner)) return this;
        var copy = new PointerEvent(owner);
        foreach (var call in _persistent) copy._persistent.Add(call.RemapFor(_owner, owner));
        return copy;
    }
}
