using System.Text;

namespace Beatkeeper.Platform.Files;

/// <summary>Turns any title into a file name that every desktop file system accepts.</summary>
internal static class SafeName
{
    public const string Fallback = "untitled";

    private const string ForbiddenOnWindows = "<>:\"/\\|?*";

    private static readonly string[] ReservedOnWindows =
    [
        "CON", "PRN", "AUX", "NUL", "CONIN$", "CONOUT$",
        "COM0", "COM1", "COM2", "COM3", "COM4", "COM5", "COM6", "COM7", "COM8", "COM9", "COM¹", "COM²", "COM³",
        "LPT0", "LPT1", "LPT2", "LPT3", "LPT4", "LPT5", "LPT6", "LPT7", "LPT8", "LPT9", "LPT¹", "LPT²", "LPT³",
    ];

    public static string From(string title, int maxBytes)
    {
        var name = new StringBuilder(title.Length);
        for (int i = 0; i < title.Length; i++)
        {
            char c = title[i];
            if (char.IsHighSurrogate(c) && i + 1 < title.Length && char.IsLowSurrogate(title[i + 1]))
            {
                name.Append(c).Append(title[++i]);
            }
            else if (char.IsSurrogate(c) || ForbiddenOnWindows.Contains(c))
            {
                name.Append('_');
            }
            else if (char.IsControl(c) || c is '\u2028' or '\u2029' or '\uFEFF')
            {
                // Dropped: tabs and line breaks in a title carry no meaning in a file name.
            }
            else
            {
                name.Append(c);
            }
        }

        // A run of dots becomes one, so no ".." is left anywhere in the name.
        string text = Trim(System.Text.RegularExpressions.Regex.Replace(name.ToString(), @"\.{2,}", "."));
        text = Trim(Truncate(text, maxBytes));
        if (text.Length == 0) return Fallback;
        if (IsReserved(text)) text = Trim(Truncate("_" + text, maxBytes));
        return text;
    }

    // Leading dots would hide the file (or make "." and ".."); Windows drops trailing dots and spaces.
    private static string Trim(string text) => text.TrimStart('.', ' ').TrimEnd('.', ' ');

    private static bool IsReserved(string name)
    {
        int dot = name.IndexOf('.');
        string stem = (dot < 0 ? name : name[..dot]).TrimEnd(' ');
        foreach (string reserved in ReservedOnWindows)
        {
            if (string.Equals(stem, reserved, StringComparison.OrdinalIgnoreCase)) return true;
        }

        return false;
    }

    private static string Truncate(string text, int maxBytes)
    {
        if (Encoding.UTF8.GetByteCount(text) <= maxBytes) return text;
        int bytes = 0;
        int end = 0;
        while (end < text.Length)
        {
            int width = char.IsHighSurrogate(text[end]) && end + 1 < text.Length ? 2 : 1;
            int size = Encoding.UTF8.GetByteCount(text.AsSpan(end, width));
            if (bytes + size > maxBytes) break;
            bytes += size;
            end += width;
        }

        return text[..end];
    }
}
