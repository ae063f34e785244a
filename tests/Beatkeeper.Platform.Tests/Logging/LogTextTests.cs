/*
 * Checks that LogText.Escape makes control characters, line separators and direction marks
 * visible, so that logged text cannot start a forged line, and leaves other text alone.
 */
using Beatkeeper.Platform.Logging;

namespace Beatkeeper.Platform.Tests.Logging;

public class LogTextTests
{
    [Theory]
    [InlineData("Chasm_1.0", "Chasm_1.0")]
    [InlineData("/home/ana/Beatkeeper/SongsData/Back To The 80s_1.0", "/home/ana/Beatkeeper/SongsData/Back To The 80s_1.0")]
    [InlineData("a\nINFO forged", "a\\nINFO forged")]
    [InlineData("cr\rtab\tnul\0", "cr\\rtab\\tnul\\0")]
    [InlineData("esc\u001b[2Kdel\u007f", "esc\\x1b[2Kdel\\x7f")]
    [InlineData("c1\u0085\u009b", "c1\\x85\\x9b")]
    [InlineData("ls\u2028ps\u2029", "ls\\u2028ps\\u2029")]
    [InlineData("rtl\u202Eevil\u2066", "rtl\\u202eevil\\u2066")]
    [InlineData("Ünïcødé ♪ 曲", "Ünïcødé ♪ 曲")]
    public void Control_characters_and_separators_are_escaped_and_nothing_else_changes(string text, string logged)
    {
        Assert.Equal(logged, LogText.Escape(text));
    }

    [Fact]
    public void Text_without_control_characters_is_returned_as_it_is()
    {
        string text = "plain";
        // Same asks for the very same instance, so plain text costs no copy.
        Assert.Same(text, LogText.Escape(text));
        Assert.Equal(string.Empty, LogText.Escape(null));
    }
}
