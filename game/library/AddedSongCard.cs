using Beatkeeper.Game.Content.Charts;
using Beatkeeper.Game.Economy;
using Beatkeeper.Game.Music;
using Beatkeeper.Platform.Rendering;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Storage;
using Beatkeeper.Platform.Ui;
using Beatkeeper.Platform.Wiring;

namespace Beatkeeper.Game.Library;

/// <summary>
/// What an added song's card shows beyond a catalogue song's: the artist and length, the record in the song's own
/// colour, the Normal/Hard choice of its chart, and its removal, which asks first.
/// </summary>
public sealed class AddedSongCard : Component
{
    [Inject] public KeyValueStore store = null!;

    public ChooseSongButton panel = null!;
    public Image record = null!;
    public Text details = null!;
    public Text levelLabel = null!;

    /// <summary>The question over the card before a removal.</summary>
    public GameObject confirm = null!;

    public AddedSongsManager? manager;

    public SongData? Song { get; private set; }

    public void Setup(SongData song, AddedSongsManager? songs)
    {
        ArgumentNullException.ThrowIfNull(song);
        Song = song;
        manager = songs;
        var added = song.added!;
        string length = SongLength.Format(added.Seconds);
        details.Content = added.Artist.Length > 0 ? added.Artist + " · " + length : length;
        int c = added.Colour;
        record.Color = new Color(((c >> 16) & 0xFF) / 255f, ((c >> 8) & 0xFF) / 255f, (c & 0xFF) / 255f, 1f);
        ShowLevel();
        confirm.SetActive(false);
    }

    /// <summary>Switches the chart between Normal and Hard, and keeps the choice.</summary>
    public void ToggleLevel()
    {
        if (Song is null || manager?.library is not { } library) return;
        var level = Song.chartLevel == ChartLevel.Hard ? ChartLevel.Normal : ChartLevel.Hard;
        if (!AddedSongRecords.LoadChart(Song, level, library, Log)) return;
        store.SetInt(AddedSongRecords.LevelKey(Song.added!), (int)level);
        ShowLevel();
    }

    /// <summary>The remove control: asks before anything is deleted.</summary>
    public void AskRemove() => confirm.SetActive(true);

    public void KeepSong() => confirm.SetActive(false);

    /// <summary>The confirmation's remove control: the song leaves the list and its copy is deleted.</summary>
    public void ConfirmRemove()
    {
        confirm.SetActive(false);
        if (Song is not null) manager?.Remove(Song);
    }

    private void ShowLevel() => levelLabel.Content = Song?.chartLevel == ChartLevel.Hard ? "HARD" : "NORMAL";
}
