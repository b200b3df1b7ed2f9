namespace Smashvale.Engine.Tests.Support;

/// <summary>Counts what a piece of work allocates on this thread.</summary>
public static class Allocations
{
    /// <summary>
    /// Runs <paramref name="work"/> up to <paramref name="attempts"/> times and answers the fewest bytes one run
    /// allocated. A steady allocation per frame shows in every run; a one-off of the runtime (tiered compilation,
    /// a shared pool refilled after another test's collection) does not fail the test.
    /// </summary>
    public static long Fewest(Action work, int attempts = 3)
    {
        long fewest = long.MaxValue;
        for (int i = 0; i < attempts && fewest > 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            work();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return fewest;
    }

    /// <summary>As <see cref="Fewest(Action, int)"/>, for work that counts its own bytes (leaving its setting up out).</summary>
    public static long Fewest(Func<long> bytesOfOneRun, int attempts = 3)
    {
        long fewest = long.MaxValue;
        for (int i = 0; i < attempts && fewest > 0; i++) fewest = Math.Min(fewest, bytesOfOneRun());
        return fewest;
    }
}
