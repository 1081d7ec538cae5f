/*
 * Builds one physics world for each body count and drives a hole round a circle in it, timing the
 * ground rebuild and the physics step separately. Run reads the options into static fields, which
 * Measure and its printing depend on, then measures 10 and 1000 bodies and compares the two.
 * Measure runs the chunked rebuild first and the naive one afterwards in the same world, both with
 * unrecorded warm-up passes. Times are reported as percentiles, bytes as averages over the
 * recorded passes.
 */
using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Gobble.Engine.Geometry2D;
using Gobble.Engine.Physics;

namespace Gobble.Bench;

/// <summary>
/// A stage of 40 × 40 with a solid ground, the holed ground in chunks, standing (kinematic, asleep)
/// obstacles, about 30 loose bodies kept moving, and the hole's trigger circling while the opening
/// follows it every step. Reports the physics step and the rebuild, with the bytes they allocate, against
/// their goals; then, in the same world, the naive rebuild (the whole outline cut and triangulated by
/// Clipper2, and one mesh collider's triangles replaced) as the yardstick the chunked rebuild must beat.
/// </summary>
internal static class PhysicsBench
{
    private const float Dt = 0.02f;
    private const double FrameMs = 1000.0 / 60.0;

    private static bool Phases;
    private static float ChunkSize = 2f;

    /// <summary>Options: a step count, <c>--chunk SIZE</c>, <c>--phases</c> (Jitter2's own timings).</summary>
    public static int Run(string[] args)
    {
        int steps = 4000;
        for (int i = 0; i < args.Length; i++)
        {
            // Options set static fields, so they must all be read before the first Measure. A
            // --chunk with no value after it, or a step count of zero or less, falls through to
            // the unknown-option message and exit code 2.
            if (args[i] == "--phases") Phases = true;
            else if (args[i] == "--chunk" && i + 1 < args.Length) ChunkSize = float.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
            else if (int.TryParse(args[i], out int n) && n > 0) steps = n;
            else
            {
                Console.Error.WriteLine($"physics: unknown option '{args[i]}' (a step count, --chunk SIZE, --phases)");
                return 2;
            }
        }
        Console.WriteLine($"physics benchmark: {steps} steps of {Dt * 1000:0} ms after warm-up, single-threaded, ground chunks of {ChunkSize}");
        Console.WriteLine();
        Result small = Measure(10, 3, steps);
        Result large = Measure(1000, 30, steps);
        Print(small);
        Print(large);
        Console.WriteLine();
        Console.WriteLine("goals (1000 bodies):");
        Goal.AtMost("rebuild p50", large.RebuildP50Ms * 1000, 60, "us", "0.0");
        Goal.AtMost("rebuild bytes", large.RebuildBytes, 0, "B", "0.0");
        // A ratio under 1 means that the chunked rebuild is faster than cutting the whole outline.
        Goal.AtMost("rebuild p50 / naive rebuild p50", large.RebuildP50Ms / large.NaiveP50Ms, 1, "", "0.000");
        // Tests that the rebuild does not slow down with the number of bodies; the tiny floor
        // keeps the division from having a zero divisor.
        Goal.AtMost("rebuild cost 1000 vs 10 bodies", large.RebuildP50Ms / Math.Max(small.RebuildP50Ms, 1e-9), 1.5, "", "0.00");
        // Jitter2 grows each body's contact set the first time that many contacts meet on it; those
        // rare growths are all that is left, and they fade the longer the run.
        Console.WriteLine($"allocation per step is Jitter2 growing per-body contact sets on new contact patterns: {large.StepBytes:0.#} B/step over this run");
        return 0;
    }

    private sealed record Result(int Bodies, int Moving, int Chunks, double StepP50Ms, double StepP99Ms, double RebuildP50Ms, double RebuildP99Ms,
        double StepBytes, double RebuildBytes, int Triangles, double NaiveP50Ms, double NaiveP99Ms, double NaiveBytes);

