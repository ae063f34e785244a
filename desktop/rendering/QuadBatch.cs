using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Beatkeeper.Desktop.Rendering;

/// <summary>Textured quads through Raylib's batch, in whatever matrices are current (world or screen).</summary>
public static class QuadBatch
{
    /// <summary>
    /// One quad with corners <paramref name="a"/> to <paramref name="d"/> in order (counter-clockwise on
    /// screen for a front face) and per-corner premultiplied colours.
    /// </summary>
    public static void Quad(uint texture, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 uvA, Vector2 uvB, Vector2 uvC, Vector2 uvD, RlColor colorA, RlColor colorB, RlColor colorC, RlColor colorD)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Vertex(a, uvA, colorA);
        Vertex(b, uvB, colorB);
        Vertex(c, uvC, colorC);
        Vertex(d, uvD, colorD);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>One quad of a single colour.</summary>
    public static void Quad(uint texture, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 uvA, Vector2 uvB, Vector2 uvC, Vector2 uvD, RlColor color) =>
        Quad(texture, a, b, c, d, uvA, uvB, uvC, uvD, color, color, color, color);

    private static void Vertex(Vector3 p, Vector2 uv, RlColor color)
    {
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
