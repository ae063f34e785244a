using System.Numerics;
using Beatkeeper.Platform.Art;
using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Platform.Rendering;

/// <summary>
/// Emits, moves and retires small camera-facing sprites. Settings are grouped like the modules of an effects
/// editor: <see cref="Main"/>, <see cref="Emission"/> with <see cref="Bursts"/>, <see cref="Shape"/>,
/// <see cref="SizeOverLifetime"/> and <see cref="ColorOverLifetime"/>, changed in place
/// (<c>ps.Main.Duration = 1f;</c>). The host draws <see cref="GetParticles"/> as billboards of <see cref="Sprite"/>.
/// </summary>
/// <remarks>
/// <para>The system runs in Update, on scaled time unless <see cref="ParticleMainModule.UseUnscaledTime"/>. It is
/// deterministic: every start from rest (<see cref="Play"/> after a stop, <see cref="Simulate"/> with restart)
/// reseeds its generator with <see cref="Seed"/>, so equal seeds and equal steps give equal particles.
/// Particles live in one array of <see cref="ParticleMainModule.MaxParticles"/> made up front; nothing is allocated
/// per frame.</para>
/// <para>States: playing (emitting until a non-looping cycle ends; then playing until the last particle dies),
/// paused (frozen, after <see cref="Pause"/> or <see cref="Simulate"/>), stopped (no emission; particles left
/// alive go on ageing). Disabling the object stops and clears it; enabling it plays it when
/// <see cref="ParticleMainModule.PlayOnAwake"/> is set. The methods work on an inactive object too; it just
/// does not advance until active.</para>
/// <para>Emission is spread over the frame: a particle born part-way through a step is aged by the rest of it,
/// so a large step (or <see cref="Simulate"/>) gives the same picture as many small ones.</para>
/// </remarks>
public sealed class ParticleSystem : Component
{
    /// <summary>Gravity of the world, in units per second squared, before the gravity modifier.</summary>
    public const float Gravity = 9.81f;

    // Longest slice of time one simulation step covers; larger advances are cut into slices.
    private const float MaxStep = 1f / 30f;

    private ParticleMainModule _main = new();
    private ParticleEmissionModule _emission = new();
    private ParticleShapeModule _shape = new();
    private FloatOverLifetime _sizeOverLifetime = new();
    private ColorOverLifetime _colorOverLifetime = new();
    private readonly List<ParticleBurst> _bursts = new();

    private ParticleData[]? _particles;
    private int _count;
    private float _time;
    private float _emitCarry;
    private bool _playing;
    private bool _paused;
    private bool _emitting;
    private RenderRandom _random = new(1);

    // Placement of the system for the slice being simulated.
    private Matrix4x4 _toWorld;
    private Quaternion _rotation;

    public ref ParticleMainModule Main => ref _main;

    public ref ParticleEmissionModule Emission => ref _emission;

    public ref ParticleShapeModule Shape => ref _shape;

    public ref FloatOverLifetime SizeOverLifetime => ref _sizeOverLifetime;

    public ref ColorOverLifetime ColorOverLifetime => ref _colorOverLifetime;

    /// <summary>Particles emitted at set times of each cycle (copied with the object).</summary>
    public List<ParticleBurst> Bursts => _bursts;

    /// <summary>The picture of each particle; none draws plain squares.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Adds the particles onto what is behind (glows) instead of blending them.</summary>
    public bool Additive { get; set; }

    public int SortingOrder { get; set; }

    /// <summary>The seed of the particle generator, applied at every start from rest.</summary>
    public uint Seed { get; set; } = 1;

    /// <summary>Seconds of one cycle (<see cref="ParticleMainModule.Duration"/>).</summary>
    public float Duration => _main.Duration;

    /// <summary>Seconds into the current cycle.</summary>
    public float CycleTime => _time;

    public bool IsPlaying => _playing;

    public bool IsPaused => _paused;

