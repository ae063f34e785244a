using System.Diagnostics;
using Beatkeeper.Game.Content;
using Beatkeeper.Game.Content.Songs;
using Beatkeeper.Game.Devtools;
using Beatkeeper.Game.Flow;
using Beatkeeper.Game.Music;
using Beatkeeper.Game.Scenes;
using Beatkeeper.Platform;
using Beatkeeper.Platform.Logging;
using Beatkeeper.Platform.Storage;

namespace Beatkeeper.Bench.Game;

/// <summary>
/// Long play in one process (<c>--long-run SONGS [IDLE_HOURS]</c>): the game scene, headless at 60 frames per
/// second with the bot, first idles in the menu for the given hours, then plays the shortest song of the catalogue
/// the given number of times, and prints each song's catches. Every song must play like the first, however long
/// the process has run.
/// </summary>
public static class LongRun
{
    public const double Frame = 1.0 / 60.0;

    public static void Run(TextWriter output, int songs, double idleHours)
    {
        var library = new ComposedSongLibrary();
        var datas = SongCatalogue.Create(library);
        var shortest = datas.OrderBy(s => s.audioClip?.Length ?? float.MaxValue).First();
        var (engine, scene) = BotGame.Create(library);
        var flow = scene.FindObjectOfType<GameFlowManager>(includeInactive: true)!;
        var music = scene.FindObjectOfType<MusicManager>(includeInactive: true)!;
        var score = scene.FindObjectOfType<Beatkeeper.Game.Score.ScoreManager>(includeInactive: true)!;

        var watch = Stopwatch.StartNew();
        long idleFrames = (long)(idleHours * 3600 / Frame);
        for (long i = 0; i < idleFrames; i++) engine.Step(Frame);
        output.WriteLine($"Idled {idleHours:0.##} h in the menu ({watch.Elapsed.TotalSeconds:0.0} s); the clock reads {engine.Time.RealTime:0.000} s of {idleFrames * Frame:0.000}.");

        var data = music.songsDatas.First(s => s.song == shortest.song);
        data.currentSongId = music.songsDatas.IndexOf(data);
        int? first = null;
        for (int n = 1; n <= songs; n++)
        {
            flow.ChooseSong(data);
            for (int i = 0; i < 600 && flow.gameState != GameFlowManager.GameState.Playing; i++) engine.Step(Frame);
            while (flow.gameState is GameFlowManager.GameState.Playing or GameFlowManager.GameState.None) engine.Step(Frame);
            int caught = score.score;
            first ??= caught;
            if (n == 1 || n == songs || n % 10 == 0 || caught != first)
                output.WriteLine($"Song {n} ({shortest.title}): caught {caught} of {data.beats.beatMarks.Count}, {flow.gameState}; clock {engine.Time.RealTime:0.0} s.");
        }

        output.WriteLine($"{songs} songs in {watch.Elapsed.TotalSeconds:0.0} s.");
    }
}
