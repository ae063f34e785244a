using System.Numerics;
using Beatkeeper.Platform.Rendering;

namespace Beatkeeper.Game.Scenes.Art;

/// <summary>
/// A goal's net: a roof sloping back from the crossbar, a back and two sides, strung as a square mesh of thin
/// strings (drawn see-through, so the play behind it stays clear) with firmer ropes along its edges.
/// </summary>
internal static class NetArt
{
    /// <param name="halfWidth">Half the goal mouth's width (the posts' x).</param>
    /// <param name="groundY">The ground.</param>
    /// <param name="crossbarY">The crossbar's height.</param>
    /// <param name="goalZ">The goal line.</param>
    /// <param name="depth">How far the net reaches back; its sign gives the side (negative: toward the camera).</param>
    /// <param name="drop">How much lower the net's back top edge hangs than the crossbar.</param>
    /// <param name="cell">The width of a mesh square.</param>
    /// <param name="width">The strings' width.</param>
    public static Mesh Net(float halfWidth, float groundY, float crossbarY, float goalZ, float depth, float drop, float cell, float width)
    {
        var b = new MeshBuilder();
        var white = Color.White;
        float backZ = goalZ + depth, backTop = crossbarY - drop;
        var facing = -Vector3.UnitZ;

        // The back: strings across and up.
        for (float x = -halfWidth; x <= halfWidth + 1e-3f; x += cell)
            MeshShapes.Strip(b, new(x, groundY, backZ), new(x, backTop, backZ), width, facing, white);
        for (float y = groundY; y <= backTop + 1e-3f; y += cell)
            MeshShapes.Strip(b, new(-halfWidth, y, backZ), new(halfWidth, y, backZ), width, facing, white);

        // The roof, from the crossbar back to the top of the back.
        int rows = Math.Max(1, (int)MathF.Round(MathF.Abs(depth) / cell));
        for (float x = -halfWidth; x <= halfWidth + 1e-3f; x += cell)
            MeshShapes.Strip(b, new(x, crossbarY, goalZ), new(x, backTop, backZ), width, Vector3.UnitY, white);
        for (int i = 0; i <= rows; i++)
        {
            float t = i / (float)rows;
            float z = goalZ + (depth * t), y = crossbarY - (drop * t);
            MeshShapes.Strip(b, new(-halfWidth, y, z), new(halfWidth, y, z), width, Vector3.UnitY, white);
        }

        // The sides: strings back from each post, and up.
        foreach (float x in new[] { -halfWidth, halfWidth })
        {
            var side = new Vector3(MathF.Sign(x), 0f, 0f);
            for (float y = groundY; y <= crossbarY + 1e-3f; y += cell)
            {
                float t = (y - groundY) / (crossbarY - groundY);
                float topBack = groundY + ((backTop - groundY) * t);
                MeshShapes.Strip(b, new(x, y, goalZ), new(x, topBack, backZ), width, side, white);
            }

            for (int i = 0; i <= rows; i++)
            {
                float t = i / (float)rows;
                float z = goalZ + (depth * t), top = crossbarY - (drop * t);
                MeshShapes.Strip(b, new(x, groundY, z), new(x, top, z), width, side, white);
            }
        }

        // Ropes along the back's edges.
        float rope = width * 2.5f;
        MeshShapes.Strip(b, new(-halfWidth, backTop, backZ), new(halfWidth, backTop, backZ), rope, facing, white);
        MeshShapes.Strip(b, new(-halfWidth, groundY, backZ), new(-halfWidth, backTop, backZ), rope, facing, white);
        MeshShapes.Strip(b, new(halfWidth, groundY, backZ), new(halfWidth, backTop, backZ), rope, facing, white);
        return b.ToMesh("Net");
    }

    /// <summary>The net's material: white strings, mostly see-through, seen from both sides.</summary>
    public static Material Material(float opacity) => new("Net")
    {
        Color = Color.White.WithAlpha(opacity),
        Transparent = true,
        DoubleSided = true,
        Unlit = true,
    };
}
