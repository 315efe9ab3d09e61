using System.Diagnostics;

namespace Bench;

/// <summary>Times an action over repeated samples after a warm-up; reports medians, never single runs.</summary>
public static class Sampler
{
    public static double[] Microseconds(Action action, int samples, int warmup = 20)
    {
        for (int i = 0; i < warmup; i++) action();
        var result = new double[samples];
        var watch = new Stopwatch();
        for (int i = 0; i < samples; i++)
        {
            watch.Restart();
            action();
            watch.Stop();
            result[i] = watch.Elapsed.TotalMicroseconds;
        }
        return result;
    }

    public static double Median(double[] values) => Percentile(values, 0.5);

    public static double Percentile(double[] values, double p)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        int index = (int)Math.Clamp(Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[index];
    }

    /// <summary>Managed bytes the action allocates per call, averaged over calls after a warm-up.</summary>
    public static double BytesPerCall(Action action, int calls, int warmup = 50)
    {
        for (int i = 0; i < warmup; i++) action();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < calls; i++) action();
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)calls;
    }
}
