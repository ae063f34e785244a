using System.Reflection;
using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Platform.Ui;

/// <summary>
/// A listener set up as data: a method (by name, parameterless or taking the pointer data) on a
/// component. Unlike a delegate it survives instantiation: when the event's owner is copied, a target
/// in the same object tree is looked up again at the same place in the copy.
/// </summary>
internal sealed class PersistentCall
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private Action? _plain;
    private Action<PointerEventData>? _withData;

    private PersistentCall(Component target, string methodName, MethodInfo method)
    {
        Target = target;
        MethodName = methodName;
        if (method.GetParameters().Length == 0) _plain = method.CreateDelegate<Action>(target);
        else _withData = method.CreateDelegate<Action<PointerEventData>>(target);
    }

    public Component Target { get; }

    public string MethodName { get; }

    public static PersistentCall Create(Component target, string methodName, bool allowPointerData)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentException.ThrowIfNullOrEmpty(methodName);
        var method = Find(target.GetType(), methodName, allowPointerData)
            ?? throw new ArgumentException(
                allowPointerData
                    ? $"{target.GetType().Name} has no method {methodName}() or {methodName}(PointerEventData)."
                    : $"{target.GetType().Name} has no method {methodName}().",
                nameof(methodName));
        return new PersistentCall(target, methodName, method);
    }

    public void Invoke(PointerEventData? data)
    {
        if (Target.IsDestroyed) return;
        if (_plain is not null) _plain();
        else if (data is not null) _withData!(data);
    }

    /// <summary>The same call for a copy of the event's owner: a target inside the copied tree becomes its copy.</summary>
    public PersistentCall RemapFor(Component oldOwner, Component newOwner)
    {
        if (Target.IsDestroyed || oldOwner.IsDestroyed || newOwner.IsDestroyed) return this;
        var mapped = Locate(oldOwner.Transform, Target, newOwner.Transform);
        if (mapped is null || ReferenceEquals(mapped, Target)) return this;
        var method = Find(mapped.GetType(), MethodName, _withData is not null);
        return method is null ? this : new PersistentCall(mapped, MethodName, method);
    }

    private static MethodInfo? Find(Type type, string name, bool allowPointerData)
    {
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            var plain = t.GetMethod(name, Flags, Type.EmptyTypes);
            if (plain is not null) return plain;
            if (allowPointerData)
            {
                var withData = t.GetMethod(name, Flags, [typeof(PointerEventData)]);
                if (withData is not null) return withData;
            }
        }

        return null;
    }

    /// <summary>
    /// Finds, relative to <paramref name="newOwner"/>, the component standing where <paramref name="target"/>
    /// stands relative to <paramref name="oldOwner"/>, checking the names of every object on the way; null
    /// when the target lies outside the copied tree.
    /// </summary>
    private static Component? Locate(Transform oldOwner, Component target, Transform newOwner)
    {
        var targetTransform = target.Transform;
        if (!ReferenceEquals(targetTransform.Root, oldOwner.Root)) return null;

        // Up from the old owner to the nearest common ancestor, mirrored on the new side.
        var oldUp = oldOwner;
        var newUp = newOwner;
        while (!targetTransform.IsChildOf(oldUp))
        {
            if (oldUp.Parent is null || newUp.Parent is null) return null;
            oldUp = oldUp.Parent;
            newUp = newUp.Parent;
            if (oldUp.GameObject.Name != newUp.GameObject.Name) return null;
        }

        // Down from the common ancestor by sibling indices.
        var indices = new Stack<int>();
        for (var t = targetTransform; !ReferenceEquals(t, oldUp); t = t.Parent!) indices.Push(t.GetSiblingIndex());
        var newTarget = newUp;
        var oldTarget = oldUp;
        while (indices.Count > 0)
        {
            int index = indices.Pop();
            if (index >= newTarget.ChildCount) return null;
            oldTarget = oldTarget.GetChild(index);
            newTarget = newTarget.GetChild(index);
            if (oldTarget.GameObject.Name != newTarget.GameObject.Name) return null;
        }

        // The same component: the n-th of its type on the object.
        var type = target.GetType();
        int nth = 0;
        foreach (var c in targetTransform.GameObject.Components)
        {
            if (ReferenceEquals(c, target)) break;
            if (c.GetType() == type) nth++;
        }

        foreach (var c in newTarget.GameObject.Components)
        {
            if (c.GetType() != type) continue;
            if (nth-- == 0) return c;
        }

        return null;
    }
}
