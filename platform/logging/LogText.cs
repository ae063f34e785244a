using System.Globalization;
using System.Text;

namespace Beatkeeper.Platform.Logging;

/// <summary>
/// Makes text that came from outside the program (a file's name or contents, a path, a value someone typed)
/// safe to put in a log line: control characters and line separators are written as escapes ("\n", "\x1b",
/// "\u2028"), so such text can never split a line or forge one. Text without them comes back unchanged.
/// </summary>
public static class LogText
{
    /// <summary>The text with every control character and line or paragraph separator escaped.</summary>
    public static string Escape(string? text)
    {
        if (string.IsNullOrEmpty(text)) return text ?? string.Empty;
        int first = 0;
        while (first < text.Length && !NeedsEscape(text[first])) first++;
        if (first == text.Length) return text;

        var escaped = new StringBuilder(text.Length + 16);
        escaped.Append(text, 0, first);
        for (int i = first; i < text.Length; i++)
        {
            char c = text[i];
            if (!NeedsEscape(c))
            {
                escaped.Append(c);
                continue;
            }

            escaped.Append(c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                '\0' => "\\0",
                _ when c <= '\u00FF' => "\\x" + ((int)c).ToString("x2", CultureInfo.InvariantCulture),
                _ => "\\u" + ((int)c).ToString("x4", CultureInfo.InvariantCulture),
            });
        }

        return escaped.ToString();
    }

    // C0, DEL and C1 controls, the Unicode line and paragraph separators, and the bidirectional overrides and
    // isolates that can make a line read differently from what it holds.
    private static bool NeedsEscape(char c) =>
        char.IsControl(c) || c is '\u2028' or '\u2029' or '\u0085' || (c >= '\u202A' && c <= '\u202E') || (c >= '\u2066' && c <= '\u2069');
}
