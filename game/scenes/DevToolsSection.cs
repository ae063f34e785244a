/*
 * Adds the beat recording tool to a scene: a recorder and a saver on one object, with a child
 * panel of buttons that drive them. Build needs the game flow manager to be in the scene already,
 * because the Back button calls it. The two kinds of button both get their parts from Face and
 * their click from Animate, and differ only in colours and in the toggle's extra component. Only
 * the panel is switched by developer mode; the object holding the managers is left active.
 */
using System.Numerics;
using Beatkeeper.Game.Devtools;
using Beatkeeper.Game.Effects;
using Beatkeeper.Game.Flow;
using Beatkeeper.Platform;
using Beatkeeper.Platform.Files;
using Beatkeeper.Platform.Rendering;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Ui;

namespace Beatkeeper.Game.Scenes;

/// <summary>
/// The beat recording tool: its two managers on an object of their own (so the key L always lists the
/// beat files), and its panel of buttons at the screen's left edge, over every screen, shown only when the
/// developer panels are on (<see cref="DeveloperMode"/>).
/// </summary>
internal static class DevToolsSection
{
    /// <summary>The panel draws over every screen.</summary>
    public const int PanelSortOrder = 20;

    /// <summary>The version label, part of every beat file's name.</summary>
    public const string Version = "1.0";

    public const string KeysHint = "R: beat\nL: list files";

    private static readonly Vector2 ButtonSize = new(230f, 84f);

    public static void Build(Scene scene, Engine engine)
    {
        // Searched before anything is added, hidden objects included, so a missing manager stops
        // the build without leaving half a tool in the scene.
        var flow = scene.FindObjectOfType<GameFlowManager>(includeInactive: true)
            ?? throw new InvalidOperationException("The developer tools need the game flow manager in the scene.");
        var tools = scene.Add(new GameObject("DeveloperTools"));
        var recorder = tools.AddComponent<RecordingManager>();
        recorder.options = RecordingManager.Options.Listening;
        var saver = tools.AddComponent<SavingManager>();
        saver.dataFolder = engine.Services.TryGet<DataFolder>();

        var panel = new GameObject("DeveloperPanel", tools.Transform);
        panel.AddComponent<RectTransform>();
        // A canvas of its own gives the panel its own sort order, apart from the other screens.
        panel.AddComponent<Canvas>().SortOrder = PanelSortOrder;

        // Centred at x -385 and 270 wide, the column spans -520 to -250, which is 20 in from the
        // left edge of a 1080-wide canvas.
        var column = SceneUi.Box(panel.Transform, "Tools", new Vector2(-385f, 180f), new Vector2(270f, 820f));
        var background = column.GameObject.AddComponent<Image>();
        background.Sprite = EffectsArt.Shared.Panel;
        background.Type = ImageType.Sliced;
        // The background takes no pointer hits, so it does not block presses between the buttons.
        background.RaycastTarget = false;

        var title = SceneUi.Label(column.Transform, "Title", "Beat tools", new Vector2(0f, 360f), new Vector2(250f, 60f), 38f);
        title.Bold = true;
        // The saver holds the label itself, not the constant, so the two managers' object reaches
        // the version through the panel.
        saver.versionText = SceneUi.Label(column.Transform, "Version", Version, new Vector2(0f, 310f), new Vector2(250f, 44f), 30f);
        saver.versionText.Color = EffectsArt.Gold;

        // The buttons' rows are 100 apart and 84 high, which leaves gaps of 16. The on flags only
        // set the first look; they are not read from recorder.options, so keep the two in
        // agreement.
        recorder.recording = ToggleButton(column.Transform, "Record", "Record", 225f, on: false, recorder, nameof(RecordingManager.EnableRecording));
        recorder.playTest = ToggleButton(column.Transform, "PlayTest", "Play test", 125f, on: true, recorder, nameof(RecordingManager.EnablePlayTest));
        ActionButton(column.Transform, "Start", "Start", 25f, recorder, nameof(RecordingManager.StartRecording));
        ActionButton(column.Transform, "Save", "Save", -75f, saver, nameof(SavingManager.GetAllTheData));
        ActionButton(column.Transform, "Back", "Back", -175f, flow, nameof(GameFlowManager.RecordingManagerGoBack));
        SceneUi.Label(column.Transform, "Keys", KeysHint, new Vector2(0f, -300f), new Vector2(250f, 100f), 30f);

        // Hides the child only: deactivating the parent object would stop both managers and with
        // them the L key.
        panel.SetActive(DeveloperMode.PanelsShown(engine));
    }

    /// <summary>An on/off button: its look shows the mode; the press animates it, then runs the mode change.</summary>
    private static EnableDisableButton ToggleButton(Transform parent, string name, string label, float y, bool on, Component target, string method)
    {
        var (button, image, text) = Face(parent, name, label, y);
        // On, the fill has OnAlpha and the text is opaque; off, the fill is fully clear and only
        // the dimmed text shows.
        image.Color = EffectsArt.Cyan.WithAlpha(on ? EnableDisableButton.OnAlpha : 0f);
        text.Color = EffectsArt.Cyan.WithAlpha(on ? 1f : EnableDisableButton.OffTextAlpha);
        Animate(button, target, method);
        return button.GameObject.AddComponent<EnableDisableButton>();
    }

    private static void ActionButton(Transform parent, string name, string label, float y, Component target, string method)
    {
        var (button, image, text) = Face(parent, name, label, y);
        image.Color = EffectsArt.Magenta.WithAlpha(0.8f);
        text.Color = Color.White;
        Animate(button, target, method);
    }

    private static (Button Button, Image Image, Text Text) Face(Transform parent, string name, string label, float y)
    {
        var rect = SceneUi.Box(parent, name, new Vector2(0f, y), ButtonSize);
        var image = rect.GameObject.AddComponent<Image>();
        var button = rect.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        // With the button's own transition off, nothing but the toggle and animation code
        // recolours the image, so the alpha that shows the mode is kept.
        button.Transition = ButtonTransition.None;
        var text = SceneUi.Label(rect.Transform, "Label", label, Vector2.Zero, ButtonSize, 36f);
        text.Bold = true;
        return (button, image, text);
    }

    /// <summary>
    /// Chains the click in two steps: OnClick starts the ButtonAnimation, and its
    /// afterAnimationAction calls the target's method. The target is therefore not called straight
    /// from the click.
    /// </summary>
    private static void Animate(Button button, Component target, string method)
    {
        var animation = button.GameObject.AddComponent<ButtonAnimation>();
        animation.afterAnimationAction.AddPersistentListener(target, method);
        button.OnClick.AddPersistentListener(animation, nameof(ButtonAnimation.AnimateClickButton));
    }
}
