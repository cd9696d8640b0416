/*
 * Collects frame times in a buffer of fixed size, ignoring those past its capacity, and reads
 * percentiles from a sorted copy so that the run's order stays as it was.
 */
namespace Fletch.Bench;

/// <summary>Frame times of one run and their median and 99th percentile.</summary>
public sealed class FrameTimes
{
    readonly double[] ms;
    int count;

    public FrameTimes(int capacity) => ms = new double[capacity];

    public void Add(double milliseconds) { if (count < ms.Length) ms[count++] = milliseconds; }

    public double Percentile(double p)
    {
        if (count == 0) return 0;
        var sorted = ms.AsSpan(0, count).ToArray();
        Array.Sort(sorted);
        // Nearest rank made an index: 10 samples at p99 give ceil(9.9) - 1 = 9, the largest; p0
        // gives -1, which the clamp lifts to 0.
        int i = (int)Math.Ceiling(p / 100.0 * count) - 1;
        return sorted[Math.Clamp(i, 0, count - 1)];
    }

    public string Summary()
    {
        double median = Percentile(50), p99 = Percentile(99);
        return $"median {median:0.00} ms, p99 {p99:0.00} ms, {1000.0 / median:0} frames/s at the median";
    }
}
