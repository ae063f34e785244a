using System.Collections.Concurrent;
using System.Reflection;
using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Platform.Wiring;

/// <summary>
/// Binds scene singletons, found by searching the scene (inactive objects included), and fills every field
/// marked <see cref="InjectAttribute"/> with them: all components when the scene loads, and every copy
/// made later before any of its components wakes.
/// </summary>
public sealed class Container
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> InjectFields = new();
    private readonly Scene _scene;
    private readonly Dictionary<Type, object> _bindings = new();
    private readonly List<Type> _order = new();

    public Container(Scene scene) => _scene = scene;

    /// <summary>The engine the scene is loading into, whose services the host set.</summary>
    public Engine Engine => _scene.Engine;

    /// <summary>The types bound so far, in declaration order.</summary>
    public IReadOnlyList<Type> BoundTypes => _order;

    /// <summary>Resolves T to the one component of that type in the scene.</summary>
    public T Bind<T>() where T : class
    {
        var found = _scene.FindObjectsOfType<T>(includeInactive: true);
        if (found.Count == 0) throw new WiringException($"Scene '{_scene.Name}' has no {typeof(T).Name}; exactly one is needed.");
        if (found.Count > 1)
            throw new WiringException($"Scene '{_scene.Name}' has {found.Count} {typeof(T).Name} components (on {string.Join(", ", found.Select(f => f is Component c ? c.Name : "?"))}); exactly one is needed.");
        BindInstance(found[0]);
        return found[0];
    }

    public void BindInstance<T>(T instance) where T : class
    {
        if (_bindings.ContainsKey(typeof(T))) throw new WiringException($"{typeof(T).Name} is bound twice.");
        _bindings[typeof(T)] = instance;
        _order.Add(typeof(T));
    }

    /// <summary>
    /// Binds the host's <typeparamref name="T"/> service (the store, the ad client, the settings, the launch
    /// settings): set on the engine before the scene loads, or the scene cannot be wired.
    /// </summary>
    public T BindService<T>() where T : class
    {
        var service = Engine.Services.TryGet<T>()
            ?? throw new WiringException($"Scene '{_scene.Name}' needs the host's {typeof(T).Name} service, which is not set.");
        BindInstance(service);
        return service;
    }

    /// <summary>
    /// Binds the engine's one <typeparamref name="T"/>: made by <paramref name="create"/> from services already
    /// bound, the first time a scene of the engine asks, then kept with the engine's services for every later scene.
    /// </summary>
    public T BindShared<T>(Func<T> create) where T : class
    {
        ArgumentNullException.ThrowIfNull(create);
        var service = Engine.Services.TryGet<T>();
        if (service is null)
        {
            service = create();
            Engine.Services.Set(service);
        }

        BindInstance(service);
        return service;
    }

    public T Resolve<T>() where T : class => (T)Resolve(typeof(T));

    public object Resolve(Type type) =>
        _bindings.TryGetValue(type, out var value) ? value : throw new WiringException($"No binding for {type.Name}.");

    public bool IsBound(Type type) => _bindings.ContainsKey(type);

    /// <summary>
    /// Creates the container from the scene's installers. A scene without one binds nothing, so a component
    /// there that asks for anything is a wiring error too.
    /// </summary>
    internal static Container ForScene(Scene scene)
    {
        var container = new Container(scene);
        foreach (var installer in scene.FindObjectsOfType<IInstaller>(includeInactive: true)) installer.InstallBindings(container);
        return container;
    }

    internal void InjectAll()
    {
        foreach (var c in _scene.FindObjectsOfType<Component>(includeInactive: true)) Inject(c);
    }

    internal void InjectTree(GameObject root)
    {
        foreach (var go in root.SelfAndDescendants())
            foreach (var c in go.Components) Inject(c);
    }

    public void Inject(Component component)
    {
        foreach (var f in FieldsOf(component.GetType()))
        {
            if (!_bindings.TryGetValue(f.FieldType, out var value))
            {
                throw new WiringException(_order.Count == 0
                    ? $"{component.GetType().Name}.{f.Name} asks for {f.FieldType.Name}, but scene '{_scene.Name}' has no installer to bind it."
                    : $"{component.GetType().Name}.{f.Name} asks for {f.FieldType.Name}, which the scene's installer does not bind.");
            }

            f.SetValue(component, value);
        }
    }

    private static FieldInfo[] FieldsOf(Type type) => InjectFields.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (var cur = t; cur is not null && cur != typeof(Component); cur = cur.BaseType)
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (f.IsDefined(typeof(InjectAttribute), inherit: false)) list.Add(f);
        return list.ToArray();
    });
}
