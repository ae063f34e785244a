using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Platform.Ui;

/// <summary>
/// A list of actions run in order by <see cref="Invoke"/>: a button's click, a press animation's
/// follow-up. Listeners added with <see cref="UiEventBase{TListener}.AddListener"/> are delegates and,
/// like every delegate, start empty on an instantiated copy; listeners added with
/// <see cref="AddPersistentListener"/> are data (a component and a method name) and are carried over to
/// copies, pointing at the copy of their target when it lies in the same object tree. Persistent
/// listeners run before the others.
/// </summary>
/// <remarks>
/// A component that holds an event exposes it through <see cref="For"/> so that a copy gets its own
/// list: <c>public UiEvent Clicked => _clicked = _clicked.For(this);</c>.
/// </remarks>
public sealed class UiEvent : UiEventBase<Action>
{
    public UiEvent()
    {
    }

    /// <summary>An event owned by <paramref name="owner"/> (see <see cref="For"/>).</summary>
    public UiEvent(Component owner)
        : base(owner)
    {
    }

    /// <summary>Adds the parameterless method <paramref name="methodName"/> of <paramref name="target"/> as a persistent listener.</summary>
    /// <exception cref="ArgumentException">The target has no such method.</exception>
    public void AddPersistentListener(Component target, string methodName) =>
        AddPersistent(PersistentCall.Create(target, methodName, allowPointerData: false));

    /// <summary>Runs the persistent listeners, then the delegate listeners, in the order they were added.</summary>
    public void Invoke()
    {
        var listeners = RunPersistent(null);
        for (int i = 0; i < listeners.Length; i++) listeners[i]();
    }

    /// <summary>
    /// This event when it belongs to <paramref name="owner"/> (or to nobody yet, which makes it
    /// <paramref name="owner"/>'s); otherwise, on an instantiated copy of its owner, a new event for the
    /// copy with the persistent listeners carried over and no delegate listeners.
    /// </summary>
    public UiEvent For(Component owner) => BelongsTo(owner) ? this : WithPersistentListeners(new UiEvent(owner));
}
