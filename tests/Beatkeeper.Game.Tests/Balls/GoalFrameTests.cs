/*
 * Checks the GoalFrame constants against each other, so that moving a post, the crossbar or an
 * aiming limit cannot leave a goalkeeper spot or a random target outside the goal.
 */
using System.Numerics;
using Beatkeeper.Game.Balls;

namespace Beatkeeper.Game.Tests.Balls;

public class GoalFrameTests
{
    public static TheoryData<Vector3> Spots() => new()
    {
        GoalFrame.Rest, GoalFrame.LowLeft, GoalFrame.LowRight, GoalFrame.HighLeft, GoalFrame.High, GoalFrame.HighRight,
    };

    [Theory]
    [MemberData(nameof(Spots))]
    public void The_goalkeepers_spots_lie_inside_the_goal_mouth(Vector3 spot)
    {
        Assert.InRange(spot.X, -GoalFrame.PostX, GoalFrame.PostX);
        Assert.InRange(spot.Y, GoalFrame.BottomY, GoalFrame.CrossbarY);
        Assert.Equal(GoalFrame.MouthZ, spot.Z);
    }

    [Fact]
    public void Every_random_target_lies_inside_the_goal_mouth()
    {
        // The origin is the bottom centre of the aiming area: the width extends to both sides, the
        // height only upward.
        var origin = GoalFrame.AimOrigin;

        Assert.True(origin.X - GoalFrame.AimHalfWidth > -GoalFrame.PostX);
        Assert.True(origin.X + GoalFrame.AimHalfWidth < GoalFrame.PostX);
        Assert.True(origin.Y > GoalFrame.BottomY);
        Assert.True(origin.Y + GoalFrame.AimHeight < GoalFrame.CrossbarY);
    }
}
