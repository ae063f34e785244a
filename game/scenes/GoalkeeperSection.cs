using System.Numerics;
using Beatkeeper.Game.Balls;
using Beatkeeper.Game.Flow;
using Beatkeeper.Game.Music;
using Beatkeeper.Game.Scenes.Art;
using Beatkeeper.Platform.Physics;
using Beatkeeper.Platform.Rendering;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Ui;

namespace Beatkeeper.Game.Scenes;

/// <summary>
/// The goal and everything around it in the game scene: the camera behind the goal, the goalkeeper (body,
/// hands group, two hands, middle part, hand trails), the touch surface and the direction buttons, the
/// target object and its markers, the goal-area waypoint provider, the ball template, the spawner's place,
/// the goal line on the lives manager's object, the gravity trigger and the ground.
/// </summary>
/// <remarks>
/// All in the goal frame: x across the goal mouth (positive to the screen's right), y up, z along the
/// flight (balls travel toward decreasing z), the goal mouth on z = 0, the goalkeeper on z = 0.5.
/// </remarks>
internal static class GoalkeeperSection
{
    /// <summary>
    /// Where balls are created. From here a ball reaches its target 2.1 s into its 3.6-s flight (on average
    /// over random targets, in both path layouts), which is the beat the player hears.
    /// </summary>
    public static readonly Vector3 SpawnerPosition = new(0f, 2f, 29.5f);

    /// <summary>The camera stands behind the goal, looking along +z at the goal mouth and the pitch.</summary>
    public static readonly Vector3 CameraPosition = new(0f, -3.6f, -12f);

    public const float CameraFieldOfView = 60f;

    /// <summary>The origin of the first songs' random targets: they lie up to 3.2 either side and 2.2 above it.</summary>
    public static readonly Vector3 BallTargetPosition = GoalFrame.AimOrigin;

    /// <summary>The markers of the target object: the direction buttons' spots on the goal-mouth plane.</summary>
    public static readonly Vector3[] MarkerPositions =
    [
        GoalFrame.HighLeft, GoalFrame.High, GoalFrame.HighRight, GoalFrame.LowLeft, GoalFrame.LowRight,
    ];

    // The catchers' trigger volumes lie on the goal-mouth plane, 0.5 behind the goalkeeper's own plane, the body's
    // and the middle part's as thin slabs: a ball touches them within a few centimetres of its target point.
    public const float CatcherDepth = 0.2f;

    public const float CatcherZOffset = -0.5f;

    /// <summary>The body's volume (legs and hips): 0.5 wide, from 0.6 below the body's centre to 0.3 above it.</summary>
    public static readonly Vector3 BodySize = new(0.5f, 0.9f, CatcherDepth);

    public static readonly Vector3 BodyCenter = new(0f, -0.15f, CatcherZOffset);

    /// <summary>The middle part's volume (chest, head and the reach of the arms above it), on the hands group, above the body's: tall enough that, tilted, it still takes balls aimed under the crossbar.</summary>
    public static readonly Vector3 MiddleSize = new(0.5f, 1.1f, CatcherDepth);

    public static readonly Vector3 MiddleCenter = new(0f, 0.85f, CatcherZOffset);

    /// <summary>A hand's volume: a ball 0.5 across, so that it reaches as far whichever way the hands group tilts.</summary>
    public const float HandWidth = 0.5f;

    /// <summary>The goal line: a wide slab behind every catcher, so every ball that no catcher took crosses it.</summary>
    public static readonly Vector3 GoalLineCenter = new(0f, -4f, -0.65f);

    public static readonly Vector3 GoalLineSize = new(30f, 20f, 0.3f);

    /// <summary>Behind the goal line: a missed ball that flies into it starts to fall.</summary>
    public static readonly Vector3 GravityCenter = new(0f, -4f, -3f);

    public static readonly Vector3 GravitySize = new(30f, 20f, 2f);

    /// <summary>The top of the ground, a little below the goal mouth's bottom edge (y = −7.2). Balls cast their glow on it up to the goal line.</summary>
    public const float GroundTop = -7.4f;

    // The body's catch punch.
    public const float PunchSize = 0.2f;
    public const float PunchSeconds = 0.25f;
    public const int PunchVibrato = 4;
    public const float PunchElasticity = 0.5f;

    /// <summary>The direction buttons on the 1080 × 1920 canvas, bottom centre, by object name.</summary>
    private static readonly (string Name, Vector2 Position)[] Buttons =
    [
        ("Back", new(0f, 150f)), ("Left", new(-300f, 150f)), ("Right", new(300f, 150f)),
        ("Up", new(0f, 310f)), ("LeftUp", new(-300f, 310f)), ("RightUp", new(300f, 310f)),
    ];

    private const float ButtonSize = 140f;

