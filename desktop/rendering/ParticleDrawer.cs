using System.Numerics;
using Beatkeeper.Platform.Rendering;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Beatkeeper.Desktop.Rendering;

/// <summary>Draws a particle system's live particles as camera-facing squares of their sprite (or plain).</summary>
public sealed class ParticleDrawer
{
    private static readonly Vector2 Uv0 = new(0f, 1f);
    private static readonly Vector2 Uv1 = new(1f, 1f);
    private static readonly Vector2 Uv2 = new(1f, 0f);
    private static readonly Vector2 Uv3 = new(0f, 0f);

    private readonly TextureCache _textures;
    private ParticleData[] _particles = new ParticleData[256];

    public ParticleDrawer(TextureCache textures) => _textures = textures;

    public void Draw(ParticleSystem system, Camera camera)
    {
        if (_particles.Length < system.ParticleCount) _particles = new ParticleData[Math.Max(system.ParticleCount, _particles.Length * 2)];
        int n = system.GetParticles(_particles);
        uint texture = system.Sprite is { } sprite ? _textures.Get(sprite).Id : Rlgl.GetTextureIdDefault();
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        for (int i = 0; i < n; i++)
        {
            ref readonly var p = ref _particles[i];
            float half = p.Size * 0.5f;
            // A faded-out particle adds nothing to the picture: its pixels are not worth filling.
            if (!(half > 0f) || !(p.Color.A > 0f)) continue;
            float angle = p.Rotation * (MathF.PI / 180f);
            float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
            // The square's own axes, turned on screen by the particle's rotation.
            var x = ((right * cos) + (up * sin)) * half;
            var y = ((up * cos) - (right * sin)) * half;
            RlColor color = system.Additive ? Premultiplied.Additive(p.Color) : Premultiplied.From(p.Color);
            QuadBatch.Quad(texture, p.Position - x - y, p.Position + x - y, p.Position + x + y, p.Position - x + y, Uv0, Uv1, Uv2, Uv3, color);
        }
    }
}
