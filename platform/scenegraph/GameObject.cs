using System.Numerics;

namespace Beatkeeper.Platform.SceneGraph;

/// <summary>
/// A named object of a scene: a transform, components and an active flag. An object that belongs to no
/// scene is a template: its components receive no lifecycle calls until a copy of it (or the object itself)
/// is added to a loaded scene.
/// </summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    public GameObject(string name = "GameObject")
    {
        Name = name;
        Transform = new Transform(this);
    }

    /// <summary>Creates an object as a child of <paramref name="parent"/> (in the parent's scene, if any).</summary>
    public GameObject(string name, Transform? parent)
        : this(name)
    {
        if (parent is not null) Transform.SetParent(parent, false);
    }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    public int Layer { get; set; }

    public Transform Transform { get; }

    /// <summary>The scene that holds the object, or null for a template.</summary>
    public Scene? Scene { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>True when the object and all its parents are active.</summary>
    public bool ActiveInHierarchy => _activeSelf && (Transform.Parent?.GameObject.ActiveInHierarchy ?? true);

    public IReadOnlyList<Component> Components => _components;

    /// <summary>How many components the object has, without a call through the list's interface (asked for on every object in every frame).</summary>
    internal int ComponentCount => _components.Count;

    /// <summary>The component at <paramref name="index"/> of <see cref="Components"/>, as above.</summary>
    internal Component ComponentAt(int index) => _components[index];

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        ThrowIfDestroyed();
        if (_activeSelf == value) return;
        bool wasActive = ActiveInHierarchy;
        _activeSelf = value;
        bool isActive = ActiveInHierarchy;
        if (Scene is { IsLoaded: true } scene && wasActive != isActive)
        {
            if (isActive) scene.ActivateTree(this);
            else scene.DeactivateTree(this);
        }
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type))
            throw new ArgumentException($"{type.Name} is not a component.", nameof(type));
        var c = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        AttachComponent(c);
        return c;
    }

    // Rises whenever a component is added or removed, so a lookup kept beside the object knows when to look again.
    internal int ComponentsVersion { get; private set; }

    // One lookup the interface makes of every object in every frame (its rect transform), kept with the version and
    // component count it was made at.
    internal Component? CachedLookup;
    internal int CachedLookupVersion = -1;
    internal int CachedLookupCount = -1;

    internal void AttachComponent(Component c)
    {
        ThrowIfDestroyed();
        c.Attach(this);
        ComponentsVersion++;
        _components.Add(c);
        Scene?.OnComponentAdded(c);
    }

    internal void RemoveComponentDirect(Component c)
    {
        ComponentsVersion++;
        _components.Remove(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>The first component of type T on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }

        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in Transform.Children) child.GameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }

        return null;
    }

    /// <summary>Visits this object and every descendant, depth first, parents before children.</summary>
    public IEnumerable<GameObject> SelfAndDescendants()
    {
        yield return this;
        for (int i = 0; i < Transform.ChildCount; i++)
            foreach (var d in Transform.GetChild(i).GameObject.SelfAndDescendants())
                yield return d;
    }

    /// <summary>Positions the object in world space (convenience for building scenes).</summary>
    public GameObject At(Vector3 worldPosition)
    {
        Transform.Position = worldPosition;
        return this;
    }

    internal int RootIndex() => Scene?.RootIndexOf(this) ?? 0;

    internal void SetRootIndex(int index) => Scene?.SetRootIndex(this, index);

    /// <summary>Called after the transform moved to a new parent, possibly in another scene.</summary>
    internal void OnHierarchyChanged(Scene? oldScene, Scene? newScene, bool wasActive)
    {
        if (!ReferenceEquals(oldScene, newScene))
        {
            if (oldScene is { IsLoaded: true } && wasActive) oldScene.DeactivateTree(this);
            oldScene?.UnregisterTree(this);
            newScene?.RegisterTree(this);
            if (newScene is { IsLoaded: true } && ActiveInHierarchy) newScene.ActivateTree(this);
            return;
        }

        bool isActive = ActiveInHierarchy;
        if (newScene is { IsLoaded: true } && wasActive != isActive)
        {
            if (isActive) newScene.ActivateTree(this);
            else newScene.DeactivateTree(this);
        }
    }

    internal override string DescribeForError() => $"GameObject '{Name}'";

    public override string ToString() => Name;
}
