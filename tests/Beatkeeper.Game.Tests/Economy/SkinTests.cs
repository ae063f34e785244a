/*
 * Plays through a whole TestGame to check how skins reach the screen. Two kinds are covered: the
 * map skin, which comes with the chosen song and switches scenery and tint, and the shop items,
 * which dress the goalkeeper's hands and the balls. Each test starts a game through Started, acts
 * by choosing a song, clicking a shop button or writing a stored id, runs some frames, and then
 * compares the scene with the game's own tables. Sprites and materials are compared by reference,
 * so an equal-looking copy would fail.
 */
using Beatkeeper.Game.Balls;
using Beatkeeper.Game.Content;
using Beatkeeper.Game.Economy;
using Beatkeeper.Game.Music;
using Beatkeeper.Platform.Rendering;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Ui;
using MapSkin = Beatkeeper.Game.Economy.MapSkins.MapSkin;
using SkinType = Beatkeeper.Game.Economy.PlayerData.SkinType;

namespace Beatkeeper.Game.Tests.Economy;

public sealed class SkinTests
{
    /// <summary>
    /// The beforeLoad callback goes to the constructor, ahead of the first frame, so a test can put
    /// values into the store for the game to find at its start. The half second then lets start-up
    /// work finish before anything is read.
    /// </summary>
    private static TestGame Started(TestSongLibrary? library = null, Action<TestGame>? beforeLoad = null)
    {
        var game = new TestGame(library, beforeLoad);
        game.Run(0.5f);
        return game;
    }

    /// <summary>
    /// Throws when no song has the skin, so tests using it depend on the catalogue covering that
    /// skin.
    /// </summary>
    private static SongData SongWith(TestGame game, MapSkin skin) => game.Music.songsDatas.First(s => s.mapSkin == skin);

    /// <summary>The play screen's tint and its recolouring table.</summary>
    private static (Image Tint, SkinValues[] Table) Tinted(TestGame game)
    {
        // The tint object may be inactive at this moment, hence includeInactive. Single below also
        // requires that the component recolours exactly one image.
        var colours = game.Scene.Find("MapTint", includeInactive: true)!.GetComponent<OnSkinChange>()!;
        return (colours.imagesToChange.Single(), colours.skinValues);
    }

    /// <summary>
    /// With two rows for one skin the later one counts, which is why this takes Last and not First.
    /// A skin without a row throws.
    /// </summary>
    private static Color ColourFor(SkinValues[] table, MapSkin skin) => table.Last(v => v.mapSkin == skin).colorToChange;

    [Fact]
    public void The_catalogue_gives_every_map_skin_to_some_song()
    {
        using var game = Started();

        // Walks the enum itself, so a newly added MapSkin value fails here until some song uses
        // it.
        Assert.All(Enum.GetValues<MapSkin>(), skin => Assert.Contains(game.Music.songsDatas, s => s.mapSkin == skin));
        Assert.Equal(MapSkin.Stadium, game.Music.songsDatas[0].mapSkin);
    }

