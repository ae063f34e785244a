using System.Diagnostics;
using Beatkeeper.Game.Scenes;
using Beatkeeper.Platform.Logging;
using Beatkeeper.Platform.Storage;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform;

namespace Beatkeeper.Bench.Game;

/// <summary>
/// What the game scene costs before the menu takes input: each chunk of its background build (every chunk runs
/// inside one frame of the loading screen, so a chunk longer than a frame cap of 0.333 s makes the screen's
/// 2-s hold run late), then waking the built scene and its first frames. Run with <c>--startup</c>; the first
/// build in a process also pays for compiling the code, which a player's start pays too.
/// </summary>
public static class StartupBudget
{
    public static void Run(TextWriter output)
    {
        for (int round = 1; round <= 2; round++)
        {
            var engine = new Engine(new Logger(new MemoryLogSink()));
            BenchServices.Provide(engine);
            GameScenes.Register(engine);
            var (_, build) = engine.Scenes.Get(GameScenes.GameSceneIndex);
            var scene = new Scene(GameScenes.GameSceneName, GameScenes.GameSceneIndex);
            var watch = Stopwatch.StartNew();
            double last = 0, total = 0;
            var chunks = new List<string>();
            foreach (float progress in build(scene))
            {
                double now = watch.Elapsed.TotalMilliseconds;
                chunks.Add($"{progress:0.0}: {now - last:0} ms");
                last = now;
            }

            total = watch.Elapsed.TotalMilliseconds;
            chunks.Add($"end: {total - last:0} ms");
            watch.Restart();
            engine.Load(scene);
            double load = watch.Elapsed.TotalMilliseconds;
            watch.Restart();
            engine.Step(1 / 60f);
            double first = watch.Elapsed.TotalMilliseconds;
            watch.Restart();
            for (int i = 0; i < 10; i++) engine.Step(1 / 60f);
            double next = watch.Elapsed.TotalMilliseconds / 10;
            output.WriteLine($"{(round == 1 ? "First build (with compiling)" : "Second build")}: {total:0} ms in chunks [{string.Join(", ", chunks)}]; waking the scene {load:0} ms; first frame {first:0} ms; then {next:0.0} ms a frame.");
        }
    }
}
