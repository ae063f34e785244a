using System.Diagnostics;
using System.Globalization;
using Beatkeeper.Bench.Audio;
using Beatkeeper.Game.Content;
using Beatkeeper.Game.Content.Songs;
using Beatkeeper.Game.Devtools;
using Beatkeeper.Game.Flow;
using Beatkeeper.Game.Music;
using Beatkeeper.Game.Scenes;
using Beatkeeper.Platform;
using Beatkeeper.Platform.Audio;
using Beatkeeper.Platform.Logging;
using Beatkeeper.Platform.Storage;

namespace Beatkeeper.Bench.Game;

/// <summary>
/// The game's frame budget, frame by frame: the whole game scene plays the densest song of the catalogue with
/// the autoplay bot at 60 frames per second, and every frame step is timed and its allocations counted. Frames
/// that create a ball copy its template and may allocate; every other frame must allocate nothing. The song is
/// played once to warm up, then again for the figures. Run with <c>--game-frames</c>.
/// </summary>
public static class GameFrameBudget
{
    public const float Frame = 1f / 60f;

    /// <summary>The length of the densest passage looked at, in seconds of beat track.</summary>
    public const float PassageSeconds = 10f;

    /// <param name="device">Mix the heard song into a device-like output, as a window does.</param>
    /// <param name="withoutMusicEffects">Switch off the spectrum analyser and the equaliser bars, to tell their share apart.</param>
    /// <param name="disabled">Names of component types switched off for the run.</param>
    public static void Run(TextWriter output, bool device, bool withoutMusicEffects = false, IReadOnlyCollection<string>? disabled = null)
    {
        var library = new ComposedSongLibrary();
        var songs = SongCatalogue.Create(library);
        var (densest, passageStart, passageBeats) = Densest(songs);
        output.WriteLine($"Densest song: {densest.name} ({densest.beats.beatMarks.Count} beats; {passageBeats} in the {PassageSeconds:0} s from {passageStart:0.0} s).");

        var (engine, scene) = BotGame.Create(library, densest.name, e =>
        {
            if (device) e.Audio.SetOutput(new DeviceLikeOutput());
        });
        var flow = scene.FindObjectOfType<GameFlowManager>(includeInactive: true)!;
        var music = scene.FindObjectOfType<MusicManager>(includeInactive: true)!;
        var spawner = scene.FindObjectOfType<BallSpawner>(includeInactive: true)!;
        var recorded = scene.FindObjectOfType<RecordedSpawner>(includeInactive: true)!;
        var score = scene.FindObjectOfType<Beatkeeper.Game.Score.ScoreManager>(includeInactive: true)!;
        if (disabled is { Count: > 0 })
        {
            foreach (var go in scene.AllObjects().ToList())
            {
                foreach (var c in go.Components.ToList())
                {
                    if (disabled.Contains(c.GetType().Name)) c.Enabled = false;
                }
            }

            output.WriteLine($"Switched off: {string.Join(", ", disabled)}.");
        }

        if (withoutMusicEffects)
        {
            foreach (var c in scene.FindObjectsOfType<MusicRecognition>(includeInactive: true)) c.Enabled = false;
            foreach (var c in scene.FindObjectsOfType<Beatkeeper.Game.Effects.CreateMusicVisualisedBars>(includeInactive: true)) c.Enabled = false;
        }

        // Warm-up: the launcher starts the song; play it to its end.
        PlaySong(engine, flow, null);

        // The measured run: the same song again, chosen as a song panel would.
        var data = music.songsDatas.First(s => s.song == densest.song);
        data.currentSongId = music.songsDatas.IndexOf(data);
        flow.ChooseSong(data);
        var frames = new List<FrameSample>(20_000);
        using var probe = new AllocProbe();
        probe.On = true;
        // What each component type allocates in its own calls, on frames that make no ball.
        var byComponent = new Dictionary<(Type, int), long>();
        var thisFrame = new Dictionary<(Type, int), long>();
        var stillAllocating = new List<string>();
        string[] phases = ["Update", "FixedUpdate", "LateUpdate", "the rest of the step (input, routines, tweens, physics, destroying)"];
        scene.AllocationProbe = (c, phase, bytes) =>
        {
            if (bytes != 0) thisFrame[(c.GetType(), phase)] = thisFrame.GetValueOrDefault((c.GetType(), phase)) + bytes;
        };
        PlaySong(engine, flow, () =>
        {
            thisFrame.Clear();
            int ballsBefore = spawner.ballId, caughtBefore = score.score;
            float meterBefore = score.combo;
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            engine.Step(Frame);
            long ticks = Stopwatch.GetTimestamp() - start;
            long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
            bool created = spawner.ballId != ballsBefore;
            // A catch copies the catcher's effect; a miss wakes the ball's own effect for the first time.
            bool effect = score.score != caughtBefore || score.combo < meterBefore;
            frames.Add(new FrameSample(recorded.currentTime, ticks * 1000.0 / Stopwatch.Frequency, allocated, created, effect));
            if (!created && !effect && allocated > 0) stillAllocating.Add($"{recorded.currentTime:0.00} s: {allocated} bytes" + string.Concat(thisFrame.Select(kv => $", {kv.Key.Item1.Name}.{phases[kv.Key.Item2]} {kv.Value}")));
            if (!created)
            {
                foreach (var kv in thisFrame) byComponent[kv.Key] = byComponent.GetValueOrDefault(kv.Key) + kv.Value;
                byComponent[(typeof(Engine), 3)] = byComponent.GetValueOrDefault((typeof(Engine), 3)) + allocated - thisFrame.Values.Sum();
            }
        });

        scene.AllocationProbe = null;
        output.WriteLine($"Frames that allocated without making a ball or a catch or miss effect: {stillAllocating.Count}");
        foreach (var line in stillAllocating.Take(10)) output.WriteLine($"  at {line}");
        probe.On = false;
        output.WriteLine("Allocated on frames without a new ball, by component type and call:");
        foreach (var kv in byComponent.Where(k => k.Value != 0).OrderByDescending(k => k.Value).Take(20))
            output.WriteLine($"  {kv.Value,10}  {kv.Key.Item1.Name}.{phases[kv.Key.Item2]}");
        output.WriteLine("Most allocated types over the measured song (allocation samples, about one per 100 KB):");
        foreach (var kv in probe.Types.OrderByDescending(k => k.Value).Take(12)) output.WriteLine($"  {kv.Value,5}  {kv.Key}");
        var report = scene.FindObjectOfType<PlaytestReport>(includeInactive: true);
        output.WriteLine($"Output: {(device ? "a device-like output (the heard song is mixed)" : "the null output (headless: the heard song is not mixed)")}{(withoutMusicEffects ? "; spectrum analyser and equaliser bars switched off" : "")}.");
        Print(output, "Whole song", frames);
        Print(output, "Densest passage", frames.Where(f => f.Clock >= passageStart - BallSpawner.BeatDelay && f.Clock < passageStart - BallSpawner.BeatDelay + PassageSeconds).ToList());
        var result = report?.Summarise(flow.gameState);
        output.WriteLine($"The measured song: {result}.");
        if (result is null || result.Caught == 0)
            output.WriteLine("WARNING: the bot caught nothing in the measured song: these figures are not those of a real play.");
    }