    [Fact]
    public void A_song_switches_the_scenery_in_the_next_frame_and_recolours_0_1_s_later()
    {
        using var game = Started();
        var skins = game.Find<SkinsManager>();
        var map = game.Find<MapSkins>();
        var (tint, table) = Tinted(game);
        Assert.Equal(ColourFor(table, MapSkin.Default), tint.Color);

        // Stadium is applied first and given time to settle, so that the change to Desert has
        // visible scenery to switch off and a colour to leave.
        game.Choose(SongWith(game, MapSkin.Stadium).song);
        game.Run(0.5f);
        Assert.True(map.stadium.ActiveSelf);
        Assert.Equal(ColourFor(table, MapSkin.Stadium), tint.Color);

        int raised = 0;
        skins.onSkinChange += () => raised++;
        game.Choose(SongWith(game, MapSkin.Desert).song);
        // Between the choice and the next frame the two fields differ: currentMapSkin already
        // holds the requested skin, while activeMapSkin and the scenery still show the old one.
        Assert.True(map.stadium.ActiveSelf);
        Assert.Equal(MapSkin.Desert, skins.currentMapSkin);
        Assert.Equal(MapSkin.Stadium, skins.activeMapSkin);

        game.Step();
        Assert.False(map.stadium.ActiveSelf);
        Assert.True(map.desert.ActiveSelf);
        Assert.Equal(MapSkin.Desert, skins.activeMapSkin);
        Assert.Equal(1, raised);
        // The event has been raised by now, yet the tint keeps the Stadium colour, because the
        // recolouring has its own delay counted from the switch.
        Assert.Equal(ColourFor(table, MapSkin.Stadium), tint.Color);

        // Brackets the 0.1 s delay: after 0.06 s the old colour must remain, and after 0.12 s in
        // total the new one must be there.
        game.Run(0.06f);
        Assert.Equal(ColourFor(table, MapSkin.Stadium), tint.Color);
        game.Run(0.06f);
        Assert.Equal(ColourFor(table, MapSkin.Desert), tint.Color);
        Assert.Equal(1, raised);
    }

    [Fact]
    public void A_default_song_hides_every_variant_and_a_song_of_the_applied_skin_changes_nothing()
    {
        using var game = Started();
        var skins = game.Find<SkinsManager>();
        var map = game.Find<MapSkins>();
        var (tint, table) = Tinted(game);
        // Begins from Desert so that the Default song has a variant to hide; from a fresh start
        // every check below could pass without any change.
        game.Choose(SongWith(game, MapSkin.Desert).song);
        game.Run(0.5f);

        game.Choose(SongWith(game, MapSkin.Default).song);
        game.Run(0.5f);
        Assert.All(map.Transform.Children, c => Assert.False(c.GameObject.ActiveSelf));
        Assert.Equal(ColourFor(table, MapSkin.Default), tint.Color);

        int raised = 0;
        skins.onSkinChange += () => raised++;
        // Takes the last Default song, where the first was chosen above, so that with two or more
        // in the catalogue the song changes but the skin does not. The event must then stay
        // silent.
        game.Choose(game.Music.songsDatas.Last(s => s.mapSkin == MapSkin.Default).song);
        game.Run(0.5f);
        Assert.Equal(0, raised);
    }

    [Fact]
    public void A_recolouring_table_without_the_applied_skin_leaves_the_colours()
    {
        using var game = Started();
        var (tint, _) = Tinted(game);
        var colours = tint.GetComponent<OnSkinChange>()!;
        // Replaces the table on the live component, so the Desert switch still happens but finds
        // no row to take a colour from.
        colours.skinValues = colours.skinValues.Where(v => v.mapSkin != MapSkin.Desert).ToArray();
        var before = tint.Color;

        game.Choose(SongWith(game, MapSkin.Desert).song);
        game.Run(0.5f);

        Assert.Equal(before, tint.Color);
    }

    [Fact]
    public void The_hands_wear_the_stored_goalkeeper_item_and_change_at_once_when_another_becomes_active()
    {
        // The id has to be stored before loading, since the hands are checked without any click in
        // the shop.
        using var game = Started(beforeLoad: g => g.Store.SetString("goalkeeper_ActiveSkin", "gloves_sky"));
        var keeper = game.Find<Goalkeeper>();
        var left = keeper.lefthand.GetComponent<SpriteRenderer>()!;
        var right = keeper.righthand.GetComponent<SpriteRenderer>()!;
        var items = game.Shop().shopData.skinDatas;
        Assert.Same(items.Single(i => i.id == "gloves_sky").representation, left.Sprite);
        Assert.Same(left.Sprite, right.Sprite);

        var free = items.First(i => i.skinType == SkinType.goalkeeper && i.itemCostType == ShopManager.ItemCostType.Free);
        // Clicking the shop button is the route under test: the sprites are compared straight
        // after it, with no frame in between.
        game.Shop().skinButtons.Single(b => b.currentSkinData == free).OnClick();
        Assert.Same(free.representation, left.Sprite);
        Assert.Same(free.representation, right.Sprite);
        Assert.Contains("CHANGE SKIN", game.Log.Lines);

        // Activating a ball item must leave the hands alone, so the gloves chosen above are
        // expected to stay.
        var ball = items.First(i => i.skinType == SkinType.ball);
        game.Shop().skinButtons.Single(b => b.currentSkinData == ball).OnClick();
        Assert.Same(free.representation, left.Sprite);
    }

