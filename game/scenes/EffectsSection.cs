using System.Numerics;
using Beatkeeper.Game.Balls;
using Beatkeeper.Game.Effects;
using Beatkeeper.Game.Flow;
using Beatkeeper.Game.Music;
using Beatkeeper.Platform;
using Beatkeeper.Platform.Rendering;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Ui;

namespace Beatkeeper.Game.Scenes;

/// <summary>
/// The music effects of the game scene: the spectrum analyser on the silent source, its eight band
/// particle systems, the equaliser bars behind the pitch and their mirrored set hanging above them, the
/// laser beams, the neon goal that punches and the glow in the goal mouth; the animated elements of the
/// menu and pause screens with the menu's particle spawner; the clean-up of the catch effects' copies;
/// then the tutorial and the developer tools.
/// </summary>
internal static class EffectsSection
{
    /// <summary>The equaliser stands on the ground behind the far goal line (before the stand), its bars 4 apart across x.</summary>
    public static readonly Vector3 EqualiserPosition = new(0f, -7.4f, 76f);

    /// <summary>The mirrored bars hang down from high above the equaliser.</summary>
    public static readonly Vector3 MirroredPosition = new(0f, 25f, 76f);

    public const float BarSpacing = 4f;

    /// <summary>A bar's height at Y scale 1, in world units: 20 (silence) gives 0.8, 500 gives 20.</summary>
    public const float BarUnitHeight = 0.04f;

    public static readonly Vector2 BarFootprint = new(2.2f, 0.6f);

    /// <summary>The band bursts rise from the foot of the bars.</summary>
    public static readonly Vector3 BandParticlesPosition = new(0f, -7.2f, 75f);

    /// <summary>The neon outline lies on the goal frame, just on the pitch side of the posts.</summary>
    public static readonly Vector3 GoalNeonPosition = new(0f, -4.2f, 0.08f);

    /// <summary>The glow fills the goal mouth behind the goalkeeper (seen from the camera).</summary>
    public static readonly Vector3 GoalGlowOffset = new(0f, 0f, 1.2f);

    /// <summary>Which bands each visualiser listens to (designer values).</summary>
    public static readonly int[] GoalPunchBands = [0, 1];

    public static readonly int[] GoalGlowBands = [6, 7];

    /// <summary>The laser beams on the 1080 × 1920 canvas: name, top-anchored position, turn, colour, bands.</summary>
    private static readonly (string Name, Vector2 Position, float Angle, Color Color, int[] Bands)[] Lasers =
    [
        ("LaserLeft", new(-470f, 40f), 32f, EffectsArt.Magenta, [1, 6]),
        ("LaserRight", new(470f, 40f), -32f, EffectsArt.Cyan, [0, 7]),
        ("LaserLeftWide", new(-520f, -80f), 58f, EffectsArt.Gold, [2, 4, 6]),
        ("LaserRightWide", new(520f, -80f), -58f, EffectsArt.Lime, [3, 5, 7]),
    ];

    /// <summary>The pause sign's height on the pause screen: between the heading and the resume control.</summary>
    public const float PauseSignY = 257f;

    /// <summary>The lasers draw under every other interface layer.</summary>
    public const int LasersSortOrder = -20;

    /// <summary>Adds the effects, the tutorial and the developer tools; the music, the screens and the flow must be in the scene already.</summary>
    public static void Build(Scene scene, Engine engine)
    {
        var music = scene.FindObjectOfType<MusicManager>(includeInactive: true)
            ?? throw new InvalidOperationException("The effects need the music manager in the scene.");
        var flow = scene.FindObjectOfType<GameFlowManager>(includeInactive: true)
            ?? throw new InvalidOperationException("The effects need the game flow manager in the scene.");
        var art = EffectsArt.Shared;

        // The analyser sits on the silent source, which it listens to.
        var recognition = music.actualMusic.GameObject.AddComponent<MusicRecognition>();
        recognition.particle = AddBandParticles(scene, art);
        AddEqualiser(scene, recognition, "Equaliser", EqualiserPosition, mirrored: false);
        AddEqualiser(scene, recognition, "EqualiserMirrored", MirroredPosition, mirrored: true);
        AddGoalEffects(scene, art);
        AddLasers(scene, art);
        AddMenuAnimations(flow, art);
        CleanUpCatchEffects(scene);

        TutorialSection.Build(scene);
        DevToolsSection.Build(scene, engine);
    }

