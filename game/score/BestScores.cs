using Beatkeeper.Platform.Storage;

namespace Beatkeeper.Game.Score;

/// <summary>The best score of each song, stored as "BestScore_&lt;song&gt;" beside the song's "Stars_&lt;song&gt;".</summary>
public static class BestScores
{
    public const string Prefix = "BestScore_";

    public static int Get(KeyValueStore store, string song) => store.GetInt(Prefix + song);

    /// <summary>Keeps <paramref name="score"/> when it beats the stored best; returns the best now and whether it is new.</summary>
    public static (int Best, bool IsNew) Record(KeyValueStore store, string song, int score)
    {
        ArgumentNullException.ThrowIfNull(store);
        int best = Get(store, song);
        if (score <= best) return (best, false);
        store.SetInt(Prefix + song, score);
        return (score, true);
    }
}
