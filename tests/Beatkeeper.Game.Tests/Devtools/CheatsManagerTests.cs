using Beatkeeper.Game.Devtools;
using Beatkeeper.Game.Economy;
using Beatkeeper.Game.Music;
using Beatkeeper.Platform;
using Beatkeeper.Platform.Logging;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Storage;

namespace Beatkeeper.Game.Tests.Devtools;

[Collection(DeveloperSwitchCollection.Name)]
public sealed class CheatsManagerTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly MemoryLogSink log = new();

    public CheatsManagerTests() => ClearFlags();

    public void Dispose()
    {
        ClearFlags();
        folder.Dispose();
    }

    private static CheatsData AllOn(bool master) => new()
    {
        cheatsEnabled = master,
        godMode = true,
        alwaysFirstSongAtStart = true,
        tutorialAlwaysOn = true,
        customSong = true,
        resetAllUnlockedItems = true,
    };

    [Fact]
    public void With_the_master_switch_off_nothing_changes()
    {
        using var store = OpenStore();

        Start(store, AllOn(master: false));

        Assert.False(CheatsManager.godMode || CheatsManager.alwaysSameSong || CheatsManager.tutorialAlwaysOn
            || CheatsManager.customSong || CheatsManager.resetAllUnlockedItems);
        Assert.Equal(0, store.Count);
    }

    [Theory]
    [InlineData(true, false, false, false, false)]
    [InlineData(false, true, false, false, false)]
    [InlineData(false, false, true, false, false)]
    [InlineData(false, false, false, true, false)]
    [InlineData(false, false, false, false, true)]
    public void Each_switch_is_copied_into_its_flag(bool godMode, bool firstSong, bool tutorial, bool customSong, bool reset)
    {
        using var store = OpenStore();

        Start(store, new CheatsData
        {
            cheatsEnabled = true,
            godMode = godMode,
            alwaysFirstSongAtStart = firstSong,
            tutorialAlwaysOn = tutorial,
            customSong = customSong,
            resetAllUnlockedItems = reset,
        });

        Assert.Equal(godMode, CheatsManager.godMode);
        Assert.Equal(firstSong, CheatsManager.alwaysSameSong);
        Assert.Equal(tutorial, CheatsManager.tutorialAlwaysOn);
        Assert.Equal(customSong, CheatsManager.customSong);
        Assert.Equal(reset, CheatsManager.resetAllUnlockedItems);
    }

    [Fact]
    public void Resetting_the_unlocks_at_every_start_adds_100_each_time()
    {
        using (var store = OpenStore())
        {
            var data = new PlayerData(store);
            data.AddCurrency(40);
            data.AddUnlockedSong("Chasm");
            data.AddUnlockedItem("gloves");
            Start(store, new CheatsData { cheatsEnabled = true, resetAllUnlockedItems = true });
            Assert.Equal(140, data.GetCurrentCurrency());
            Assert.Equal("", data.GetUnlockedSongs());
            Assert.Equal("", data.GetUnlockedItems());
        }

        using (var store = OpenStore())
        {
            Start(store, new CheatsData { cheatsEnabled = true, resetAllUnlockedItems = true });
            Assert.Equal(240, new PlayerData(store).GetCurrentCurrency());
        }
    }

    [Fact]
    public void The_tutorial_switch_clears_the_completion_that_a_win_wrote()
    {
        using var store = OpenStore();
        store.SetInt("TutorialCompleted", 1);

        Start(store, new CheatsData { cheatsEnabled = true, tutorialAlwaysOn = true });

        Assert.Equal(0, store.GetInt("TutorialCompleted"));
    }

    [Theory]
    [InlineData(false, false, 5, Song.Hyperdrift, Song.LeElectronica)]
    [InlineData(false, true, 5, Song.Hyperdrift, Song.TheRisingHelios)]
    [InlineData(true, true, 5, Song.Hyperdrift, Song.Hyperdrift)]
    [InlineData(false, false, 40, Song.Hyperdrift, Song.SunsetAlleyway)]
    public void Loading_the_last_song_obeys_the_switches(bool customSong, bool sameSong, int lastSong, Song designerSong, Song expected)
    {
        using var game = new TestGame();
        game.Store.SetInt("LastSong", lastSong);
        game.Music.currentSong = designerSong;
        CheatsManager.customSong = customSong;
        CheatsManager.alwaysSameSong = sameSong;

        game.Music.LoadLastPlayingSong();

        Assert.Equal(expected, game.Music.currentSong);
    }

    private KeyValueStore OpenStore() => KeyValueStore.Open(folder.File(KeyValueStore.DefaultFileName), new Logger(log));

    private void Start(KeyValueStore store, CheatsData record)
    {
        var engine = new Engine(new Logger(log));
        engine.Services.Set(store);
        var scene = new Scene("Switches");
        scene.Add(new GameObject("CheatsManager")).AddComponent<CheatsManager>().cheatsData = record;
        engine.Load(scene);
    }

    private static void ClearFlags()
    {
        CheatsManager.godMode = false;
        CheatsManager.alwaysSameSong = false;
        CheatsManager.tutorialAlwaysOn = false;
        CheatsManager.customSong = false;
        CheatsManager.resetAllUnlockedItems = false;
    }
}
