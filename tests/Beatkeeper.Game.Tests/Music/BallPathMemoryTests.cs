/*
 * Drives BallPathMemory by hand through Tick, NextGoalTarget, NextMarker and Laid, without a scene
 * or clock, so the cooldown is an exact count of ticks. The tests check when a kept goal target or
 * marker gives way to a new one, and which calls set the count back to zero.
 */
using System.Numerics;
using Beatkeeper.Game.Music;

namespace Beatkeeper.Game.Tests.Music;

public sealed class BallPathMemoryTests
{
    [Fact]
    public void The_goal_target_is_kept_until_the_cooldown_is_over_and_every_path_starts_the_count_again()
    {
        var memory = new BallPathMemory();
        int draws = 0;
        // Numbers its results, so the X of a target tells which draw it came from.
        Vector3 Draw() => new(++draws, 0f, 0f);

        Assert.Equal(new Vector3(1f, 0f, 0f), memory.NextGoalTarget(0f, Draw));
        for (int i = 0; i < 9; i++) memory.Tick();
        // Nine ticks fall short of ten, so the old target returns; the call still zeroes the
        // count, so ten new ticks are needed, not one.
        Assert.Equal(new Vector3(1f, 0f, 0f), memory.NextGoalTarget(10f, Draw));
        Assert.Equal(0f, memory.offsetTimer);
        for (int i = 0; i < 10; i++) memory.Tick();
        Assert.Equal(new Vector3(2f, 0f, 0f), memory.NextGoalTarget(10f, Draw));
        Assert.Equal(2, draws);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    public void A_new_marker_differs_from_the_last_unless_there_is_only_one(int markers)
    {
        var memory = new BallPathMemory();
        var random = new Random(7);
        int last = memory.NextMarker(0f, markers, random);
        for (int i = 0; i < 50; i++)
        {
            int next = memory.NextMarker(0f, markers, random);
            if (markers == 1) Assert.Equal(0, next);
            else Assert.NotEqual(last, next);
            Assert.InRange(next, 0, markers - 1);
            last = next;
        }
    }

    [Fact]
    public void Before_the_cooldown_the_marker_stays_and_a_laid_path_leaves_its_offset()
    {
        var memory = new BallPathMemory { choosedTarget = 3 };
        memory.Tick();
        Assert.Equal(3, memory.NextMarker(5f, 5, new Random(1)));

        memory.Laid(1.5f, -2f);
        Assert.Equal((1.5f, -2f), memory.LastOffset);
        Assert.Equal(0f, memory.offsetTimer);
        Assert.False(memory.CooledDown(1f));
    }
}
