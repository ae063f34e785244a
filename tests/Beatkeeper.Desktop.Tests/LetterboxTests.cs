namespace Beatkeeper.Desktop.Tests;

/// <summary>The 9:16 part of the window that the game is drawn in, with bars on other shapes.</summary>
public sealed class LetterboxTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)] // the game's own shape: no bars
    [InlineData(541, 960, 0, 0, 541, 960)] // a pixel off still counts as the shape
    [InlineData(1920, 1080, 656, 0, 608, 1080)] // a wide screen: bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)] // a tall window: bars above and below
    [InlineData(1080, 2160, 0, 120, 1080, 1920)]
    [InlineData(135, 240, 0, 0, 135, 240)]
    [InlineData(0, 0, 0, 0, 1, 1)]
    public void The_game_takes_the_largest_centred_9_by_16_rectangle(int windowWidth, int windowHeight, int x, int y, int width, int height)
    {
        Assert.Equal(new Letterbox(x, y, width, height), Letterbox.Fit(windowWidth, windowHeight));
    }

    [NeedsDisplayFact]
    public void In_a_full_screen_of_another_shape_the_game_sits_between_black_bars()
    {
        using var folder = new TempFolder();
        string shot = folder.File("full.png");

        var run = GameProcess.Run(folder.Path, "--fullscreen", "--mute", "--screenshot", shot, "--after", "3");

        Assert.True(run.ExitCode == 0, run.Error);
        var image = PngImage.Read(shot);
        var box = Letterbox.Fit(image.Width, image.Height);
        Assert.True(box.HasBars(image.Width, image.Height), $"the screen is {image.Width} x {image.Height}");
        var (r, g, b) = image.Average(box.X > 0 ? box.X / 2 : image.Width / 2, box.Y > 0 ? box.Y / 2 : image.Height / 2, 4);
        Assert.True(r + g + b < 3, $"the bar is not black: {r:0} {g:0} {b:0}");
        Assert.True(image.DistinctColours() > 1);
    }
}
