using System.Runtime.InteropServices;

namespace Beatkeeper.Desktop;

/// <summary>
/// The window library opens an X input method for typed text, and X then reads the locale's whole compose table
/// (thousands of lines, a character at a time: some 30 ms of the window's opening). The game reads keys and never
/// typed text, so unless the player names a table of their own (XCOMPOSEFILE), an empty one is named instead.
/// </summary>
internal static partial class X11ComposeTable
{
    public const string Variable = "XCOMPOSEFILE";

    /// <summary>Call before the window opens and before the program's own threads start: it sets the process's environment.</summary>
    public static void SkipUnlessNamed()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable))) return;
        try
        {
            // Not replacing a value: one set natively since the start stays.
            _ = setenv(Variable, "/dev/null", 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc: the table is read as before.
        }
    }

    [LibraryImport("libc.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}
