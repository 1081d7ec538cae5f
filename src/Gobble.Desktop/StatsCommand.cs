using Gobble;

namespace Gobble.Desktop;

/// <summary><c>--stats</c>: the per-stage table from the local event file.</summary>
internal static class StatsCommand
{
    public static int Run(string eventFile)
    {
        if (!PlayStats.TryRead(eventFile, out var rows, out var skipped, out var error))
        {
            Console.Error.WriteLine($"gobble: {error}");
            return 1;
        }
        Console.Write(PlayStats.Format(rows, skipped));
        return 0;
    }
}
