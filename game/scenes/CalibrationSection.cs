/*
 * Builds the calibration screen's object tree and returns its CalibrationScreen component with the
 * references it works on filled in. Build makes the texts, the check's ball and three control
 * groups (listen, result, check), and BuildTimeline adds the panel, the marks and the dots for the
 * presses. The buttons call the component by method name through persistent listeners. The groups
 * share the same area of the screen, so the component gets each one as an object it can switch as
 * a whole. The root is hidden at the end, so the screen stays unseen until it is activated.
 */
using System.Numerics;
using Beatkeeper.Game.Settings;
using Beatkeeper.Platform.Rendering;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Ui;
using static Beatkeeper.Game.Scenes.ScreenKit;

namespace Beatkeeper.Game.Scenes;

/// <summary>
/// The calibration screen over the settings: the instructions, a large press pad, the timeline of the presses'
/// errors (early to the left, late to the right) with its middle marked, the offset found with accept and retry,
/// and the check's ball.
/// </summary>
internal static class CalibrationSection
{
    /// <summary>
    /// Also the hint label's first text, before DeviceHint has any say in it.
    /// </summary>
    public const string PointerHint = "Click on each click you hear";
    public const string KeyboardHint = "{Confirm} on each click  ·  {Back} leaves";
    public const string GamepadHint = "{Confirm} on each click  ·  {Back} leaves";

    /// <summary>
    /// Side-by-side pairs are centred at x -230 and 230, so a width of 420 leaves a gap of 40
    /// between them (-20 to 20); a width above 460 would make them overlap.
    /// </summary>
    private static readonly Vector2 ButtonSize = new(420f, 130f);

    /// <summary>
    /// The caller gets the component, not the root object, and has to activate the component's
    /// object to show the screen.
    /// </summary>
    public static CalibrationScreen Build(Transform screens)
    {
        var art = SettingsArt.Shared;
        var screen = Stretch(screens, "Calibration");
        Backdrop(screen.Transform);
        var calibration = screen.GameObject.AddComponent<CalibrationScreen>();
        Label(screen.Transform, "Heading", "CALIBRATE", 100f, White, Top, new Vector2(0f, -60f), new Vector2(900f, 130f), bold: true);
        Label(screen.Transform, "Intro", "Listen to the clicks (120 bpm) and press in time with them", 42f, Muted, Top, new Vector2(0f, -200f), new Vector2(960f, 70f)).BestFit = true;

        // The status and the result start empty and are handed over as labels, because their text
        // is only known while the calibration runs.
        calibration.statusText = Label(screen.Transform, "Status", "", 56f, Cyan, Middle, new Vector2(0f, 560f), new Vector2(960f, 90f), bold: true);
        calibration.statusText.BestFit = true;
        calibration.resultText = Label(screen.Transform, "Result", "", 44f, White, Middle, new Vector2(0f, 460f), new Vector2(960f, 80f));
        calibration.resultText.BestFit = true;
        // Lets a long result shrink to half its nominal size of 44 to stay within its box.
        calibration.resultText.MinFontSize = 22f;

        BuildTimeline(screen.Transform, calibration, art);

        // The ball is a child of the screen, not of the check group, so switching that group does
        // not switch the ball. It is centred on the same point as the press pad and is hidden on
        // its own here.
        var flash = Picture(screen.Transform, "CheckBall", art.Flash, White, Middle, new Vector2(0f, -160f), new Vector2(300f, 300f));
        flash.GameObject.SetActive(false);
        calibration.flash = flash;

        // While listening: a pad to press on (confirm pressing it does nothing else) and leave.
        var listen = Stretch(screen.Transform, "ListenControls");
        var pad = Button(listen.Transform, "PressPad", "PRESS ON EACH CLICK", null, CardColor, Middle, new Vector2(0f, -160f), new Vector2(760f, 320f), 56f, ink: White);
        // The listener is bound by name, so nameof keeps it in step when the method is renamed.
        pad.OnClick.AddPersistentListener(calibration, nameof(CalibrationScreen.PadPressed));
        var leave = Button(listen.Transform, "LeaveButton", "LEAVE", null, Grey, Middle, new Vector2(0f, -560f), ButtonSize, 56f, ink: White);
        leave.OnClick.AddPersistentListener(calibration, nameof(CalibrationScreen.Close));
        calibration.listenControls = listen.GameObject;

        // Accept and retry lie where the pad is (y -160) and this leave lies exactly over the
        // listening one (y -560), so the two groups are meant to be shown in turn.
        var result = Stretch(screen.Transform, "ResultControls");
        var accept = Button(result.Transform, "AcceptButton", "ACCEPT", null, Cyan, Middle, new Vector2(-230f, -160f), ButtonSize, 60f);
        accept.OnClick.AddPersistentListener(calibration, nameof(CalibrationScreen.Accept));
        var retry = Button(result.Transform, "RetryButton", "RETRY", null, Yellow, Middle, new Vector2(230f, -160f), ButtonSize, 60f);
        retry.OnClick.AddPersistentListener(calibration, nameof(CalibrationScreen.Retry));
        var leaveResult = Button(result.Transform, "ResultLeaveButton", "LEAVE", null, Grey, Middle, new Vector2(0f, -560f), ButtonSize, 56f, ink: White);
        leaveResult.OnClick.AddPersistentListener(calibration, nameof(CalibrationScreen.Close));
        calibration.resultControls = result.GameObject;
        // Kept apart from its group, so accept can be hidden while retry and leave stay.
        calibration.acceptButton = accept.GameObject;

        // These buttons sit at y -560, below the ball, which covers y -310 to -10.
        var check = Stretch(screen.Transform, "CheckControls");
        var done = Button(check.Transform, "DoneButton", "DONE", null, Cyan, Middle, new Vector2(-230f, -560f), ButtonSize, 60f);
        done.OnClick.AddPersistentListener(calibration, nameof(CalibrationScreen.Close));
        var again = Button(check.Transform, "CheckRetryButton", "RETRY", null, Yellow, Middle, new Vector2(230f, -560f), ButtonSize, 60f);
        again.OnClick.AddPersistentListener(calibration, nameof(CalibrationScreen.Retry));
        calibration.checkControls = check.GameObject;

        var controls = Label(screen.Transform, "ControlsHint", PointerHint, 38f, Muted, Bottom, new Vector2(0f, 60f), new Vector2(980f, 60f));
        controls.BestFit = true;
        var hint = controls.GameObject.AddComponent<DeviceHint>();
        hint.PointerText = PointerHint;
        hint.KeyboardText = KeyboardHint;
        hint.GamepadText = GamepadHint;

        // Back leaves; the focus starts on the pad, so confirm on it is just a press.
        FocusSection.Scope(screen.GameObject, back: leave, first: pad);
        screen.GameObject.SetActive(false);
        return calibration;
    }

