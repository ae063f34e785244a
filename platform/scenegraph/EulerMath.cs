using System.Numerics;

namespace Beatkeeper.Platform.SceneGraph;

/// <summary>
/// Conversions between quaternions and Euler angles in degrees, rotating about z first, then x, then y
/// (so a rotation of (0, y, 0) turns +z toward +x).
/// </summary>
public static class EulerMath
{
    private const float Deg2Rad = MathF.PI / 180f;
    private const float Rad2Deg = 180f / MathF.PI;

    public static Quaternion FromEuler(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * Deg2Rad, degrees.X * Deg2Rad, degrees.Z * Deg2Rad);

    public static Quaternion FromEuler(float x, float y, float z) => FromEuler(new Vector3(x, y, z));

    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        Vector3 f = Vector3.Transform(Vector3.UnitZ, q);
        float x = MathF.Asin(Math.Clamp(-f.Y, -1f, 1f));
        float y = MathF.Abs(f.X) < 1e-6f && MathF.Abs(f.Z) < 1e-6f ? 0f : MathF.Atan2(f.X, f.Z);
        // What is left once yaw and pitch are undone is a pure roll about z.
        var undo = Quaternion.Inverse(Quaternion.CreateFromYawPitchRoll(y, x, 0f));
        Vector3 u = Vector3.Transform(Vector3.Transform(Vector3.UnitY, q), undo);
        float z = MathF.Atan2(-u.X, u.Y);
        return new Vector3(Wrap(x * Rad2Deg), Wrap(y * Rad2Deg), Wrap(z * Rad2Deg));
    }

    /// <summary>An angle in [0, 360).</summary>
    public static float Wrap(float degrees)
    {
        float d = degrees % 360f;
        if (d < 0) d += 360f;
        if (d >= 359.9995f) d = 0f;
        return d;
    }
}