    private static GameObject[] AddBandParticles(Scene scene, EffectsArt art)
    {
        var root = scene.Add(new GameObject("BandParticles"));
        root.Transform.Position = BandParticlesPosition;
        var bands = new GameObject[MusicRecognition.BandCount];
        for (int i = 0; i < bands.Length; i++)
        {
            var go = new GameObject("BandParticle" + i, root.Transform);
            go.Transform.LocalPosition = new Vector3(SlotX(i), 0f, 0f);
            go.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f); // the cone's +z points up
            go.AddComponent<ParticlInfo>();
            var system = go.AddComponent<ParticleSystem>();
            var color = EffectsArt.BandColors[i];
            system.Main.Duration = 0.05f;
            system.Main.Looping = false;
            system.Main.PlayOnAwake = false;
            system.Main.StartLifetime = MinMaxFloat.Between(0.7f, 1.1f);
            system.Main.StartSpeed = MinMaxFloat.Between(6f, 11f);
            system.Main.StartSize = MinMaxFloat.Between(0.5f, 1.1f);
            system.Main.StartColor = color;
            system.Main.GravityModifier = 0.8f;
            system.Main.SimulationSpace = ParticleSimulationSpace.World;
            system.Main.MaxParticles = 24;
            system.Emission.RateOverTime = 0f;
            system.Bursts.Add(new ParticleBurst(0f, 18));
            system.Shape.Kind = ParticleShapeKind.Cone;
            system.Shape.Radius = 0.8f;
            system.Shape.Angle = 18f;
            system.SizeOverLifetime.Enabled = true;
            system.SizeOverLifetime.End = 0.2f;
            system.ColorOverLifetime.Enabled = true;
            system.ColorOverLifetime.End = color.WithAlpha(0f);
            system.Sprite = art.Spark;
            system.Additive = true;
            system.Seed = (uint)(17 + i);
            bands[i] = go;
        }

