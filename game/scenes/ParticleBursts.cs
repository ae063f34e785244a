/*
 * Sets up one-shot particle bursts for catches and misses. Both entry points add a particle system
 * and pass their colour, count, speed and size to Burst, which holds the settings they share. The
 * catch burst comes on a new object that is not added to a scene here; the miss burst goes on the
 * caller's object.
 */
using Beatkeeper.Platform.Rendering;
using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Game.Scenes;

/// <summary>The short particle bursts of the ball and the goalkeeper.</summary>
internal static class ParticleBursts
{
    /// <summary>A ring of sparks where a catcher took a ball.</summary>
    public static GameObject CatchTemplate(string name, Color color)
    {
        var template = new GameObject(name);
        Burst(template.AddComponent<ParticleSystem>(), color, count: 16, speed: 3f, size: 0.18f);
        return template;
    }

    /// <summary>A puff of dust where a ball crossed the goal line.</summary>
    public static void MissBurst(GameObject target) =>
        Burst(target.AddComponent<ParticleSystem>(), new Color(0.85f, 0.85f, 0.9f, 0.8f), count: 10, speed: 1.5f, size: 0.25f);

    private static void Burst(ParticleSystem system, Color color, int count, float speed, float size)
    {
        system.Main.Duration = 0.5f;
        system.Main.Looping = false;
        system.Main.StartLifetime = MinMaxFloat.Between(0.3f, 0.5f);
        // Speed and size vary from 60% of the given value up to it: a speed of 3 gives 1.8 to 3.
        system.Main.StartSpeed = MinMaxFloat.Between(speed * 0.6f, speed);
        system.Main.StartSize = MinMaxFloat.Between(size * 0.6f, size);
        system.Main.StartColor = color;
        // Particles already emitted stay where they are when their object moves.
        system.Main.SimulationSpace = ParticleSimulationSpace.World;
        system.Main.MaxParticles = count;
        // With no steady rate, the particles come only from the burst at time 0, and the cap above
        // leaves room for exactly that many.
        system.Emission.RateOverTime = 0f;
        system.Bursts.Add(new ParticleBurst(0f, count));
        system.Shape.Kind = ParticleShapeKind.Sphere;
        system.Shape.Radius = 0.1f;
        system.SizeOverLifetime.Enabled = true;
        system.SizeOverLifetime.End = 0f;
        system.ColorOverLifetime.Enabled = true;
        system.ColorOverLifetime.End = Color.White.WithAlpha(0f);
        system.Sprite = BallArt.SparkSprite;
        system.Additive = true;
    }
}
