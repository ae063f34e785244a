using Beatkeeper.Game.Economy;
using Beatkeeper.Platform.Audio;

namespace Beatkeeper.Game.Music;

/// <summary>
/// The authored record of one song. Its own <see cref="name"/> identifies it in the list of unlocked
/// songs; its clip's name keys its best stars.
/// </summary>
public sealed class SongData
{
    /// <summary>The record's own name (not its title, not its clip's name).</summary>
    public string name = "";

    public string author = "";
    public string title = "";
    public Song song;
    public AudioClip? audioClip;
    public int ballOffsetCooldown;
    public MapSkins.MapSkin mapSkin;
    public int currentSongId;
    private BeatTimeline? _beats;
    private Func<BeatTimeline>? _beatsSource;

    /// <summary>The song's beat track; one given by <see cref="SetBeatsSource"/> is drawn when first read.</summary>
    public BeatTimeline beats
    {
        get
        {
            if (_beats is null)
            {
                _beats = _beatsSource?.Invoke() ?? new BeatTimeline();
                _beatsSource = null;
            }

            return _beats;
        }
        set
        {
            _beats = value;
            _beatsSource = null;
        }
    }

    /// <summary>Draws the beat track from <paramref name="source"/> when it is first read, not before.</summary>
    public void SetBeatsSource(Func<BeatTimeline> source)
    {
        ArgumentNullException.ThrowIfNull(source);
        _beats = null;
        _beatsSource = source;
    }
    public bool unlocked;
    public bool unlockWithStars;
    public int currency;
    public bool unlockWithAd;

    /// <summary>The player's own song this record plays, or null for a catalogue song.</summary>
    public Beatkeeper.Game.Library.AddedSong? added;

    /// <summary>Which of an added song's two charts <see cref="beats"/> holds.</summary>
    public Beatkeeper.Game.Content.Charts.ChartLevel chartLevel;

    public override string ToString() => name;
}