        return bands;
    }

    private static void AddEqualiser(Scene scene, MusicRecognition recognition, string name, Vector3 position, bool mirrored)
    {
        var root = scene.Add(new GameObject(name));
        root.Transform.Position = position;
        for (int i = 0; i < MusicRecognition.BandCount; i++)
        {
            var slot = new GameObject("Slot" + i, root.Transform);
            slot.Transform.LocalPosition = new Vector3(SlotX(i), 0f, 0f);
            if (mirrored) slot.Transform.LocalEulerAngles = new Vector3(0f, 0f, 180f); // hangs down
        }

        var builder = root.AddComponent<CreateMusicVisualisedBars>();
        builder.visualiser = recognition;
        builder.copiedTiles = mirrored;
        builder.musicTile = BarTemplate(mirrored ? EffectsArt.Magenta.WithAlpha(0.75f) : EffectsArt.Cyan, mirrored);
    }

    /// <summary>One bar: its body stands on the bar's origin, so a Y scale grows it upward from there.</summary>
    private static GameObject BarTemplate(Color color, bool transparent)
    {
        var bar = new GameObject("EqualiserBar");
        var body = new GameObject("Body", bar.Transform);
        body.Transform.LocalPosition = new Vector3(0f, BarUnitHeight / 2f, 0f);
        body.Transform.LocalScale = new Vector3(BarFootprint.X, BarUnitHeight, BarFootprint.Y);
        var mesh = body.AddComponent<MeshRenderer>();
        mesh.SetPrimitive(PrimitiveMesh.Cube);
        mesh.Material = new Material("EqualiserBar") { Color = color, EmissionColor = color * 0.6f, Unlit = true, Transparent = transparent };
        return bar;
    }

    private static float SlotX(int index) => (index - ((MusicRecognition.BandCount - 1) / 2f)) * BarSpacing;

    private static void AddGoalEffects(Scene scene, EffectsArt art)
    {
        var neon = scene.Add(new GameObject("GoalNeon"));
        neon.Transform.Position = GoalNeonPosition;
        var outline = neon.AddComponent<SpriteRenderer>();
        outline.Sprite = art.NeonGoal;
        outline.Color = EffectsArt.Cyan;
        outline.Additive = true;
        outline.SortingOrder = 2;
        neon.AddComponent<GoalVisualisation>().tilesIds = GoalPunchBands;

        var glowObject = new GameObject("GoalGlow", neon.Transform);
        glowObject.Transform.LocalPosition = GoalGlowOffset;
        var glow = glowObject.AddComponent<SpriteRenderer>();
        glow.Sprite = art.GoalGlow;
        glow.Color = Color.White.WithAlpha(0f);
        glow.Additive = true;
        glowObject.AddComponent<GoalGlowVisualization>().tilesIds = GoalGlowBands;
    }

    private static void AddLasers(Scene scene, EffectsArt art)
    {
        var canvas = SceneUi.Canvas(scene, "Lasers", LasersSortOrder);
        foreach (var (name, position, angle, color, bands) in Lasers)
        {
            var rect = RectTransform.Create(name, canvas.Transform);
            rect.AnchorMin = new Vector2(0.5f, 1f);
            rect.AnchorMax = new Vector2(0.5f, 1f);
            rect.Pivot = new Vector2(0.5f, 1f);
            rect.AnchoredPosition = position;
            rect.SizeDelta = new Vector2(36f, 1150f);
            rect.Transform.LocalEulerAngles = new Vector3(0f, 0f, angle);
            var image = rect.GameObject.AddComponent<Image>();
            image.Sprite = art.Laser;
            image.Color = color;
            image.RaycastTarget = false;
            rect.GameObject.AddComponent<LasersVisualisation>().tilesIds = bands;
        }
    }

    /// <summary>
    /// The menu: drifting particles behind its title and a pulsing play button. The pause screen: a
    /// dimming pause sign in a ring that blows up. Both run in real time, so the paused screen moves too.
    /// </summary>
    private static void AddMenuAnimations(GameFlowManager flow, EffectsArt art)
    {
        var menu = flow.mainMenuScene;
        if (menu is not null)
        {
            var spawnerRect = RectTransform.Create("MenuParticles", menu.Transform);
            spawnerRect.Transform.SetSiblingIndex(0); // behind the title and the buttons
            var spawner = spawnerRect.GameObject.AddComponent<SpawnParticles>();
            spawner.particles = [ParticleTemplate("StarParticle", art.Star, EffectsArt.Gold), ParticleTemplate("NoteParticle", art.Note, EffectsArt.Cyan), ParticleTemplate("SparkleParticle", art.Sparkle, EffectsArt.Magenta)];
            var play = menu.Transform.Find("PlayButton");
            if (play is not null) play.GameObject.AddComponent<PulsatingAnimation>();
        }

        var pause = flow.pauseScene;
        if (pause is not null)
        {
            var ring = SceneUi.Box(pause.Transform, "PauseRing", new Vector2(0f, PauseSignY), new Vector2(124f, 124f));
            var ringImage = ring.GameObject.AddComponent<Image>();
            ringImage.Sprite = art.Ring;
            ringImage.Color = EffectsArt.Cyan;
            ringImage.RaycastTarget = false;
            ring.GameObject.AddComponent<BlowUpAnimation>().scaleRange = 2.5f;

            var sign = SceneUi.Box(pause.Transform, "PauseSign", new Vector2(0f, PauseSignY), new Vector2(110f, 110f));
            var signImage = sign.GameObject.AddComponent<Image>();
            signImage.Sprite = art.PauseBars;
            signImage.RaycastTarget = false;
            sign.GameObject.AddComponent<DimmingAnimation>();
        }
    }

    /// <summary>Every copy of a catch effect removes itself a second after it appears.</summary>
    private static void CleanUpCatchEffects(Scene scene)
    {
        var templates = new List<GameObject?>();
        if (scene.FindObjectOfType<Goalkeeper>(includeInactive: true) is { } keeper) templates.Add(keeper.particleSystem);
        foreach (var hand in scene.FindObjectsOfType<Hand>(includeInactive: true)) templates.Add(hand.particleSystem);
        foreach (var middle in scene.FindObjectsOfType<MiddleGoalkeeper>(includeInactive: true)) templates.Add(middle.particle);
        foreach (var template in templates.Distinct())
        {
            if (template is null || template.GetComponent<Particle>() is not null || template.GetComponent<BallParticle>() is not null) continue;
            template.AddComponent<Particle>();
        }
    }

    /// <summary>An interface particle: a soft glow with its picture on top, both transparent until it fades in.</summary>
    private static GameObject ParticleTemplate(string name, Platform.Art.Sprite sprite, Color color)
    {
        var rect = RectTransform.Create(name);
        rect.SizeDelta = new Vector2(170f, 170f);
        var glow = rect.GameObject.AddComponent<Image>();
        glow.Sprite = EffectsArt.Shared.ParticleGlow;
        glow.Color = color.WithAlpha(0f);
        glow.RaycastTarget = false;
        var picture = RectTransform.Create("Picture", rect.Transform);
        picture.SizeDelta = new Vector2(80f, 80f);
        var image = picture.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = Color.White.WithAlpha(0f);
        image.RaycastTarget = false;
        rect.GameObject.AddComponent<DestroyParticle>();
        rect.GameObject.SetActive(false);
        return rect.GameObject;
    }
}
