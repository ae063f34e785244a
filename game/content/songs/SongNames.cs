using GameSong = Beatkeeper.Game.Music.Song;

namespace Beatkeeper.Game.Content.Songs;

/// <summary>Finds a song from what a person types: its name ("TheRisingHelios"), its title ("The Rising Helios") or its clip's name ("the_rising_helios"), in any case.</summary>
public static class SongNames
{
    public static bool TryFind(string? text, out GameSong song)
    {
        song = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        string wanted = text.Trim();
        foreach (var candidate in Enum.GetValues<GameSong>())
        {
            if (string.Equals(candidate.ToString(), wanted, StringComparison.OrdinalIgnoreCase)
                || string.Equals(SongCatalogue.TitleOf(candidate), wanted, StringComparison.OrdinalIgnoreCase)
                || string.Equals(SongCatalogue.ClipNameOf(candidate), wanted, StringComparison.OrdinalIgnoreCase))
            {
                song = candidate;
                return true;
            }
        }

        return false;
    }

    /// <summary>Every song's name, in song order, comma separated: for messages about unknown names.</summary>
    public static string All => string.Join(", ", Enum.GetValues<GameSong>());
}
