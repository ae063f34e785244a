/*
 * Opens a raylib window, runs the game in it with fixed steps and prints where each frame's time
 * went. Run builds the engine and its services first, then the window, the renderer and the
 * loading scene, and loops: step, skip or draw, record a Sample. The loop's timestamps and
 * worldAt, which the renderer's callback writes during Draw, cut a frame into adjacent parts. Menu
 * and song samples go into separate lists, which Print turns into percentiles and means once the
 * loop ends. The finally block undoes the set-up, also when no window could be opened.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Beatkeeper.Bench.Game;
using Beatkeeper.Desktop;
using Beatkeeper.Desktop.Audio;
using Beatkeeper.Desktop.Rendering;
using Beatkeeper.Game.Content;
using Beatkeeper.Game.Content.Songs;
using Beatkeeper.Game.Flow;
using Beatkeeper.Game.Music;
using Beatkeeper.Game.Scenes;
using Beatkeeper.Platform;
using Beatkeeper.Platform.Logging;
using Beatkeeper.Platform.Storage;
using Raylib_cs;

namespace Beatkeeper.Bench.Window;

/// <summary>
/// The game's frames in a real window, as fast as they go (no frame cap): the densest song of the catalogue
/// played by the bot, every frame timed in four parts: the game's logic (the frame step), the world, the
/// interface canvases and the swap. Each drawing part is waited for (glFinish), so a software renderer's
/// rasterising is counted where it happens. The loading screen and the menu are drawn too; the song is stepped
/// without drawing up to <see cref="LeadIn"/> seconds before its densest passage, then drawn to the passage's end.
/// Figures are given over the menu, the drawn part of the song and the densest passage. Run with <c>--window-frames [--size WxH] [--msaa] [--shots DIR]</c> under a display (xvfb-run for software GL);
/// with <c>--shots</c> the draws are seeded and the screen is saved to DIR at set frames (the same frames of two builds show the same game).
/// </summary>
public static class WindowFrameBench
{
    /// <summary>
    /// Each step advances the game by this much however long the frame really took, so a slow
    /// machine draws the same steps, just later.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>Seconds of the song drawn before its densest passage.</summary>
    public const float LeadIn = 10f;

    public static void Run(TextWriter output, string[] args)
    {
        var (width, height) = Size(args);
        bool msaa = args.Contains("--msaa");
        int shotsAt = Array.IndexOf(args, "--shots");
        // With no folder after it, --shots counts as not given.
        string? shots = shotsAt >= 0 && shotsAt + 1 < args.Length ? args[shotsAt + 1] : null;
        if (shots is not null) Directory.CreateDirectory(shots);
        var library = new ComposedSongLibrary();
        var songs = SongCatalogue.Create(library);
        var (densest, passageStart, passageBeats) = GameFrameBudget.Densest(songs);
        output.WriteLine($"Densest song: {densest.name} ({passageBeats} beats in the {GameFrameBudget.PassageSeconds:0} s from {passageStart:0.0} s); window {width}x{height}{(msaa ? ", 4x MSAA" : "")}, frames uncapped.");

        var log = new Logger(new CountingLogSink());
        var engine = new Engine(log) { RethrowExceptions = true };
        BenchServices.Provide(engine);
        // A store on disk, as a player's: a store in memory puts a notice on the menu that the bot cannot press through.
        string storeFolder = Directory.CreateTempSubdirectory("beatkeeper-window-bench-").FullName;
        var store = KeyValueStore.Open(Path.Combine(storeFolder, KeyValueStore.DefaultFileName), log);
        engine.Services.Set(store);
        engine.Services.Set<ISongLibrary>(library);
        engine.Services.Set(new LaunchSettings { Autoplay = true, Song = densest.name, Mute = true, Seed = shots is null ? null : 1 });
        RaylibLog.Install(log);
        NativeHeap.Configure();
        // raylib reads the multisampling hint when it creates the window, so the flags have to be
        // set before InitWindow.
        Raylib.SetConfigFlags(msaa ? ConfigFlags.Msaa4xHint : 0);
        Raylib.InitWindow(width, height, "Beatkeeper window bench");
        try
        {
            if (!Raylib.IsWindowReady())
            {
                output.WriteLine("No window could be opened (is there a display?).");
                return;
            }

            using var renderer = new RaylibRenderer(log, FontProvider.FindInBackground(log));
            renderer.AttachTextMeasurer(engine);
            HostAudio.AttachSilent(engine, "window bench");
            engine.Screen.Width = width;
            engine.Screen.Height = height;
            engine.Screen.HasFocus = true;
            GameScenes.Register(engine);
            engine.LoadScene(GameScenes.LoadingSceneIndex);
            // Room for 20,000 frames, over five minutes of song at 60 steps a second, so that
            // growing the list does not copy samples in the middle of the timing.
            var samples = new List<Sample>(20_000);
            var menu = new List<Sample>();
            long worldAt = 0;
            // Called from inside renderer.Draw. The wait comes before the timestamp, so the
            // world's rendering is finished when worldAt is read; without it that work would be
            // counted with the canvases.
            renderer.WorldDrawn = () =>
            {
                glFinish();
                worldAt = Stopwatch.GetTimestamp();
            };
            var passageCpu = (Frames: 0, Start: TimeSpan.Zero);
            GameFlowManager? flow = null;
            RecordedSpawner? recorded = null;
            var box = Letterbox.Fit(width, height);
            int menuFrames = 0, songFrames = 0;
            // At most 36,000 steps, ten minutes of game time, so that a game stuck in loading or
            // in the menu still ends the run.
            for (int i = 0; i < 60 * 60 * 10; i++)
            {
                if (Raylib.WindowShouldClose()) break;
                long start = Stopwatch.GetTimestamp();
                engine.Step(Frame);
                long stepped = Stopwatch.GetTimestamp();
                // Both are looked up after each step until the active scene holds them, then kept;
                // before that the state is null and the clock reads 0.
                flow ??= engine.ActiveScene?.FindObjectOfType<GameFlowManager>(includeInactive: true);
                recorded ??= engine.ActiveScene?.FindObjectOfType<RecordedSpawner>(includeInactive: true);
                var state = flow?.gameState;
                float clock = recorded?.currentTime ?? 0f;
                bool playing = state is GameFlowManager.GameState.Playing;
                // The passage is placed on the spawner's clock, BeatDelay earlier than
                // passageStart. With a passage at 60 s and a delay of 2 s, say, steps below 48 s
                // run without being drawn or sampled, 48 to 58 s is the lead-in, and the passage
                // counts from 58 s until PassageSeconds later, where the loop ends.
                if (playing && clock < passageStart - BallSpawner.BeatDelay - LeadIn) continue;
                if (playing && clock >= passageStart - BallSpawner.BeatDelay + GameFrameBudget.PassageSeconds) break;
                Raylib.BeginDrawing();
                renderer.Draw(engine, box);
                glFinish();
                long drawn = Stopwatch.GetTimestamp();
                if (shots is not null)
                {
                    // The menu is saved at its 90th drawn frame. Song frames are saved every 240,
                    // four seconds of game time: the first gives song-00 (1 / 240 after the
                    // increment), the 241st song-01.
                    string? name = i == 20 ? "loading" : state is GameFlowManager.GameState.Menu && ++menuFrames == 90 ? "menu"
                        : playing && songFrames++ % 240 == 0 ? $"song-{songFrames / 240:00}" : null;
                    if (name is not null) Shot(Path.Combine(shots, name + ".png"));
                }

                Raylib.EndDrawing();
                long swapped = Stopwatch.GetTimestamp();
                // Neighbouring parts share a timestamp, so the four add up to the whole time from
                // start to swapped. World begins where the step ended and takes in the lookups and
                // BeginDrawing; on a frame with a shot, swap takes in saving it.
                var sample = new Sample(clock, Ms(stepped - start), Ms(worldAt - stepped), Ms(drawn - worldAt), Ms(swapped - drawn));
                if (i == 0) output.WriteLine($"The loading screen's first frame: logic {sample.Logic:0.0} ms, world {sample.World:0.0} ms, canvases {sample.Canvases:0.0} ms, swap {sample.Swap:0.0} ms.");
                if (playing) samples.Add(sample);
                bool inPassage = playing && clock >= passageStart - BallSpawner.BeatDelay;
                // The && keeps Frames++ to passage frames. The first of them reads the processor
                // time after its own swap, so it opens the measurement without being part of it.
                if (inPassage && passageCpu.Frames++ == 0) passageCpu.Start = ProcessCpu();
                else if (state is GameFlowManager.GameState.Menu) menu.Add(sample);
                if (state is GameFlowManager.GameState.Won or GameFlowManager.GameState.Lost) break;
            }

            if (samples.Count == 0) output.WriteLine($"No song frames: stopped at {engine.Time.RealTime:0.0} s, state {flow?.gameState.ToString() ?? "none"}, song clock {recorded?.currentTime ?? 0f:0.0} s.");

            using (var process = Process.GetCurrentProcess())
                output.WriteLine($"Memory: {process.WorkingSet64 / (1024.0 * 1024):0} MB resident (peak {process.PeakWorkingSet64 / (1024.0 * 1024):0} MB).");
            output.WriteLine($"The still meshes' picture was drawn {renderer.World.Still.Redraws} times.");
            Print(output, "Menu", menu);
            Print(output, $"Song, from {LeadIn:0} s before the passage", samples);
            // As Start was read after the first passage frame, N frames span N - 1 intervals: 601
            // frames are divided by 600. Fewer than two give no figure.
            if (passageCpu.Frames > 1)
                output.WriteLine($"Densest passage: {(ProcessCpu() - passageCpu.Start).TotalMilliseconds / (passageCpu.Frames - 1):0.00} ms of processor time a frame, every thread of the process (the renderer's included; steadier than wall time on a busy machine).");
            Print(output, "Densest passage", samples.Where(s => s.Clock >= passageStart - BallSpawner.BeatDelay && s.Clock < passageStart - BallSpawner.BeatDelay + GameFrameBudget.PassageSeconds).ToList());
        }
        finally
        {
            // By now the renderer has been disposed, at the end of the try block, while the window
            // and its GL context still existed. The store is closed before its folder is deleted.
            HostAudio.Detach(engine);
            if (Raylib.IsWindowReady()) Raylib.CloseWindow();
            store.Dispose();
            Directory.Delete(storeFolder, recursive: true);
        }
    }

    private static void Print(TextWriter output, string what, List<Sample> samples)
    {
        // An empty list has no average and no last element, and P would index -1, so it stops
        // here.
        if (samples.Count == 0)
        {
            output.WriteLine($"{what}: no frames.");
            return;
        }

        var total = samples.Select(s => s.Total).Order().ToArray();
        output.WriteLine($"{what}: {samples.Count} frames, frame time p50 {P(total, 0.5):0.00} ms, p99 {P(total, 0.99):0.00} ms, max {total[^1]:0.00} ms ({1000 / samples.Average(s => s.Total):0} frames per second uncapped).");
        output.WriteLine($"  mean: logic {samples.Average(s => s.Logic):0.00} ms, world {samples.Average(s => s.World):0.00} ms, canvases {samples.Average(s => s.Canvases):0.00} ms, swap {samples.Average(s => s.Swap):0.00} ms");
        // Each part is sorted on its own, so the four p99 values may come from different frames
        // and need not add up to the p99 of the whole frame.
        output.WriteLine($"  p99:  logic {P(samples.Select(s => s.Logic).Order().ToArray(), 0.99):0.00} ms, world {P(samples.Select(s => s.World).Order().ToArray(), 0.99):0.00} ms, canvases {P(samples.Select(s => s.Canvases).Order().ToArray(), 0.99):0.00} ms, swap {P(samples.Select(s => s.Swap).Order().ToArray(), 0.99):0.00} ms");
    }

    // The frame just drawn, before the swap.
    private static void Shot(string path)
    {
        // The image lies in native memory, which the garbage collector does not free, hence the
        // explicit unload.
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
    }

    /// <summary>
    /// Takes the element at p of the length, rounded down and capped at the last: of 200 values p99
    /// is index 198, of 50 it is index 49, the maximum. The array must be ascending and not empty.
    /// </summary>
    private static double P(double[] sorted, double p) => sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];

    private static TimeSpan ProcessCpu()
    {
        using var process = Process.GetCurrentProcess();
        return process.TotalProcessorTime;
    }

    /// <summary>
    /// Frequency is ticks per second: at 1,000,000,000 a second, 2,500,000 ticks are 2.5 ms.
    /// </summary>
    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>
    /// Accepts digits around one lower-case x, so 1280x720 gives (1280, 720); signs, spaces or a
    /// missing half fall back to the default size without a message.
    /// </summary>
    private static (int Width, int Height) Size(string[] args)
    {
        int i = Array.IndexOf(args, "--size");
        if (i >= 0 && i + 1 < args.Length)
        {
            var parts = args[i + 1].Split('x');
            if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w) && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h))
                return (w, h);
        }

        return (HostOptions.DefaultWidth, HostOptions.DefaultHeight);
    }

    /// <summary>
    /// Blocks until the GL commands issued so far are complete. It acts on the calling thread's GL
    /// context, so it may be called only while the window is open; the library name is the Linux
    /// one.
    /// </summary>
    [DllImport("libGL.so.1")]
    private static extern void glFinish();

    private readonly record struct Sample(float Clock, double Logic, double World, double Canvases, double Swap)
    {
        public double Total => Logic + World + Canvases + Swap;
    }
}
