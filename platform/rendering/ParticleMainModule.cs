namespace Beatkeeper.Platform.Rendering;

/// <summary>A particle system's main settings: how long it runs and what each new particle starts with.</summary>
public struct ParticleMainModule
{
    public ParticleMainModule()
    {
    }

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 5f;

    /// <summary>Starts the next cycle when one ends; otherwise emission stops after <see cref="Duration"/>.</summary>
    public bool Looping { get; set; } = true;

    /// <summary>Seconds a particle lives.</summary>
    public MinMaxFloat StartLifetime { get; set; } = 5f;

    /// <summary>World units per second along the shape's direction.</summary>
    public MinMaxFloat StartSpeed { get; set; } = 5f;

    /// <summary>The particle's width and height in world units.</summary>
    public MinMaxFloat StartSize { get; set; } = 1f;

    /// <summary>The particle's turn on screen, in degrees.</summary>
    public MinMaxFloat StartRotation { get; set; } = 0f;

    public MinMaxColor StartColor { get; set; } = Color.White;

    /// <summary>Multiplies the world's gravity (9.81 units/s² down −y); 0 for none.</summary>
    public float GravityModifier { get; set; }

    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;

    /// <summary>The most particles alive at once; emission beyond it is dropped.</summary>
    public int MaxParticles { get; set; } = 1000;

    /// <summary>Plays whenever the system's object becomes active and enabled.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Runs on real time instead of scaled time (goes on while the game is paused).</summary>
    public bool UseUnscaledTime { get; set; }
}
