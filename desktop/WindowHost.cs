using System.Diagnostics;
using Beatkeeper.Desktop.Audio;
using Beatkeeper.Desktop.Input;
using Beatkeeper.Desktop.Rendering;
using Beatkeeper.Platform;
using Raylib_cs;

namespace Beatkeeper.Desktop;

/// <summary>
/// The game in a window: a resizable portrait window, input fed to the engine before each step, the
/// step itself with the real frame time, the scene drawn, the audio device fed by the mixer (inside
/// the step), and --screenshot / --seconds ending the run.
/// </summary>
public sealed class WindowHost : IFrameHost
{
    public const string Title = "Beatkeeper";

    private readonly HostOptions _options;
    private readonly HashSet<string> _drawFaults = new();
    private int _appliedFrameRate = int.MinValue;
    private int _pacedFrameRate = 60;

    /// <summary>
    /// The run's set-up going on beside the window's opening (the engine's services and scenes): nothing here
    /// touches the engine until it is done. A fault in it is thrown on to the caller.
    /// </summary>
    public Task? SetUp { get; init; }

    /// <summary>Called after each frame is swapped to the screen, with the swap's Stopwatch timestamp.</summary>
    public Action<long>? FramePresented { get; set; }

    public WindowHost(HostOptions options) => _options = options;

    public int Run(Engine engine, Func<bool> startGame)
    {
        RaylibLog.Install(engine.Log);
        NativeHeap.Configure();
        // The fonts are found and rasterised on workers while the window opens; everything else of Raylib is called from this thread alone.
        var fonts = FontProvider.FindInBackground(engine.Log);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(HostOptions.DefaultWidth, HostOptions.DefaultHeight, Title);
        if (!Raylib.IsWindowReady())
        {
            WaitForSetUp();
            HostAudio.Detach(engine);
            engine.Log.Error("Cannot open a window (is there a display?); 'xvfb-run -a' gives it one, --headless runs without one.");
            return GameSession.Failure;
        }

        try
        {
            SetUp?.GetAwaiter().GetResult();
            return RunWindow(engine, startGame, fonts);
        }
        finally
        {
            HostAudio.Detach(engine);
            Raylib.CloseWindow();
        }
    }

    private int RunWindow(Engine engine, Func<bool> startGame, Task<(RasterisedFont? Regular, RasterisedFont? Bold)> fonts)
    {
        Raylib.SetWindowMinSize(135, 240);
        // Escape belongs to the game (it pauses); only the window's close button ends the program.
        Raylib.SetExitKey(KeyboardKey.Null);
        if (_options.FullScreen) ToggleFullScreen(engine);
        using var renderer = new RaylibRenderer(engine.Log, fonts);
        renderer.AttachTextMeasurer(engine);
        AvReport? report = null;
        void AttachSound()
        {
            if (_options.Mute) HostAudio.AttachSilent(engine, "--mute");
            else HostAudio.AttachDevice(engine);
            if (_options.AvReportPath is { } reportPath)
            {
                report = new AvReport(engine, reportPath);
                if (report.Attach()) FramePresented += report.OnFramePresented;
            }
        }

        // The sound card is opened once the first frame is on screen (looking for a device can take a few tenths of a
        // second, and the loading screen has nothing to play); muted, there is nothing to wait for.
        if (_options.Mute) AttachSound();
        try
        {
            return Loop(engine, startGame, renderer, _options.Mute ? null : AttachSound);
        }
        finally
        {
            report?.Write();
        }
    }

