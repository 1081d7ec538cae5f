using System.Diagnostics;
using Gobble.Engine.Loop;
using Gobble.Engine.Settings;

namespace Gobble.Bench;

/// <summary>The steady headless frame of the real game: time per frame and bytes allocated per frame.</summary>
internal static class FrameBench
{
    const double Budget = 1000.0 / 60.0;

    public static int Run(string[] args)
    {
        using var host = new HeadlessHost();
        Settings.Store = new SettingsStore();
        using var app = GameApp.Boot(new GameOptions { headless = true, autoplay = args.Contains("--play") });
        host.RunFor(5);                                   // start-up, lobby, first stage in place

        const int frames = 1200;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var gcBefore = GC.CollectionCount(0);
        var watch = Stopwatch.StartNew();
        host.Step(frames);
        watch.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        var perFrameMs = watch.Elapsed.TotalMilliseconds / frames;
        Console.WriteLine($"frame: {perFrameMs:F3} ms per headless frame ({perFrameMs / Budget:P1} of the {Budget:F1} ms budget)");
        Console.WriteLine($"frame: {bytes / (double)frames:F1} bytes allocated per frame over {frames} frames; gen0 collections {GC.CollectionCount(0) - gcBefore}");
        return 0;
    }
}