    /// <summary>
    /// Later siblings draw on top, so the order here is the layering: panel, line, middle mark,
    /// offset mark, then dots.
    /// </summary>
    private static void BuildTimeline(Transform screen, CalibrationScreen calibration, SettingsArt art)
    {
        var timeline = Rect(screen, "Timeline", Middle, new Vector2(0f, 250f), new Vector2(900f, 150f));
        Picture(timeline, ScreenArt.Shared.Panel, CardColor, sliced: true);
        Picture(timeline.Transform, "Line", null, Muted.WithAlpha(0.6f), Middle, Vector2.Zero, new Vector2(880f, 4f));
        Picture(timeline.Transform, "Middle", null, White, Middle, Vector2.Zero, new Vector2(6f, 130f));
        // The three captions belong to the screen, not the timeline: the panel covers y 175 to 325
        // and they fill 125 to 175, just under it.
        Label(screen, "Early", "EARLY", 34f, Muted, Middle, new Vector2(-370f, 150f), new Vector2(200f, 50f));
        Label(screen, "OnTime", "ON THE CLICK", 34f, Muted, Middle, new Vector2(0f, 150f), new Vector2(300f, 50f));
        Label(screen, "Late", "LATE", 34f, Muted, Middle, new Vector2(370f, 150f), new Vector2(200f, 50f));
        // Starts on the middle, which stands for no error. It is wider and taller than the white
        // middle mark (10 × 146 against 6 × 130), so it covers that mark when the offset is zero.
        var mark = Picture(timeline.Transform, "OffsetMark", null, Yellow, Middle, Vector2.Zero, new Vector2(10f, 146f));
        mark.GameObject.SetActive(false);
        calibration.offsetMark = mark.RectTransform;
        calibration.timeline = timeline;
        // One hidden dot for each wanted press, made in advance and added in order, so dots[i] is
        // the object named "Dot" + i.
        for (int i = 0; i < CalibrationScreen.WantedPresses; i++)
        {
            var dot = Picture(timeline.Transform, "Dot" + i, art.Dot, Cyan, Middle, Vector2.Zero, new Vector2(30f, 30f));
            dot.GameObject.SetActive(false);
            calibration.dots.Add(dot);
        }
    }
}