    private int Loop(Engine engine, Func<bool> startGame, RaylibRenderer renderer, Action? afterFirstFrame)
    {

        UpdateScreen(engine);
        if (!startGame()) return GameSession.Failure;

        var input = new RaylibInput(engine.Log);
        var clock = Stopwatch.StartNew();
        var pacer = new FramePacer();
        long frames = 0;
        while (!Raylib.WindowShouldClose() && !engine.QuitRequested)
        {
            int fps = ApplyFrameRate(engine);
            if (engine.Actions.Pressed(Beatkeeper.Platform.Input.InputAction.FullScreen)) ToggleFullScreen(engine);
            if (engine.Screen.FullScreenRequest is { } wantFull)
            {
                // The settings screen's full screen control.
                engine.Screen.FullScreenRequest = null;
                if (wantFull != engine.Screen.FullScreen) ToggleFullScreen(engine);
            }
            var box = UpdateScreen(engine);
            input.Origin = (box.X, box.Y);
            input.Poll(engine.InputFeed);
            Input.FileDrop.Poll(engine);

            // The frame's time is when the sound card will be playing what is heard as the frame appears.
            double wall = pacer.BeginFrame();
            double delta = engine.Audio.FrameDelta(pacer.FrameStart, pacer.PresentAhead, wall, Stopwatch.Frequency);
            engine.Step(frames == 0 ? 0 : delta);
            frames++;

            Raylib.BeginDrawing();
            DrawSafely(renderer, engine, box);
            if (_options.ScreenshotPath is { } path && frames > 2 && clock.Elapsed.TotalSeconds >= _options.ScreenshotAfter)
            {
                bool saved = Screenshotter.Save(path, engine.Log);
                Raylib.EndDrawing();
                return saved ? 0 : GameSession.Failure;
            }

            Rlgl.DrawRenderBatchActive();
            pacer.Drawn(GlFinish.Run(), fps);
            Raylib.EndDrawing();
            pacer.Presented();
            FramePresented?.Invoke(pacer.LastPresented);
            if (frames == 1)
            {
                FirstFrameLog.Write(engine.Log);
                afterFirstFrame?.Invoke();
            }

            if (_options.Seconds is { } seconds && engine.Time.RealTime >= seconds) break;
            pacer.Wait(fps);
        }

        engine.Log.Info($"Frames: {pacer.Frames}, {pacer.LateFrames} drawn after their set time, {pacer.SlowSwaps} slow to swap; the last took {pacer.PresentAhead * 1000:0.0} ms from start to screen.");
        return 0;
    }

    // Waits for the set-up to end, whichever way: its fault is the caller's to report.
    private void WaitForSetUp()
    {
        if (SetUp is { } setUp) ((IAsyncResult)setUp).AsyncWaitHandle.WaitOne();
    }

    /// <summary>Draws the frame; a fault in drawing is logged (once per kind) and the game goes on.</summary>
    private void DrawSafely(RaylibRenderer renderer, Engine engine, Letterbox box)
    {
        try
        {
            renderer.Draw(engine, box);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            if (_drawFaults.Add($"{e.GetType().Name}: {e.Message}")) engine.Log.Error($"Drawing the frame failed: {e}");
        }
    }

    /// <summary>The game's screen is the 9:16 part of the window it is drawn in; returns that part.</summary>
    private static Letterbox UpdateScreen(Engine engine)
    {
        var box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        engine.Screen.Width = box.Width;
        engine.Screen.Height = box.Height;
        engine.Screen.HasFocus = Raylib.IsWindowFocused();
        engine.Screen.FullScreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();
        return box;
    }

    private static void ToggleFullScreen(Engine engine)
    {
        // Borderless full screen keeps the desktop's video mode; Raylib restores the window's size on the way back.
        Raylib.ToggleBorderlessWindowed();
        engine.Log.Info(Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) ? "Full screen." : "Windowed.");
    }

    /// <summary>The frames per second to pace at: the game's target, or the display's rate for -1.</summary>
    private int ApplyFrameRate(Engine engine)
    {
        int wanted = engine.Time.TargetFrameRate;
        if (wanted != _appliedFrameRate)
        {
            _appliedFrameRate = wanted;
            // The frames are paced here, not inside raylib's end of drawing, so that each swap can be timed.
            Raylib.SetTargetFPS(0);
            int fps = wanted > 0 ? wanted : Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            _pacedFrameRate = fps > 0 ? fps : 60;
            if (_options.FrameRateCap is int cap) _pacedFrameRate = Math.Min(_pacedFrameRate, cap);
        }

        return _pacedFrameRate;
    }
}
