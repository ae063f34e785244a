/*
 * Checks how colours are read from hex text, blended, and converted between float Color and byte
 * Color32.
 */
using Beatkeeper.Platform.Art;
using Beatkeeper.Platform.Rendering;

namespace Beatkeeper.Platform.Tests.Art;

public class ColorTests
{
    /// <summary>
    /// The hash is optional, case and outer spaces are ignored, and six digits mean alpha 255. With
    /// eight digits the last pair is alpha: 40 in hex is 64.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("ff800040", 255, 128, 0, 64)]
    [InlineData(" #000000 ", 0, 0, 0, 255)]
    public void HexColoursRead(string hex, byte r, byte g, byte b, byte a)
    {
        Assert.Equal(Color.FromBytes(r, g, b, a), Color.FromHex(hex));
    }

    [Theory]
    [InlineData("#FFF")]
    [InlineData("#GG0000")]
    [InlineData("")]
    public void MalformedHexIsAClearError(string hex)
    {
        var e = Assert.Throws<FormatException>(() => Color.FromHex(hex));
        Assert.Contains("#RRGGBB", e.Message);
    }

    [Fact]
    public void LerpClampsAndAlphaChangesKeepTheRest()
    {
        Assert.Equal(Color.Red, Color.Lerp(Color.Red, Color.Blue, -1f));
        Assert.Equal(new Color(0.5f, 0f, 0.5f), Color.Lerp(Color.Red, Color.Blue, 0.5f));
        Assert.Equal(Color.Blue, Color.Lerp(Color.Red, Color.Blue, 2f));
        Assert.Equal(new Color(1f, 1f, 1f, -0.2f), Color.White.WithAlpha(-0.2f)); // kept as given
    }

    [Fact]
    public void BytesAndFloatsConvertBothWays()
    {
        var c = new Color32(12, 200, 99, 7);
        Assert.Equal(c, Color32.FromColor(c.ToColor()));
        // Converting to bytes clamps first, 1.5 to 255 and -1 to 0, then rounds: 0.5 * 255 = 127.5
        // becomes 128.
        Assert.Equal(new Color32(255, 0, 128, 255), Color32.FromColor(new Color(1.5f, -1f, 0.5f, 1f)));
    }
}
