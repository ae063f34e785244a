using System.Globalization;
using System.Numerics;
using Beatkeeper.Platform.Audio;
using Beatkeeper.Platform.Input;
using Beatkeeper.Platform.Rendering;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Ui;

namespace Beatkeeper.Game.Settings;

/// <summary>
/// Finds the player's audio offset. A click track at 120 bpm plays; the player presses confirm (or clicks) on
/// each click, <see cref="WantedPresses"/> times; every press's error against its nearest click shows as a dot
/// on a timeline, and the offset the presses point to is offered with accept and retry. Accepting stores it and
/// starts the check: a ball flashes on every click, so the player sees picture and sound agree.
/// </summary>
/// <remarks>
/// Presses are taken at the time of the frame they arrive in and the clicks are scheduled on the same clock, the
/// game's real time, which in a window follows the heard sound with the offset in use; the presses therefore
/// measure what is still missing, and the new offset is the one in use plus it. The check flashes from the click
/// voice's own position, which is the part of the clip heard at the frame's time.
/// </remarks>
public sealed class CalibrationScreen : Component
{
    public const int WantedPresses = 20;
    public const int Clicks = 28;
    public const double LeadInSeconds = 1.5;

    /// <summary>A press this long before the first click already counts.</summary>
    public const double EarlySeconds = 0.25;

    /// <summary>Milliseconds from the timeline's middle to either end.</summary>
    public const float TimelineMs = 250f;

    public const float FlashSeconds = 0.14f;

    public enum Phase
    {
        Listening = 0,
        Result,
        Check,
    }

    public Text? statusText;
    public Text? resultText;

    /// <summary>The timeline the dots lie on (its width is ±<see cref="TimelineMs"/>).</summary>
    public RectTransform? timeline;

    /// <summary>The dots, shown one per press.</summary>
    public List<Image> dots = [];

    /// <summary>The mark of the offset found, on the timeline.</summary>
    public RectTransform? offsetMark;

    public GameObject? listenControls;
    public GameObject? resultControls;
    public GameObject? acceptButton;
    public GameObject? checkControls;

    /// <summary>The check's flashing ball.</summary>
    public Image? flash;

    /// <summary>The settings screen, which stores the offset.</summary>
    public SettingsScreen? settings;

    private readonly List<double> _presses = [];
    private readonly List<double> _clicks = [];
    private AudioVoice? _voice;
    private double _firstClick;
    private int _pressFrame = -1;

    public Phase Current { get; private set; }

    /// <summary>What the last measurement found.</summary>
    public CalibrationResult? Result { get; private set; }

    /// <summary>The offset that accept stores (the one in use plus what the presses found).</summary>
    public int ProposedOffsetMs { get; private set; }

    public IReadOnlyList<double> Presses => _presses;

    public IReadOnlyList<double> ClickTimes => _clicks;

    /// <summary>The voice playing the clicks (for tests and the check).</summary>
    public AudioVoice? Voice => _voice;

    /// <summary>Starts measuring from the beginning.</summary>
    public void Retry() => Begin();

    /// <summary>Stores the proposed offset and starts the check.</summary>
    public void Accept()
    {
        if (Result is not { Succeeded: true }) return;
        if (settings is not null) settings.SetOffset(ProposedOffsetMs);
        else AudioOffsetSetting.Apply(Audio, ProposedOffsetMs);
        Current = Phase.Check;
        ShowControls();
        SetText(statusText, "Does the ball flash with each click?");
        SetText(resultText, $"Offset {Signed(ProposedOffsetMs)} ms stored");
        StartClicks();
    }

    public void Close() => GameObject.SetActive(false);

    protected override void OnEnable() => Begin();

    protected override void OnDisable() => StopClicks();

    protected override void Update()
    {
        double now = Time.RealTime;
        if (Current == Phase.Listening) Listen(now);
        else if (Current == Phase.Check) Flash();
    }

    private void Begin()
    {
        Current = Phase.Listening;
        Result = null;
        _presses.Clear();
        foreach (var dot in dots) dot.GameObject.SetActive(false);
        offsetMark?.GameObject.SetActive(false);
        if (flash is not null) flash.GameObject.SetActive(false);
        ShowControls();
        SetText(resultText, "");
        StartClicks();
        _clicks.Clear();
        for (int k = 0; k < Clicks; k++) _clicks.Add(_firstClick + (k * ClickTrack.BeatSeconds));
        ShowProgress();
    }

    /// <summary>
    /// The press pad's click: confirm on the focused pad (the focus takes the confirm press before any other
    /// component sees it). A mouse's click comes on release, too late: the mouse counts when its button goes down.
    /// </summary>
    public void PadPressed()
    {
        if (Actions.LastDevice == InputDevice.Pointer) return;
        Press();
    }

