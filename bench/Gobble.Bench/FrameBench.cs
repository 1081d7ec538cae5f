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
        Measure("play, crowded", autoplay: false, play: true, steer: false, crowd: true);
        Console.WriteLine("(the built-in player is a test driver; the steered play is what a player's frame costs;");
        Console.WriteLine(" crowded: 20 followers round the hole and 10 characters dancing on the stage)");
        return 0;
    }

    static void Measure(string name, bool autoplay, bool play, bool steer, bool crowd = false)
    {
        using var host = new HeadlessHost();
        Settings.Store = new SettingsStore();
        using var app = GameApp.Boot(new GameOptions { headless = true, autoplay = autoplay });
        host.RunFor(5);                                   // start-up, lobby, first stage in place
        if (play) Root.Instance!.PlayGame();
        if (steer) Input.Synthetic.HoldKey(Key.Up);
        if (crowd) Crowd();
        host.RunFor(3);                                   // pools and contact sets warm up

        var before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        host.Step(Frames);
        watch.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        var perFrameMs = watch.Elapsed.TotalMilliseconds / Frames;
        Console.WriteLine($"{name,-16} {perFrameMs,7:F3} ms/frame ({perFrameMs / Budget,6:P1} of {Budget:F1} ms)   {bytes / (double)Frames,7:F1} B/frame");
    }

    /// <summary>A full troupe, and ten characters in a ring well away from the hole, watching it.</summary>
    static void Crowd()
    {
        var game = Root.Game;
        for (var i = 1; i < HoleFollowCharacters.MaxCharacters; i++) game.hole.AddCharacter((ushort)(i % 3 + 1));
        var hole = game.hole.transform.position;
        for (var i = 0; i < 10; i++)
        {
            var a = i * MathF.PI / 5f;
            var at = new System.Numerics.Vector2(hole.X + MathF.Sin(a) * 2.5f, hole.Z + 5f + MathF.Cos(a) * 2.5f);
            BbobbiFactory.Build(new CharacterPlacement((ushort)(i % 3 + 1), at, 0f, true, 1.5f, i % 2 == 0 ? "Dance_01" : "Dance_02"), game.stage!.itemContainer!.transform);
        }
    }
}
