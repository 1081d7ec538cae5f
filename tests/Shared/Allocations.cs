namespace Gobble.TestSupport;

/// <summary>
/// Bytes this thread allocates in a piece of code. With tests on other threads, a collection they start can move
/// this thread's counter by part of an allocation quantum: collect first, and take the least of three runs.
/// </summary>
public static class Allocations
{
    public static long Of(Action measured, int runs = 3)
    {
        var least = long.MaxValue;
        for (var i = 0; i < runs && least > 0; i++)
        {
            Settle();
            var before = GC.GetAllocatedBytesForCurrentThread();
            measured();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }

    /// <summary>Collects now, so that no collection is due while a single measured run goes on.</summary>
    public static void Settle()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
    }
}
