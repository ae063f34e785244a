/*
 * Checks how PlayerData turns currency, unlocks, stars, recent song and active skins into entries
 * of a key-value store. xUnit creates a new instance for each test case, so the constructor gives
 * each one its own folder, store and PlayerData. Tests write through one side and read through the
 * other, which fixes the stored keys and formats as well as the results. A change to either would
 * make existing saves unreadable.
 */
using Beatkeeper.Game.Economy;
using Beatkeeper.Platform.Logging;
using Beatkeeper.Platform.Storage;

namespace Beatkeeper.Game.Tests.Economy;

public sealed class PlayerDataTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly MemoryLogSink log = new();
    /// <summary>
    /// Store and data are replaced together by the reopening test, so they cannot be readonly;
    /// Dispose closes whichever store is current.
    /// </summary>
    private KeyValueStore store;
    private PlayerData data;

    public PlayerDataTests()
    {
        store = Open();
        data = new PlayerData(store);
    }

    public void Dispose()
    {
        // The store is closed before its folder is removed, so the file is no longer in use at
        // that point.
        store.Dispose();
        folder.Dispose();
    }

    [Fact]
    public void An_empty_store_reads_as_a_fresh_installation()
    {
        Assert.Equal(0, data.GetCurrentCurrency());
        Assert.False(data.CheckIfSongIsUnlockedBySongDataName("Chasm"));
        Assert.False(data.CheckIfItemIsUnlocked("gloves"));
        Assert.Equal(0, data.GetStarsOfTargetSong("chasm"));
        Assert.Equal(0, data.GetIdOfMostRecentSong());
        foreach (var type in Enum.GetValues<PlayerData.SkinType>()) Assert.Equal("", data.GetLastlyUsedSkin(type));
        Assert.Equal(0, store.GetInt("TutorialCompleted"));
        // Reading must not create entries: after all the questions above the store still holds no
        // key.
        Assert.Equal(0, store.Count);
    }

    /// <summary>
    /// The separator also comes before the first id, and adding an id again appends it again, so
    /// the list is not a set.
    /// </summary>
    [Fact]
    public void Unlock_lists_append_a_separator_and_the_id()
    {
        data.AddUnlockedSong("A");
        Assert.Equal(", A", data.GetUnlockedSongs());
        data.AddUnlockedSong("A");
        Assert.Equal(", A, A", store.GetString("UnlockedSongs"));
        Assert.True(data.CheckIfSongIsUnlockedBySongDataName("A"));

        data.AddUnlockedItem("A");
        data.AddUnlockedItem("B");
        Assert.Equal(", A, B", store.GetString("UnlockedItems"));
        Assert.Equal(", A, B", data.GetUnlockedItems());
    }

    /// <summary>
    /// Ids are compared whole and with case: "Song1" is not found inside "Song10", in either
    /// direction of the list. The empty id counts as absent, although the text begins with a
    /// separator.
    /// </summary>
    [Theory]
    [InlineData(", Song10", "Song1", false)]
    [InlineData(", Song10", "Song10", true)]
    [InlineData(", Song10", "ong10", false)]
    [InlineData(", Song10, Song1", "Song1", true)]
    [InlineData(", Song1, Song10", "Song1", true)]
    [InlineData(", chasm", "Chasm", false)]
    [InlineData(", Chasm", "", false)]
    [InlineData("", "Chasm", false)]
    public void Presence_is_decided_by_whole_ids(string stored, string id, bool present)
    {
        store.SetString("UnlockedSongs", stored);
        store.SetString("UnlockedItems", stored);
        Assert.Equal(present, data.CheckIfSongIsUnlockedBySongDataName(id));
        Assert.Equal(present, data.CheckIfItemIsUnlocked(id));
    }

    /// <summary>
    /// The higher of the stored and the reached stars is kept: reaching 2 over a stored 3 leaves 3.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 3)]
    [InlineData(2, 3, 3)]
    [InlineData(1, 1, 1)]
    public void Stars_are_only_raised(int stored, int reached, int expected)
    {
        store.SetInt("Stars_chasm", stored);
        data.SetSongHighscore("chasm", reached);
        Assert.Equal(expected, data.GetStarsOfTargetSong("chasm"));
    }

    /// <summary>
    /// An absent key reads as 0 and 0 stars do not raise it, so nothing is written.
    /// </summary>
    [Fact]
    public void No_stars_over_an_absent_key_leave_it_absent()
    {
        data.SetSongHighscore("chasm", 0);
        Assert.False(store.HasKey("Stars_chasm"));
    }

    /// <summary>
    /// The balance may go below zero: 3 - 5 is stored as -2.
    /// </summary>
    [Fact]
    public void Currency_has_no_bound()
    {
        data.AddCurrency(3);
        data.AddCurrency(-5);
        Assert.Equal(-2, store.GetInt("Currency"));
    }

    /// <summary>
    /// Sums outside the int range are held at its end: MaxValue - 5 + 18 would pass it by 13 and
    /// gives MaxValue. Sums inside stay exact, as MaxValue - 20 + 18 = MaxValue - 2.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, 18, int.MaxValue)]
    [InlineData(int.MaxValue - 5, 18, int.MaxValue)]
    [InlineData(int.MaxValue - 20, 18, int.MaxValue - 2)]
    [InlineData(int.MinValue + 3, -10, int.MinValue)]
    [InlineData(int.MaxValue, -100, int.MaxValue - 100)]
    public void Currency_stops_at_the_ends_of_its_range_instead_of_wrapping(int balance, int added, int expected)
    {
        store.SetInt("Currency", balance);
        data.AddCurrency(added);
        Assert.Equal(expected, data.GetCurrentCurrency());
    }

    [Fact]
    public void Resetting_the_unlocks_adds_100_and_empties_both_lists_only()
    {
        // Values other than the unlock lists are filled too, so that a reset that clears too much
        // is noticed.
        data.AddCurrency(40);
        data.AddUnlockedSong("Chasm");
        data.AddUnlockedItem("gloves");
        data.SetSongHighscore("chasm", 2);
        data.SaveActiveSkin(PlayerData.SkinType.map, "desert");
        data.SaveMostRecentSong(4);
        store.SetInt("TutorialCompleted", 1);

        data.ResetAllUnlockedItems();

        // The 100 is added to the 40 already there and does not replace it.
        Assert.Equal(140, data.GetCurrentCurrency());
        Assert.Equal("", data.GetUnlockedSongs());
        Assert.Equal("", data.GetUnlockedItems());
        Assert.Equal(2, data.GetStarsOfTargetSong("chasm"));
        Assert.Equal("desert", data.GetLastlyUsedSkin(PlayerData.SkinType.map));
        Assert.Equal(4, data.GetIdOfMostRecentSong());
        Assert.Equal(1, store.GetInt("TutorialCompleted"));
    }

    [Fact]
    public void Active_skins_are_kept_per_type_under_their_own_keys()
    {
        data.SaveActiveSkin(PlayerData.SkinType.goalkeeper, "gloves");
        data.SaveActiveSkin(PlayerData.SkinType.ball, "star");
        // The key is the skin type's enum name followed by "_ActiveSkin", so renaming an enum
        // member would lose the stored choice.
        Assert.Equal("gloves", store.GetString("goalkeeper_ActiveSkin"));
        Assert.Equal("star", store.GetString("ball_ActiveSkin"));
        Assert.Equal("", data.GetLastlyUsedSkin(PlayerData.SkinType.map));
    }

    [Fact]
    public void Everything_survives_reopening_the_store()
    {
        data.AddCurrency(7);
        data.AddUnlockedSong("Chasm");
        data.AddUnlockedItem("gloves");
        data.SaveActiveSkin(PlayerData.SkinType.goalkeeper, "gloves");
        data.SetSongHighscore("chasm", 3);
        data.SaveMostRecentSong(12);

        // The first store is closed before the same file is opened again, and PlayerData is
        // rebuilt because the old one holds the closed store.
        store.Dispose();
        store = Open();
        data = new PlayerData(store);

        Assert.Equal(7, data.GetCurrentCurrency());
        Assert.True(data.CheckIfSongIsUnlockedBySongDataName("Chasm"));
        Assert.True(data.CheckIfItemIsUnlocked("gloves"));
        Assert.Equal("gloves", data.GetLastlyUsedSkin(PlayerData.SkinType.goalkeeper));
        Assert.Equal(3, data.GetStarsOfTargetSong("chasm"));
        Assert.Equal(12, data.GetIdOfMostRecentSong());
    }

    /// <summary>
    /// The path is the same on each call within a test, which is what lets a second Open find what
    /// the first store saved.
    /// </summary>
    private KeyValueStore Open() => KeyValueStore.Open(folder.File(KeyValueStore.DefaultFileName), new Logger(log));
}
