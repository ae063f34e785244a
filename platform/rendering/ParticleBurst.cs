namespace Beatkeeper.Platform.Rendering;

/// <summary>A number of particles emitted at once, <see cref="Time"/> seconds into each emission cycle (0 ≤ time &lt; duration).</summary>
public readonly record struct ParticleBurst(float Time, int Count);
