namespace Beatkeeper.Platform.SceneGraph;

/// <summary>
/// Copies of templates kept for reuse, so that an effect shown again and again is copied once and then
/// switched off and on instead of being made and destroyed each time. A copy taken from the pool wakes like
/// a fresh one (OnEnable runs again; Awake and Start ran once, when it was first made), keeps what its
/// components changed while it was out, and goes back with <see cref="Release"/>. Components reach their
/// scene's pool as <c>Scene.Pool</c>.
/// </summary>
public sealed class ObjectPool
{
    private readonly Scene _scene;
    private readonly Dictionary<GameObject, Stack<GameObject>> _spare = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<GameObject, GameObject> _templateOf = new(ReferenceEqualityComparer.Instance);

    public ObjectPool(Scene scene) => _scene = scene;

    /// <summary>Copies waiting to be reused, of every template.</summary>
    public int SpareCount
    {
        get
        {
            int n = 0;
            foreach (var stack in _spare.Values) n += stack.Count;
            return n;
        }
    }

    /// <summary>
    /// An active copy of <paramref name="template"/> at the scene's root: a released one if there is one,
    /// otherwise a new one (made as <see cref="Scene.Instantiate(GameObject, Transform?)"/> makes it).
    /// </summary>
    public GameObject Get(GameObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (_spare.TryGetValue(template, out var stack))
        {
            while (stack.Count > 0)
            {
                var copy = stack.Pop();
                if (copy.IsDestroyed)
                {
                    _templateOf.Remove(copy);
                    continue;
                }

                copy.SetActive(true);
                return copy;
            }
        }

        var made = _scene.Instantiate(template);
        _templateOf[made] = template;
        if (!made.ActiveSelf) made.SetActive(true);
        return made;
    }

    /// <summary>
    /// Switches a copy made by <see cref="Get"/> off and keeps it for the next one; false (and nothing done)
    /// for an object this pool did not make, which the caller then destroys as usual.
    /// </summary>
    public bool Release(GameObject copy)
    {
        ArgumentNullException.ThrowIfNull(copy);
        if (copy.IsDestroyed || !_templateOf.TryGetValue(copy, out var template)) return false;
        if (template.IsDestroyed)
        {
            _templateOf.Remove(copy);
            return false;
        }

        if (!_spare.TryGetValue(template, out var stack)) _spare[template] = stack = new Stack<GameObject>();
        if (!copy.ActiveSelf && stack.Contains(copy)) return true;
        copy.SetActive(false);
        stack.Push(copy);
        return true;
    }
}