    /// <summary>Adds the goal and the goalkeeper to the scene; the spawner and the lives manager must be in it already.</summary>
    public static void Build(Scene scene)
    {
        var spawner = scene.FindObjectOfType<BallSpawner>(includeInactive: true)
            ?? throw new InvalidOperationException("The goal needs the ball spawner in the scene.");
        var life = scene.FindObjectOfType<LifeManager>(includeInactive: true)
            ?? throw new InvalidOperationException("The goal needs the lives manager in the scene.");

        AddCamera(scene);
        AddBallTarget(scene);
        var waypoints = scene.Add(new GameObject("GoalArea")).AddComponent<RandomWaypoints>();
        var destination = scene.Add(new GameObject("BallDestination"));
        destination.Transform.Position = BallTargetPosition;

        spawner.Transform.Position = SpawnerPosition;
        spawner.ball = BallTemplateSection.Create(destination.Transform, waypoints);
        AddGoalLine(life.GameObject);
        AddGravityTrigger(scene);
        AddGround(scene);

        var keeper = AddGoalkeeper(scene);
        AddControls(scene, keeper);
    }

    private static void AddCamera(Scene scene)
    {
        if (scene.FindObjectOfType<Camera>(includeInactive: true) is not null) return;
        var go = scene.Add(new GameObject("Main Camera") { Tag = Camera.MainCameraTag });
        go.Transform.Position = CameraPosition;
        var camera = go.AddComponent<Camera>();
        camera.FieldOfView = CameraFieldOfView;
        camera.BackgroundColor = new Color(0.1f, 0.16f, 0.3f);
    }

    private static BallTarget AddBallTarget(Scene scene)
    {
        var go = scene.Add(new GameObject("BallTarget"));
        go.Transform.Position = BallTargetPosition;
        var target = go.AddComponent<BallTarget>();
        target.ballTargets = new Transform[MarkerPositions.Length];
        for (int i = 0; i < MarkerPositions.Length; i++)
        {
            var marker = new GameObject("Target" + (i + 1), go.Transform);
            marker.Transform.Position = MarkerPositions[i];
            target.ballTargets[i] = marker.Transform;
        }

        return target;
    }

    private static void AddGoalLine(GameObject lifeObject)
    {
        var line = lifeObject.GetComponent<BoxCollider>() ?? lifeObject.AddComponent<BoxCollider>();
        lifeObject.Transform.Position = Vector3.Zero;
        line.Center = GoalLineCenter;
        line.Size = GoalLineSize;
        line.IsTrigger = true;
    }

    private static void AddGravityTrigger(Scene scene)
    {
        var go = scene.Add(new GameObject("GravityTrigger"));
        var box = go.AddComponent<BoxCollider>();
        box.Center = GravityCenter;
        box.Size = GravitySize;
        box.IsTrigger = true;
        go.AddComponent<DisableBall>();
    }

    private static void AddGround(Scene scene)
    {
        var ground = scene.Add(new GameObject("Ground") { Tag = Raycaster.GroundTag });
        ground.Transform.Position = new Vector3(0f, GroundTop, 25f);
        var box = ground.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, -0.5f, 0f);
        box.Size = new Vector3(40f, 1f, 51f);
        var pitch = new GameObject("Pitch", ground.Transform);
        pitch.Transform.Position = new Vector3(0f, GroundTop, 15f);
        pitch.Transform.LocalScale = new Vector3(4f, 1f, 7f);
        var mesh = pitch.AddComponent<MeshRenderer>();
        mesh.SetPrimitive(PrimitiveMesh.Plane);
        mesh.Material = BallArt.Plain("Pitch", new Color(0.16f, 0.5f, 0.22f));

