using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Platform.Ui;

/// <summary>
/// A list of actions taking the pointer's data, run in order by <see cref="Invoke"/> (an
/// <see cref="EventTrigger"/> entry). Copies behave as for <see cref="UiEvent"/>: delegate listeners
/// start empty, persistent listeners are carried over.
/// </summary>
public sealed class PointerEvent : UiEventBase<Action<PointerEventData>>
{
    public PointerEvent()
    {
    }

    public PointerEvent(Component owner)
        : base(owner)
    {
    }

    /// <summary>Adds <paramref name="methodName"/>() or <paramref name="methodName"/>(PointerEventData) of <paramref name="target"/> as a persistent listener.</summary>
    /// <exception cref="ArgumentException">The target has no such method.</exception>
    public void AddPersistentListener(Component target, string methodName) =>
        AddPersistent(PersistentCall.Create(target, methodName, allowPointerData: true));

    public void Invoke(PointerEventData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var listeners = RunPersistent(data);
        for (int i = 0; i < listeners.Length; i++) listeners[i](data);
    }

    /// <summary>As <see cref="UiEvent.For"/>.</summary>
    public PointerEvent For(Component owner) => BelongsTo(owner) ? this : WithPersistentListeners(new PointerEvent(owner));
}
