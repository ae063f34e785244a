using System.Numerics;
using Beatkeeper.Platform.Physics;
using Beatkeeper.Platform.Time;
using Beatkeeper.Platform.Tweening;
using Beatkeeper.Platform.Ui;
using Beatkeeper.Platform.Wiring;

namespace Beatkeeper.Platform.SceneGraph;

/// <summary>
/// A tree of game objects with the systems that run them: delayed calls and routines, tweens, physics and
/// pointer events. A scene is built (objects added) before it is loaded into an engine; loading wires it,
/// wakes and enables its active objects.
/// </summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();
    private readonly List<Component?> _updaters = new();
    private readonly List<Component?> _fixedUpdaters = new();
    private readonly List<Component?> _lateUpdaters = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<GameObject> _destroyQueue = new();
    private bool _listsDirty;
    private Engine? _engine;

    public Scene(string name, int buildIndex = -1)
    {
        Name = name;
        BuildIndex = buildIndex;
        Physics = new PhysicsWorld(this);
        Pool = new ObjectPool(this);
        Events = new EventSystem(this);
    }

    public string Name { get; }

    public int BuildIndex { get; }

    public bool IsLoaded { get; private set; }

    public Engine Engine => _engine ?? throw new InvalidOperationException($"Scene '{Name}' is not loaded into an engine.");

    internal Engine? EngineOrNull => _engine;

    /// <summary>The engine that builds this scene (from its registry) or has loaded it; null for a scene made by hand and not loaded yet.</summary>
    internal Engine? Owner { get; set; }

    public IReadOnlyList<GameObject> RootObjects => _roots;

    public Scheduler Scheduler { get; private set; } = null!;

    public TweenRunner Tweens { get; private set; } = null!;

    /// <summary>Copies of templates kept for reuse (effects shown again and again).</summary>
    public ObjectPool Pool { get; }

    public PhysicsWorld Physics { get; }

    public EventSystem Events { get; }

    /// <summary>The wiring container, once the scene's installers have run (null before the scene loads).</summary>
    public Container? Container { get; private set; }

    /// <summary>Adds a root object (and its tree) to the scene; in a loaded scene it wakes at once if active.</summary>
    public GameObject Add(GameObject root)
    {
        root.ThrowIfDestroyed();
        if (root.Transform.Parent is not null) throw new InvalidOperationException($"'{root.Name}' has a parent; add its root instead.");
        if (root.Scene is not null) throw new InvalidOperationException($"'{root.Name}' already belongs to scene '{root.Scene.Name}'.");
        AddRootInternal(root);
        RegisterTree(root);
        if (IsLoaded) Container?.InjectTree(root);
        if (IsLoaded && root.ActiveInHierarchy) ActivateTree(root);
        return root;
    }

    /// <summary>Creates an empty object under <paramref name="parent"/> or at the root.</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is null) Add(go);
        else go.Transform.SetParent(parent, false);
        return go;
    }

    /// <summary>Wires, wakes and enables the scene. Called by the engine when the scene becomes active.</summary>
    internal void Load(Engine engine)
    {
        if (IsLoaded) throw new InvalidOperationException($"Scene '{Name}' is already loaded.");
        _engine = engine;
        Owner = engine;
        Scheduler = new Scheduler(engine.Time);
        Tweens = new TweenRunner(this);
        Container = Container.ForScene(this);
        Container?.InjectAll();
        IsLoaded = true;
        foreach (var root in _roots.ToArray())
            if (root.ActiveInHierarchy && !root.IsDestroyed) ActivateTree(root);
    }

    /// <summary>Destroys everything in the scene at once (when another scene replaces it).</summary>
    internal void Unload()
    {
        foreach (var root in _roots.ToArray()) DestroyNow(root);
        IsLoaded = false;
    }

    // ---- hierarchy bookkeeping ----

    internal void AddRootInternal(GameObject go)
    {
        if (!_roots.Contains(go)) _roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => _roots.Remove(go);

    internal int RootIndexOf(GameObject go) => _roots.IndexOf(go);

    internal void SetRootIndex(GameObject go, int index)
    {
        _roots.Remove(go);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), go);
    }

    internal void RegisterTree(GameObject go)
    {
        Owner?.BumpLayoutGeneration();
        go.Scene = this;
        foreach (var c in go.Components) Register(c);
        foreach (var child in go.Transform.Children) RegisterTree(child.GameObject);
    }

    internal void UnregisterTree(GameObject go)
    {
        Owner?.BumpLayoutGeneration();
        go.Scene = null;
        foreach (var c in go.Components) Unregister(c);
        foreach (var child in go.Transform.Children) UnregisterTree(child.GameObject);
    }

    private void Register(Component c)
    {
        var hooks = LifecycleHooks.Of(c.GetType());
        if (hooks.HasUpdate) _updaters.Add(c);
        if (hooks.HasFixedUpdate) _fixedUpdaters.Add(c);
        if (hooks.HasLateUpdate) _lateUpdaters.Add(c);
    }

    private void Unregister(Component c)
    {
        // Only the lists it went into can hold it.
        var hooks = LifecycleHooks.Of(c.GetType());
        if (hooks.HasUpdate) Blank(_updaters, c);
        if (hooks.HasFixedUpdate) Blank(_fixedUpdaters, c);
        if (hooks.HasLateUpdate) Blank(_lateUpdaters, c);
    }

    // Empties the first slot holding the component. It is looked for by reference: it is still alive here (it is marked
    // destroyed after), so that is the slot its own Equals finds, without a call to it for every slot before.
    private void Blank(List<Component?> list, Component c)
    {
        var slots = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
        for (int i = 0; i < slots.Length; i++)
        {
            if (ReferenceEquals(slots[i], c))
            {
                slots[i] = null;
                _listsDirty = true;
                return;
            }
        }
    }

    internal void OnComponentAdded(Component c)
    {
        Register(c);
        if (!IsLoaded) return;
        Container?.Inject(c);
        var go = c.GameObject;
        if (go.ActiveInHierarchy) WakeAndEnable(c);
    }

    // ---- lifecycle ----

    internal void ActivateTree(GameObject go)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (!go.ActiveInHierarchy) return;
            WakeAndEnable(comps[i]);
        }

        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (!go.ActiveInHierarchy) return;
            ActivateTree(children[i].GameObject);
        }
    }

    private void WakeAndEnable(Component c)
    {
        if (c.IsDestroyed) return;
        if (!c.Awoken)
        {
            c.Awoken = true;
            Guard(c, static x => x.Awake());
        }

        if (c.Enabled && !c.EnableDelivered && !c.IsDestroyed && c.GameObject.ActiveInHierarchy) EnableComponent(c);
    }

    internal void EnableComponent(Component c)
    {
        if (!c.Awoken)
        {
            c.Awoken = true;
            Guard(c, static x => x.Awake());
        }

        if (c.EnableDelivered) return;
        c.EnableDelivered = true;
        if (!c.Started && !c.StartQueued)
        {
            c.StartQueued = true;
            _pendingStart.Add(c);
        }

        Guard(c, static x => x.OnEnable());
    }

    internal void DisableComponent(Component c)
    {
        if (!c.EnableDelivered) return;
        c.EnableDelivered = false;
        Guard(c, static x => x.OnDisable());
    }

    /// <summary>Delivers OnDisable to a tree that just stopped being active, and stops its routines.</summary>
    internal void DeactivateTree(GameObject go) => DeactivateTree(go, isRoot: true);

    private void DeactivateTree(GameObject go, bool isRoot)
    {
        // Below the root, an object whose own flag is off was inactive already.
        if (!isRoot && !go.ActiveSelf) return;
        using (var components = new ListSnapshot<Component>(go.Components))
        {
            for (int i = 0; i < components.Count; i++)
            {
                DisableComponent(components[i]);
                Scheduler.StopRoutines(components[i]);
            }
        }

        using var children = new ListSnapshot<Transform>(go.Transform.Children);
        for (int i = 0; i < children.Count; i++) DeactivateTree(children[i].GameObject, isRoot: false);
    }

    private void Guard(Component c, Action<Component> call)
    {
        if (_engine is null || _engine.RethrowExceptions)
        {
            call(c);
            return;
        }

        try
        {
            call(c);
        }
        catch (Exception e)
        {
            _engine.Log.Error($"{c}: {e}");
        }
    }

    // ---- frame phases (called by the engine in order) ----

    internal void RunPendingStarts()
    {
        int n = _pendingStart.Count;
        if (n == 0) return;
        for (int i = 0; i < n; i++)
        {
            var c = _pendingStart[i];
            c.StartQueued = false;
            if (c.IsDestroyed || c.Started || !c.IsActiveAndEnabled) continue;
            c.Started = true;
            Guard(c, static x => x.Start());
        }

        _pendingStart.RemoveRange(0, n);
    }

    /// <summary>
    /// Benchmarks only: called after every Update (0), FixedUpdate (1) and LateUpdate (2) with the bytes the
    /// call allocated. Exceptions are not caught while it is set.
    /// </summary>
    internal Action<Component, int, long>? AllocationProbe { get; set; }

    internal void RunFixedUpdates() => RunList(_fixedUpdaters, 1);

    internal void RunUpdates() => RunList(_updaters, 0);

    internal void RunLateUpdates() => RunList(_lateUpdaters, 2);

    private void RunList(List<Component?> list, int which)
    {
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (c is null || !c.Started || !c.IsActiveAndEnabled) continue;
            if (AllocationProbe is { } probe)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                Call(c, which);
                probe(c, which, GC.GetAllocatedBytesForCurrentThread() - before);
                continue;
            }

            if (_engine!.RethrowExceptions)
            {
                Call(c, which);
                continue;
            }

            try
            {
                Call(c, which);
            }
            catch (Exception e)
            {
                _engine.Log.Error($"{c}: {e}");
            }
        }
    }

    private static void Call(Component c, int which)
    {
        switch (which)
        {
            case 0: c.Update(); break;
            case 1: c.FixedUpdate(); break;
            default: c.LateUpdate(); break;
        }
    }

    internal void EndOfStep()
    {
        if (_destroyQueue.Count > 0)
        {
            using var queue = new ListSnapshot<GameObject>(_destroyQueue);
            _destroyQueue.Clear();
            for (int i = 0; i < queue.Count; i++) DestroyNow(queue[i]);
        }

        if (_listsDirty)
        {
            _updaters.RemoveAll(static c => c is null);
            _fixedUpdaters.RemoveAll(static c => c is null);
            _lateUpdaters.RemoveAll(static c => c is null);
            _listsDirty = false;
        }
    }

    // ---- instantiate and destroy ----

    /// <summary>Copies <paramref name="template"/> under <paramref name="parent"/> keeping its local placement.</summary>
    public GameObject Instantiate(GameObject template, Transform? parent = null)
    {
        var copy = ObjectCloner.Clone(template);
        Container?.InjectTree(copy);
        if (parent is not null) copy.Transform.SetParent(parent, false);
        else Add(copy);
        return copy;
    }

    /// <summary>Copies <paramref name="template"/> at a world position and rotation, optionally under a parent.</summary>
    public GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = ObjectCloner.Clone(template);
        Container?.InjectTree(copy);
        copy.Transform.LocalPosition = position;
        copy.Transform.LocalRotation = rotation;
        if (parent is not null)
        {
            copy.Transform.SetParent(parent, true);
        }
        else
        {
            Add(copy);
        }

        return copy;
    }

    /// <summary>Removes the object at the end of this frame step, or after <paramref name="delay"/> seconds of scaled time.</summary>
    public void Destroy(GameObject go, float delay = 0f)
    {
        if (go is null || go.IsDestroyed) return;
        if (delay > 0f && IsLoaded)
        {
            DestroyLater(go, delay);
            return;
        }

        if (!IsLoaded)
        {
            DestroyNow(go);
            return;
        }

        if (!_destroyQueue.Contains(go)) _destroyQueue.Add(go);
    }

    // Its own method: a lambda in Destroy would make its closure on every call, delayed or not.
    private void DestroyLater(GameObject go, float delay) => Scheduler.Schedule(null, _ => Destroy(go), delay);

    /// <summary>Destroys at once, running OnDisable and OnDestroy now (used for scene teardown and templates).</summary>
    public void DestroyImmediate(GameObject go) => DestroyNow(go);

    private void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        if (IsLoaded && go.ActiveInHierarchy) DeactivateTree(go);
        DestroyTree(go);
        go.Transform.DetachFromParentDirect();
        _roots.Remove(go);
    }

    private void DestroyTree(GameObject go)
    {
        using (var children = new ListSnapshot<Transform>(go.Transform.Children))
        {
            for (int i = 0; i < children.Count; i++) DestroyTree(children[i].GameObject);
        }

        using var components = new ListSnapshot<Component>(go.Components);
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (IsLoaded && c.Awoken) Guard(c, static x => x.OnDestroy());
            if (IsLoaded)
            {
                Scheduler.StopRoutines(c);
                Scheduler.CancelInvokes(c, null);
            }

            Unregister(c);
            c.IsDestroyed = true;
        }

        go.IsDestroyed = true;
        go.Scene = null;
    }

    // ---- finding ----

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in _roots)
        {
            var found = root.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }

        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var root in _roots) root.CollectInChildren(list, includeInactive);
        return list;
    }

    public List<Component> FindObjectsOfType(Type type, bool includeInactive = false)
    {
        var all = FindObjectsOfType<Component>(includeInactive);
        return all.Where(type.IsInstanceOfType).ToList();
    }

    /// <summary>The first object with this name, depth first (active ones only unless asked).</summary>
    public GameObject? Find(string name, bool includeInactive = false)
    {
        foreach (var root in _roots)
            foreach (var go in root.SelfAndDescendants())
                if (go.Name == name && (includeInactive || go.ActiveInHierarchy)) return go;
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var root in _roots)
            foreach (var go in root.SelfAndDescendants())
                if (go.Tag == tag && go.ActiveInHierarchy) return go;
        return null;
    }

    /// <summary>Every object of the scene, depth first.</summary>
    public IEnumerable<GameObject> AllObjects()
    {
        foreach (var root in _roots.ToArray())
            foreach (var go in root.SelfAndDescendants())
                yield return go;
    }
}
