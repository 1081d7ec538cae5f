using System.Diagnostics;
using Gobble.Engine.Input;
using Gobble.Engine.Loop;
using Gobble.Engine.Settings;

namespace Gobble.Bench;

/// <summary>
/// The real game's headless frame. First the cold case, as a player meets it: the first play of a fresh
/// process (the built-in player on stage 1), its frame times and how many game seconds run in a wall second.
/// Then the steady frame in five situations: the idle lobby, a play standing still, a play steered by the
/// arrow keys, the same after a reload of the stage, and the built-in player: time and bytes per frame, and
/// how many frames allocate at all. <c>--allocations</c> names the types that the steady frames allocate.
/// </summary>
internal static class FrameBench
{
    const double Budget = 1000.0 / 60.0;
    const int Frames = 1800;

    static AllocationSampler? sampler;

    public static int Run(string[] args)
    {
        foreach (var a in args)
        {
            if (a == "--allocations") sampler = new AllocationSampler();
            else
            {
                Console.Error.WriteLine($"frame: unknown option '{a}' (--allocations)");
                return 2;
            }
        }
        using (sampler)
        {
            var cold = FirstPlay();
            var results = new List<Result>
            {
                Measure("lobby", autoplay: false, play: false, steer: false, reload: false),
                Measure("play, standing", autoplay: false, play: true, steer: false, reload: false),
                Measure("play, steered", autoplay: false, play: true, steer: true, reload: false),
                Measure("steered after a reload", autoplay: false, play: true, steer: true, reload: true),
                Measure("built-in player", autoplay: true, play: false, steer: false, reload: false),
                Measure("play, crowded", autoplay: false, play: true, steer: false, reload: false, crowd: true),
            };
            Console.WriteLine();
            Console.WriteLine($"{"situation",-24} {"p50 ms",8} {"p99 ms",8} {"B/frame",9} {"frames allocating",18}");
            foreach (var r in results)
                Console.WriteLine($"{r.Name,-24} {r.P50,8:0.000} {r.P99,8:0.000} {r.BytesPerFrame,9:0.0} {r.AllocatingFrames,11} of {Frames}");
            Console.WriteLine();
            Console.WriteLine($"{"mean ms a frame by phase",-24} {"fixed",8} {"update",8} {"late",8} {"draw",8}");
            foreach (var r in results)
                Console.WriteLine($"{r.Name,-24} {r.Phases.fixedMs,8:0.000} {r.Phases.updateMs,8:0.000} {r.Phases.lateMs,8:0.000} {r.Phases.drawMs,8:0.000}");
            Console.WriteLine();
            Console.WriteLine("goals:");
            Goal.AtMost("first play: simulation p99 a frame", cold.P99, 1.0, "ms");
            Goal.AtMost("first play: longest frame", cold.Max, 25, "ms", "0.0");
            Goal.AtLeast("first play: game seconds per wall second", cold.Speed, 40, "x");
            foreach (var r in results) Goal.AtMost($"{r.Name}: bytes a frame", r.BytesPerFrame, 0, "B", "0.0");
            Goal.AtMost("steered play: frame p50 (budget 16.7 ms)", results[2].P50, Budget, "ms");
            Console.WriteLine("(the built-in player is a test driver; the steered play is what a player's frame costs;");
            Console.WriteLine(" crowded: 20 followers round the hole and 10 characters dancing on the stage)");
        }
        return 0;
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

    static readonly Key[] Turns = { Key.Up, Key.Right, Key.Down, Key.Left };

    /// <summary>Round and round: a second and a half on each arrow key, so the hole keeps crossing new ground.</summary>
    static void Steer(int frame)
    {
        if (frame % 90 != 0) return;
        foreach (var k in Turns) Input.Synthetic.ReleaseKey(k);
        Input.Synthetic.HoldKey(Turns[frame / 90 % Turns.Length]);
    }

    sealed record Result(string Name, double P50, double P99, double BytesPerFrame, int AllocatingFrames, PhaseTimings Phases);

    sealed record Cold(double P99, double Max, double Speed);

    /// <summary>
    /// Boot to the end of the built-in player's first play, as the first thing this process does; frame times
    /// count the frames of the play itself (loading the stage behind the lobby is start-up's).
    /// </summary>
    static Cold FirstPlay()
    {
        var wall = Stopwatch.StartNew();
        using var host = new HeadlessHost();
        Settings.Store = new SettingsStore();
        int? exit = null;
        using var app = GameApp.Boot(new GameOptions { headless = true, autoplay = true, stage = 1 }, code => exit = code);
        var times = new List<double>();
        long frames = 0;
        while (exit == null && frames < 120 * 60)
        {
            var t0 = Stopwatch.GetTimestamp();
            host.Step();
            frames++;
            if (Root.Game is { isPlaying: true }) times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        wall.Stop();
        var all = times.ToArray();
        var speed = frames / 60.0 / wall.Elapsed.TotalSeconds;
        Console.WriteLine($"first play of this process: {frames / 60.0:0} game s in {wall.Elapsed.TotalSeconds:0.00} wall s (exit {exit?.ToString() ?? "none"}), " +
            $"frame p50 {Goal.Percentile(all, 0.5):0.000} ms, p99 {Goal.Percentile(all, 0.99):0.000} ms, longest {all.DefaultIfEmpty().Max():0.0} ms");
        return new Cold(Goal.Percentile(all, 0.99), all.DefaultIfEmpty().Max(), speed);
    }

    static Result Measure(string name, bool autoplay, bool play, bool steer, bool reload, bool crowd = false)
    {
        using var host = new HeadlessHost();
        Settings.Store = new SettingsStore();
        Settings.SetString("UserName", "bench");          // a returning player: no name popup over the lobby
        using var app = GameApp.Boot(new GameOptions { headless = true, autoplay = autoplay });
        host.RunFor(5);                                   // start-up, lobby, first stage in place
        if (play) Root.Instance!.PlayGame();
        if (crowd) Crowd();
        var frame = 0;
        void Run(int frames)
        {
            for (var i = 0; i < frames; i++, frame++)
            {
                if (steer) Steer(frame);
                host.Step();
            }
        }
        Run(180);                                         // pools and contact sets warm up
        if (reload)
        {
            Root.Instance!.Retry();
            Run(180);
        }

        var times = new double[Frames];
        var allocating = 0;
        long bytes = 0;
        sampler?.Start();
        host.loop.timings.Reset();
        // The built-in player may clear the stage meanwhile: the clear screen and the next stage's loading are
        // not steady frames, so only frames of a play count (the others are stepped but left out).
        for (int i = 0, stepped = 0; i < Frames && stepped < 20 * Frames; stepped++)
        {
            if (steer) Steer(frame++);
            var counted = !play && !autoplay || Root.Game.isPlaying;
            var a0 = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            host.Step();
            var ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            var allocated = GC.GetAllocatedBytesForCurrentThread() - a0;
            if (!counted || !(!play && !autoplay || Root.Game.isPlaying)) continue;
            times[i++] = ms;
            bytes += allocated;
            if (allocated != 0) allocating++;
        }
        sampler?.Stop();
        sampler?.Print(name);
        foreach (var k in Turns) Input.Synthetic.ReleaseKey(k);
        return new Result(name, Goal.Percentile(times, 0.5), Goal.Percentile(times, 0.99), bytes / (double)Frames, allocating, host.loop.timings);
    }
}
