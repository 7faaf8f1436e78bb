using System.Diagnostics;

namespace MergeLane.Bench;

/// <summary>The spread of the times of repeated runs, in milliseconds.</summary>
public readonly record struct Timings(double Median, double P90, double Max);

/// <summary>Times repeated runs of an action.</summary>
public static class Timing
{
    /// <summary>Runs the action once to warm up, then <paramref name="n"/> times, each timed on its own.</summary>
    public static Timings Measure(int n, Action a)
    {
        a();
        var t = new double[n];
        var sw = new Stopwatch();
        for (var i = 0; i < n; i++)
        {
            sw.Restart();
            a();
            t[i] = sw.Elapsed.TotalMilliseconds;
        }
        Array.Sort(t);
        return new Timings(t[n / 2], t[(int)(n * 0.9)], t[^1]);
    }

    /// <summary>The middle value (the upper one of an even count), leaving the list as it is.</summary>
    public static double Median(IReadOnlyCollection<double> values)
    {
        var a = values.ToArray();
        Array.Sort(a);
        return a[a.Length / 2];
    }
}
