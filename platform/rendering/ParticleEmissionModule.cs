namespace Beatkeeper.Platform.Rendering;

/// <summary>Continuous emission of a particle system; its bursts are <see cref="ParticleSystem.Bursts"/>.</summary>
public struct ParticleEmissionModule
{
    public ParticleEmissionModule()
    {
    }

    /// <summary>When false neither the rate nor the bursts emit (<see cref="ParticleSystem.Emit"/> still does).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Particles per second while the system emits.</summary>
    public float RateOverTime { get; set; } = 10f;
}
