using System.Globalization;
using Beatkeeper.Game.Music;

namespace Beatkeeper.Game.Content.Songs;

/// <summary>
/// Finds a song from what a person types: its name ("TheRisingHelios"), its title ("The Rising Helios") or its
/// clip's name ("the_rising_helios"), in any case, with spaces, dashes and underscores ignored; or its place in
/// the song list counted from 1 ("3"). The command line's --song and the song commands all use it.
/// </summary>
public static class SongNames
{
    private static readonly Song[] Songs = Enum.GetValues<Song>();

    /// <summary>How many songs there are: the last place in the list.</summary>
    public static int Count => Songs.Length;

    public static bool TryFind(string? text, out Song song)
    {
        song = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        string wanted = Normalise(text);
        if (wanted.Length == 0) return false;
        foreach (var candidate in Songs)
        {
            if (Normalise(candidate.ToString()) == wanted || Normalise(SongCatalogue.TitleOf(candidate)) == wanted
                || Normalise(SongCatalogue.ClipNameOf(candidate)) == wanted)
            {
                song = candidate;
                return true;
            }
        }

        if (int.TryParse(text.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int place) && place >= 1 && place <= Songs.Length)
        {
            song = Songs[place - 1];
            return true;
        }

        return false;
    }

    /// <summary>Every song's name, in song order, comma separated: for messages about unknown names.</summary>
    public static string All => string.Join(", ", Songs);

    /// <summary>The text as names are compared: lower case, without spaces, dashes and underscores.</summary>
    public static string Normalise(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var kept = new System.Text.StringBuilder(text.Length);
        foreach (char c in text)
        {
            if (c is '_' or '-' || char.IsWhiteSpace(c)) continue;
            kept.Append(char.ToLowerInvariant(c));
        }

        return kept.ToString();
    }
}
