using System.Globalization;
using Beatkeeper.Game.Flow;
using Beatkeeper.Game.Music;
using Beatkeeper.Platform;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Wiring;

namespace Beatkeeper.Game.Devtools;

/// <summary>
/// Starts the song named on the command line (--song NAME) as soon as the game scene shows its menu, through
/// the flow's own <see cref="GameFlowManager.ChooseSong"/>, as a song panel would. A name that matches no song
/// is logged with the names that would; a headless run then ends at once with a failing exit code.
/// </summary>
public sealed class SongLauncher : Component
{
    /// <summary>The exit code of a headless run whose song does not exist.</summary>
    public const int UnknownSongExitCode = 2;

    [Inject] public GameFlowManager gameFlowManager = null!;
    [Inject] public MusicManager musicManager = null!;
    [Inject] public LaunchSettings launchSettings = null!;

    /// <summary>The catalogue name, title or clip name asked for.</summary>
    public string songName = "";

    /// <summary>True once the song was started (or found missing): the launcher acts once.</summary>
    public bool launched;

    /// <summary>The record that was started, or null.</summary>
    public SongData? launchedSong;

    /// <summary>
    /// The catalogue record that <paramref name="name"/> names: its record name ("TheRisingHelios"), its title
    /// ("The Rising Helios") or its clip's name ("the_rising_helios"), in any case, spaces, dashes and
    /// underscores ignored; an added song's id; or its place in the song list counted from 1 (the added songs follow
    /// the catalogue's, so places past the catalogue's last are theirs, in the order they were added). Null when
    /// none matches.
    /// </summary>
    public static SongData? Find(IReadOnlyList<SongData> songs, string name)
    {
        ArgumentNullException.ThrowIfNull(songs);
        ArgumentNullException.ThrowIfNull(name);
        string key = Normalise(name);
        if (key.Length == 0) return null;
        foreach (var song in songs)
        {
            if (Normalise(song.name) == key || Normalise(song.title) == key || (song.audioClip is { } clip && Normalise(clip.Name) == key)
                || song.added?.Id == key) return song;
        }

        if (int.TryParse(key, NumberStyles.None, CultureInfo.InvariantCulture, out int place) && place >= 1 && place <= songs.Count) return songs[place - 1];
        return null;
    }

    protected override void Update()
    {
        // The first frame after every component has started: the flow stands in its first state.
        if (launched || gameFlowManager.gameState != GameFlowManager.GameState.Menu) return;
        launched = true;
        var songs = musicManager.songsDatas;
        var song = Find(songs, songName);
        if (song is null)
        {
            Log.Error($"There is no song '{Beatkeeper.Platform.Logging.LogText.Escape(songName)}'. {Choices(songs)}.");
            if (launchSettings.Headless)
            {
                Engine.Services.Set(new RunReport { ExitCode = UnknownSongExitCode });
                Engine.Quit();
            }

            return;
        }

        song.currentSongId = IndexOf(songs, song);
        launchedSong = song;
        Log.Info($"Playing '{song.title}' (--song {Beatkeeper.Platform.Logging.LogText.Escape(songName)}).");
        gameFlowManager.ChooseSong(song);
    }

    /// <summary>The added songs' titles named in the message about an unknown song, at most.</summary>
    public const int TitlesNamed = 10;

    // What --song can name: the catalogue's songs by name, then the places and titles of the added ones.
    private static string Choices(List<SongData> songs)
    {
        var catalogue = songs.Where(s => s.added is null).Select(s => s.name).ToList();
        var added = songs.Where(s => s.added is not null).Select(s => "'" + Beatkeeper.Platform.Logging.LogText.Escape(s.title) + "'").ToList();
        string text = $"Songs: {string.Join(", ", catalogue)} (places 1 to {catalogue.Count})";
        if (added.Count == 0) return text;
        string more = added.Count > TitlesNamed ? $" and {added.Count - TitlesNamed} more" : "";
        string places = added.Count == 1 ? $"place {songs.Count}" : $"places {catalogue.Count + 1} to {songs.Count}";
        return text + $"; your songs ({places}): {string.Join(", ", added.Take(TitlesNamed))}{more}";
    }

    private static int IndexOf(List<SongData> songs, SongData song)
    {
        for (int i = 0; i < songs.Count; i++)
        {
            if (ReferenceEquals(songs[i], song)) return i;
        }

        return 0;
    }

    /// <summary>A name as <see cref="Find"/> compares it: lower case, without spaces, dashes and underscores.</summary>
    public static string Normalise(string text)
    {
        Span<char> buffer = stackalloc char[Math.Min(text.Length, 128)];
        int n = 0;
        foreach (char c in text)
        {
            if (c is ' ' or '_' or '-' || char.IsWhiteSpace(c)) continue;
            if (n == buffer.Length) break;
            buffer[n++] = char.ToLowerInvariant(c);
        }

        return new string(buffer[..n]);
    }
}