        var frame = scene.Add(new GameObject("GoalFrame"));
        Model(frame, "Posts", PitchArt.GoalFrame(GroundTop, GoalFrame.PostX, GoalFrame.CrossbarY, GoalFrame.MouthZ, 0.14f));
    }

    private static Goalkeeper AddGoalkeeper(Scene scene)
    {
        var body = scene.Add(new GameObject("Goalkeeper"));
        body.Transform.Position = Goalkeeper.RestingPosition;
        var keeper = body.AddComponent<Goalkeeper>();
        var bodyVolume = body.AddComponent<BoxCollider>();
        bodyVolume.Center = BodyCenter;
        bodyVolume.Size = BodySize;
        bodyVolume.IsTrigger = true;
        keeper.particleSystem = ParticleBursts.CatchTemplate("CatchEffect", BallArt.KeeperShirt);
        keeper.punchVector = PunchSize;
        keeper.time = PunchSeconds;
        keeper.vibratio = PunchVibrato;
        keeper.elasticy = PunchElasticity;
        Model(body, "Legs", KeeperArt.LowerBody(BallArt.KeeperShorts, BallArt.KeeperShirt));

        var hands = new GameObject("Hands", body.Transform);
        var middle = new GameObject("MiddlePart", hands.Transform);
        var middleVolume = middle.AddComponent<BoxCollider>();
        middleVolume.Center = MiddleCenter;
        middleVolume.Size = MiddleSize;
        middleVolume.IsTrigger = true;
        var middlePart = middle.AddComponent<MiddleGoalkeeper>();
        Model(middle, "Torso", KeeperArt.UpperBody(BallArt.KeeperShirt));

        var left = AddHand(hands, "LeftHand", -Goalkeeper.HandSpread, flip: false, out var leftTrail);
        var right = AddHand(hands, "RightHand", Goalkeeper.HandSpread, flip: true, out var rightTrail);
        foreach (var hand in new[] { left, right })
        {
            var h = hand.GetComponent<Hand>()!;
            h.lefthandTrail = leftTrail;
            h.righthandTrail = rightTrail;
        }

        keeper.hands = hands;
        keeper.lefthand = left;
        keeper.righthand = right;
        keeper.lefthandTrail = leftTrail;
        keeper.righthandTrail = rightTrail;
        middlePart.particle = ParticleBursts.CatchTemplate("MiddleCatchEffect", BallArt.KeeperShirt);
        middlePart.goalkeeper = body;
        middlePart.lefthandTrail = leftTrail;
        middlePart.righthandTrail = rightTrail;
        return keeper;
    }

    private static GameObject AddHand(GameObject hands, string name, float x, bool flip, out GameObject trail)
    {
        var go = new GameObject(name, hands.Transform);
        go.Transform.LocalPosition = new Vector3(x, 0f, 0f);
        var volume = go.AddComponent<SphereCollider>();
        volume.Center = new Vector3(0f, 0f, CatcherZOffset);
        volume.Radius = HandWidth / 2f;
        volume.IsTrigger = true;
        var hand = go.AddComponent<Hand>();
        hand.particleSystem = ParticleBursts.CatchTemplate(name + "CatchEffect", new Color(0.4f, 1f, 0.5f));
        var glove = go.AddComponent<SpriteRenderer>();
        glove.Sprite = BallArt.GloveSprite;
        glove.FlipX = flip;
        glove.SortingOrder = 5;

        trail = new GameObject(name + "Trail", go.Transform);
        trail.SetActive(false);
        var ribbon = trail.AddComponent<TrailRenderer>();
        ribbon.Lifetime = 0.35f;
        ribbon.StartWidth = 0.35f;
        ribbon.EndWidth = 0f;
        ribbon.StartColor = BallArt.TrailBlue;
        ribbon.EndColor = BallArt.TrailBlue.WithAlpha(0f);
        ribbon.MinVertexDistance = 0.05f;
        ribbon.Additive = true;
        ribbon.Capacity = 64;
        trail.AddComponent<HandTrail>();
        return go;
    }

    /// <summary>A model of the scene art at its parent's origin, in its own vertex colours.</summary>
    private static void Model(GameObject parent, string name, Mesh mesh)
    {
        var go = new GameObject(name, parent.Transform);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = BallArt.Plain(name, Color.White);
    }

    /// <summary>
    /// The touch surface over the whole play area (the left mouse button is the finger) and the six
    /// direction buttons, on a canvas below every other screen, and the keyboard's direction keys.
    /// </summary>
    private static void AddControls(Scene scene, Goalkeeper keeper)
    {
        var canvas = SceneUi.Canvas(scene, "GoalkeeperControls", sortOrder: -10);
        var surface = SceneUi.Fill(canvas.Transform, "TouchSurface", Color.White.WithAlpha(0f));
        var drag = surface.GameObject.AddComponent<EventTrigger>();
        drag.AddPersistentListener(EventTriggerType.PointerDown, keeper, nameof(Goalkeeper.ButtonOnDown));
        drag.AddPersistentListener(EventTriggerType.Drag, keeper, nameof(Goalkeeper.ButtonOnDrag));
        drag.AddPersistentListener(EventTriggerType.EndDrag, keeper, nameof(Goalkeeper.ButtonOnEndOfDrag));

        var images = new Dictionary<string, Image>();
        foreach (var (name, position) in Buttons)
        {
            var rect = SceneUi.Box(canvas.Transform, name, position, new Vector2(ButtonSize));
            rect.AnchorMin = new Vector2(0.5f, 0f);
            rect.AnchorMax = new Vector2(0.5f, 0f);
            var image = rect.GameObject.AddComponent<Image>();
            image.Color = new Color(1f, 1f, 1f, 0.18f);
            image.Sprite = BallArt.Arrow(name);
            var trigger = rect.GameObject.AddComponent<EventTrigger>();
            string press = name switch
            {
                "Left" => nameof(Goalkeeper.GoLeft),
                "Right" => nameof(Goalkeeper.GoRight),
                "Up" => nameof(Goalkeeper.GoUP),
                "LeftUp" => nameof(Goalkeeper.GoUpLeft),
                "RightUp" => nameof(Goalkeeper.GoUpRight),
                _ => nameof(Goalkeeper.GoBack),
            };
            trigger.AddPersistentListener(EventTriggerType.PointerDown, keeper, press);
            trigger.AddPersistentListener(EventTriggerType.PointerUp, keeper, nameof(Goalkeeper.GoBack));
            images[name] = image;
        }

        keeper.Back = images["Back"];
        keeper.Left = images["Left"];
        keeper.Right = images["Right"];
        keeper.Up = images["Up"];
        keeper.LeftUp = images["LeftUp"];
        keeper.RightUp = images["RightUp"];
        keeper.lastUsedButton = keeper.Back;

        keeper.GameObject.AddComponent<DirectionKeys>().goalkeeper = keeper;
    }
}
