using Beatkeeper.Platform;
using Beatkeeper.Platform.Audio;
using Raylib_cs;

namespace Beatkeeper.Desktop.Audio;

/// <summary>Connects the engine's mixer to the sound card, or to the null output that keeps time silently.</summary>
public static class HostAudio
{
    /// <summary>The log line of a machine without a usable audio device.</summary>
    public const string NoDevice = "no audio device: running silent";

    /// <summary>
    /// Opens the audio device and plays the mixer through it; without a device, runs silent. Call it on the
    /// window's thread: Raylib is used from that thread only.
    /// </summary>
    public static void AttachDevice(Engine engine)
    {
        engine.Audio.Log = engine.Log;
        AlsaQuiet.Install();
        Raylib.InitAudioDevice();

        if (!Raylib.IsAudioDeviceReady())
        {
            engine.Log.Warning(NoDevice);
            engine.Audio.SetOutput(new NullAudioOutput());
            return;
        }

        engine.Audio.SetOutput(new RaylibAudioOutput());
        if (engine.Audio.Output is not RaylibAudioOutput) engine.Log.Warning(NoDevice);
    }

    /// <summary>Plays the mixer into the null output (--mute, headless runs).</summary>
    public static void AttachSilent(Engine engine, string why)
    {
        engine.Audio.Log = engine.Log;
        engine.Audio.SetOutput(new NullAudioOutput());
        engine.Log.Info($"Audio: silent ({why}).");
    }

    /// <summary>Releases the device (after the mixer let go of it).</summary>
    public static void Detach(Engine engine)
    {
        if (engine.Audio.Output is RaylibAudioOutput device)
        {
            var mixer = engine.Audio;
            engine.Log.Debug($"Audio device: {mixer.Underflows} times dry ({mixer.UnderflowFrames} frames of silence), {mixer.TrimmedFrames} frames dropped, latency {mixer.LatencyInUse * 1000:0.0} ms from {device.LatencySource}.");
        }

        // A sound server that went away mid-run can leave the audio library waiting for it forever when the device
        // closes: give it a moment on a worker, then leave it to the system rather than never exit. The window's
        // thread waits meanwhile, so Raylib is still used from one thread at a time (unless the close hangs, when
        // the program is on its way out).
        var closing = Task.Run(() =>
        {
            engine.Audio.SetOutput(new NullAudioOutput());
            if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
        });
        if (!closing.Wait(CloseTimeout)) engine.Log.Warning("The audio device did not close in time (its sound server may have gone); leaving it to the system.");
    }

    /// <summary>How long closing the audio device may take before the game goes on without waiting.</summary>
    public static readonly TimeSpan CloseTimeout = TimeSpan.FromSeconds(1.5);
}
