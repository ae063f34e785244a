/*
 * Counts updates and sums their real time while the preference is on, then writes the rate and
 * restarts both once a span is full.
 */
using System.Globalization;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Ui;
using Beatkeeper.Platform.Wiring;

namespace Beatkeeper.Game.Settings;

/// <summary>The frames drawn per second, counted over half-second spans, in a corner while the player wants it shown.</summary>
public sealed class FrameRateView : Component
{
    public const double SpanSeconds = 0.5;

    public Text? text;

    [Inject] private PlayerPreferences _preferences = null!;
    private double _elapsed;
    private int _frames;


    protected override void Update()
    {
        if (text is null) return;
        bool shown = _preferences.ShowFrameRate;
        if (text.Enabled != shown) text.Enabled = shown;
        // Nothing is counted while hidden, so a part-filled span carries on when the text is shown
        // again.
        if (!shown) return;
        _elapsed += Time.PreciseRealDelta;
        _frames++;
        if (_elapsed < SpanSeconds) return;
        // Divides by the time measured, as the last frame can overshoot the span: 31 frames in
        // 0.516 s show 60.
        text.Content = ((int)Math.Round(_frames / _elapsed)).ToString(CultureInfo.InvariantCulture) + " FPS";
        _elapsed = 0;
        _frames = 0;
    }
}
