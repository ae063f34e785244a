using Beatkeeper.Game.Score;
using Beatkeeper.Platform.Audio;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Wiring;

namespace Beatkeeper.Game.Effects;

/// <summary>
/// Plays the catch and miss sounds on the mixer's effects group (the player's effects volume; 0 silences them) from
/// the frame the catch or miss is counted, whole: through a sound card they start at the first frame still to be
/// rendered, the output latency after the frame (a start from the frame's own time would cut off their attack).
/// </summary>
public sealed class FeedbackSounds : Component
{
    /// <summary>How loud the sounds are against the effects volume: subtle, under the music.</summary>
    public const float Level = 0.35f;

    [Inject] public ScoreManager scoreManager = null!;

    private AudioVoice? _catch;
    private AudioVoice? _miss;
    private int _caught;
    private int _missed;

    /// <summary>The voices, for tests.</summary>
    public AudioVoice? CatchVoice => _catch;

    public AudioVoice? MissVoice => _miss;

    protected override void Awake()
    {
        _catch = new AudioVoice { Clip = FeedbackTones.Catch(), Volume = Level, Group = AudioGroup.Effects };
        _miss = new AudioVoice { Clip = FeedbackTones.Miss(), Volume = Level, Group = AudioGroup.Effects };
        Audio.Add(_catch);
        Audio.Add(_miss);
    }

    protected override void OnDestroy()
    {
        if (_catch is not null) Audio.Remove(_catch);
        if (_miss is not null) Audio.Remove(_miss);
    }

    protected override void LateUpdate()
    {
        var tally = scoreManager.tally;
        if (tally.Caught > _caught) Restart(_catch);
        if (tally.Missed > _missed) Restart(_miss);
        _caught = tally.Caught;
        _missed = tally.Missed;
    }

    private static void Restart(AudioVoice? voice)
    {
        if (voice is null) return;
        voice.Stop();
        voice.PlayWhole();
    }
}
