/*
 * Builds a small world in code: a camera, ground, turning shapes, a comet with a trail, a fountain
 * of sparks and an interface. Register hands Build to the engine under a build index; Program
 * passes SceneCatalog.FirstScene, the index GameSession loads at the start. Build is an iterator,
 * so each stretch runs when its caller asks for the next value, and the values rise from 0.3 to 1.
 * It places and configures the objects; Spinner and Orbiter then move some of them in their own
 * updates.
 */
using System.Numerics;
using Beatkeeper.Platform;
using Beatkeeper.Platform.Rendering;
using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Demo;

/// <summary>
/// The scene the host shows until the game's scenes exist: one of every kind of thing the renderer draws.
/// The world is laid out so that its sides can be checked on screen: the red sphere is at +x (right), the
/// blue cube at −x (left).
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";

    /// <summary>
    /// Build is passed as a delegate, so registering creates no objects. GameSession starts with
    /// SceneCatalog.FirstScene, so the demo opens the run when buildIndex is that value.
    /// </summary>
    public static void Register(Engine engine, int buildIndex) => engine.Scenes.Register(buildIndex, Name, Build);

    /// <summary>
    /// Stopping the enumeration early leaves the later objects uncreated: a caller that stops at
    /// 0.3 has the camera, ground and sphere but no cube.
    /// </summary>
    private static IEnumerable<float> Build(Scene scene)
    {
        var camera = scene.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.LocalPosition = new Vector3(0f, 1.5f, -7f);
        // From z = -7 the 10 degree tilt drops the line of sight by 7 × tan 10° ≈ 1.2 on its way
        // to z = 0, from height 1.5 to about 0.3, close to the sphere and cube at 0.2.
        camera.Transform.LocalEulerAngles = new Vector3(10f, 0f, 0f);
        var eye = camera.AddComponent<Camera>();
        eye.FieldOfView = 60f;
        eye.BackgroundColor = new Color(0.09f, 0.12f, 0.2f);

        var ground = scene.CreateObject("Ground");
        ground.Transform.LocalPosition = new Vector3(0f, -1f, 4f);
        ground.Transform.LocalScale = new Vector3(4f, 1f, 4f);
        var groundMesh = ground.AddComponent<MeshRenderer>();
        groundMesh.SetPrimitive(PrimitiveMesh.Plane);
        groundMesh.Material = new Material("grass") { Color = new Color(0.2f, 0.55f, 0.25f) };

        var sphere = scene.CreateObject("Sphere (+x)");
        sphere.Transform.LocalPosition = new Vector3(1.6f, 0.2f, 0f);
        sphere.Transform.LocalScale = new Vector3(1.4f);
        var sphereMesh = sphere.AddComponent<MeshRenderer>();
        sphereMesh.SetPrimitive(PrimitiveMesh.Sphere);
        // The checks make the turning visible: a sphere of one colour looks the same at every
        // angle about its own axis.
        sphereMesh.Material = new Material("ball") { Color = new Color(1f, 0.45f, 0.4f), Texture = DemoArt.Checks() };
        sphere.AddComponent<Spinner>().DegreesPerSecond = new Vector3(0f, 120f, 0f);
        yield return 0.3f;

        var cube = scene.CreateObject("Cube (-x)");
        cube.Transform.LocalPosition = new Vector3(-1.6f, 0.2f, 0f);
        var cubeMesh = cube.AddComponent<MeshRenderer>();
        cubeMesh.SetPrimitive(PrimitiveMesh.Cube);
        cubeMesh.Material = new Material("box") { Color = new Color(0.3f, 0.5f, 1f) };
        cube.AddComponent<Spinner>().DegreesPerSecond = new Vector3(30f, 45f, 0f);

        var post = scene.CreateObject("Post");
        post.Transform.LocalPosition = new Vector3(0f, 0f, 3f);
        post.Transform.LocalScale = new Vector3(0.3f, 1f, 0.3f);
        var postMesh = post.AddComponent<MeshRenderer>();
        postMesh.SetPrimitive(PrimitiveMesh.Cylinder);
        postMesh.Material = new Material("post") { Color = Color.White };

        var glass = scene.CreateObject("Glass");
        glass.Transform.LocalPosition = new Vector3(0f, 0.2f, 1.5f);
        glass.Transform.LocalScale = new Vector3(1.2f);
        var glassMesh = glass.AddComponent<MeshRenderer>();
        glassMesh.SetPrimitive(PrimitiveMesh.Quad);
        // The pane stands at z = 1.5, between the camera and the post at z = 3, so with an alpha
        // of 0.35 the post shows through it.
        glassMesh.Material = new Material("glass") { Color = new Color(0.6f, 0.9f, 1f, 0.35f), Transparent = true, DoubleSided = true, Unlit = true };

        var star = scene.CreateObject("Star sprite");
        star.Transform.LocalPosition = new Vector3(0f, 2.4f, 0f);
        var starSprite = star.AddComponent<SpriteRenderer>();
        starSprite.Sprite = DemoArt.Star();
        // Turning about z keeps the flat sprite in its own plane, so it does not go edge-on to the
        // camera.
        star.AddComponent<Spinner>().DegreesPerSecond = new Vector3(0f, 0f, 60f);
        yield return 0.6f;

        var comet = scene.CreateObject("Comet");
        // No position is set for the comet, because Orbiter overwrites it at each update: x runs
        // from -2.4 to 2.4 and the height from 0.5 to 1.1.
        var orbit = comet.AddComponent<Orbiter>();
        orbit.Centre = new Vector3(0f, 0.8f, 0.5f);
        orbit.Radius = 2.4f;
        comet.Transform.LocalScale = new Vector3(0.25f);
        var cometMesh = comet.AddComponent<MeshRenderer>();
        cometMesh.SetPrimitive(PrimitiveMesh.Sphere);
        cometMesh.Material = new Material("comet") { Color = new Color(1f, 0.9f, 0.3f), EmissionColor = new Color(0.4f, 0.3f, 0f) };
        var trail = comet.AddComponent<TrailRenderer>();
        // At Orbiter's default 180 degrees per second a lap takes 2 s, so 0.6 s of trail covers
        // 108 degrees of the circle.
        trail.Lifetime = 0.6f;
        trail.StartWidth = 0.22f;
        trail.EndWidth = 0.02f;
        trail.StartColor = new Color(1f, 0.85f, 0.3f, 0.9f);
        trail.EndColor = new Color(1f, 0.3f, 0.1f, 0f);
        trail.MinVertexDistance = 0.05f;

        var fountain = scene.CreateObject("Fountain");
        fountain.Transform.LocalPosition = new Vector3(0f, -1f, 2f);
        // Tips the object's z axis upright, so that the sparks rise from the height of the ground,
        // y = -1.
        fountain.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        var sparks = fountain.AddComponent<ParticleSystem>();
        sparks.Sprite = DemoArt.Dot();
        sparks.Additive = true;
        sparks.Main.StartLifetime = MinMaxFloat.Between(0.8f, 1.4f);
        sparks.Main.StartSpeed = MinMaxFloat.Between(2.5f, 4f);
        sparks.Main.StartSize = MinMaxFloat.Between(0.1f, 0.25f);
        sparks.Main.StartColor = MinMaxColor.Between(new Color(0.4f, 0.8f, 1f), new Color(0.9f, 0.5f, 1f));
        sparks.Main.GravityModifier = 0.6f;
        sparks.Main.SimulationSpace = ParticleSimulationSpace.World;
        // With lifetimes of 0.8 to 1.4 s, this rate keeps roughly 48 to 84 sparks alive at once.
        sparks.Emission.RateOverTime = 60f;
        sparks.Shape.Angle = 15f;
        sparks.Shape.Radius = 0.1f;
        sparks.ColorOverLifetime.Enabled = true;
        sparks.ColorOverLifetime.Start = Color.White;
        // Ending at zero alpha lets a spark fade out instead of vanishing at full strength.
        sparks.ColorOverLifetime.End = Color.White.WithAlpha(0f);
        yield return 0.8f;

        DemoInterface.Build(scene);
        yield return 1f;
    }
}
