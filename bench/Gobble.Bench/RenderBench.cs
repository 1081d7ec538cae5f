/*
 * Measures the cost of drawing a crowded stage without showing a window. Run opens a hidden
 * window, puts a Raylib3DPass in the render pipeline, lets BuildStage fill the scene, then steps
 * the host through two equal rounds of 300 frames. BuildStage hands back a HoleHandle, whose move
 * is the one thing that changes the scene between frames. The first round warms up; the second
 * overwrites the same times array and supplies the percentiles and the byte count. Environment
 * variables choose the window size, a single kind, shadows and an extra crowd.
 */
using System.Diagnostics;
using System.Numerics;
using Gobble.Engine;
using Gobble.Engine.Backends.Raylib;
using Gobble.Engine.Geometry2D;
using Gobble.Engine.Loop;
using Gobble.Engine.Platform;
using Gobble.Engine.Rendering;
using Gobble.Engine.Scenes;
using Gobble.Models;
using RL = Raylib_cs.Raylib;
using OBSTACLE_TYPE = Gobble.Config.OBSTACLE_TYPE;

namespace Gobble.Bench;

/// <summary>
/// A stage of 400 objects of every kind on a holed ground, drawn in a 405×720 window from the play camera:
/// time per frame against the 16.7 ms budget, draw calls, and bytes allocated per frame. Needs a display
/// (Xvfb gives software GL).
/// </summary>
internal static class RenderBench
{
    const double Budget = 1000.0 / 60.0;

