using Beatkeeper.Game.Balls;
using Beatkeeper.Game.Music;
using Beatkeeper.Game.Score;
using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Game.Devtools;

/// <summary>
/// Seeds the game scene's draws that decide play (where the balls aim, the curve of their paths, which balls are
/// bonus balls), so a run can be repeated: the same song and seed play the same. The praise words are seeded too,
/// so a seeded run stepped at fixed frames (headless, a test) shows the same words; the other draws of the look
/// (particles, spin) stay free.
/// </summary>
public static class DrawSeeds
{
    public static void Apply(Scene scene, int seed)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (scene.FindObjectOfType<RandomWaypoints>(includeInactive: true) is { } waypoints) waypoints.random = new Random(seed);
        if (scene.FindObjectOfType<ShowRandomText>(includeInactive: true) is { } praise) praise.SeedWords(seed + 3);
        if (scene.FindObjectOfType<BallSpawner>(includeInactive: true) is not { } spawner) return;
        spawner.random = new Random(seed + 2);
        if (spawner.ball?.GetComponent<CreateStraightPath>() is { } path) path.random = new Random(seed + 1);
    }
}
