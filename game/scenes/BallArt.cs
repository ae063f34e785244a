/*
 * Makes the meshes, materials and sprites for the balls, the goalkeeper and the direction buttons,
 * all from code. The fixed meshes and sprites sit behind `Lazy` fields, so each is created on
 * first use and then shared by all callers. Arrow sprites are cached by button name under a lock.
 * Materials are not cached: each call returns a new one.
 */
using System.Numerics;
using Beatkeeper.Platform.Art;
using Beatkeeper.Platform.Rendering;

namespace Beatkeeper.Game.Scenes;

/// <summary>The simple looks of the balls and the goalkeeper: meshes and materials made in code, gloves and glows drawn as sprites.</summary>
internal static class BallArt
{
    public static readonly Color Gold = new(1f, 0.78f, 0.15f);
    public static readonly Color KeeperShirt = new(0.95f, 0.45f, 0.1f);
    public static readonly Color KeeperShorts = new(0.12f, 0.12f, 0.16f);
    public static readonly Color TrailBlue = new(0.45f, 0.85f, 1f, 0.9f);

    /// <summary>
    /// `Lazy` with a plain factory is thread safe: one thread runs it while others wait for the
    /// same mesh.
    /// </summary>
    private static readonly Lazy<Mesh> FootballMesh = new(() => MeshBuilder.Football(0.5f, 3, Color.White, new Color(0.08f, 0.08f, 0.1f)));
    private static readonly Lazy<Mesh> StarMesh = new(() => MeshBuilder.StarPrism(5, 0.62f, 0.27f, 0.28f));
    private static readonly Lazy<Sprite> Glove = new(() => Sprite.Repaintable(() => DrawGlove("Glove")));
    private static readonly Lazy<Sprite> Glow = new(() => Sprite.Repaintable(() => DrawGlow("BallGlow")));
    /// <summary>
    /// Same drawing as the ball glow, but a sprite of its own with its own name.
    /// </summary>
    private static readonly Lazy<Sprite> Spark = new(() => Sprite.Repaintable(() => DrawGlow("Spark")));

    public static Mesh Football => FootballMesh.Value;

    public static Mesh Star => StarMesh.Value;

    public static Sprite GloveSprite => Glove.Value;

    public static Sprite GlowSprite => Glow.Value;

    public static Sprite SparkSprite => Spark.Value;

    /// <summary>
    /// One sprite per button name, kept for the life of the process. The dictionary is also the
    /// lock object, so every access goes through `Arrow`.
    /// </summary>
    private static readonly Dictionary<string, Sprite> Arrows = new();

    /// <summary>A direction button's picture by its object's name: an arrow that way, a ring for "Back".</summary>
    public static Sprite Arrow(string buttonName)
    {
        lock (Arrows)
        {
            if (!Arrows.TryGetValue(buttonName, out var sprite))
            {
                sprite = Sprite.Repaintable(() => DrawArrow("Button" + buttonName, buttonName));
                Arrows[buttonName] = sprite;
            }

            return sprite;
        }
    }

    public static Material Plain(string name, Color color) => new(name) { Color = color };

    /// <summary>
    /// The material glows with 35% of its own colour: `Gold` (1, 0.78, 0.15) gives an emission of
    /// about (0.35, 0.27, 0.05).
    /// </summary>
    public static Material Shiny(string name, Color color) => new(name) { Color = color, EmissionColor = color * 0.35f };

    /// <summary>A goalkeeper glove seen from the back: a rounded palm, four fingers and a thumb, with a cuff.</summary>
    private static Sprite DrawGlove(string name)
    {
        const int size = 128;
        var bitmap = new Bitmap(size, size);
        var fill = Paint.Linear(new Vector2(0, 20), new Vector2(0, 124), Color32.FromColor(new Color(0.35f, 0.95f, 0.45f)), Color32.FromColor(new Color(0.1f, 0.6f, 0.25f)));
        var edge = Color32.FromColor(new Color(0.05f, 0.25f, 0.1f));
        // Fingers start at x = 30, 48, 66 and 84, each 16 wide with a gap of 2. The middle two
        // start at y = 8 and the outer two at 16, which makes them look longer. All reach below y
        // = 40, where the palm begins, so no gap shows.
        for (int i = 0; i < 4; i++)
            bitmap.FillRoundedRect(30 + (i * 18), 8 + (i == 1 || i == 2 ? 0 : 8), 16, 56, 8, fill);
        bitmap.FillRoundedRect(26, 40, 76, 62, 20, fill);
        bitmap.FillRoundedRect(6, 58, 34, 18, 9, fill);
        // Painted after the palm, whose last 4 rows it covers.
        bitmap.FillRoundedRect(30, 98, 68, 24, 6, Color32.FromColor(Color.White));
        // The outline follows the palm only, and comes last so that the fingers, thumb and cuff
        // don't cover it.
        bitmap.DrawRoundedRect(26, 40, 76, 62, 20, 3, edge);
        // 128 pixels at 256 per unit make the glove half a unit wide.
        return new Sprite(name, bitmap, pixelsPerUnit: 256f);
    }

    private static Sprite DrawArrow(string name, string direction)
    {
        const int size = 128;
        var bitmap = new Bitmap(size, size);
        var ink = Color32.FromColor(Color.White);
        bitmap.DrawCircle(64, 64, 58, 6, ink);
        // Names must match exactly, case included. NaN marks any other name, such as "Back", and
        // has to be tested with `IsNaN` because NaN never equals itself.
        float degrees = direction switch
        {
            "Right" => 0f,
            "RightUp" => 45f,
            "Up" => 90f,
            "LeftUp" => 135f,
            "Left" => 180f,
            _ => float.NaN,
        };
        if (float.IsNaN(degrees))
        {
            // The outer ring is already drawn, so this adds a solid dot in its middle.
            bitmap.FillCircle(64, 64, 18, ink);
            return new Sprite(name, bitmap);
        }

        // An arrow pointing right, turned to its direction (bitmap y runs down).
        ReadOnlySpan<Vector2> shape = [new(-34, -10), new(6, -10), new(6, -28), new(38, 0), new(6, 28), new(6, 10), new(-34, 10)];
        float a = degrees * MathF.PI / 180f;
        float c = MathF.Cos(a), s = MathF.Sin(a);
        var points = new Vector2[shape.Length];
        for (int i = 0; i < shape.Length; i++)
        {
            var p = shape[i];
            // Turns the point about the centre (64, 64), with the sine signs set for y running
            // down. For "Up" the tip (38, 0) lands at (64, 26), above the centre. No corner lies
            // more than 38 from the centre, so the arrow stays inside the ring at any angle.
            points[i] = new Vector2(64 + (p.X * c) + (p.Y * s), 64 - (p.X * s) + (p.Y * c));
        }

        bitmap.FillPolygon(points, ink);
        return new Sprite(name, bitmap);
    }

    /// <summary>A soft round glow, brightest in the middle.</summary>
    private static Sprite DrawGlow(string name)
    {
        const int size = 64;
        var bitmap = new Bitmap(size, size);
        // Only the alpha falls, from 1 in the middle to 0 at the rim, while the colour stays
        // white, so the circle shows no hard edge.
        bitmap.FillCircle(size / 2f, size / 2f, size / 2f, Paint.Radial(new Vector2(size / 2f), size / 2f, Color32.FromColor(Color.White), Color32.FromColor(Color.White.WithAlpha(0f))));
        return new Sprite(name, bitmap, pixelsPerUnit: 64f);
    }
}
