using System.Globalization;
using BenchmarkDotNet.Running;

namespace Beatkeeper.Bench;

public static class Program
{
    /// <summary>
    /// BenchmarkDotNet's switcher; or, with <c>--game-frames</c>, the game's per-frame budget measured frame by
    /// frame over a whole song. Add <c>--device</c> to mix the heard song as a window does,
    /// <c>--without-music-effects</c> to switch the spectrum analyser and the equaliser bars off, and
    /// <c>--disable=TypeA,TypeB</c> to switch off every component of those types (to find what allocates).
    /// With <c>--catch-reach [RADIUS]</c>, which target points the goalkeeper's catchers can reach; with
    /// <c>--startup</c>, what building and waking the game scene costs; with <c>--long-run SONGS [IDLE_HOURS]</c>,
    /// the same song played again and again in one process after hours in the menu; with <c>--ball-copies</c>, what
    /// copying the ball template costs.
    /// </summary>
    public static void Main(string[] args)
    {
        int reach = Array.IndexOf(args, "--catch-reach");
        if (reach >= 0)
        {
            float radius = reach + 1 < args.Length && float.TryParse(args[reach + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out float r) ? r : 0.16f;
            Game.CatchReach.Run(Console.Out, radius);
            return;
        }

        int longRun = Array.IndexOf(args, "--long-run");
        if (longRun >= 0)
        {
            int songs = longRun + 1 < args.Length && int.TryParse(args[longRun + 1], out int n) ? n : 100;
            double idle = longRun + 2 < args.Length && double.TryParse(args[longRun + 2], NumberStyles.Float, CultureInfo.InvariantCulture, out double h) ? h : 0;
            Game.LongRun.Run(Console.Out, songs, idle);
            return;
        }

        int render = Array.IndexOf(args, "--beat-render");
        if (render >= 0 && render + 1 < args.Length)
        {
            Beats.BeatEvaluation.Render(Console.Out, args[render + 1]);
            return;
        }

        int evaluate = Array.IndexOf(args, "--beat-eval");
        if (evaluate >= 0 && evaluate + 1 < args.Length)
        {
            Beats.BeatEvaluation.Evaluate(Console.Out, args[evaluate + 1]);
            return;
        }

        int speed = Array.IndexOf(args, "--beat-speed");
        if (speed >= 0)
        {
            Beats.BeatSpeed.Run(Console.Out, speed + 1 < args.Length && !args[speed + 1].StartsWith("--", StringComparison.Ordinal) ? args[speed + 1] : null);
            return;
        }

        if (args.Contains("--window-frames"))
        {
            Window.WindowFrameBench.Run(Console.Out, args);
            return;
        }

        if (args.Contains("--synth-speed"))
        {
            Audio.SynthesizerSpeed.Run(Console.Out, args);
            return;
        }

        int addedStart = Array.IndexOf(args, "--added-song-start");
        if (addedStart >= 0 && addedStart + 1 < args.Length)
        {
            Game.AddedSongStart.Run(Console.Out, args[addedStart + 1], preview: args.Contains("--preview"));
            return;
        }

        if (args.Contains("--startup"))
        {
            Game.StartupBudget.Run(Console.Out);
            return;
        }

        if (args.Contains("--ball-copies"))
        {
            Game.BallCloneCost.Run(Console.Out);
            return;
        }

        if (args.Contains("--game-frames"))
        {
            string disable = args.FirstOrDefault(a => a.StartsWith("--disable=", StringComparison.Ordinal))?["--disable=".Length..] ?? "";
            Game.GameFrameBudget.Run(Console.Out, device: args.Contains("--device"), withoutMusicEffects: args.Contains("--without-music-effects"),
                disabled: disable.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
            return;
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
