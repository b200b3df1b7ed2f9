namespace Smashvale.Bench;

/// <summary>Medians and percentiles of timed samples.</summary>
public static class BenchStats
{
    public static double Median(List<double> samples) => Percentile(samples, 0.5);

    public static double Percentile(List<double> samples, double p)
    {
        if (samples.Count == 0) return 0;
        var sorted = samples.OrderBy(x => x).ToList();
        int i = (int)Math.Clamp(Math.Round(p * (sorted.Count - 1)), 0, sorted.Count - 1);
        return sorted[i];
    }

    /// <summary>Times <paramref name="frames"/> runs of <paramref name="frame"/>: each run's milliseconds and the bytes allocated per run.</summary>
    public static (List<double> Milliseconds, long AllocatedPerFrame) TimeFrames(int frames, Action frame)
    {
        var times = new List<double>(frames);
        var sw = new System.Diagnostics.Stopwatch();
        long allocated = 0;
        for (int f = 0; f < frames; f++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            frame();
            sw.Stop();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        return (times, allocated / Math.Max(1, frames));
    }

    /// <summary>Bytes this thread allocated while running <paramref name="action"/>.</summary>
    public static long Allocated(Action action)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        action();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