    /// <summary>True while the system still emits (playing and inside a cycle).</summary>
    public bool IsEmitting => _playing && _emitting;

    public bool IsStopped => !_playing && !_paused;

    /// <summary>True while playing or while particles are alive.</summary>
    public bool IsRunning => _playing || _count > 0;

    public int ParticleCount => _count;

    /// <summary>Starts or resumes. From rest the cycle restarts at 0 with a reseeded generator; particles still alive stay.</summary>
    public void Play()
    {
        if (_playing) return;
        if (!_paused) Restart();
        _playing = true;
        _paused = false;
    }

    /// <summary>Freezes the system and its particles where they are.</summary>
    public void Pause()
    {
        if (!_playing && _count == 0) return;
        _playing = false;
        _paused = true;
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/> removes them.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        _paused = false;
        _emitting = false;
        if (clear) Clear();
    }

    /// <summary>Removes every particle at once; the play state is kept.</summary>
    public void Clear() => _count = 0;

    /// <summary>
    /// Runs the system for <paramref name="seconds"/> at once, as if played for that long (from the start, after
    /// clearing, when <paramref name="restart"/> is set), and leaves it paused; <see cref="Play"/> goes on from there.
    /// </summary>
    public void Simulate(float seconds, bool restart = true)
    {
        if (restart)
        {
            Clear();
            Restart();
        }
        else if (!_playing && !_paused)
        {
            Restart();
        }

        _playing = true;
        _paused = false;
        Advance(seconds);
        _playing = false;
        _paused = true;
    }

    /// <summary>Emits <paramref name="count"/> particles now, whatever the play state (up to the maximum).</summary>
    public void Emit(int count)
    {
        if (count <= 0) return;
        CapturePlacement();
        for (int i = 0; i < count; i++) Spawn(0f);
    }

    /// <summary>
    /// Copies the live particles into <paramref name="destination"/> with world positions, and returns how many
    /// it wrote (at most its length).
    /// </summary>
    /// <remarks>
    /// Only what is drawn reads a particle's size and colour, so they are worked out here, from its age and the
    /// curves, rather than at every step: a run that draws nothing never spends on them.
    /// </remarks>
    public int GetParticles(Span<ParticleData> destination)
    {
        int n = Math.Min(_count, destination.Length);
        if (n == 0) return 0;
        _particles.AsSpan(0, n).CopyTo(destination);
        for (int i = 0; i < n; i++) Shade(ref destination[i]);
        if (_main.SimulationSpace == ParticleSimulationSpace.Local)
        {
            var t = Transform;
            var m = t.LocalToWorldMatrix;
            var r = t.Rotation;
            for (int i = 0; i < n; i++)
            {
                destination[i].Position = Vector3.Transform(destination[i].Position, m);
                destination[i].Velocity = Vector3.Transform(destination[i].Velocity, r);
            }
        }

        return n;
    }

    /// <summary>Advances by <paramref name="seconds"/> as a frame would (when playing, or stopped with particles alive).</summary>
    public void Advance(float seconds)
    {
        if (!(seconds > 0f) || _paused) return;
        if (!_playing && _count == 0) return;
        EnsureBuffer();
        while (seconds > 0f)
        {
            float step = MathF.Min(seconds, MaxStep);
            Step(step);
            seconds -= step;
        }

        if (_playing && !_emitting && _count == 0) _playing = false;
    }

    protected internal override void Awake() => EnsureBuffer();

    protected internal override void OnEnable()
    {
        if (_main.PlayOnAwake) Play();
    }

    protected internal override void OnDisable() => Stop(clear: true);

    protected internal override void Update() => Advance(_main.UseUnscaledTime ? Time.RealDeltaTime : Time.FrameDeltaTime);

    private void Restart()
    {
        _time = 0f;
        _emitCarry = 0f;
        _emitting = true;
        _random = new RenderRandom(Seed);
    }