    /// <summary>
    /// Covers an empty id, an id that matches nothing, and ids that begin with ball_ stored under
    /// the goalkeeper's key.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("no_such_item")]
    [InlineData("ball_sunny")]
    [InlineData("ball_ghost")]
    public void Without_a_known_goalkeeper_item_the_hands_wear_the_first_goalkeeper_item(string stored)
    {
        using var game = Started(beforeLoad: g => g.Store.SetString("goalkeeper_ActiveSkin", stored));
        var items = game.Shop().shopData.skinDatas;

        // A damaged file can hold a ball's id as the goalkeeper's: the hands never wear a ball.
        Assert.Contains(items, i => i.id == "ball_sunny" && i.skinType == SkinType.ball);
        var first = items.First(i => i.skinType == SkinType.goalkeeper);
        Assert.Same(first.representation, game.Find<Goalkeeper>().lefthand.GetComponent<SpriteRenderer>()!.Sprite);
        // The lookup needs both id and type to match and otherwise returns the first item of the
        // requested type. The next line checks the other direction: a glove id asked for as a ball
        // gives the first ball.
        Assert.Same(first, game.Shop().GetSkinDataFromId(stored, SkinType.goalkeeper));
        Assert.Same(items.First(i => i.skinType == SkinType.ball), game.Shop().GetSkinDataFromId("gloves_sky", SkinType.ball));
    }

    /// <summary>
    /// With null no active ball is saved, and the new ball is expected to keep the template's own
    /// material.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("ball_sunny")]
    [InlineData("ball_ghost")]
    public void New_balls_take_the_active_ball_items_look(string? active)
    {
        const Song played = Song.TowardsGreatness;
        using var game = Started(new TestSongLibrary().With(played, 8f, 5.4f, 6f));
        // Remembers the template's material before any ball exists, so the last assertion can show
        // that dressing a spawned ball did not alter the template.
        var template = game.Spawner.ball.GetComponentInChildren<ChangeBallSkin>(includeInactive: true)!.meshRenderer.Material;
        if (active is not null) game.PlayerData.SaveActiveSkin(SkinType.ball, active);

        game.Choose(played);
        game.RunUntil(() => game.BallsInFlight > 0, 8f);

        // Spawned balls are children of the spawner's trash object. Destroyed ones can still be
        // listed there, so they are skipped.
        var ball = game.Spawner.trash.Children.First(c => !c.GameObject.IsDestroyed).GameObject.GetComponentInChildren<ChangeBallSkin>()!;
        var expected = active is null ? template : game.Shop().shopData.skinDatas.Single(i => i.id == active).ballMaterial;
        Assert.Same(expected, ball.meshRenderer.Material);
        Assert.Same(template, game.Spawner.ball.GetComponentInChildren<ChangeBallSkin>(includeInactive: true)!.meshRenderer.Material);
    }

    [Fact]
    public void The_item_pictures_are_drawn_at_the_default_gloves_size()
    {
        // Needs no running game, as the items are created directly. The opaque pixel asked for
        // below rules out a blank picture that merely has the right size.
        foreach (var item in ShopItems.Create().skinDatas.Where(i => i.skinType == SkinType.goalkeeper))
        {
            Assert.Equal(ShopItemArt.GloveSize, item.representation.Width);
            Assert.Equal(ShopItemArt.GlovePixelsPerUnit, item.representation.PixelsPerUnit);
            Assert.Contains(item.representation.Bitmap.Pixels, p => p.A == 255);
        }
    }
}
