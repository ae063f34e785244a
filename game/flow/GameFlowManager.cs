using Beatkeeper.Game.Ads;
using Beatkeeper.Game.Economy;
using Beatkeeper.Game.Music;
using Beatkeeper.Game.Score;
using Beatkeeper.Platform.Audio;
using Beatkeeper.Platform.Input;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Tweening;
using Beatkeeper.Platform.Wiring;

namespace Beatkeeper.Game.Flow;

/// <summary>
/// The hub of the game scene: holds the game state, shows its screen, freezes and unfreezes time,
/// starts, resets and ends songs, and plays the menu music and the song previews.
/// </summary>
public sealed class GameFlowManager : Component
{
    /// <summary>Where in its clip a song's preview starts, as a share of the clip's length.</summary>
    public const float PreviewStart = 0.4f;

    [Inject] public RecordedSpawner recordedSpawner = null!;
    [Inject] public ScoreManager scoreManager = null!;
    [Inject] public MusicRecognition musicRecognition = null!;
    [Inject] public MusicManager musicManager = null!;
    [Inject] public LifeManager lifeManager = null!;
    [Inject] public BallSpawner ballSpawner = null!;
    [Inject] public SkinsManager skinsManager = null!;
    [Inject] public GameMainUI gameMainUI = null!;
    [Inject] public PlayerData playerData = null!;
    [Inject] public AdsManager adsManager = null!;

    /// <summary>Raised at the end of every song reset.</summary>
    public Action? songStarting;

    /// <summary>Raised at every shrink step of a caught ball.</summary>
    public Action? ballGotHit;

    /// <summary>Raised on every entry to the menu.</summary>
    public Action? updateAllSongPanels;

    public Transform scenesTransform = null!;
    public GameObject mainMenuScene = null!;
    public GameObject continueScene = null!;
    public GameObject pauseScene = null!;
    public GameObject winLoseScene = null!;
    public string musicFadeOutId = "MusicFade";
    public GameState gameState = GameState.Menu;

    /// <summary>Raised to clear the highlight of every song panel.</summary>
    public Action? disableAllButtons;

    public enum GameState
    {
        Menu = 0,
        Playing = 1,
        Loading = 2,
        Won = 3,
        Lost = 4,
        Continue = 5,
        Pause = 6,
        None = 7,
    }

    protected override void Start()
    {
        musicManager.musicEnd += EndSong;
        ChangeScene(gameState);
    }

    protected override void Update()
    {
        if (Actions.Pressed(InputAction.RestartSong)) ResetSong();
    }

    /// <summary>Stores the state, then runs its entry actions (also when it is the current state).</summary>
    public void ChangeScene(GameState scene)
    {
        gameState = scene;
        switch (scene)
        {
            case GameState.Menu:
                ShowScene(mainMenuScene);
                Time.TimeScale = 1f;
                recordedSpawner.CheckTheSongTrack();
                // The abandoned song's music routine would otherwise end a song from the menu.
                musicManager.StopMusicRoutines();
                musicManager.GameObject.SetActive(true);
                ballSpawner.GameObject.SetActive(false);
                musicManager.PlayMenuMusic();
                if (!musicManager.HasHeardClip) SetupLastPlayedSongInMenu();
                ResetAndPlayMusicInMenus();
                updateAllSongPanels?.Invoke();
                Invoke(nameof(EnableMusic), 0.3f);
                break;
            case GameState.Playing:
                Tweens.Kill(musicFadeOutId);
                // A menu left within its first 0.3 s would otherwise start the heard source ahead of the song.
                CancelInvoke(nameof(EnableMusic));
                ShowScene(null);
                StartGame();
                musicManager.PlayOnce();
                break;
            case GameState.Won:
                ShowScene(winLoseScene);
                PauseBothSources();
                var store = playerData.Store;
                // Any value but 1 (a damaged file can hold 2) would show the tutorial for ever.
                if (store.GetInt(PlayerData.TutorialCompletedKey) != 1) store.SetInt(PlayerData.TutorialCompletedKey, 1);
                Time.TimeScale = 1f;
                break;
            case GameState.Lost:
                Time.TimeScale = 0f;
                ShowScene(continueScene);
                PauseBothSources();
                adsManager.ShowInterstitialAd();
                break;
            case GameState.Pause:
                ShowScene(pauseScene);
                PauseBothSources();
                Time.TimeScale = 0f;
                break;
            case GameState.None:
                Time.TimeScale = 1f;
                ShowScene(null);
                musicManager.ResumeBothSources();
                break;
        }
    }

    /// <summary>Hides every screen, then shows <paramref name="scene"/> if one is given.</summary>
    public void ShowScene(GameObject? scene)
    {
        foreach (var child in scenesTransform.Children) child.GameObject.SetActive(false);
        scene?.SetActive(true);
    }

