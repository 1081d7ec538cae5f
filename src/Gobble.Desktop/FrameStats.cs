using System.Diagnostics;

namespace Gobble.Desktop;

/// <summary>
/// Time from one frame's start to the next in the window, in a histogram of tenths of a millisecond (nothing
/// allocated while it counts); the run's log ends with its median, 99th percentile and longest frame. The first
/// seconds (start-up, which is a figure of its own) are left out.
/// </summary>
sealed class FrameStats
{
    const double BucketMs = 0.1;
    readonly int[] buckets = new int[2000];
    long last;
    int count;
    double longest;

    const double StartUpSeconds = 3;

    /// <param name="clockSeconds">The loop's clock: frames before <see cref="StartUpSeconds"/> are start-up's.</param>
    public void FrameStarted(double clockSeconds)
    {
        var now = Stopwatch.GetTimestamp();
        if (clockSeconds < StartUpSeconds) now = 0;
        else if (last != 0)
        {
            var ms = Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
            buckets[Math.Min(buckets.Length - 1, (int)(ms / BucketMs))]++;
            longest = Math.Max(longest, ms);
            count++;
        }
        last = now;
    }

    double Percentile(double p)
    {
        var target = (int)Math.Ceiling(count * p);
        var seen = 0;
        for (var i = 0; i < buckets.Length; i++)
        {
            seen += buckets[i];
            if (seen >= target) return (i + 1) * BucketMs;
        }
        return longest;
    }

    public override string ToString() =>
        count == 0 ? "no frames" : $"{count} frames: p50 {Percentile(0.5):0.0} ms, p99 {Percentile(0.99):0.0} ms, longest {longest:0.0} ms";
}
