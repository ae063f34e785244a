using System.Collections.Concurrent;
using System.Reflection;

namespace Beatkeeper.Platform.SceneGraph;

/// <summary>Which per-frame hooks a component type overrides, so the scene calls only those.</summary>
// A class rather than a struct: the framework's dictionary over it is then its shared code for references, compiled
// ahead of time, where one over a struct of ours is compiled by the JIT at start.
internal sealed record LifecycleHooks(bool HasUpdate, bool HasFixedUpdate, bool HasLateUpdate)
{
    private static readonly ConcurrentDictionary<Type, LifecycleHooks> Cache = new();

    public static LifecycleHooks Of(Type type) => Cache.GetOrAdd(type, static t => new LifecycleHooks(
        Overrides(t, nameof(Component.Update)),
        Overrides(t, nameof(Component.FixedUpdate)),
        Overrides(t, nameof(Component.LateUpdate))));

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
