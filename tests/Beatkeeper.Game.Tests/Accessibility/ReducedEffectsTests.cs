/*
 * Measures how often and how brightly the lights flash over a minute of music, with reduced and
 * with full effects. PlaySong drives the game frame by frame, feeds it random band hits and
 * regular catches, and returns a Run with the worst second, the peak alpha and whether the praise
 * glow appeared. One test holds the reduced run to the limits of FlashBudget; the other shows that
 * the same input goes well past them without the setting.
 */
using Beatkeeper.Game.Effects;
using Beatkeeper.Game.Music;
using Beatkeeper.Game.Score;
using Beatkeeper.Game.Settings;
using Beatkeeper.Game.Tests.Score;
using Beatkeeper.Platform.Rendering;
using Beatkeeper.Platform.Ui;

namespace Beatkeeper.Game.Tests.Accessibility;

/// <summary>
/// A whole song of effects stepped headless: every band of the music hitting several times a second and a catch
/// every half second, the lights' brightness read at every frame. A frame in which any light brightens starts a flash.
/// </summary>
public sealed class ReducedEffectsTests
{
    private const Song Played = Song.Hyperdrift;
    private const float SongSeconds = 60f;

    private sealed record Run(int MostFlashesInASecond, float Brightest, bool BurstShown);

    private static Run PlaySong(bool reduced)
    {
        // The clip outlasts the measured minute by two seconds, since one second is already played
        // before the measuring starts.
        using var game = new TestGame(new TestSongLibrary().With(Played, SongSeconds + 2f));
        game.Preferences.ReducedEffects = reduced;
        game.Run(0.5f);
        game.Choose(Played);
        game.Run(1f);

        var lasers = game.Scene.FindObjectsOfType<LasersVisualisation>(includeInactive: true).Select(l => l.GetComponent<Image>()!).ToArray();
        var glows = game.Scene.FindObjectsOfType<GoalGlowVisualization>(includeInactive: true).Select(g => g.GetComponent<SpriteRenderer>()!).ToArray();
        Assert.NotEmpty(lasers);
        Assert.NotEmpty(glows);
        var recognition = game.Find<MusicRecognition>();
        var praise = game.Find<ShowRandomText>();
        // The fixed seed gives both runs the same hits, so the setting is the only difference
        // between them.
        var random = new Random(19);
        var last = new float[lasers.Length + glows.Length];
        var flashes = new List<double>();
        float brightest = 0f;
        bool burst = false;
        int frames = (int)(SongSeconds / TestGame.Frame);
        for (int frame = 0; frame < frames; frame++)
        {
            for (int band = 0; band < MusicRecognition.BandCount; band++)
            {
                if (random.NextDouble() < 0.12) recognition.musicHit?.Invoke(band);
            }

            if (frame % 25 == 0) game.Catches(1);
            game.Step();

            bool brightened = false;
            // One index covers both kinds of light: lasers first, then glows. However many
            // brighten in a frame, it adds one flash.
            for (int i = 0; i < last.Length; i++)
            {
                float a = i < lasers.Length ? lasers[i].Color.A : glows[i - lasers.Length].Color.A;
                if (a > last[i] + 0.01f) brightened = true;
                brightest = MathF.Max(brightest, a);
                last[i] = a;
            }

            if (brightened) flashes.Add(game.Engine.Time.RealTime);
            burst |= praise.glow.ActiveSelf;
        }

        // The most flashes that start within any one second.
        int most = 0;
        // Opens a one-second window at each flash; the times ascend, so TakeWhile can stop at the
        // first one outside. Flashes at 0, 0.4, 0.8 and 1.0 give 3 for the first window, and the
        // small margin keeps rounding from letting the fourth in.
        for (int i = 0; i < flashes.Count; i++) most = Math.Max(most, flashes.Skip(i).TakeWhile(t => t - flashes[i] < 1.0 - 1e-9).Count());
        return new Run(most, brightest, burst);
    }

    [Fact]
    public void Reduced_effects_keep_every_second_of_a_song_to_at_most_three_dimmed_flashes_and_no_burst()
    {
        var run = PlaySong(reduced: true);
        // The lower bound of 1 matters too: with no flash at all, the limits would hold without
        // proving anything.
        Assert.InRange(run.MostFlashesInASecond, 1, FlashBudget.MaxFlashes);
        Assert.True(run.Brightest <= LasersVisualisation.FlashAlpha * FlashBudget.Dimming + 0.001f, $"brightest {run.Brightest}");
        Assert.False(run.BurstShown);
    }

    [Fact]
    public void The_same_song_with_full_effects_flashes_far_more_often()
    {
        var run = PlaySong(reduced: false);
        Assert.True(run.MostFlashesInASecond > FlashBudget.MaxFlashes * 2, $"{run.MostFlashesInASecond} flashes");
        Assert.True(run.BurstShown);
    }
}
