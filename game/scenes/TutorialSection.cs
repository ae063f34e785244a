using System.Numerics;
using Beatkeeper.Game.Balls;
using Beatkeeper.Game.Effects;
using Beatkeeper.Game.Tutorials;
using Beatkeeper.Platform.Physics;
using Beatkeeper.Platform.Rendering;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Ui;

namespace Beatkeeper.Game.Scenes;

/// <summary>
/// The tutorial of the game scene, all under one controller that retires once the tutorial is completed:
/// the instruction overlay (a banner with the instruction text, a bouncing finger with its glow and a
/// breathing arrow), and the guided tutorial: a layer with its hint text and the chain of three glowing
/// points in the goal. The layer is the points' overlay, so the first catch hides the points with it:
/// the chain is there to be walked before the first ball is caught, and its last point restarts the song.
/// </summary>
internal static class TutorialSection
{
    /// <summary>The overlays draw over the play HUD and under the screens.</summary>
    public const int OverlaySortOrder = 5;

    public const string Instruction = "Catch the balls on the beat!\nDrag the goalkeeper, or use the arrows below.";

    /// <summary>The instruction for a keyboard player; the braces name the actions' keys.</summary>
    public const string KeyboardInstruction = "Catch the balls on the beat!\nMove the goalkeeper with {GoLeft}, {GoUp}, {GoRight}, {GoUpLeft} and {GoUpRight}.";

    /// <summary>The instruction for a gamepad player.</summary>
    public const string GamepadInstruction = "Catch the balls on the beat!\nPoint the left stick or the D-pad to move the goalkeeper.";

    public const string PointsHint = "Touch each glowing point with the goalkeeper to begin.";

    /// <summary>The guided points, in order, on the goal-mouth plane: two of the direction buttons' spots, then the top.</summary>
    public static readonly Vector3[] PointPositions = [GoalFrame.LowLeft, GoalFrame.LowRight, GoalFrame.High];

    /// <summary>A point's trigger radius at scale 1: 0.5 world units at its largest (scale 0.2).</summary>
    public const float PointRadius = 2.5f;

    public static void Build(Scene scene)
    {
        var art = EffectsArt.Shared;
        var controller = scene.Add(new GameObject("TutorialController"));
        var tutorialNew = controller.AddComponent<TutorialNew>();
        tutorialNew.canvas = AddInstructionOverlay(controller.Transform, art);

        var guided = new GameObject("GuidedTutorial", controller.Transform);
        var layer = new GameObject("PointsLayer", guided.Transform);
        var group = layer.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Interactable = false;
        AddPointsHint(layer.Transform);
        layer.SetActive(false);
        guided.AddComponent<Tutorial>().canvas = group;

        var points = new GameObject[PointPositions.Length];
        for (int i = 0; i < points.Length; i++) points[i] = AddPoint(layer.Transform, "TutorialPoint" + (i + 1), PointPositions[i], art);
        for (int i = 0; i < points.Length; i++)
        {
            var point = points[i].GetComponent<TutorialPoint>()!;
            point.point = i + 1 < points.Length ? points[i + 1] : points[i];
            point.tutorial = guided;
        }

        guided.AddComponent<TutorialPoints>().point = points[0];
    }

    private static CanvasGroup AddInstructionOverlay(Transform parent, EffectsArt art)
    {
        var overlay = OverlayCanvas(parent, "TutorialOverlay");

        var banner = SceneUi.Box(overlay.Transform, "Banner", new Vector2(0f, 445f), new Vector2(980f, 190f));
        var panel = banner.GameObject.AddComponent<Image>();
        panel.Sprite = art.Panel;
        panel.Type = ImageType.Sliced;
        panel.RaycastTarget = false;
        var text = SceneUi.Label(banner.Transform, "Instruction", Instruction, Vector2.Zero, new Vector2(920f, 170f), 46f);
        text.Bold = true;
        text.BestFit = true;
        text.MinFontSize = 28f;
        var hint = text.GameObject.AddComponent<DeviceHint>();
        hint.PointerText = Instruction;
        hint.KeyboardText = KeyboardInstruction;
        hint.GamepadText = GamepadInstruction;

        var glow = SceneUi.Box(overlay.Transform, "FingerGlow", new Vector2(400f, 240f), new Vector2(190f, 190f));
        var glowImage = glow.GameObject.AddComponent<Image>();
        glowImage.Sprite = art.ParticleGlow;
        glowImage.Color = EffectsArt.Gold.WithAlpha(0f);
        glowImage.RaycastTarget = false;
        var finger = SceneUi.Box(overlay.Transform, "Finger", new Vector2(400f, 240f), new Vector2(120f, 120f));
        var fingerImage = finger.GameObject.AddComponent<Image>();
        fingerImage.Sprite = art.Finger;
        fingerImage.RaycastTarget = false;
        finger.GameObject.AddComponent<BounceObject>().glow = glowImage;

        var arrow = SceneUi.Box(overlay.Transform, "Arrow", new Vector2(0f, 290f), new Vector2(110f, 110f));
        var arrowImage = arrow.GameObject.AddComponent<Image>();
        arrowImage.Sprite = art.Arrow;
        arrowImage.RaycastTarget = false;
        arrow.GameObject.AddComponent<ScaleUpDownAnimation>();

        overlay.GameObject.SetActive(false);
        return overlay;
    }

    private static void AddPointsHint(Transform parent)
    {
        var overlay = OverlayCanvas(parent, "Tutorial");
        var text = SceneUi.Label(overlay.Transform, "Hint", PointsHint, new Vector2(0f, 150f), new Vector2(900f, 120f), 44f);
        text.Color = EffectsArt.Gold;
        text.Bold = true;
    }

    /// <summary>A canvas of its own with one group alpha; it never takes the pointer from the goalkeeper's touch surface.</summary>
    private static CanvasGroup OverlayCanvas(Transform parent, string name)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>();
        go.AddComponent<Canvas>().SortOrder = OverlaySortOrder;
        var group = go.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Interactable = false;
        return group;
    }

    private static GameObject AddPoint(Transform parent, string name, Vector3 position, EffectsArt art)
    {
        var go = new GameObject(name, parent);
        go.SetActive(false);
        go.Transform.Position = position;
        go.Transform.LocalScale = new Vector3(TutorialPoint.LargeScale);
        var sprite = go.AddComponent<SpriteRenderer>();
        sprite.Sprite = art.Point;
        sprite.Color = Color.White.WithAlpha(0f);
        sprite.SortingOrder = 7;
        var volume = go.AddComponent<SphereCollider>();
        volume.Radius = PointRadius;
        volume.IsTrigger = true;

        var glow = new GameObject("Glow", go.Transform);
        var halo = glow.AddComponent<SpriteRenderer>();
        halo.Sprite = art.PointGlow;
        halo.Color = EffectsArt.Gold.WithAlpha(0f);
        halo.Additive = true;
        halo.SortingOrder = 6;

        var point = go.AddComponent<TutorialPoint>();
        point.glow = glow;
        return go;
    }
}