    private void Listen(double now)
    {
        if (Actions.Pressed(InputAction.Confirm))
        {
            // Taken here: the same press must not also reach a control shown when the presses are done.
            Actions.Consume(InputAction.Confirm);
            Press();
        }
        else if (Input.GetPointerButtonDown(PointerButton.Left))
        {
            Press();
        }
        if (_presses.Count >= WantedPresses || now > _clicks[^1] + ClickTrack.BeatSeconds) Finish();
    }

    // One press per frame at most, at the frame's time, however it arrived.
    private void Press()
    {
        double now = Time.RealTime;
        if (Current != Phase.Listening || Time.FrameCount == _pressFrame || now < _firstClick - EarlySeconds) return;
        _pressFrame = Time.FrameCount;
        _presses.Add(now);
        ShowDot(_presses.Count - 1, now - Nearest(now));
        ShowProgress();
    }

    private void Finish()
    {
        StopClicks();
        var result = OffsetCalibration.Compute(_presses, _clicks);
        Result = result;
        Current = Phase.Result;
        ShowControls();
        int inUse = (int)Math.Round(Audio.OffsetSeconds * 1000);
        if (result.Succeeded)
        {
            ProposedOffsetMs = AudioOffsetSetting.Clamp(inUse + result.OffsetMs);
            SetText(statusText, $"Your presses came {Describe(result.OffsetMs)}");
            SetText(resultText, $"New offset {Signed(ProposedOffsetMs)} ms  (±{result.Spread * 1000:0} ms over {result.Kept} presses)");
            if (offsetMark is not null && timeline is not null)
            {
                offsetMark.GameObject.SetActive(true);
                offsetMark.AnchoredPosition = new Vector2(X(result.OffsetMs / 1000.0), 0f);
            }
        }
        else
        {
            ProposedOffsetMs = inUse;
            SetText(statusText, "No offset this time");
            SetText(resultText, Capitalise(result.Problem ?? "the presses could not be used"));
        }
    }

    private void Flash()
    {
        if (flash is null || _voice is null) return;
        double position = _voice.PreciseTime;
        bool lit = position >= 0 && position < FlashSeconds && _voice.IsPlaying;
        flash.GameObject.SetActive(lit);
        if (!lit) return;
        float t = (float)(position / FlashSeconds);
        flash.Color = new Color(1f, 1f, 1f, 1f - (t * t));
        flash.Transform.LocalScale = Vector3.One * (1.1f - (0.25f * t));
    }

    private void StartClicks()
    {
        if (_voice is null)
        {
            _voice = new AudioVoice { Clip = ClickTrack.Create(), Loop = true, Group = AudioGroup.Music };
            Audio.Add(_voice);
        }

        _voice.Stop();
        _voice.PlayDelayed(LeadInSeconds);
        _firstClick = Time.RealTime + LeadInSeconds;
    }

    private void StopClicks()
    {
        if (_voice is null) return;
        _voice.Stop();
        Audio.Remove(_voice);
        _voice = null;
    }

    private double Nearest(double t)
    {
        double best = _clicks[0];
        foreach (double c in _clicks)
        {
            if (Math.Abs(t - c) < Math.Abs(t - best)) best = c;
        }

        return best;
    }

    private void ShowDot(int index, double error)
    {
        if (index >= dots.Count) return;
        var dot = dots[index];
        dot.GameObject.SetActive(true);
        bool inside = Math.Abs(error * 1000) <= TimelineMs;
        dot.Color = inside ? new Color(0.2f, 0.85f, 0.95f, 1f) : new Color(1f, 0.8f, 0.16f, 1f);
        dot.RectTransform.AnchoredPosition = new Vector2(X(error), ((index % 5) - 2) * 18f);
    }

    private float X(double error)
    {
        float half = (timeline?.SizeDelta.X ?? 900f) / 2f;
        return Math.Clamp((float)(error * 1000 / TimelineMs) * half, -half, half);
    }

    private void ShowProgress() =>
        SetText(statusText, $"Press on each click  ·  {_presses.Count.ToString(CultureInfo.InvariantCulture)} / {WantedPresses.ToString(CultureInfo.InvariantCulture)}");

    private void ShowControls()
    {
        listenControls?.SetActive(Current == Phase.Listening);
        resultControls?.SetActive(Current == Phase.Result);
        acceptButton?.SetActive(Current == Phase.Result && Result is { Succeeded: true });
        checkControls?.SetActive(Current == Phase.Check);
    }

    private static string Describe(int ms) => ms switch
    {
        0 => "right on the clicks",
        > 0 => $"{ms.ToString(CultureInfo.InvariantCulture)} ms after the clicks",
        _ => $"{(-ms).ToString(CultureInfo.InvariantCulture)} ms before the clicks",
    };

    private static string Signed(int ms) => ms.ToString("+0;-0;0", CultureInfo.InvariantCulture);

    private static string Capitalise(string text) => text.Length == 0 ? text : char.ToUpperInvariant(text[0]) + text[1..];

    private static void SetText(Text? text, string content)
    {
        if (text is { IsDestroyed: false }) text.Content = content;
    }
}
