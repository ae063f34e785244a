using System.Numerics;
using Beatkeeper.Game.Balls;
using Beatkeeper.Platform.Physics;
using Beatkeeper.Platform.Rendering;
using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Game.Scenes;

/// <summary>
/// The ball template that the spawner copies: a root that follows the flight path, the body that grows,
/// shrinks and collides, its models (the football, the bonus star, the golden ball), its trail, its miss
/// effect and its ground glow. The template is kept out of the scene, inactive.
/// </summary>
internal static class BallTemplateSection
{
    /// <summary>The sphere collider's radius in the body's units (the body grows to a scale of about 3.52).</summary>
    public const float BodyRadius = 0.06f;

    /// <summary>The models' size in the body's units: a diameter of 0.12, about 0.42 world units fully grown.</summary>
    public const float ModelScale = 0.12f;

    public static GameObject Create(Transform ballDestination, WaypointsCreator waypoints)
    {
        var root = new GameObject("Ball");
        root.SetActive(false);
        var record = root.AddComponent<Beatkeeper.Game.Balls.Ball>();
        var path = root.AddComponent<CreateStraightPath>();

        var body = new GameObject("Body", root.Transform);
        var view = body.AddComponent<ViewBall>();
        var collider = body.AddComponent<SphereCollider>();
        collider.Radius = BodyRadius;
        var rigidbody = body.AddComponent<Rigidbody>();
        rigidbody.UseGravity = false;
        var skin = body.AddComponent<ChangeBallSkin>();

        var soccer = new GameObject(ChangeBallSkin.SpinningModelName, body.Transform);
        soccer.Transform.LocalScale = new Vector3(ModelScale);
        var soccerRenderer = soccer.AddComponent<MeshRenderer>();
        soccerRenderer.Mesh = BallArt.Football;
        soccerRenderer.Material = BallArt.Plain("Football", Color.White);
        soccer.AddComponent<RotateObjectAround>();

        var skins = new GameObject("Skins", body.Transform);
        var star = new GameObject("Star", skins.Transform);
        star.Transform.LocalScale = new Vector3(ModelScale * 1.2f);
        star.SetActive(false);
        var starRenderer = star.AddComponent<MeshRenderer>();
        starRenderer.Mesh = BallArt.Star;
        starRenderer.Material = BallArt.Shiny("BonusStar", BallArt.Gold);
        star.AddComponent<RotateObjectAround>().speedZ = 4f;

        var golden = new GameObject("GoldenBall", skins.Transform);
        golden.Transform.LocalScale = new Vector3(ModelScale);
        golden.SetActive(false);
        var goldenRenderer = golden.AddComponent<MeshRenderer>();
        goldenRenderer.Mesh = BallArt.Football;
        goldenRenderer.Material = BallArt.Shiny("GoldenBall", BallArt.Gold);

        var trailObject = new GameObject("Trail", root.Transform);
        trailObject.SetActive(false);
        var trail = trailObject.AddComponent<TrailRenderer>();
        trail.StartWidth = 0f;
        trail.EndWidth = 0f;
        trail.Lifetime = 0.25f;
        trail.MinVertexDistance = 0.05f;
        trail.StartColor = new Color(1f, 1f, 1f, 0.55f);
        trail.EndColor = new Color(1f, 1f, 1f, 0f);
        trail.Capacity = 64;

        var miss = new GameObject("MissEffect", root.Transform);
        miss.SetActive(false);
        ParticleBursts.MissBurst(miss);

        var glow = new GameObject("Glow", root.Transform);
        glow.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        glow.Transform.LocalScale = new Vector3(0.6f);
        var glowRenderer = glow.AddComponent<SpriteRenderer>();
        glowRenderer.Sprite = BallArt.GlowSprite;
        glowRenderer.Color = new Color(1f, 1f, 0.85f, 0f);
        glowRenderer.Additive = true;
        var raycaster = root.AddComponent<Raycaster>();
        raycaster.glowT = glow.Transform;
        raycaster.glowSR = glowRenderer;

        record.ballView = view;
        view.ball = root;
        view.particle = miss;
        view.trail = trailObject;
        view.changeBallSkin = skin;
        view.starSkin = star;
        view.goldenBall = golden;
        skin.skins = skins.Transform;
        skin.meshRenderer = soccerRenderer;
        path.ballDestination = ballDestination;
        path.ballView = view;
        path.changeBallSkin = skin;
        path.waypointsCreator = waypoints;
        return root;
    }
}
