namespace Beatkeeper.Platform.Audio.Synth;

/// <summary>A note compiled for rendering: frame span, gains and every constant its voice needs.</summary>
internal struct SynthNote
{
    public Instrument Instrument;
    public Waveform Waveform;
    public uint Seed;
    public long Start;
    public long End;
    public int Gate;
    public float GainL, GainR;
    public float Velocity;
    public float Inc;          // base phase increment (frequency / rate)
    public float Tune;         // frequency ratio for drums
    public float Glide;        // semitones from the previous lead note
    public int Attack;         // samples
    public float InvAttack;
    public float DecayCoef;
    public float Sustain;
    public float ReleaseCoef;
    public float Env2Coef;     // filter or pitch envelope, per sample (drums) or per control step (pitched)
    public float Env3Coef;
    public float Cutoff;       // Hz
    public float EnvAmount;
    public float K;            // filter damping
    public float A1, A2, A3;   // fixed filter coefficients (drums)
}
