using System.Diagnostics;
using System.Globalization;
using Beatkeeper.Bench.Audio;
using Beatkeeper.Game.Content.Songs;
using Beatkeeper.Game.Flow;
using Beatkeeper.Game.Library;
using Beatkeeper.Game.Music;
using Beatkeeper.Platform;
using Beatkeeper.Platform.Files;
using Beatkeeper.Platform.Logging;
using PlatformEngine = Beatkeeper.Platform.Engine;

namespace Beatkeeper.Bench.Game;

/// <summary>
/// The first seconds of an added song, frame by frame: the file is added to a fresh data folder, the game scene
/// plays a catalogue song to warm up, then a second catalogue song and then the added one are chosen as a song
/// panel would, and each frame step of their first <see cref="Seconds"/> is timed, the heard song mixed as a window
/// does. The added song's file is read for the first time in the run, as after a start. Run with
/// <c>--added-song-start FILE</c>; add <c>--preview</c> to time a song card's preview of it instead.
/// </summary>
public static class AddedSongStart
{
    public const float Frame = 1f / 60f;

    /// <summary>How long after the song is chosen the frames are timed: past the heard song's start (3.27 s).</summary>
    public const float Seconds = 6f;

    /// <param name="preview">Time a song card's preview of the added song instead of its start.</param>
    public static void Run(TextWriter output, string file, bool preview = false)
    {
        string root = Path.Combine(Path.GetTempPath(), "beatkeeper-added-start-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        try
        {
            var log = new Logger(new CountingLogSink());
            var folder = new DataFolder(root);
            var clock = Stopwatch.StartNew();
            var added = new SongImporter(new AddedSongLibrary(folder, log), log).Import(file);
            output.WriteLine($"{added.Message} ({clock.Elapsed.TotalSeconds:0.00} s)");
            if (added.Song is null) return;

            var (engine, scene) = BotGame.Create(new ComposedSongLibrary(), "1", e =>
            {
                e.Services.Set(folder);
                e.Audio.SetOutput(new DeviceLikeOutput());
                // As in a window: added songs' files open on a worker (a headless run waits for them).
                e.Services.Set(new LaunchSettings { Autoplay = true, Song = "1" });
            });
            var flow = scene.FindObjectOfType<GameFlowManager>(includeInactive: true)!;
            var music = scene.FindObjectOfType<MusicManager>(includeInactive: true)!;
            for (int i = 0; i < 600 && flow.gameState != GameFlowManager.GameState.Playing; i++) engine.Step(Frame);
            Measure(engine, Seconds);

            var song = music.songsDatas.First(s => s.added is not null);
            if (preview)
            {
                // A song card's preview: the heard source plays the song from 40 % of its length.
                var frames = new List<(double, double)>();
                long start = Stopwatch.GetTimestamp();
                flow.PreviewSongForSeconds(5, song.audioClip!);
                frames.Add((0, Stopwatch.GetElapsedTime(start).TotalMilliseconds));
                frames.AddRange(Measure(engine, 3f));
                Print(output, $"Preview of added song '{added.Song.Title}' (its file not yet read)", frames);
                return;
            }

            Print(output, "Catalogue song 2 (warm)", Choose(engine, flow, music, music.songsDatas[1]));
            Print(output, $"Added song '{added.Song.Title}' (its file not yet read)", Choose(engine, flow, music, song));
        }
        finally
        {
            try
            {
                Directory.Delete(root, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static List<(double At, double Ms)> Choose(PlatformEngine engine, GameFlowManager flow, MusicManager music, SongData song)
    {
        song.currentSongId = music.songsDatas.IndexOf(song);
        var frames = new List<(double, double)>();
        long start = Stopwatch.GetTimestamp();
        flow.ChooseSong(song);
        double chosen = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        frames.Add((0, chosen));
        frames.AddRange(Measure(engine, Seconds));
        return frames;
    }

    private static List<(double At, double Ms)> Measure(PlatformEngine engine, float seconds)
    {
        var frames = new List<(double, double)>();
        for (int i = 0; i < seconds / Frame; i++)
        {
            long start = Stopwatch.GetTimestamp();
            engine.Step(Frame);
            frames.Add(((i + 1) * Frame, Stopwatch.GetElapsedTime(start).TotalMilliseconds));
        }

        return frames;
    }

    private static void Print(TextWriter output, string what, List<(double At, double Ms)> frames)
    {
        var sorted = frames.Select(f => f.Ms).Order().ToArray();
        var worst = frames.OrderByDescending(f => f.Ms).Take(3).ToArray();
        string Ms(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);
        output.WriteLine($"{what}: the choice {Ms(frames[0].Ms)} ms, then {frames.Count - 1} frames: median {Ms(sorted[sorted.Length / 2])} ms, worst "
            + string.Join(", ", worst.Select(f => $"{Ms(f.Ms)} ms at {f.At.ToString("0.00", CultureInfo.InvariantCulture)} s")));
    }
}
