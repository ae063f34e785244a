using Beatkeeper.Game.Devtools;
using Beatkeeper.Game.Flow;
using Beatkeeper.Platform;
using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Game.Scenes;

/// <summary>
/// What the command line adds to the game scene: the pause on a lost window focus and the start-up clock's log
/// line (always), the launcher of
/// --song with its playtest report, and the autoplay bot of --autoplay. The goalkeeper's touch surface must be
/// in the scene already.
/// </summary>
internal static class PlaytestSection
{
    /// <summary>The object of the goalkeeper's touch surface, which the bot presses.</summary>
    public const string TouchSurfaceName = "TouchSurface";

    public static void Build(Scene scene, Engine engine)
    {
        scene.Add(new GameObject("PauseOnFocusLoss")).AddComponent<PauseOnFocusLoss>();
        scene.Add(new GameObject("StartupClock")).AddComponent<StartupClock>();

        var settings = engine.Services.TryGet<LaunchSettings>();
        if (settings is null) return;
        if (settings.Seed is int seed) DrawSeeds.Apply(scene, seed);
        var playtest = scene.Add(new GameObject("Playtest"));
        if (!string.IsNullOrWhiteSpace(settings.Song))
        {
            var launcher = playtest.AddComponent<SongLauncher>();
            launcher.songName = settings.Song;
            playtest.AddComponent<PlaytestReport>().launcher = launcher;
        }

        if (settings.Autoplay)
        {
            var surface = scene.Find(TouchSurfaceName, includeInactive: true)
                ?? throw new InvalidOperationException("The autoplay bot needs the goalkeeper's touch surface in the scene.");
            playtest.AddComponent<AutoplayBot>().touchSurface = surface;
        }
    }
}