    private static void Print(Result r)
    {
        Console.WriteLine($"{r.Bodies,5} bodies ({r.Moving} moving), {r.Chunks} ground chunks, {r.Triangles} ground triangles now");
        Console.WriteLine($"      step    p50 {r.StepP50Ms,7:0.000} ms  (p99 {r.StepP99Ms:0.000} ms)  {Share(r.StepP50Ms)} of a 16.7 ms frame   {r.StepBytes:0.#} B/step");
        Console.WriteLine($"      rebuild p50 {r.RebuildP50Ms,7:0.000} ms  (p99 {r.RebuildP99Ms:0.000} ms)  {Share(r.RebuildP50Ms)} of a 16.7 ms frame   {r.RebuildBytes:0.#} B/rebuild");
        Console.WriteLine($"      naive   p50 {r.NaiveP50Ms,7:0.000} ms  (p99 {r.NaiveP99Ms:0.000} ms)  whole outline cut by Clipper2, one mesh collider replaced   {r.NaiveBytes:0} B/rebuild");
    }

    /// <summary>
    /// Share of one 60 fps frame: 0.5 ms of 16.67 ms prints as 3.00 %.
    /// </summary>
    private static string Share(double ms) => $"{ms / FrameMs * 100.0,5:0.00} %";

    private static Result Measure(int bodies, int moving, int steps)
    {
        using var world = new PhysicsWorld();
        // A fixed seed gives every run the same sequence of spots, so that runs can be compared.
        var random = new Random(1);

        PhysicsBody solidBody = world.CreateBody(BodyType.Static);
        solidBody.Position = new Vector3(0f, -0.5f, 0f);
        PhysicsBoxCollider solid = solidBody.AddBox(new Vector3(40f, 1f, 40f));
        solid.Layer = 18;

        var holed = new HoledGround(world);
        holed.Layer = 18;
        float chunk = ChunkSize;
        holed.Build(new[] { new[] { new Vector2(-20f, -20f), new Vector2(20f, -20f), new Vector2(20f, 20f), new Vector2(-20f, 20f) } }, chunk);

        // One bit for each of layers 6, 8, 10 and 18; 10 is the layer of the obstacles here and 18
        // that of both grounds.
        const uint contactLayers = (1u << 6) | (1u << 8) | (1u << 10) | (1u << 18);
        int standing = bodies - moving;
        // Smallest square grid that holds all standing bodies: 970 of them need 32 a side, since
        // 31 x 31 is only 961.
        int side = (int)MathF.Ceiling(MathF.Sqrt(standing));
        for (int i = 0; i < standing; i++)
        {
            PhysicsBody body = world.CreateBody(BodyType.Kinematic);
            // The remainder picks the column and the integer division the row. With 32 a side,
            // body 33 is at column 1, row 1, which puts x and z at -19 + 38 / 32 = -17.81.
            body.Position = new Vector3(-19f + 38f * (i % side) / side, 0.3f, -19f + 38f * (i / side) / side);
            PhysicsBoxCollider c = body.AddBox(new Vector3(0.5f, 0.6f, 0.5f));
            c.Layer = 10;
            c.ExtraContactLayers = contactLayers;
            // Standing obstacles collide with the solid ground alone, the reverse of the loose
            // ones below, so the moving opening does not affect them.
            world.IgnoreCollision(c, holed, true);
        }

        var movers = new List<PhysicsBody>();
        for (int i = 0; i < moving; i++)
        {
            PhysicsBody body = world.CreateBody(BodyType.Dynamic);
            body.Position = RandomSpot(random);
            body.LinearDamping = 1f;
            body.AngularDamping = 1f;
            body.ContinuousCollision = true;
            // Boxes and spheres alternate, so the contacts are of both shapes.
            PhysicsCollider c = i % 2 == 0 ? body.AddBox(new Vector3(0.4f)) : body.AddSphere(0.25f);
            c.Layer = 10;
            c.ExtraContactLayers = contactLayers;
            // Loose obstacles stand on the holed ground, as after the hole touched them.
            world.IgnoreCollision(c, solid, true);
            movers.Add(body);
        }

        PhysicsBody hole = world.CreateBody(BodyType.Kinematic);
        PhysicsCapsuleCollider capsule = hole.AddCapsule(1.2f, 3f);
        capsule.IsTrigger = true;
        PhysicsSphereCollider sphere = hole.AddSphere(0.7f);
        sphere.IsTrigger = true;

        // The naive ground stands on a layer that meets nothing, so it changes nothing of the play around it.
        PhysicsBody naiveBody = world.CreateBody(BodyType.Static);
        PhysicsMeshCollider naive = naiveBody.AddMesh();
        naive.Layer = 31;
        for (int l = 0; l < 32; l++) world.SetLayerCollision(31, l, false);
        var naiveShape = new PolygonShape2D();
        // Path 0 is the outline and stays; path 1, the opening, is replaced on every naive pass.
        naiveShape.SetPath(0, new[] { new Vector2(-20f, -20f), new Vector2(20f, -20f), new Vector2(20f, 20f), new Vector2(-20f, 20f) });
        var naiveHole = new Vector2[17];
        var naiveTriangles = new List<Triangle2D>();
        var naiveVertices = new List<Vector3>();
        var naiveIndices = new List<int>();

        var phases = new double[32];
        var stepTimes = new double[steps];
        var rebuildTimes = new double[steps];
        long stepBytes = 0, rebuildBytes = 0;
        int warmup = 600;
        float angle = 0f;
        // Negative passes are warm-up: they do the same work as the recorded ones but leave before
        // anything is stored, so s can index the arrays directly.
        for (int s = -warmup; s < steps; s++)
        {
            // At radius 12 this moves the hole 0.12 units a step, and a full circle takes about
            // 628 steps.
            angle += 0.01f;
            Vector3 target = new(MathF.Cos(angle) * 12f, 0f, MathF.Sin(angle) * 12f);
            hole.MovePosition(target);
            for (int i = 0; i < movers.Count; i++)
            {
                PhysicsBody m = movers[i];
                // A body that has dropped through the opening is put back with no speed, which
                // keeps the number of moving bodies constant through the run.
                if (m.Position.Y < -5f)
                {
                    m.Position = RandomSpot(random);
                    m.Velocity = Vector3.Zero;
                }
                // The push changes with the step and differs by body index, so that the bodies
                // keep moving and do not all go the same way.
                m.AddForce(new Vector3(MathF.Sin(s * 0.05f + i) * 6f, 0f, MathF.Cos(s * 0.04f + i * 1.7f) * 6f));
            }

            // The byte counter is read outside the timestamps for the rebuild, and a1 and t1 close
            // the rebuild and open the step. The counter covers this thread only, so work moved to
            // other threads would drop out of the byte figures.
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            // The opening is set to the same target as the trigger and rebuilt before the step, so
            // the step already meets the new ground.
            holed.SetHole(new Vector2(target.X, target.Z), 1.2f);
            holed.Rebuild();
            long t1 = Stopwatch.GetTimestamp();
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            world.Step(Dt);
            long t2 = Stopwatch.GetTimestamp();
            long a2 = GC.GetAllocatedBytesForCurrentThread();
            if (s < 0) continue;
            rebuildTimes[s] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
            stepTimes[s] = (t2 - t1) * 1000.0 / Stopwatch.Frequency;
            rebuildBytes += a1 - a0;
            if (Phases)
            {
                var timings = world.JitterTimings;
                // Sums over the recorded steps; they are divided by the step count when printed.
                for (int k = 0; k < timings.Length && k < phases.Length; k++) phases[k] += timings[k];
            }
            stepBytes += a2 - a1;
        }

        // A quarter of the steps, but at least one, so that the average at the end has no zero
        // divisor.
        var naiveTimes = new double[Math.Max(1, steps / 4)];
        long naiveBytes = 0;
        // Fifty warm-up passes, with the hole carrying on from the angle where the first loop left
        // it. The chunked ground is not rebuilt here and keeps its last opening.
        for (int s = -50; s < naiveTimes.Length; s++)
        {
            angle += 0.01f;
            Vector3 target = new(MathF.Cos(angle) * 12f, 0f, MathF.Sin(angle) * 12f);
            hole.MovePosition(target);
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            Polygon2D.RegularPolygon(naiveHole, 1.2f, HoledGroundMesh.RoundSides);
            // The offset is added in place, so the polygon has to be made anew before it on each
            // pass, or the offsets would pile up.
            for (int i = 0; i < naiveHole.Length; i++) naiveHole[i] += new Vector2(target.X, target.Z);
            naiveShape.SetPath(1, naiveHole);
            naiveShape.Triangulate(naiveTriangles);
            naiveVertices.Clear();
            naiveIndices.Clear();
            foreach (Triangle2D t in naiveTriangles)
            {
                // Each triangle gets three vertices of its own, so the indices simply count up: 0,
                // 1, 2, then 3, 4, 5.
                naiveIndices.Add(naiveVertices.Count);
                naiveVertices.Add(new Vector3(t.A.X, 0f, t.A.Y));
                naiveIndices.Add(naiveVertices.Count);
                naiveVertices.Add(new Vector3(t.B.X, 0f, t.B.Y));
                naiveIndices.Add(naiveVertices.Count);
                naiveVertices.Add(new Vector3(t.C.X, 0f, t.C.Y));
            }
            // The spans look straight into the lists' storage, which saves a copy but means that
            // the lists must not grow while the call uses them.
            naive.SetMesh(CollectionsMarshal.AsSpan(naiveVertices), CollectionsMarshal.AsSpan(naiveIndices));
            long t1 = Stopwatch.GetTimestamp();
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            // Stepped after both readings, so the step's cost stays out of the naive figures.
            world.Step(Dt);
            if (s < 0) continue;
            naiveTimes[s] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
            naiveBytes += a1 - a0;
        }

        if (Phases)
        {
            Console.WriteLine($"pairs after: {world.J.DynamicTree.HashSetInfo}, active bodies {world.J.RigidBodies.ActiveCount}, proxies {world.J.DynamicTree.Proxies.Count} active {world.J.DynamicTree.Proxies.ActiveCount}");
            string[] names = Enum.GetNames<Jitter2.World.Timings>();
            for (int k = 0; k < phases.Length && k < names.Length; k++) Console.WriteLine($"   {names[k],-20} {phases[k] / steps:0.0000} ms");
        }
        var triangles = new List<Triangle2D>();
        holed.Mesh.CopyTriangles(triangles);
        return new Result(bodies, moving, holed.Mesh.ChunkCount, Goal.Percentile(stepTimes, 0.5), Goal.Percentile(stepTimes, 0.99),
            Goal.Percentile(rebuildTimes, 0.5), Goal.Percentile(rebuildTimes, 0.99), stepBytes / (double)steps, rebuildBytes / (double)steps,
            triangles.Count, Goal.Percentile(naiveTimes, 0.5), Goal.Percentile(naiveTimes, 0.99), naiveBytes / (double)naiveTimes.Length);
    }

    /// <summary>
    /// Spots lie within 8 units of the centre on x and z, and 0.5 to 1.5 above the ground, so
    /// bodies drop in from a small height.
    /// </summary>
    private static Vector3 RandomSpot(Random random) =>
        new((float)random.NextDouble() * 16f - 8f, 0.5f + (float)random.NextDouble(), (float)random.NextDouble() * 16f - 8f);
}
