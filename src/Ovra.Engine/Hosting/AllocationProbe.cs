namespace Ovra.Engine.Hosting;

/// <summary>
/// What a piece of work allocates on the calling thread, for tests that pin "allocates nothing". The runtime itself
/// now and then allocates on a busy thread (a tiering worker started anew on a loaded machine, for one), so the work
/// runs a few times and the least is taken: an allocation of the work itself shows in every run.
/// </summary>
public static class AllocationProbe
{
    public const int RUNS = 5;

    public static long LeastAllocated(Action work)
    {
        long least = long.MaxValue;
        for (var run = 0; run < RUNS && least > 0; run++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            work();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        return least;
    }
}
