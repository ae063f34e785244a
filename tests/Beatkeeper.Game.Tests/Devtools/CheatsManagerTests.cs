/*
 * Checks how CheatsManager turns a CheatsData record into the switches of one engine, and what
 * those switches change. Start builds an engine with only that manager, and loading the scene
 * makes it copy the record into the engine's CheatFlags and apply any resets to the stored
 * progress. The tests then look at the flags and the store. The test about the last song uses a
 * full TestGame instead, because there MusicManager-style song choice reads the switches.
 */
using Beatkeeper.Game.Devtools;
using Beatkeeper.Game.Economy;
using Beatkeeper.Game.Music;
using Beatkeeper.Platform;
using Beatkeeper.Platform.Logging;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Storage;

namespace Beatkeeper.Game.Tests.Devtools;

public sealed class CheatsManagerTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly MemoryLogSink log = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Turns on the individual switches whatever the master is, so a test with the master off shows
    /// that it alone holds them back.
    /// </summary>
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

        var manager = Start(store, AllOn(master: false));

        Assert.False(manager.godMode || manager.alwaysSameSong || manager.tutorialAlwaysOn
            || manager.customSong || manager.resetAllUnlockedItems);
        // An empty store shows that the unlock reset did not run either, as it would have written
        // the added currency.
        Assert.Equal(0, store.Count);
    }

    /// <summary>
    /// A single switch is on in each row, so two flags copied crosswise would be caught.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, false, false)]
    [InlineData(false, true, false, false, false)]
    [InlineData(false, false, true, false, false)]
    [InlineData(false, false, false, true, false)]
    [InlineData(false, false, false, false, true)]
    public void Each_switch_is_copied_into_its_flag(bool godMode, bool firstSong, bool tutorial, bool customSong, bool reset)
    {
        using var store = OpenStore();

        var manager = Start(store, new CheatsData
        {
            cheatsEnabled = true,
            godMode = godMode,
            alwaysFirstSongAtStart = firstSong,
            tutorialAlwaysOn = tutorial,
            customSong = customSong,
            resetAllUnlockedItems = reset,
        });

        var flags = manager.Engine.Services.Get<CheatFlags>();
        // The manager exposes the engine's shared object and not a copy, so a change through one
        // is seen through the other.
        Assert.Same(flags, manager.flags);
        Assert.Equal(godMode, flags.godMode);
        // The record's alwaysFirstSongAtStart arrives under another name, alwaysSameSong.
        Assert.Equal(firstSong, flags.alwaysSameSong);
        Assert.Equal(tutorial, flags.tutorialAlwaysOn);
        Assert.Equal(customSong, flags.customSong);
        Assert.Equal(reset, flags.resetAllUnlockedItems);
        Assert.Equal(godMode, manager.godMode);
        Assert.Equal(firstSong, manager.alwaysSameSong);
    }

    [Fact]
    public void Each_engine_keeps_its_own_switches()
    {
        using var store = OpenStore();
        var on = Start(store, new CheatsData { cheatsEnabled = true, godMode = true });
        // Both engines use the same store, so the differing results can only come from their
        // separate flags.
        var off = Start(store, new CheatsData { cheatsEnabled = false, godMode = true });

        Assert.True(on.godMode);
        Assert.False(off.godMode);
        Assert.NotSame(on.flags, off.flags);
    }

    [Fact]
    public void Resetting_the_unlocks_at_every_start_adds_100_each_time()
    {
        // The block closes the store before the file is opened again, so the second part reads
        // what was saved. The balance goes from 40 to 140 at the first start and to 240 at the
        // second.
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
        // The completion is written before the start, because the switch acts while the scene
        // loads.
        store.SetInt("TutorialCompleted", 1);

        Start(store, new CheatsData { cheatsEnabled = true, tutorialAlwaysOn = true });

        Assert.Equal(0, store.GetInt("TutorialCompleted"));
    }

    /// <summary>
    /// With no switch on, the stored number picks the song, and 40, beyond the last song, ends at
    /// SunsetAlleyway. alwaysSameSong picks the first song instead, and customSong overrides both
    /// by keeping the song already set.
    /// </summary>
    [Theory]
    [InlineData(false, false, 5, Song.Hyperdrift, Song.LeElectronica)]
    [InlineData(false, true, 5, Song.Hyperdrift, Song.TheRisingHelios)]
    [InlineData(true, true, 5, Song.Hyperdrift, Song.Hyperdrift)]
    [InlineData(false, false, 40, Song.Hyperdrift, Song.SunsetAlleyway)]
    public void Loading_the_last_song_obeys_the_switches(bool customSong, bool sameSong, int lastSong, Song designerSong, Song expected)
    {
        using var game = new TestGame();
        game.Store.SetInt("LastSong", lastSong);
        // Set before loading, since this is the value customSong must leave untouched.
        game.Music.currentSong = designerSong;
        game.Cheats.customSong = customSong;
        game.Cheats.alwaysSameSong = sameSong;

        game.Music.LoadLastPlayingSong();

        Assert.Equal(expected, game.Music.currentSong);
    }

    /// <summary>
    /// Opens the same file on every call within a test, which lets a test close the store and
    /// reopen it to check what was kept.
    /// </summary>
    private KeyValueStore OpenStore() => KeyValueStore.Open(folder.File(KeyValueStore.DefaultFileName), new Logger(log));

    // A scene of the switch manager alone, wired as the game scene wires it: the engine's switches and progress.
    private CheatsManager Start(KeyValueStore store, CheatsData record)
    {
        var engine = new Engine(new Logger(log));
        var scene = new Scene("Switches");
        // The installer offers the flags and progress as shared bindings, so the manager and the
        // test get the same CheatFlags from this engine, and another engine gets its own.
        scene.Add(new GameObject("Installer")).AddComponent<TestInstaller>().bindings = c =>
        {
            c.BindShared(() => new CheatFlags());
            c.BindShared(() => new PlayerData(store));
        };
        var manager = scene.Add(new GameObject("CheatsManager")).AddComponent<CheatsManager>();
        // The record must be in place before engine.Load, because loading is when the manager
        // reads it.
        manager.cheatsData = record;
        engine.Load(scene);
        return manager;
    }
}
