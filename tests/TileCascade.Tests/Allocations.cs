namespace TileCascade.Tests;

static class Allocations
{
    /// <summary>
    /// The fewest bytes this thread allocated in one of a few runs of <paramref name="round"/>.
    /// Something outside the code under test may allocate on the thread once (the runtime reaching a
    /// type or method for the first time, a shared cache growing), and on a loaded machine such a
    /// one-off can land in any single round. An allocation of the code under test comes back every
    /// round, so the quietest round is what the code costs.
    /// </summary>
    public static long Quietest(Action round, int rounds = 5)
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
