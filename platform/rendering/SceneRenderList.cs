using System.Runtime.InteropServices;
using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Platform.Rendering;

/// <summary>
/// What the host must draw of a scene this frame, gathered in one walk of the hierarchy: the cameras, lights,
/// mesh renderers, sprite renderers, trails and particle systems that are active and enabled and have something
/// to show. Inactive objects and their whole subtrees are skipped. One list is kept and refilled every frame,
/// so collecting allocates nothing once the lists have grown.
/// </summary>
/// <remarks>
/// Orders: scene order (depth first, children after their parent, siblings by sibling index), except cameras,
/// sorted by <see cref="Camera.Depth"/>, and sprites, sorted by <see cref="SpriteRenderer.SortingOrder"/>; both
/// sorts keep scene order among equals.
/// </remarks>
public sealed class SceneRenderList
{
    private readonly List<Camera> _cameras = new();
    private readonly List<DirectionalLight> _lights = new();
    private readonly List<MeshRenderer> _meshes = new();
    private readonly List<SpriteRenderer> _sprites = new();
    private readonly List<TrailRenderer> _trails = new();
    private readonly List<ParticleSystem> _particles = new();

    /// <summary>Cameras by ascending depth; the host draws the world once through each.</summary>
    public ReadOnlySpan<Camera> Cameras => CollectionsMarshal.AsSpan(_cameras);

    public ReadOnlySpan<DirectionalLight> Lights => CollectionsMarshal.AsSpan(_lights);

    /// <summary>Mesh renderers that have a mesh.</summary>
    public ReadOnlySpan<MeshRenderer> Meshes => CollectionsMarshal.AsSpan(_meshes);

    /// <summary>Sprite renderers that have a sprite, by ascending sorting order.</summary>
    public ReadOnlySpan<SpriteRenderer> Sprites => CollectionsMarshal.AsSpan(_sprites);

    /// <summary>Trails with at least two points.</summary>
    public ReadOnlySpan<TrailRenderer> Trails => CollectionsMarshal.AsSpan(_trails);

    /// <summary>Particle systems with live particles.</summary>
    public ReadOnlySpan<ParticleSystem> ParticleSystems => CollectionsMarshal.AsSpan(_particles);

    /// <summary>The scene's main camera (<see cref="Camera.FindMain"/>) at the last collection.</summary>
    public Camera? MainCamera { get; private set; }

    /// <summary>The light that shades lit materials: the first one in scene order, or null.</summary>
    public DirectionalLight? MainLight => _lights.Count > 0 ? _lights[0] : null;

    /// <summary>Refills every list from <paramref name="scene"/> (null empties them).</summary>
    public void Collect(Scene? scene)
    {
        Clear();
        if (scene is null || !scene.IsLoaded) return;
        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++) Visit(roots[i]);
        SortStable(_cameras, static (a, b) => a.Depth.CompareTo(b.Depth));
        SortStable(_sprites, static (a, b) => a.SortingOrder.CompareTo(b.SortingOrder));
        MainCamera = Camera.FindMain(scene);
    }

    public void Clear()
    {
        _cameras.Clear();
        _lights.Clear();
        _meshes.Clear();
        _sprites.Clear();
        _trails.Clear();
        _particles.Clear();
        MainCamera = null;
    }

    private void Visit(GameObject go)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled) continue;
            switch (c)
            {
                case MeshRenderer m when m.Mesh is not null: _meshes.Add(m); break;
                case SpriteRenderer s when s.Sprite is not null: _sprites.Add(s); break;
                case TrailRenderer t when t.PositionCount >= 2: _trails.Add(t); break;
                case ParticleSystem p when p.ParticleCount > 0: _particles.Add(p); break;
                case Camera cam: _cameras.Add(cam); break;
                case DirectionalLight light: _lights.Add(light); break;
            }
        }

        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i].GameObject);
    }

    /// <summary>Insertion sort: stable, allocation-free and quick on the nearly sorted lists a scene gives.</summary>
    private static void SortStable<T>(List<T> list, Func<T, T, int> compare)
    {
        var span = CollectionsMarshal.AsSpan(list);
        for (int i = 1; i < span.Length; i++)
        {
            var item = span[i];
            int j = i - 1;
            while (j >= 0 && compare(span[j], item) > 0)
            {
                span[j + 1] = span[j];
                j--;
            }

            span[j + 1] = item;
        }
    }
}
