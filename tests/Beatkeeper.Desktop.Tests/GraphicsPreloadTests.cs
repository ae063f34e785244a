/*
 * Tests two decisions of GraphicsPreload as plain functions of their arguments: whether a command
 * line may lead to a window, and which driver file belongs to a GLX library.
 */
namespace Beatkeeper.Desktop.Tests;

/// <summary>The GL libraries are loaded ahead only for a run that may open a window.</summary>
public sealed class GraphicsPreloadTests
{
    [Theory]
    [InlineData(":99", "", true)]
    [InlineData(":99", "--song Chasm --mute", true)]
    [InlineData(":99", "--headless --song Chasm", false)]
    [InlineData(":99", "--song Chasm --headless", false)]
    [InlineData(":99", "analyse song.ogg", false)] // a subcommand opens no window
    [InlineData(":99", "--help", false)]
    [InlineData(":99", "--version", false)]
    [InlineData(null, "", false)] // no display to open one on
    [InlineData("", "--mute", false)]
    public void Only_a_run_that_may_open_a_window_loads_the_gl_libraries_ahead(string? display, string commandLine, bool expected)
    {
        string[] args = commandLine.Split(' ', StringSplitOptions.RemoveEmptyEntries);

        // The environment is passed in as a lookup, so the result does not hang on the display of
        // the machine running the tests.
        bool guess = GraphicsPreload.MayOpenWindow(args, name => name == "DISPLAY" ? display : null);

        // Off Linux the answer must be false for each row, whatever it expects.
        Assert.Equal(expected && OperatingSystem.IsLinux(), guess);
    }

    /// <summary>
    /// Without a drivers path the dri folder beside the library is used; with one, its first entry
    /// comes before that folder.
    /// </summary>
    [Theory]
    [InlineData("/usr/lib/x86_64-linux-gnu/libGLX_mesa.so.0.0.0", null, "/usr/lib/x86_64-linux-gnu/dri/swrast_dri.so")]
    [InlineData("/usr/lib64/libGLX_mesa.so.0", "/opt/mesa/dri:/usr/lib64/dri", "/opt/mesa/dri/swrast_dri.so")]
    public void The_driver_is_looked_for_where_mesa_looks(string glx, string? driversPath, string expected)
    {
        Assert.Equal(expected, GraphicsPreload.DriverPath(glx, driversPath));
    }
}
