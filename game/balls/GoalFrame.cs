using System.Numerics;

namespace Beatkeeper.Game.Balls;

/// <summary>
/// The goal as the goalkeeper, the balls' paths, the tutorial and the scene see it, in world units (x to the
/// right as the camera looks, y up, z from the goal toward the spawner). The goal mouth stands on the plane
/// z = 0; the goalkeeper's five spots (where the direction buttons send it) lie inside it; balls aim at a
/// range above the target's origin and fly on to a plane far behind the goal.
/// </summary>
public static class GoalFrame
{
    /// <summary>The plane of the goal mouth: the target markers, the tutorial's points and the catchers lie on it.</summary>
    public const float MouthZ = 0f;

    /// <summary>How far either post stands from the middle of the goal.</summary>
    public const float PostX = 3.6f;

    /// <summary>The height of the crossbar.</summary>
    public const float CrossbarY = -1.2f;

    /// <summary>The mouth's bottom edge (the ground lies a little lower).</summary>
    public const float BottomY = -7.2f;

    /// <summary>How far the goalkeeper's side spots lie from the middle.</summary>
    public const float SpotX = 2.5f;

    /// <summary>The height of the low spots, where the goalkeeper also rests.</summary>
    public const float LowSpotY = -6.14f;

    /// <summary>The height of the high spots.</summary>
    public const float HighSpotY = -3.14f;

    /// <summary>The goalkeeper's resting spot, low in the middle.</summary>
    public static Vector3 Rest => new(0f, LowSpotY, MouthZ);

    public static Vector3 LowLeft => new(-SpotX, LowSpotY, MouthZ);

    public static Vector3 LowRight => new(SpotX, LowSpotY, MouthZ);

    public static Vector3 HighLeft => new(-SpotX, HighSpotY, MouthZ);

    public static Vector3 High => new(0f, HighSpotY, MouthZ);

    public static Vector3 HighRight => new(SpotX, HighSpotY, MouthZ);

    /// <summary>The origin of the balls' random targets.</summary>
    public static Vector3 AimOrigin => new(0f, -4f, MouthZ);

    /// <summary>How far either side of <see cref="AimOrigin"/> a random target lies at most.</summary>
    public const float AimHalfWidth = 3.2f;

    /// <summary>How far above <see cref="AimOrigin"/> a random target lies at most.</summary>
    public const float AimHeight = 2.2f;

    /// <summary>The plane behind the goal where every ball's path ends.</summary>
    public const float ExitZ = -20f;

    /// <summary>The height at which the fixed and the goal-area paths end.</summary>
    public const float ExitY = -10f;

    /// <summary>A random target's path ends mirrored through half this height: a ball aimed at y leaves at this minus y.</summary>
    public const float ExitMirrorY = -16f;
}
