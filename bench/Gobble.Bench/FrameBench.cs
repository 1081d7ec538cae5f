using System.Diagnostics;
using Gobble.Engine.Input;
using Gobble.Engine.Loop;
using Gobble.Engine.Settings;

namespace Gobble.Bench;

/// <summary>
/// The real game's headless frame in four situations: the idle lobby, a play standing still, a play steered by
/// the arrow keys, and the built-in player. Prints time and bytes allocated per frame.
/// </summary>
internal static class FrameBench
{
    const double Budget = 1000.0 / 60.0;
    const int Frames = 1800;

    public static int Run(string[] args)
    {
        Measure("lobby", autoplay: false, play: false, steer: false);
        Measure("play, standing", autoplay: false, play: true, steer: false);
        Measure("play, steered", autoplay: false, play: true, steer: true);
        Measure("autoplay", autoplay: true, play: false, steer: false);
        Console.WriteLine("(the built-in player is a test driver; the steered play is what a player's frame costs)");
        return 0;
    }

    static void Measure(string name, bool autoplay, bool play, bool steer)
    {
        using var host = new HeadlessHost();
        Settings.Store = new SettingsStore();
        using var app = GameApp.Boot(new GameOptions { headless = true, autoplay = autoplay });
        host.RunFor(5);                                   // start-up, lobby, first stage in place
        if (play) Root.Instance!.PlayGame();
        if (steer) Input.Synthetic.HoldKey(Key.Up);
        host.RunFor(3);                                   // pools and contact sets warm up

        var before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        host.Step(Frames);
        watch.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        var perFrameMs = watch.Elapsed.TotalMilliseconds / Frames;
        Console.WriteLine($"{name,-16} {perFrameMs,7:F3} ms/frame ({perFrameMs / Budget,6:P1} of {Budget:F1} ms)   {bytes / (double)Frames,7:F1} B/frame");
    }
}
