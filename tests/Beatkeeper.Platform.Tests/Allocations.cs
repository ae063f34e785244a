namespace Beatkeeper.Platform.Tests;

/// <summary>
/// What steady work allocates on the test's thread: the least of a few rounds of it. A round can meet the
/// runtime's own one-off work (a method compiled again at a higher tier, a shared pool that no other test
/// happened to fill first); work that allocates every time shows in every round.
/// </summary>
internal static class Allocations
{
    public static long Least(Action round, int rounds = 4)
    {
        long least = long.MaxValue;
        for (int i = 0; i < rounds && least > 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            round();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        return least;
    }
}
