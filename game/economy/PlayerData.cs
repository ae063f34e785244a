using Beatkeeper.Platform.Storage;

namespace Beatkeeper.Game.Economy;

/// <summary>
/// The player's progress: currency, unlocked songs and items, active skins, best stars and the last
/// song. It keeps nothing of its own; every operation reads or writes the key-value store at once.
/// One instance serves one engine (the game scene's installer makes it over the host's store and injects it),
/// so every component of a run sees the same store.
/// </summary>
public sealed class PlayerData
{
    public const string CurrencyKey = "Currency";
    public const string UnlockedSongsKey = "UnlockedSongs";
    public const string UnlockedItemsKey = "UnlockedItems";
    public const string ActiveSkinSuffix = "_ActiveSkin";
    public const string StarsPrefix = "Stars_";
    public const string LastSongKey = "LastSong";
    public const string TutorialCompletedKey = "TutorialCompleted";

    /// <summary>What every unlock list puts before each id.</summary>
    public const string ListSeparator = ", ";

    public PlayerData(KeyValueStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        Store = store;
    }

    public enum SkinType
    {
        goalkeeper = 0,
        ball = 1,
        map = 2,
    }

    /// <summary>The store itself, for the keys that some components read and write directly ("LastSong", "TutorialCompleted").</summary>
    public KeyValueStore Store { get; }

    public int GetCurrentCurrency() => Store.GetInt(CurrencyKey);

    /// <summary>
    /// Adds <paramref name="value"/> (negative to spend) to the balance. The sum stops at the largest and
    /// smallest balance the store can hold instead of wrapping round to the other end.
    /// </summary>
    public void AddCurrency(int value) => Store.SetInt(CurrencyKey, (int)Math.Clamp((long)GetCurrentCurrency() + value, int.MinValue, int.MaxValue));

    public string GetUnlockedSongs() => Store.GetString(UnlockedSongsKey);

    public void AddUnlockedSong(string id) => Store.SetString(UnlockedSongsKey, GetUnlockedSongs() + ListSeparator + id);

    public bool CheckIfSongIsUnlockedBySongDataName(string id) => ListContains(GetUnlockedSongs(), id);

    public string GetUnlockedItems() => Store.GetString(UnlockedItemsKey);

    public void AddUnlockedItem(string id) => Store.SetString(UnlockedItemsKey, GetUnlockedItems() + ListSeparator + id);

    public bool CheckIfItemIsUnlocked(string id) => ListContains(GetUnlockedItems(), id);

    public void SaveActiveSkin(SkinType skinType, string skinId) => Store.SetString(ActiveSkinKey(skinType), skinId);

    public string GetLastlyUsedSkin(SkinType skinType) => Store.GetString(ActiveSkinKey(skinType));

    /// <summary>Stores <paramref name="stars"/> as the song's best only when it beats the stored count.</summary>
    public void SetSongHighscore(string songName, int stars)
    {
        if (GetStarsOfTargetSong(songName) < stars) Store.SetInt(StarsPrefix + songName, stars);
    }

    public int GetStarsOfTargetSong(string songName) => Store.GetInt(StarsPrefix + songName);

    public void SaveMostRecentSong(int songId) => Store.SetInt(LastSongKey, songId);

    public int GetIdOfMostRecentSong() => Store.GetInt(LastSongKey);

    /// <summary>Adds 100 currency, then empties the song and item unlock lists.</summary>
    public void ResetAllUnlockedItems()
    {
        AddCurrency(100);
        Store.SetString(UnlockedSongsKey, string.Empty);
        Store.SetString(UnlockedItemsKey, string.Empty);
    }

    private static string ActiveSkinKey(SkinType skinType) => skinType + ActiveSkinSuffix;

    /// <summary>
    /// True when <paramref name="id"/> is one of the whole ids of a list text (", A, B"): an id counts
    /// only between two separators or a separator and the end, so "Song1" is not in ", Song10".
    /// </summary>
    internal static bool ListContains(string list, string id)
    {
        string needle = ListSeparator + id;
        int from = 0;
        while (true)
        {
            int at = list.IndexOf(needle, from, StringComparison.Ordinal);
            if (at < 0) return false;
            int end = at + needle.Length;
            if (end == list.Length || string.CompareOrdinal(list, end, ListSeparator, 0, ListSeparator.Length) == 0) return true;
            from = at + 1;
        }
    }
}
