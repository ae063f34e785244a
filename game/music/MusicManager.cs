using System.Collections;
using System.Globalization;
using Beatkeeper.Game.Devtools;
using Beatkeeper.Game.Economy;
using Beatkeeper.Platform.Audio;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Time;
using Beatkeeper.Platform.Tweening;
using Beatkeeper.Platform.Wiring;

namespace Beatkeeper.Game.Music;

/// <summary>
/// The song catalogue and its playback. Every song plays on two sources: the heard one
/// (<see cref="delayedMusic"/>) and a silent one (<see cref="actualMusic"/>) that runs the lead ahead
/// of it for the spectrum analyser. <see cref="musicEnd"/> is raised 0.1 s after the heard clip ends.
/// </summary>
public sealed class MusicManager : Component
{
    [Inject] public RecordedSpawner recordedSpawner = null!;
    [Inject] public LevelDifficultyManager levelDifficultyManager = null!;
    [Inject] public CheatFlags cheatFlags = null!;
    [Inject] public PlayerData playerData = null!;


    public AudioSource delayedMusic = null!;
    public AudioSource actualMusic = null!;

    /// <summary>Raised when the heard music has ended.</summary>
    public Action? musicEnd;

    public bool initialized;
    public int lastSongId;
    public Song currentSong;
    public List<SongData> songsDatas = new();

    // The one music routine that may run: a reset or the menu stops the earlier one.
    private Routine? musicRoutine;

    /// <summary>Index of the first catalogue entry of <see cref="currentSong"/>; 0 when there is none.</summary>
    public int GetCurrentSongId()
    {
        for (int i = 0; i < songsDatas.Count; i++)
            if (songsDatas[i].song == currentSong) return i;
        return 0;
    }

    public SongData GetCurrentSongData() => songsDatas[GetCurrentSongId()];

    public AudioClip? GetCurrentSongAudio() => GetCurrentSongData().audioClip;

    public SongData GetSongDataById(int id) => songsDatas[id];

    /// <summary>Starts the current song: both sources get its clip and a new music routine begins.</summary>
    public void InitializeMusicManager()
    {
        initialized = true;
        SetupSongs(GetCurrentSongAudio());
        StopMusicRoutines();
        if (GameObject.ActiveInHierarchy) musicRoutine = StartRoutine(InitializeMusic());
        else Log.Warning("The music routine cannot start while the music manager's object is inactive; the song stays silent.");
        recordedSpawner.CheckTheSongTrack();
    }

    /// <summary>Stops the running music routine, so that an abandoned song never raises <see cref="musicEnd"/>.</summary>
    public void StopMusicRoutines()
    {
        StopRoutine(musicRoutine);
        musicRoutine = null;
    }

    public void LoadLastPlayingSong()
    {
        if (cheatFlags.customSong) return;
        if (cheatFlags.alwaysSameSong)
        {
            currentSong = songsDatas[0].song;
            return;
        }

        lastSongId = playerData.GetIdOfMostRecentSong();
        int index = Math.Clamp(lastSongId, 0, songsDatas.Count - 1);
        if (index != lastSongId) Log.Warning($"The stored last song {lastSongId} is not in the catalogue of {songsDatas.Count} songs; playing song {index}.");
        currentSong = songsDatas[index].song;
    }

    /// <summary>The menu's music: the heard source on and playing, the silent one paused.</summary>
    public void PlayMenuMusic()
    {
        delayedMusic.Enabled = true;
        delayedMusic.Play();
        actualMusic.Pause();
    }

    /// <summary>True when the heard source has a clip to play.</summary>
    public bool HasHeardClip => delayedMusic.Clip is not null;

    /// <summary>True when the heard source holds <paramref name="clip"/>.</summary>
    public bool IsHeardClip(AudioClip? clip) => ReferenceEquals(delayedMusic.Clip, clip);

    /// <summary>True while the heard source plays.</summary>
    public bool IsHeardMusicPlaying => delayedMusic.IsPlaying;

