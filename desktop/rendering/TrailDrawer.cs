using System.Numerics;
using Beatkeeper.Platform.Rendering;
using RlColor = Raylib_cs.Color;

namespace Beatkeeper.Desktop.Rendering;

/// <summary>
/// Draws a trail as a ribbon through its points, turned to face the camera, its width and colour those of
/// each point (so it narrows and fades toward the old end); a texture runs along it from the object.
/// </summary>
public sealed class TrailDrawer
{
    private readonly TextureCache _textures;
    private TrailPoint[] _points = new TrailPoint[256];
    private Vector3[] _left = new Vector3[256];
    private Vector3[] _right = new Vector3[256];

    public TrailDrawer(TextureCache textures) => _textures = textures;

    public void Draw(TrailRenderer trail, Camera camera)
    {
        if (_points.Length < trail.PositionCount)
        {
            int size = Math.Max(trail.PositionCount, _points.Length * 2);
            _points = new TrailPoint[size];
            _left = new Vector3[size];
            _right = new Vector3[size];
        }

        int n = trail.GetPoints(_points);
        if (n < 2) return;
        var eye = camera.Transform.Position;
        for (int i = 0; i < n; i++)
        {
            var p = _points[i].Position;
            var along = _points[Math.Min(i + 1, n - 1)].Position - _points[Math.Max(i - 1, 0)].Position;
            var side = Vector3.Cross(along, eye - p);
            float length = side.Length();
            side = length > 1e-6f ? side / length : camera.Transform.Right;
            side *= MathF.Max(_points[i].Width, 0f) * 0.5f;
            _left[i] = p - side;
            _right[i] = p + side;
        }

        uint texture = trail.Texture is { } sprite ? _textures.Get(sprite).Id : Raylib_cs.Rlgl.GetTextureIdDefault();
        for (int i = 0; i + 1 < n; i++)
        {
            // Points run oldest first; u runs from the object (0) to the old end (1).
            float u0 = 1f - (i / (float)(n - 1));
            float u1 = 1f - ((i + 1) / (float)(n - 1));
            RlColor c0 = Color(trail, _points[i].Color);
            RlColor c1 = Color(trail, _points[i + 1].Color);
            QuadBatch.Quad(texture,
                _left[i], _right[i], _right[i + 1], _left[i + 1],
                new Vector2(u0, 1f), new Vector2(u0, 0f), new Vector2(u1, 0f), new Vector2(u1, 1f),
                c0, c0, c1, c1);
        }
    }

    private static RlColor Color(TrailRenderer trail, Platform.Rendering.Color color) =>
        trail.Additive ? Premultiplied.Additive(color) : Premultiplied.From(color);
}
