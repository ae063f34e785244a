/*
 * Follows the music from spectrum to bands, bars and hits. The first tests call FoldBands on
 * hand-made spectra; the others run a game whose songs are signals from SignalSongLibrary and read
 * the bands, bar heights and musicHit events. The analysed silent source runs one lead ahead of
 * the heard one, so hits and bar shapes are expected that much later than the sound that causes
 * them. Times are counted from the moment a song is chosen.
 */
using Beatkeeper.Game.Effects;
using Beatkeeper.Game.Music;
using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Game.Tests.Music;

public sealed class MusicRecognitionTests
{
    private const float Frame = TestGame.Frame;
    /// <summary>
    /// Seconds by which the silent, analysed source runs ahead of the heard one, and so also the
    /// age of the shape the bars show.
    /// </summary>
    private const float Lead = 2.77f;

    /// <summary>When, after a song is chosen, the heard source starts: the silent one starts at 0.5 s, the heard one the lead later.</summary>
    private const float HeardStart = 0.5f + Lead;

    private const Song Played = Song.Chasm;

    /// <summary>
    /// Bands 0 to 3 start at bins 0, 2, 6 and 14, and band 7 at bin 254. A bin counts as its value
    /// times its number from 1, divided by the last bin number of its band: bins 0 and 1 at 0.5
    /// give (0.5 × 1 + 0.5 × 2) / 2 = 0.75, and bin 14 at 0.3 gives 0.3 × 15 / 30 = 0.15.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1 }, new[] { 0.5f, 0.5f }, 0, 0.75f)]
    [InlineData(new[] { 5 }, new[] { 1f }, 1, 1f)]
    [InlineData(new[] { 13 }, new[] { 1f }, 2, 1f)]
    [InlineData(new[] { 14 }, new[] { 0.3f }, 3, 0.15f)]
    [InlineData(new[] { 254 }, new[] { 1f }, 7, 255f / 512f)]
    [InlineData(new[] { 511 }, new[] { 2f }, 7, 2f)]
    public void Each_bin_lands_in_its_band_weighted_by_its_number_and_divided_by_the_bins_used_so_far(int[] bins, float[] values, int band, float expected)
    {
        var spectrum = new float[MusicRecognition.SpectrumSize];
        for (int i = 0; i < bins.Length; i++) spectrum[bins[i]] = values[i];
        var bands = new float[MusicRecognition.BandCount];

        MusicRecognition.FoldBands(spectrum, bands);

        for (int b = 0; b < bands.Length; b++) Assert.Equal(b == band ? expected : 0f, bands[b], 1e-6f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_band_is_the_sum_made_bin_by_bin_in_order_to_the_bit(int seed)
    {
        var rng = new Random(seed);
        var spectrum = new float[MusicRecognition.SpectrumSize];
        for (int i = 0; i < spectrum.Length; i++) spectrum[i] = (float)rng.NextDouble() * (i < 40 ? 0.3f : 0.002f);
        var bands = new float[MusicRecognition.BandCount];

        MusicRecognition.FoldBands(spectrum, bands);

        int k = 0;
        for (int b = 0; b < MusicRecognition.BandCount; b++)
        {
            // Bands take 2, 4, 8 up to 256 bins, which makes 510; the last takes two more so that
            // all 512 are used.
            int count = (1 << (b + 1)) + (b == MusicRecognition.BandCount - 1 ? 2 : 0);
            float sum = 0f;
            for (int j = 0; j < count; j++, k++) sum += spectrum[k] * (k + 1);
            // After the inner loop k is the count of bins used so far, hence the divisor. The bits
            // are compared because float sums depend on the order of adding: a regrouped or
            // vectorised sum could round differently and fail here.
            Assert.Equal(BitConverter.SingleToInt32Bits(sum / k), BitConverter.SingleToInt32Bits(bands[b]));
        }
    }

    [Fact]
    public void The_example_spectrum_gives_band_0_the_value_0_75_and_the_hit_value_3()
    {
        var spectrum = new float[MusicRecognition.SpectrumSize];
        spectrum[0] = 0.5f;
        spectrum[1] = 0.5f;
        var bands = new float[MusicRecognition.BandCount];

        MusicRecognition.FoldBands(spectrum, bands);

        Assert.Equal([0.75f, 0f, 0f, 0f, 0f, 0f, 0f, 0f], bands);
        Assert.Equal(3f, bands[0] * MusicRecognition.HitScale);
    }

    [Fact]
    public void The_analyser_sits_on_the_silent_source_and_sets_56000_Hz_and_60_frames_per_second()
    {
        using var game = new SignalSongLibrary().NewGame();
        var recognition = game.Find<MusicRecognition>();

        Assert.Same(game.Silent.GameObject, recognition.GameObject);
        Assert.Equal(MusicRecognition.BandCount, recognition.tiles.Count);
        Assert.Same(game.Silent, recognition.audioSource);
        Assert.Equal(56_000, game.Engine.Audio.SampleRate);
        Assert.Equal(60, game.Engine.Time.TargetFrameRate);
        Assert.Equal(MusicRecognition.BandCount, recognition.particlInfos.Count);
        Assert.False(recognition.initialized);
    }

    [Fact]
    public void A_constant_tone_in_every_band_fires_each_band_once_when_the_player_starts_to_hear_it()
    {
        using var game = new SignalSongLibrary().With(Played, 30f, t => SignalSongLibrary.EveryBand(t, 0.4f)).NewGame();
        var hits = Record(game);

        game.Choose(Played);
        float chosen = game.Now;
        game.Run(12f);

        // The sorted band numbers must equal 0 to 7 exactly, so a band that fires twice fails as
        // surely as one that stays quiet.
        Assert.Equal(Enumerable.Range(0, MusicRecognition.BandCount), hits.Select(h => h.Band).Order());
        Assert.All(hits, h => Assert.InRange(h.Time - chosen, HeardStart, HeardStart + (3 * Frame)));
    }

    [Fact]
    public void A_band_fires_at_most_once_every_0_35_s_and_a_rise_during_its_cooldown_is_lost()
    {
        // Band 0 sounds for 0.1 s every 0.2 s: it rises every 0.2 s, so it can fire only at every other rise.
        using var game = new SignalSongLibrary().With(Played, 30f, t => t % 0.2 < 0.1 ? 0.8f * MathF.Sin((float)(2 * Math.PI * SignalSongLibrary.BinHertz * t)) : 0f).NewGame();
        var hits = Record(game);

        game.Choose(Played);
        game.Run(HeardStart + 4f);

        var times = hits.Where(h => h.Band == 0).Select(h => h.Time).ToList();
        // After a hit the rise 0.2 s later falls inside the 0.35 s cooldown, so the next hit comes
        // at 0.4 s. Four seconds of heard music hold about 4 / 0.4 = 10 hits, give or take one at
        // the ends.
        Assert.InRange(times.Count, 9, 11);
        var gaps = times.Zip(times.Skip(1), (a, b) => b - a).ToList();
        Assert.All(gaps, gap => Assert.InRange(gap, 0.4f - (1.5f * Frame), 0.4f + (1.5f * Frame)));
    }

    [Fact]
    public void Silence_gives_every_band_0_every_bar_the_height_20_and_every_mirrored_bar_5()
    {
        using var game = new SignalSongLibrary().NewGame();
        var hits = Record(game);

        game.Choose(Played);
        game.Run(HeardStart + 1f);

        var recognition = game.Find<MusicRecognition>();
        Assert.Equal(new float[MusicRecognition.BandCount], recognition.freqBand);
        Assert.All(recognition.tiles, bar => Assert.Equal(20f, bar.LocalScale.Y, 1e-4f));
        Assert.All(Mirrored(game).tiles, bar => Assert.Equal(5f, bar.LocalScale.Y, 1e-4f));
        Assert.Empty(hits);
    }

    [Fact]
    public void After_a_reset_the_bars_hold_the_first_shape_for_the_lead_then_follow_the_music_that_late()
    {
        // The silent source plays the tone from 3.5 s to 4.5 s after the choice; the player hears it from 6.27 s to 7.27 s.
        using var game = new SignalSongLibrary().With(Played, 30f, t => t is >= 3.0 and < 4.0 ? SignalSongLibrary.EveryBand(t, 0.2f) : 0f).NewGame();
        game.Choose(Played);
        float chosen = game.Now;
        var recognition = game.Find<MusicRecognition>();
        var bar = recognition.tiles[2];
        // Takes seconds since the choice and runs only what is left until then, so the calls must
        // go forward in time.
        float At(float seconds)
        {
            game.Run(chosen + seconds - game.Now);
            return bar.LocalScale.Y;
        }

        // The silent source is already in its tone at 3.8 s, but the bar shows the music of 2.77 s
        // earlier, which was silent.
        Assert.Equal(20f, At(3.8f), 1e-3f);
        // The reset falls inside the tone, so the first shape stored after it is a high one, and
        // that is the shape the bar then holds.
        recognition.ResetRecognition();
        float held = At(4.4f);
        Assert.True(held > 100f, $"The bar shows {held} right after the reset.");

        // The tone stopped at 4.5 s, and without the reset the bar would still show the silence of 1.3 s ago.
        Assert.Equal(held, At(5.5f), 1f);
        // Two frames before a full lead has passed since the reset at 3.8 s, the bar must still
        // hold the first shape.
        Assert.Equal(held, At(3.8f + Lead - (2 * Frame)), 1f);

        // Then the history is the music of one lead ago: the tone until 4.5 s + 2.77 s, then silence.
        Assert.True(At(7.0f) > 100f);
        // At 8.5 s the bar shows the music of 5.73 s, well after the tone stopped.
        Assert.Equal(20f, At(8.5f), 1e-2f);
    }

    [Fact]
    public void The_mirrored_bars_stay_still_until_the_history_holds_two_entries()
    {
        using var game = new SignalSongLibrary().NewGame();
        var mirrored = Mirrored(game);
        game.Run(1f);
        Assert.All(mirrored.tiles, bar => Assert.Equal(1f, bar.LocalScale.Y));

        game.Choose(Played);
        game.Step();
        Assert.Single(game.Find<MusicRecognition>().savedFrequencies);
        game.Step();
        // By now the history has grown past the single entry asserted above. The bars need only
        // have left their starting height of 1, not reached the 5 that silence gives them.
        game.Step();
        Assert.All(mirrored.tiles, bar => Assert.True(bar.LocalScale.Y > 1f));
    }

    [Fact]
    public void While_time_is_frozen_the_bars_pile_up_no_tweens()
    {
        using var game = new SignalSongLibrary().With(Played, 30f, t => SignalSongLibrary.EveryBand(t, 0.2f)).NewGame();
        game.Choose(Played);
        game.Run(5f);
        // Tweens in play while the music runs normally, taken as the base for the count after the
        // pause.
        int playing = game.Scene.Tweens.Count;
        Assert.InRange(playing, 8, 400);

        game.Flow.ChangeScene(Beatkeeper.Game.Flow.GameFlowManager.GameState.Pause);
        game.Run(10f);

        // Tweens cannot finish while time stands still. If each frozen step added one per bar, ten
        // seconds would go far beyond the 20 allowed here.
        Assert.InRange(game.Scene.Tweens.Count, 0, playing + 20);
    }

    /// <summary>
    /// Searches inactive objects too, and Single throws unless exactly one set of bars has
    /// copiedTiles set.
    /// </summary>
    private static CreateMusicVisualisedBars Mirrored(TestGame game) =>
        game.Scene.FindObjectsOfType<CreateMusicVisualisedBars>(includeInactive: true).Single(b => b.copiedTiles);

    /// <summary>
    /// Subscribe before running the game, since earlier hits are not in the list. The returned list
    /// keeps filling as the game runs, and its times are game times, from which a test must
    /// subtract the moment of the choice.
    /// </summary>
    private static List<(int Band, float Time)> Record(TestGame game)
    {
        var hits = new List<(int, float)>();
        game.Find<MusicRecognition>().musicHit += band => hits.Add((band, game.Now));
        return hits;
    }
}
