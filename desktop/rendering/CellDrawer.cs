using System.Numerics;
using System.Runtime.CompilerServices;
using Beatkeeper.Platform.Art;
using Beatkeeper.Platform.Rendering;
using RlColor = Raylib_cs.Color;

namespace Beatkeeper.Desktop.Rendering;

/// <summary>
/// Draws a world sprite that is mostly clear (the goal's neon outline) as only those of its cells that show anything
/// (<see cref="SpriteCoverage"/>), so a software renderer does not shade the clear pixels between its lines. The cells
/// share their corners, computed once each, so they meet without gaps or overlaps, and each point of the sprite gets
/// the texture coordinates it would get drawn whole: the picture is the same.
/// </summary>
public sealed class CellDrawer
{
    /// <summary>At most this share of the cells may show for the sprite to be drawn in cells (else whole, in one quad).</summary>
    public const float MostCells = 0.75f;

    private const int N = SpriteCoverage.Cells;

    /// <summary>Times a sprite's picture may change and be looked at again before it is always drawn whole.</summary>
    public const int MostRepaints = 3;

    private readonly ConditionalWeakTable<Sprite, Known> _known = new();
    private readonly Vector3[] _grid = new Vector3[(N + 1) * (N + 1)];

    /// <summary>
    /// Draws <paramref name="sprite"/> (uploaded as <paramref name="texture"/>) over the quad <paramref name="corners"/> with the
    /// unit square's corners as <paramref name="uvs"/> (flipped or not) through <paramref name="camera"/> onto a
    /// <paramref name="width"/> × <paramref name="height"/> area, in cells; false (nothing drawn) when it is better drawn whole.
    /// </summary>
    public bool Draw(uint texture, Sprite sprite, ReadOnlySpan<Vector3> corners, ReadOnlySpan<Vector2> uvs, RlColor color, Camera camera, int width, int height)
    {
        if (!IsUnitSquare(uvs) || width <= 0 || height <= 0) return false;
        var coverage = CoverageOf(sprite);
        if (coverage is null) return false;
        int level = SpriteCoverage.LevelFor(TexelsPerPixel(sprite, corners, camera, width, height));
        if (level >= SpriteCoverage.Levels || coverage.ShowingCells(level) > MostCells * N * N) return false;

        for (int j = 0; j <= N; j++)
        {
            float t = j / (float)N;
            for (int i = 0; i <= N; i++)
            {
                float s = i / (float)N;
                var bottom = (corners[0] * (1f - s)) + (corners[1] * s);
                var top = (corners[3] * (1f - s)) + (corners[2] * s);
                _grid[(j * (N + 1)) + i] = (bottom * (1f - t)) + (top * t);
            }
        }

        float u0 = uvs[0].X, u1 = uvs[1].X, vStart = uvs[0].Y, vEnd = uvs[3].Y;
        for (int j = 0; j < N; j++)
        {
            float t0 = j / (float)N, t1 = (j + 1) / (float)N;
            float va = (vStart * (1f - t0)) + (vEnd * t0), vb = (vStart * (1f - t1)) + (vEnd * t1);
            int row = (int)MathF.Floor(MathF.Min(va, vb) * N);
            for (int i = 0; i < N; i++)
            {
                float s0 = i / (float)N, s1 = (i + 1) / (float)N;
                float ua = (u0 * (1f - s0)) + (u1 * s0), ub = (u0 * (1f - s1)) + (u1 * s1);
                int column = (int)MathF.Floor(MathF.Min(ua, ub) * N);
                if (!coverage.Shows(column, row, level)) continue;
                QuadBatch.Quad(texture, _grid[(j * (N + 1)) + i], _grid[(j * (N + 1)) + i + 1], _grid[((j + 1) * (N + 1)) + i + 1], _grid[((j + 1) * (N + 1)) + i],
                    new Vector2(ua, va), new Vector2(ub, va), new Vector2(ub, vb), new Vector2(ua, vb), color);
            }
        }

        return true;
    }

    /// <summary>Looks at <paramref name="sprite"/>'s picture ahead of its first draw (with its upload), so its pixels need not be read again then.</summary>
    public void Look(Sprite sprite) => _ = CoverageOf(sprite);

    private SpriteCoverage? CoverageOf(Sprite sprite)
    {
        var known = _known.GetValue(sprite, static _ => new Known());
        if (known.Looked && known.Version == sprite.Version) return known.Coverage;
        known.Version = sprite.Version;
        // A picture painted again and again is drawn whole rather than looked at each time.
        if (known.Looked && ++known.Repainted > MostRepaints)
        {
            known.Coverage = null;
            return null;
        }

        known.Looked = true;
        var coverage = SpriteCoverage.Of(sprite.Bitmap, sprite.Version);
        // Showing too much even at the finest level (the one with the narrowest margins), it is drawn whole at every
        // size: it need not be projected at each draw to find out.
        known.Coverage = coverage is not null && coverage.ShowingCells(0) <= MostCells * N * N ? coverage : null;
        return known.Coverage;
    }

    // Corners 0 to 3 take the unit square's corners in order, as sprites give them: (u0, v0), (u1, v0), (u1, v1), (u0, v1).
    private static bool IsUnitSquare(ReadOnlySpan<Vector2> uvs) =>
        uvs.Length >= 4 && IsEnd(uvs[0].X) && IsEnd(uvs[0].Y) && IsEnd(uvs[2].X) && IsEnd(uvs[2].Y)
        && uvs[0].X != uvs[2].X && uvs[0].Y != uvs[2].Y
        && uvs[1].X == uvs[2].X && uvs[1].Y == uvs[0].Y && uvs[3].X == uvs[0].X && uvs[3].Y == uvs[2].Y;

    private static bool IsEnd(float value) => value is 0f or 1f;

    // Texels to a screen pixel along the shorter of each pair of opposite edges; not finite when a corner is behind the camera.
    private static float TexelsPerPixel(Sprite sprite, ReadOnlySpan<Vector3> corners, Camera camera, int width, int height)
    {
        Span<Vector2> screen = stackalloc Vector2[4];
        for (int k = 0; k < 4; k++)
        {
            var p = camera.WorldToScreenPoint(corners[k], width, height);
            if (!(p.Z > 0f)) return float.PositiveInfinity;
            screen[k] = new Vector2(p.X, p.Y);
        }

        float across = MathF.Min(Vector2.Distance(screen[0], screen[1]), Vector2.Distance(screen[3], screen[2]));
        float up = MathF.Min(Vector2.Distance(screen[0], screen[3]), Vector2.Distance(screen[1], screen[2]));
        return MathF.Max(sprite.Bitmap.Width / across, sprite.Bitmap.Height / up);
    }

    // What is known of a sprite: its coverage (null: drawn whole), for which version of its picture, how often that changed.
    private sealed class Known
    {
        public bool Looked;
        public int Version;
        public int Repainted;
        public SpriteCoverage? Coverage;
    }
}
