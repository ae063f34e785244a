/*
 * Checks that the colour-blind palette can be read by lightness alone, and that it can be switched
 * during a song. The segment test turns sprites into grey values with Grey, then compares their
 * averages and, through Marked, how much of each band its marks take up. The needle test compares
 * the three tints directly. The last test flips the preference in a running game, stepping once
 * before it reads the meter.
 */
using Beatkeeper.Game.Scenes;
using Beatkeeper.Game.Score;
using Beatkeeper.Game.Settings;
using Beatkeeper.Game.Tests.Score;
using Beatkeeper.Platform.Art;
using Beatkeeper.Platform.Rendering;
using Beatkeeper.Platform.Ui;

namespace Beatkeeper.Game.Tests.Accessibility;

/// <summary>The colour-blind rock meter read in grey: its bands and needle tints differ in lightness and in their marks.</summary>
public sealed class PaletteTests
{
    /// <summary>
    /// The byte channels are divided by 255 to reach the 0 to 1 scale of the other overload; the
    /// weights add up to 1, so white gives 1.
    /// </summary>
    private static double Lightness(Color32 c) => ((0.2126 * c.R) + (0.7152 * c.G) + (0.0722 * c.B)) / 255.0;

    private static double Lightness(Color c) => (0.2126 * c.R) + (0.7152 * c.G) + (0.0722 * c.B);

    /// <summary>The lightness of a segment's inside (its outline left out).</summary>
    private static double[] Grey(Sprite sprite)
    {
        var b = sprite.Bitmap;
        var grey = new List<double>();
        // A sprite no larger than the skipped border would give an empty array, on which Average
        // throws.
        for (int y = 6; y < b.Height - 6; y++)
        {
            for (int x = 8; x < b.Width - 8; x++) grey.Add(Lightness(b.GetPixel(x, y)));
        }

        return grey.ToArray();
    }

    /// <summary>The share of a segment's pixels far from its own mean lightness: its marks.</summary>
    private static double Marked(double[] grey)
    {
        double mean = grey.Average();
        // The cast keeps this from being a whole-number division, which would turn any share below
        // 1 into 0.
        return grey.Count(g => Math.Abs(g - mean) > 0.2) / (double)grey.Length;
    }

    [Fact]
    public void The_bands_differ_in_lightness_and_marks_without_hue()
    {
        var art = MeterPaletteArt.Shared;
        var bands = new[] { Grey(art.Low), Grey(art.Middle), Grey(art.High) };
        var light = bands.Select(b => b.Average()).ToArray();
        // Darkest at the bottom of the meter, lightest at the top, each step plain to see.
        Assert.True(light[1] - light[0] > 0.2, $"{light[0]:0.00} {light[1]:0.00}");
        Assert.True(light[2] - light[1] > 0.2, $"{light[1]:0.00} {light[2]:0.00}");
        var marks = bands.Select(Marked).ToArray();
        Assert.True(marks[0] > 0.1 && marks[1] > 0.05, $"{marks[0]:0.00} {marks[1]:0.00}");
        Assert.True(marks[2] < 0.05, $"{marks[2]:0.00}");
        Assert.True(Math.Abs(marks[0] - marks[1]) > 0.03, $"stripes {marks[0]:0.00} and dots {marks[1]:0.00} look alike");
    }

    [Fact]
    public void The_needle_tints_differ_in_lightness()
    {
        double[] light = [Lightness(RockMeterPalette.NeedleLow), Lightness(RockMeterPalette.NeedleMiddle), Lightness(RockMeterPalette.NeedleHigh)];
        Assert.True(light[1] - light[0] > 0.15, string.Join(" ", light));
        Assert.True(light[2] - light[1] > 0.15, string.Join(" ", light));
    }

    [Fact]
    public void Switching_the_palette_in_play_changes_the_segments_and_the_needle_at_once_and_back()
    {
        using var game = ScoreGame.Playing();
        var score = game.Score();
        game.Catches(3);
        game.Step();
        // The images are fetched once, so the later checks prove that the sprites change on these
        // same segments.
        var segments = new[] { score.redFull, score.yellowFull, score.greenFull }.Select(s => s.GetComponent<Image>()!).ToArray();
        var art = MeterPaletteArt.Shared;

        game.Preferences.ColourBlindPalette = true;
        game.Step();
        Assert.Equal([art.Low, art.Middle, art.High], segments.Select(s => s.Sprite));
        Assert.Equal(RockMeterPalette.NeedleHigh, score.Needle());
        // Two misses after the three catches bring the needle from the high tint to the middle
        // one: it still follows the score under this palette.
        game.Misses(2);
        game.Step();
        Assert.Equal(RockMeterPalette.NeedleMiddle, score.Needle());

        game.Preferences.ColourBlindPalette = false;
        game.Step();
        Assert.DoesNotContain(segments, s => s.Sprite == art.Low || s.Sprite == art.Middle || s.Sprite == art.High);
        Assert.Equal(ScoreManager.NeedleYellow, score.Needle());
    }
}
