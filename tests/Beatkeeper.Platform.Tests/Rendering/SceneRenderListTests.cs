/*
 * Checks the list of things to draw that is gathered from a scene. Each test fills a scene,
 * collects it and compares the resulting groups of cameras, meshes, sprites, particle systems or
 * trails. The same list is collected repeatedly, so a new collection must replace the old results
 * and reuse their storage. The scenes mix drawable objects with ones that must be left out, and
 * add them in an order that differs from the expected one.
 */
using System.Numerics;
using Beatkeeper.Platform.Art;
using Beatkeeper.Platform.Rendering;
using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Platform.Tests.Rendering;

public class SceneRenderListTests
{
    private static readonly Sprite Dot = new("dot", new Bitmap(4, 4), 4f);

    /// <summary>
    /// Builds a sprite that differs from the others just in name, order and place in the tree. With
    /// a parent, it joins the scene through that parent instead of being added as a root.
    /// </summary>
    private static SpriteRenderer AddSprite(TestEngine t, string name, int order, Transform? parent = null)
    {
        var go = new GameObject(name);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = Dot;
        sr.SortingOrder = order;
        if (parent is null) t.Scene.Add(go);
        else go.Transform.SetParent(parent, false);
        return sr;
    }

    [Fact]
    public void CollectsOnlyActiveEnabledRenderersWithSomethingToDraw()
    {
        var t = new TestEngine();
        var list = new SceneRenderList();

        // Added first but with the greater depth, so the expected order, -1 before 5, shows that
        // cameras are sorted by depth and not by when they were added.
        var far = t.Add("far camera", typeof(Camera)).GetComponent<Camera>()!;
        far.Depth = 5;
        var near = t.Add("near camera", typeof(Camera)).GetComponent<Camera>()!;
        near.Depth = -1;
        t.Add("disabled camera", typeof(Camera)).GetComponent<Camera>()!.Enabled = false;

        var ball = t.Add("ball", typeof(MeshRenderer)).GetComponent<MeshRenderer>()!;
        ball.SetPrimitive(PrimitiveMesh.Sphere);
        t.Add("empty mesh", typeof(MeshRenderer));
        var hiddenParent = t.Add("hidden parent");
        var hiddenChild = new GameObject("hidden child", hiddenParent.Transform);
        hiddenChild.AddComponent<MeshRenderer>().SetPrimitive(PrimitiveMesh.Cube);
        // The child stays active itself; it must be skipped because its parent is not.
        hiddenParent.SetActive(false);
        var switchedOff = t.Add("switched off", typeof(MeshRenderer)).GetComponent<MeshRenderer>()!;
        switchedOff.SetPrimitive(PrimitiveMesh.Cube);
        switchedOff.Enabled = false;

        var back = AddSprite(t, "back", 0);
        var front = AddSprite(t, "front", 2);
        // Shares order 0 with its parent and is created after the sprite of order 2, so sorting
        // has to move it forward while keeping it behind its parent.
        var alsoBack = AddSprite(t, "also back", 0, back.Transform);
        AddSprite(t, "inactive", 1).GameObject.SetActive(false);
        t.Add("no sprite", typeof(SpriteRenderer));

        var fx = t.Add("fx", typeof(ParticleSystem)).GetComponent<ParticleSystem>()!;
        // Emitting gives the system live particles without a step. The stopped one below has none
        // and must be left out.
        fx.Emit(3);
        t.Add("idle fx", typeof(ParticleSystem)).GetComponent<ParticleSystem>()!.Stop();
        var light = t.Add("sun", typeof(DirectionalLight)).GetComponent<DirectionalLight>()!;

        list.Collect(t.Scene);

        Assert.Equal(new[] { near, far }, list.Cameras.ToArray());
        Assert.Equal(new[] { ball }, list.Meshes.ToArray());
        Assert.Equal(new[] { back, alsoBack, front }, list.Sprites.ToArray());
        Assert.Equal(new[] { fx }, list.ParticleSystems.ToArray());
        Assert.Same(light, list.MainLight);
        Assert.Same(far, list.MainCamera); // enabled first, none tagged

        // Both changes must show in the second collection: the hidden cube joins the ball, making
        // two meshes, and hiding the back sprite takes its child along, leaving one sprite.
        hiddenParent.SetActive(true);
        back.GameObject.SetActive(false);
        list.Collect(t.Scene);
        Assert.Equal(2, list.Meshes.Length);
        Assert.Equal(new[] { front }, list.Sprites.ToArray());
    }

    [Fact]
    public void TrailsAppearOnceTheyHaveARibbon()
    {
        var t = new TestEngine();
        var trail = t.Add("trail", typeof(TrailRenderer)).GetComponent<TrailRenderer>()!;
        var list = new SceneRenderList();
        // Records a single point, which is not enough to draw a ribbon.
        t.Step();
        list.Collect(t.Scene);
        Assert.Equal(0, list.Trails.Length);
        // No step follows the move: the recorded point and the object's new place already make a
        // ribbon when the list is collected.
        trail.Transform.Position = new Vector3(1, 0, 0);
        list.Collect(t.Scene);
        Assert.Equal(1, list.Trails.Length);
    }

    [Fact]
    public void CollectingAgainAllocatesNothing()
    {
        var t = new TestEngine();
        for (int i = 0; i < 50; i++)
        {
            var go = t.Add("thing " + i, typeof(MeshRenderer));
            go.GetComponent<MeshRenderer>()!.SetPrimitive(PrimitiveMesh.Cube);
            // Orders run from 50 down to 1, the reverse of creation, so every collection has real
            // sorting to do.
            AddSprite(t, "sprite " + i, 50 - i, go.Transform);
        }

        var list = new SceneRenderList();
        // The first collection may grow the storage; the measured ones have to manage with what is
        // there.
        list.Collect(t.Scene);
        Assert.Equal(0, Allocations.Least(() =>
        {
            for (int i = 0; i < 20; i++) list.Collect(t.Scene);
        }));
        Assert.Equal(50, list.Sprites.Length);
        // Order 1 belongs to the sprite created last, which shows that the sorting took place.
        Assert.Equal(1, list.Sprites[0].SortingOrder);
    }
}
