using System.Collections;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Time;

namespace Beatkeeper.Game.Effects;

/// <summary>While active, creates a random particle of <see cref="particles"/> under itself every <see cref="particleSpawnDelay"/> seconds of real time.</summary>
public sealed class SpawnParticles : Component
{
    public GameObject[] particles = [];
    public float particleSpawnDelay = 0.3f;

    /// <summary>A uniform random index into <see cref="particles"/>.</summary>
    public int GetRandomParticleId() => Random.Shared.Next(0, particles.Length);

    protected override void OnEnable() => StartRoutine(Spawn());

    private IEnumerator Spawn()
    {
        yield return new WaitForRealSeconds(particleSpawnDelay);
        if (particles.Length > 0)
        {
            var copy = Instantiate(particles[GetRandomParticleId()], Transform);
            copy.SetActive(true);
        }

        StartRoutine(Spawn());
    }
}
