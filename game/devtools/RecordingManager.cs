using Beatkeeper.Game.Effects;
using Beatkeeper.Game.Flow;
using Beatkeeper.Game.Music;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Wiring;

namespace Beatkeeper.Game.Devtools;

/// <summary>
/// The beat recording tool's modes: recording (no balls while the song plays; the recording key marks
/// beats, see <see cref="SavingManager"/>) and listening (the song is played as a test with its balls,
/// with losing switched off).
/// </summary>
public sealed class RecordingManager : Component
{
    [Inject] public MusicManager musicManager = null!;
    [Inject] public RecordedSpawner recordedSpawner = null!;
    [Inject] public GameFlowManager gameFlowManager = null!;
    [Inject] public CheatFlags cheatFlags = null!;

    /// <summary>The recording-mode button, whose look toggles at every mode change.</summary>
    public EnableDisableButton recording = null!;

    /// <summary>The listening-mode button, whose look toggles at every mode change.</summary>
    public EnableDisableButton playTest = null!;

    public Options options = Options.Listening;

    public enum Options
    {
        Recording = 0,
        Listening = 1,
    }

    /// <summary>Recording mode: the spawner creates no balls.</summary>
    public void EnableRecording()
    {
        if (options == Options.Recording) return;
        recordedSpawner.recording = true;
        options = Options.Recording;
        recording.OnClick();
        playTest.OnClick();
    }

    /// <summary>Listening mode: the spawner creates the track's balls.</summary>
    public void EnablePlayTest()
    {
        if (options == Options.Listening) return;
        recordedSpawner.recording = false;
        options = Options.Listening;
        recording.OnClick();
        playTest.OnClick();
    }

    /// <summary>Switches losing off for good and ends in listening mode.</summary>
    public void StartRecording()
    {
        cheatFlags.godMode = true;
        Log.Info(options.ToString());
        recordedSpawner.recording = options == Options.Recording;
        EnablePlayTest();
    }
}