    /// <summary>Puts <paramref name="clip"/> on the heard source (the menu's music).</summary>
    public void SetHeardClip(AudioClip? clip) => delayedMusic.Clip = clip;

    /// <summary>The menu loop: the heard source loops from its start, switched off until the menu lets it play.</summary>
    public void RewindMenuLoop()
    {
        delayedMusic.Loop = true;
        delayedMusic.Time = 0f;
        delayedMusic.Enabled = false;
    }

    /// <summary>Lets the heard source play (it starts from its position).</summary>
    public void EnableHeardMusic() => delayedMusic.Enabled = true;

    /// <summary>A song is played once through: the heard source stops looping.</summary>
    public void PlayOnce() => delayedMusic.Loop = false;

    /// <summary>The heard source back to the start of its clip.</summary>
    public void RewindHeardMusic() => delayedMusic.Time = 0f;

    /// <summary>Plays <paramref name="clip"/> on the heard source at full volume from <paramref name="startFraction"/> of its length.</summary>
    public void Preview(AudioClip clip, float startFraction)
    {
        delayedMusic.Volume = 1f;
        delayedMusic.Clip = clip;
        delayedMusic.Time = startFraction * clip.Length;
        delayedMusic.Enabled = false;
        delayedMusic.Enabled = true;
    }

    /// <summary>Fades the heard source's volume to <paramref name="end"/> over <paramref name="seconds"/>.</summary>
    public Tween FadeHeardMusic(float end, float seconds) => Tweens.FadeVolume(delayedMusic, end, seconds);

    /// <summary>Pauses the heard source, then the silent one.</summary>
    public void PauseBothSources()
    {
        delayedMusic.Pause();
        actualMusic.Pause();
    }

    /// <summary>Resumes the heard source, then the silent one.</summary>
    public void ResumeBothSources()
    {
        delayedMusic.UnPause();
        actualMusic.UnPause();
    }

    /// <summary>Stops the heard source, then the silent one.</summary>
    public void StopBothSources()
    {
        delayedMusic.Stop();
        actualMusic.Stop();
    }

    /// <summary>True while the heard source is enabled.</summary>
    public bool CheckIsSongPlaying() => delayedMusic.Enabled;

    /// <summary>The catalogue index after the current song's (wrapping to 0), which is also stored as the last song.</summary>
    public int GetNextSongId()
    {
        int index = -1;
        for (int i = 0; i < songsDatas.Count; i++)
        {
            if (songsDatas[i].song == currentSong)
            {
                index = i;
                break;
            }
        }

        if (index < 0) return 0;
        int next = index == songsDatas.Count - 1 ? 0 : index + 1;
        Log.Info(next.ToString(CultureInfo.InvariantCulture));
        playerData.Store.SetInt(PlayerData.LastSongKey, next);
        return next;
    }

    private void SetupSongs(AudioClip? audioClip)
    {
        actualMusic.Clip = audioClip;
        delayedMusic.Clip = audioClip;
    }

    private IEnumerator InitializeMusic()
    {
        actualMusic.Enabled = false;
        delayedMusic.Enabled = false;
        yield return new WaitForSeconds(0.5f);

        actualMusic.Enabled = true;
        float delay = levelDifficultyManager.currentMusicDelay;
        // The heard source is told now when it starts, so that it is heard exactly the lead after the silent one
        // started, however far ahead of the speaker the mixer works; enabling it then keeps it playing.
        delayedMusic.PlayDelayed(delay - Time.EventLateness);
        yield return new WaitForSeconds(delay);

        delayedMusic.Enabled = true;
        float length = delayedMusic.Clip?.Length ?? 0f;
        Log.Info(LogLines.Time + delayedMusic.Time.ToString(CultureInfo.InvariantCulture) + LogLines.Length + length.ToString(CultureInfo.InvariantCulture));
        yield return new WaitUntil(() => delayedMusic.Time >= (delayedMusic.Clip?.Length ?? 0f) - 2f);

        yield return new WaitForSeconds(2.1f);
        musicRoutine = null;
        ActionOnMusicEnd();
    }

    private void ActionOnMusicEnd() => musicEnd?.Invoke();
}