    private static void PlaySong(Engine engine, GameFlowManager flow, Action? step)
    {
        // Until the song is under way, then until it is won or lost.
        for (int i = 0; i < 600 && flow.gameState != GameFlowManager.GameState.Playing; i++) engine.Step(Frame);
        while (flow.gameState is GameFlowManager.GameState.Playing or GameFlowManager.GameState.None)
        {
            if (step is null) engine.Step(Frame);
            else step();
        }
    }

    private static void Print(TextWriter output, string what, List<FrameSample> frames)
    {
        var quiet = frames.Where(f => !f.CreatedBall).ToList();
        var still = frames.Where(f => !f.CreatedBall && !f.Effect).ToList();
        var times = frames.Select(f => f.Milliseconds).Order().ToArray();
        var quietTimes = quiet.Select(f => f.Milliseconds).Order().ToArray();
        string Ms(double v) => v.ToString("0.000", CultureInfo.InvariantCulture);
        double game = frames.Count * (double)Frame, spent = frames.Sum(f => f.Milliseconds) / 1000.0;
        output.WriteLine($"{what}: {frames.Count} frames ({frames.Count(f => f.CreatedBall)} creating a ball), {game:0.0} s of game stepped in {spent:0.000} s: {game / Math.Max(spent, 1e-9):0.0} times real time.");
        output.WriteLine($"  frame step, all frames:    median {Ms(Percentile(times, 0.5))} ms, 95 % {Ms(Percentile(times, 0.95))} ms, 99 % {Ms(Percentile(times, 0.99))} ms, max {Ms(times.LastOrDefault())} ms");
        output.WriteLine($"  frame step, no new ball:   median {Ms(Percentile(quietTimes, 0.5))} ms, 95 % {Ms(Percentile(quietTimes, 0.95))} ms");
        output.WriteLine($"  allocated, no new ball:    {quiet.Sum(f => f.Bytes)} bytes in {quiet.Count(f => f.Bytes > 0)} of {quiet.Count} frames");
        output.WriteLine($"  allocated, no new object:  {still.Sum(f => f.Bytes)} bytes in {still.Count(f => f.Bytes > 0)} of {still.Count} frames (no ball made, no catch or miss effect)");
        output.WriteLine($"  allocated, new ball:       {frames.Where(f => f.CreatedBall).Sum(f => f.Bytes)} bytes in {frames.Count(f => f.CreatedBall)} frames");
    }

    private static double Percentile(double[] sorted, double p) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];

    /// <summary>The song whose beat track packs the most entries into <see cref="PassageSeconds"/>, and where.</summary>
    public static (SongData Song, float Start, int Beats) Densest(IReadOnlyList<SongData> songs)
    {
        SongData best = songs[0];
        float bestStart = 0;
        int bestCount = -1;
        foreach (var song in songs)
        {
            var marks = song.beats.beatMarks;
            int j = 0;
            for (int i = 0; i < marks.Count; i++)
            {
                while (marks[j].timestamp < marks[i].timestamp - PassageSeconds) j++;
                int count = i - j + 1;
                if (count > bestCount)
                {
                    bestCount = count;
                    best = song;
                    bestStart = marks[j].timestamp;
                }
            }
        }

        return (best, bestStart, bestCount);
    }

    private readonly record struct FrameSample(float Clock, double Milliseconds, long Bytes, bool CreatedBall, bool Effect);
}