    public static int Run(string[] args)
    {
        // With no display nothing can be measured, so the reason goes to the error stream and the
        // exit code is 2.
        if (!RaylibWindow.DisplayAvailable(out var reason))
        {
            Console.Error.WriteLine($"render: {reason}");
            return 2;
        }
        // A first argument that is missing or not a whole number falls back to 400.
        var count = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 400;
        using var host = new HeadlessHost();
        using var window = new RaylibWindow();
        window.Open("render bench", hidden: true);
        // BENCH_SIZE is width, x, height: "810x1440" gives (810, 1440). Any other form throws
        // while parsing.
        var (w, h) = Environment.GetEnvironmentVariable("BENCH_SIZE") is { } size ? (int.Parse(size.Split('x')[0]), int.Parse(size.Split('x')[1])) : (405, 720);
        // The window and the engine's Screen are sized together, because the pass takes its
        // background size from Screen.
        RL.SetWindowSize(w, h);
        Screen.SetSize(w, h);
        RL.SetTargetFPS(0);                       // measure the work, not the frame-rate wait
        Console.WriteLine($"render: GL renderer {Marshal()}");
        var renderer = new RaylibRenderer();
        host.loop.renderer = renderer;
        var pass = new Raylib3DPass();
        RenderPipeline.Add(pass);
        var only = Environment.GetEnvironmentVariable("BENCH_KIND");
        // At strength 0 the pass adds no shadow batch at all, so the two runs differ by the whole
        // cost of the shadows.
        if (Environment.GetEnvironmentVariable("BENCH_NO_SHADOWS") != null) RenderSettings.shadowStrength = 0;
        var hole = BuildStage(count, only == null ? null : (OBSTACLE_TYPE)ushort.Parse(only));

        const int frames = 300;
        // The hole drifts there and back, so its ground is rebuilt and redrawn as in play; a first round lets
        // every buffer on its path grow to its size.
        var times = new double[frames];
        void Round()
        {
            for (var i = 0; i < frames; i++)
            {
                // Along z the hole goes 150 frames of 0.02, 3 units out, and the same way back, so
                // the second round covers the same z range. The clock starts after the move: times
                // hold host.Step alone, while the byte count includes the ground rebuild.
                hole.move(0.01f * MathF.Sin(i * 0.05f), i < frames / 2 ? 0.02f : -0.02f);
                var t0 = Stopwatch.GetTimestamp();
                host.Step();
                times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
        }
        Round();
        var before = GC.GetAllocatedBytesForCurrentThread();
        Round();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var p50 = Goal.Percentile(times, 0.5);
        Console.WriteLine($"render: {count} objects, {pass.drawCalls} draw calls, {pass.instancesDrawn} instances, {pass.trianglesDrawn} triangles, {pass.culledLastFrame} culled");
        Console.WriteLine($"render: p50 {p50:F2} ms, p99 {Goal.Percentile(times, 0.99):F2} ms per frame ({p50 / Budget:P0} of the {Budget:F1} ms budget)");
        Console.WriteLine($"render: {bytes / (double)frames:F1} bytes allocated per frame over {frames} frames");
        Console.WriteLine("goals:");
        Goal.AtMost($"draw p50, {count} objects at {w} x {h}", p50, 8, "ms", "0.00");
        Goal.AtMost("bytes a frame", bytes / (double)frames, 0, "B", "0.0");
        // The pass leaves the pipeline before its buffer is freed, and both happen before the
        // using declarations close the window, since freeing a GL buffer needs the live context.
        RenderPipeline.Remove(pass);
        pass.Dispose();
        return 0;
    }

    static string Marshal()
    {
        // rlgl has no query of the renderer string; the version tells GL 3.3 core under Mesa at least.
        return $"rlgl version {Raylib_cs.Rlgl.GetVersion()}";
    }

    sealed record HoleHandle(Action<float, float> move);

    /// <summary>
    /// Builds the same stage on each run for the same arguments: kinds are sorted and the random
    /// seed is fixed, so figures of two runs can be compared.
    /// </summary>
    static HoleHandle BuildStage(int count, OBSTACLE_TYPE? only)
    {
        var outline = new List<IReadOnlyList<Vector2>> { new[] { new Vector2(-6, -6), new Vector2(6, -6), new Vector2(6, 10), new Vector2(-6, 10) } };
        var ground = new HoledGroundMesh();
        ground.Build(outline, 2f);
        var view = new SceneObject("Ground").AddComponent<HoledGroundView>();
        var material = BuiltinMaterials.FlatLit("Ground");
        material.mainTexture = GroundTextures.Create(GroundStyle.Gingham);
        ground.SetHole(Vector2.Zero, 0.8f);
        ground.Rebuild();
        view.Bind(ground, 0f, material);

        var holeObject = new SceneObject("Hole");
        var (body, _) = HoleLook.Build(holeObject.transform);
        body.localScale = new Vector3(2.68f);
        var kinds = new List<OBSTACLE_TYPE>(ModelLibrary.kinds);
        kinds.Sort();
        var rnd = new Random(11);
        for (var i = 0; i < count; i++)
        {
            var o = ModelLibrary.CreateObject(only ?? kinds[i % kinds.Count]);
            // x falls in -5.8 to 5.8 and z in -5.8 to 9.8, which keeps object centres 0.2 inside
            // the 12 by 16 ground outline.
            o.transform.position = new Vector3(rnd.NextSingle() * 11.6f - 5.8f, 0, rnd.NextSingle() * 15.6f - 5.8f);
            o.transform.localEulerAngles = new Vector3(0, rnd.NextSingle() * 360f, 0);
        }
        // BENCH_CROWD: a full troupe of 20 followers running round the hole and 10 outlined characters dancing ahead.
        if (Environment.GetEnvironmentVariable("BENCH_CROWD") != null)
        {
            var outlineMaterial = CharacterEffects.BuildOutline();
            for (var i = 0; i < 30; i++)
            {
                var follower = i < 20;
                var m = CharacterLibrary.BuildModel((ushort)(i % 3 + 1), follower ? holeObject.transform : null);
                var look = m.GetComponent<CharacterModel>()!;
                if (follower) look.DressAsFollower();
                else look.DressForStage(outlineMaterial);
                // Followers are spread by twentieths of a turn and dancers by tenths: follower 5
                // stands at a quarter turn, (0.77, 0, 0) from the hole.
                var a = (follower ? i / 20f : (i - 20) / 10f) * 2f * MathF.PI;
                m.transform.localPosition = follower ? new Vector3(MathF.Sin(a) * 0.77f, 0, MathF.Cos(a) * 0.77f) : new Vector3(MathF.Sin(a) * 2.5f, 0, 4f + MathF.Cos(a) * 2.5f);
                m.transform.localScale = new Vector3(follower ? CharacterLibrary.FollowerScale : CharacterLibrary.StageScale);
                look.animator.SetTrigger(follower ? "Run_2" : i % 2 == 0 ? "Dance_01" : "Dance_02");
            }
        }
        var cam = new SceneObject("Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        var follow = cam.AddComponent<FollowCamera>();
        follow.target = holeObject.transform;
        follow.followOffset = new Vector3(0, 5, -5.5f);
        // The hole object and the cut in the ground must move together, and the new cut shows only
        // after Rebuild. The camera follows by itself, as the hole is its target.
        return new HoleHandle((dx, dz) =>
        {
            var p = holeObject.transform.position + new Vector3(dx, 0, dz);
            holeObject.transform.position = p;
            ground.SetHole(new Vector2(p.X, p.Z), 0.8f);
            ground.Rebuild();
        });
    }
}
