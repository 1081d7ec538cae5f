using System.Diagnostics;
using Gobble.Engine.Audio;
using Gobble.Engine.Backends.Raylib;
using Gobble.Engine.Loop;
using Gobble.Engine.Scenes;
using Gobble.Shared;

namespace Gobble.Bench;

/// <summary>
/// Effects played through the sound manager with the game's own clips, on the sound card when one opens (run it
/// under ../shared/tools/capture-audio.sh for a card without speakers), else on the device-less backend.
/// </summary>
internal static class SoundBench
{
    static readonly string[] Names = ["FALL", "BUTTON_01", "YOUR_HOLE", "JUMP", "NO_SUCH_SOUND"];

    static void Play(SoundManager m, int plays)
    {
        for (var i = 0; i < plays; i++)
        {
            m.PlayEffect(Names[i % Names.Length], 0.95f + 0.1f * (i % 7) / 7f);
            if (i % 50 == 0) Audio.Update();
        }
    }

    public static int Run(string[] args)
    {
        var plays = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 20000;
        using var host = new HeadlessHost();
        var audio = RaylibAudio.Open();
        Audio.Install(audio);
        try
        {
            SoundContent.Register();
            var m = new SceneObject("SoundManager").AddComponent<SoundManager>();
            host.Step();
            Console.WriteLine($"sound benchmark: {plays} effects on the {(audio.hasDevice ? "sound card" : "device-less backend")}");
            Play(m, 2000);   // warm-up: the same loop, so nothing is first-time in the measured one
            var watch = Stopwatch.StartNew();
            var before = GC.GetAllocatedBytesForCurrentThread();
            Play(m, plays);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            watch.Stop();
            Goal.AtMost("bytes allocated per effect played", (double)bytes / plays, 0, "B", "0.00");
            Console.WriteLine($"  ({bytes} B in all)");
            Goal.AtMost("time per effect played", watch.Elapsed.TotalMicroseconds / plays, 20, "us", "0.00");
        }
        finally
        {
            host.Dispose();
            (audio as IDisposable)?.Dispose();
        }
        return 0;
    }
}