    private void EnsureBuffer()
    {
        int max = Math.Max(_main.MaxParticles, 0);
        if (_particles is not null && _particles.Length == max) return;
        var next = new ParticleData[max];
        _count = Math.Min(_count, max);
        if (_particles is not null) Array.Copy(_particles, next, _count);
        _particles = next;
    }

    private void Step(float dt)
    {
        CapturePlacement();
        var gravity = GravityInSimulationSpace();

        // Existing particles age and move first; new ones are placed with their share of the step.
        var particles = _particles!;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--_count];
                i--;
                continue;
            }

            Move(ref p, dt, gravity);
        }

        if (_playing && _emitting) EmitOver(dt);
    }

    /// <summary>Runs emission over one step of <paramref name="dt"/> seconds, cycle by cycle.</summary>
    private void EmitOver(float dt)
    {
        float duration = MathF.Max(_main.Duration, 0.01f);
        float offset = 0f; // seconds into the step
        while (offset < dt)
        {
            float leftInCycle = duration - _time;
            if (leftInCycle <= 0f)
            {
                if (!EndCycle()) return;
                continue;
            }

            // The last slice takes the rest of the step exactly, so rounding can never stall the loop.
            bool last = dt - offset < leftInCycle;
            float slice = last ? dt - offset : leftInCycle;
            if (_emission.Enabled)
            {
                float from = _time, to = _time + slice;
                float rate = MathF.Max(_emission.RateOverTime, 0f);
                if (rate > 0f)
                {
                    float before = _emitCarry;
                    _emitCarry += rate * slice;
                    int n = (int)_emitCarry;
                    for (int k = 1; k <= n; k++)
                    {
                        float bornAt = (k - before) / rate; // seconds into the slice
                        Spawn(dt - offset - bornAt);
                    }

                    _emitCarry -= n;
                }

                for (int b = 0; b < _bursts.Count; b++)
                {
                    var burst = _bursts[b];
                    if (burst.Time >= from && burst.Time < to)
                    {
                        float age = dt - offset - (burst.Time - from);
                        for (int k = 0; k < burst.Count; k++) Spawn(age);
                    }
                }
            }

            if (last)
            {
                _time += slice;
                return;
            }

            _time = duration;
            offset += slice;
            if (!EndCycle()) return;
        }
    }

    /// <summary>Ends a cycle: a looping system starts the next one, another stops emitting. Returns whether emission goes on.</summary>
    private bool EndCycle()
    {
        if (_main.Looping)
        {
            _time = 0f;
            return true;
        }

        _time = MathF.Max(_main.Duration, 0f);
        _emitting = false;
        return false;
    }

    /// <summary>Emits one particle that has already lived <paramref name="age"/> seconds.</summary>
    private void Spawn(float age)
    {
        EnsureBuffer();
        var particles = _particles!;
        if (_count >= particles.Length) return;

        ShapePoint(out var position, out var direction);
        float speed = _main.StartSpeed.Draw(ref _random);
        float lifetime = _main.StartLifetime.Draw(ref _random);
        float size = _main.StartSize.Draw(ref _random);
        float rotation = _main.StartRotation.Draw(ref _random);
        var color = _main.StartColor.Draw(ref _random);
        if (!(lifetime > 0f) || age >= lifetime) return;

        var velocity = direction * speed;
        if (_main.SimulationSpace == ParticleSimulationSpace.World)
        {
            position = Vector3.Transform(position, _toWorld);
            velocity = Vector3.Transform(velocity, _rotation);
        }

        ref var p = ref particles[_count++];
        p.Position = position;
        p.Velocity = velocity;
        p.Age = MathF.Max(age, 0f);
        p.Lifetime = lifetime;
        p.StartSize = size;
        p.Rotation = rotation;
        p.StartColor = color;
        if (p.Age > 0f) Move(ref p, p.Age, GravityInSimulationSpace());
    }

    private void Shade(ref ParticleData p)
    {
        float t = p.Age / p.Lifetime;
        p.Size = p.StartSize * _sizeOverLifetime.Evaluate(t);
        p.Color = p.StartColor * _colorOverLifetime.Evaluate(t);
    }

    private static void Move(ref ParticleData p, float dt, Vector3 gravity)
    {
        // Exact under constant acceleration, whatever the step.
        p.Position += (p.Velocity * dt) + (gravity * (0.5f * dt * dt));
        p.Velocity += gravity * dt;
    }

    private Vector3 GravityInSimulationSpace()
    {
        if (_main.GravityModifier == 0f) return Vector3.Zero;
        var g = new Vector3(0f, -Gravity * _main.GravityModifier, 0f);
        return _main.SimulationSpace == ParticleSimulationSpace.World ? g : Vector3.Transform(g, Quaternion.Conjugate(_rotation));
    }

    private void CapturePlacement()
    {
        var t = Transform;
        _toWorld = t.LocalToWorldMatrix;
        _rotation = t.Rotation;
    }

    /// <summary>A start point and unit direction in the system's local space, from the shape.</summary>
    private void ShapePoint(out Vector3 position, out Vector3 direction)
    {
        if (!_shape.Enabled)
        {
            position = Vector3.Zero;
            direction = Vector3.UnitZ;
            return;
        }

        float radius = MathF.Max(_shape.Radius, 0f);
        bool shell = _shape.EmitFromShell;
        switch (_shape.Kind)
        {
            case ParticleShapeKind.Sphere:
            {
                direction = RandomUnitVector();
                float r = shell ? radius : radius * MathF.Cbrt(_random.NextFloat());
                position = direction * r;
                return;
            }

            case ParticleShapeKind.Box:
            {
                var half = _shape.BoxSize * 0.5f;
                position = new Vector3(_random.Range(-half.X, half.X), _random.Range(-half.Y, half.Y), _random.Range(-half.Z, half.Z));
                if (shell)
                {
                    // Push the point onto one of the six faces.
                    int face = (int)(_random.NextFloat() * 6f) % 6;
                    float sign = face % 2 == 0 ? -1f : 1f;
                    position = (face / 2) switch
                    {
                        0 => position with { X = sign * half.X },
                        1 => position with { Y = sign * half.Y },
                        _ => position with { Z = sign * half.Z },
                    };
                }

                direction = Vector3.UnitZ;
                return;
            }

            case ParticleShapeKind.Circle:
            {
                float angle = _random.NextFloat() * 2f * MathF.PI;
                var outward = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f);
                float r = shell ? radius : radius * MathF.Sqrt(_random.NextFloat());
                position = outward * r;
                direction = outward;
                return;
            }

            default:
            {
                // Cone: a point on the base disc; the direction leans out with the point's distance from the axis.
                float angle = _random.NextFloat() * 2f * MathF.PI;
                var outward = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f);
                float share = shell ? 1f : MathF.Sqrt(_random.NextFloat());
                position = outward * (radius * share);
                float lean = Math.Clamp(_shape.Angle, 0f, 90f) * (MathF.PI / 180f);
                if (radius <= 0f)
                {
                    // A point cone spreads evenly inside the angle.
                    lean = MathF.Acos(1f - (_random.NextFloat() * (1f - MathF.Cos(lean))));
                }
                else
                {
                    lean *= share;
                }

                direction = (outward * MathF.Sin(lean)) + (Vector3.UnitZ * MathF.Cos(lean));
                return;
            }
        }
    }

    private Vector3 RandomUnitVector()
    {
        float z = (_random.NextFloat() * 2f) - 1f;
        float angle = _random.NextFloat() * 2f * MathF.PI;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - (z * z)));
        return new Vector3(r * MathF.Cos(angle), r * MathF.Sin(angle), z);
    }
}
