/*
 * Paints the gear, dot and flash sprites in code and offers them through one lazily built shared
 * instance, whose constructor passes each painter to Sprite.Repaintable.
 */
using Beatkeeper.Platform.Art;

namespace Beatkeeper.Game.Scenes;

/// <summary>The pictures of the settings and calibration screens: the gear, a press's dot and the check's ball flash.</summary>
internal sealed class SettingsArt
{
    private static readonly Lazy<SettingsArt> s_shared = new(() => new SettingsArt(), LazyThreadSafetyMode.ExecutionAndPublication);

    private SettingsArt()
    {
        Gear = Sprite.Repaintable(GearShape);
        Dot = Sprite.Repaintable(DotShape);
        Flash = Sprite.Repaintable(FlashShape);
    }

    public static SettingsArt Shared => s_shared.Value;

    public Sprite Gear { get; }
    public Sprite Dot { get; }
    public Sprite Flash { get; }

    private static Sprite GearShape()
    {
        var bitmap = new Bitmap(96, 96);
        const float c = 48f;
        for (int i = 0; i < 8; i++)
        {
            // Eight teeth, 45 degrees apart, run from radius 26 to 41. For i = 2 the angle is a
            // quarter turn, so the tooth goes from (48, 74) to (48, 89).
            float a = i * MathF.PI / 4f;
            bitmap.DrawLine(c + (MathF.Cos(a) * 26f), c + (MathF.Sin(a) * 26f), c + (MathF.Cos(a) * 41f), c + (MathF.Sin(a) * 41f), 15f, Color32.White);
        }

        // The ring joins the teeth and leaves the hub open.
        bitmap.DrawCircle(c, c, 24f, 15f, Color32.White);
        return new Sprite("ui-gear", bitmap);
    }

    private static Sprite DotShape()
    {
        var bitmap = new Bitmap(48, 48);
        bitmap.FillCircle(24f, 24f, 20f, Color32.White);
        return new Sprite("ui-dot", bitmap);
    }

    /// <summary>A ball-like disc: a bright core fading to its rim.</summary>
    private static Sprite FlashShape()
    {
        var bitmap = new Bitmap(256, 256);
        // The gradient's centre lies up and left of the disc's, like a lit ball; the far rim is
        // about 149 away, beyond the radius of 130, so it takes the full end colour.
        bitmap.FillCircle(128f, 128f, 120f, Paint.Radial(new System.Numerics.Vector2(110f, 105f), 130f, new Color32(255, 255, 255), new Color32(255, 210, 90)));
        bitmap.DrawCircle(128f, 128f, 116f, 8f, new Color32(40, 40, 60, 200));
        return new Sprite("ui-ball-flash", bitmap);
    }
}