    public void StartGame()
    {
        musicManager.GameObject.SetActive(true);
        lifeManager.GameObject.SetActive(true);
        ballSpawner.GameObject.SetActive(true);
        scoreManager.GameObject.SetActive(true);
        StartSong();
        Time.TimeScale = 1f;
    }

    public void StartSong()
    {
        musicRecognition.StartRecognition();
        ResetSong();
    }

    /// <summary>Restarts the current song from its beginning.</summary>
    public void ResetSong()
    {
        musicRecognition.ResetRecognition();
        recordedSpawner.CheckTheSongTrack();
        musicManager.InitializeMusicManager();
        ResetRockMeter();
        var record = musicManager.GetCurrentSongData();
        Log.Info(record.mapSkin.ToString());
        skinsManager.ChangeMapSkin(record.mapSkin);
        songStarting?.Invoke();
        musicManager.RewindHeardMusic();
    }

    public void OnSongComplete() => ResetSong();

    /// <summary>Stops the heard source, then the silent one.</summary>
    public void EndSong()
    {
        musicManager.StopBothSources();
    }

    public void InvokeBallHit() => ballGotHit?.Invoke();

    /// <summary>Plays the catalogue entry that a song panel stored in <paramref name="songData"/>.</summary>
    public void ChooseSong(SongData songData)
    {
        int id = songData.currentSongId;
        if (id < 0 || id >= musicManager.songsDatas.Count)
        {
            Log.Warning($"Song '{songData.name}' has no catalogue place {id}; nothing is played.");
            return;
        }

        OnSongChange(musicManager.songsDatas[id].song);
        playerData.SaveMostRecentSong(id);
        Time.TimeScale = 1f;
    }

    public void OnSongChange(Song song)
    {
        EndSong();
        musicManager.currentSong = song;
        Log.Info(LogLines.SongChange);
        lifeManager.ResetLevel();
        ResetSong();
        ChangeScene(GameState.Playing);
    }

    public void GetNextSong()
    {
        musicManager.currentSong = musicManager.songsDatas[musicManager.GetNextSongId()].song;
    }

    /// <summary>Loads the last chosen song's clip (or the last catalogue entry's, when the stored index is past the end) into the heard source.</summary>
    public void SetupLastPlayedSongInMenu()
    {
        int last = playerData.GetIdOfMostRecentSong();
        int id = Math.Max(0, Math.Min(last, musicManager.songsDatas.Count - 1));
        musicManager.SetHeardClip(musicManager.GetSongDataById(id).audioClip);
    }

    /// <summary>Plays <paramref name="music"/> from 40 % of its length, then fades it out over 1 s after <paramref name="seconds"/> s.</summary>
    public void PreviewSongForSeconds(int seconds, AudioClip music)
    {
        Tweens.Kill(musicFadeOutId);
        musicManager.Preview(music, PreviewStart);
        FadeHeardVolume(0f).SetDelay(seconds).SetId(musicFadeOutId).OnComplete(ReenableMusic);
    }

    public void EnableMusic()
    {
        musicManager.EnableHeardMusic();
    }

    public void DisableAllOtherButtons() => disableAllButtons?.Invoke();

    /// <summary>Asks for a rewarded advertisement whose reward resumes the lost song.</summary>
    public void ContinueClick() => adsManager.ShowRewardedAd(ChangeToPlayingSceneOnContinue);

    public void ChangeToPlayingSceneOnContinue()
    {
        scoreManager.ResetRockMeter();
        ballSpawner.ClearTrash();
        ChangeScene(GameState.None);
    }

    public void NoThanksClick() => ShowScene(winLoseScene);

    public void RecordingManagerGoBack()
    {
        if (Time.TimeScale != 0f)
        {
            ChangeScene(GameState.Menu);
            PauseBothSources();
            Time.TimeScale = 0f;
        }
        else
        {
            gameState = GameState.Continue;
            Time.TimeScale = 1f;
        }

        PauseBothSources();
    }

    /// <summary>Score 0, rock meter 75 and the song's other counters reset.</summary>
    private void ResetRockMeter() => scoreManager.ResetPoints();

    private void ResetAndPlayMusicInMenus()
    {
        musicManager.RewindMenuLoop();
    }

    private void ReenableMusic()
    {
        FadeHeardVolume(1f);
        SetupLastPlayedSongInMenu();
        ResetAndPlayMusicInMenus();
        EnableMusic();
    }

    private Tween FadeHeardVolume(float end) => musicManager.FadeHeardMusic(end, 1f);

    private void PauseBothSources() => musicManager.PauseBothSources();
}
