using Beatkeeper.Desktop.Audio;
using Beatkeeper.Platform;

namespace Beatkeeper.Desktop;

/// <summary>
/// Runs the game without a window or audio device: the same frame step at a fixed 60 Hz, as fast as it
/// goes, until the game quits or --seconds of game time have passed. The screen keeps the window's
/// default size, so layouts read the same numbers as in a window.
/// </summary>
public sealed class HeadlessHost : IFrameHost
{
    private readonly HostOptions _options;

    public HeadlessHost(HostOptions options) => _options = options;

    /// <summary>The frames stepped by the last run.</summary>
    public long Frames { get; private set; }

    public int Run(Engine engine, Func<bool> startGame)
    {
        engine.Screen.Width = HostOptions.DefaultWidth;
        engine.Screen.Height = HostOptions.DefaultHeight;
        engine.Screen.HasFocus = true;
        HostAudio.AttachSilent(engine, "headless run");
        if (!startGame()) return GameSession.Failure;

        const double frame = 1.0 / HostOptions.HeadlessFrameRate;
        long limit = _options.Seconds is { } seconds ? (long)Math.Ceiling(seconds * HostOptions.HeadlessFrameRate - 1e-9) : long.MaxValue;
        engine.Log.Info(_options.Seconds is { } s
            ? $"Headless: stepping {limit} frames ({s:0.###} s of game time)."
            : "Headless: stepping frames until the game quits.");

        Frames = 0;
        while (!engine.QuitRequested && Frames < limit)
        {
            engine.Step(frame);
            Frames++;
        }

        engine.Log.Info($"Headless: stopped after {Frames} frames ({Frames / (double)HostOptions.HeadlessFrameRate:0.###} s of game time){(engine.QuitRequested ? ", the game quit" : string.Empty)}.");
        return 0;
    }
}
