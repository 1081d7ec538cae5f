/*
 * Tests a flat ground with a round opening that moves while bodies and rays depend on it. The
 * Ground method builds a 20 × 20 stage and cuts the first opening; SlideHole then carries the
 * opening along a line while the world steps, so the support changes under bodies already at rest.
 * Opening positions are Vector2 values whose Y is world z. A new position is given with SetHole
 * and followed by Rebuild before the next step or ray. The last test measures the rebuild itself:
 * chunks changed, bytes allocated and proxies in the tree.
 */
using System.Numerics;
using Gobble.Engine.Physics;
using Xunit;
using static Gobble.Engine.Tests.Physics.PhysicsFixtures;
using Gobble.TestSupport;

namespace Gobble.Engine.Tests.Physics;

[Collection(TestCollections.Alone)]
public class HoledGroundTests
{
    /// <summary>
    /// One outline, a square from -10 to 10 on both axes. Its area is 400, the figure the edge test
    /// subtracts the cut from.
    /// </summary>
    private static readonly Vector2[][] Stage =
    {
        new[] { new Vector2(-10f, -10f), new Vector2(10f, -10f), new Vector2(10f, 10f), new Vector2(-10f, 10f) },
    };

    /// <summary>
    /// Rebuild runs before the return, so a test starts with the opening already cut. The 2 given
    /// to Build is the chunk size that the limit of 18 changed chunks rests on.
    /// </summary>
    private static HoledGround Ground(PhysicsWorld world, Vector2 hole, float radius)
    {
        var ground = new HoledGround(world);
        ground.Build(Stage, 2f);
        ground.SetHole(hole, radius);
        ground.Rebuild();
        return ground;
    }

    /// <summary>Moves the opening in small steps, one rebuild per physics step, as the hole does.</summary>
    private static void SlideHole(PhysicsWorld world, HoledGround ground, Vector2 from, Vector2 to, float radius, float stepLength = 0.1f)
    {
        // Rounding up keeps each move within stepLength: (0, 0) to (-6, -6) is 8.49 long and takes
        // 85 steps of 0.1. Counting from 1 skips the starting point and lets the last Lerp land
        // exactly on the target.
        int steps = (int)MathF.Ceiling(Vector2.Distance(from, to) / stepLength);
        for (int i = 1; i <= steps; i++)
        {
            ground.SetHole(Vector2.Lerp(from, to, i / (float)steps), radius);
            ground.Rebuild();
            world.Step(Dt);
        }
    }

    [Fact]
    public void A_small_box_falls_through_the_opening_and_a_wide_one_rests_on_its_rim()
    {
        using var world = new PhysicsWorld();
        Ground(world, new Vector2(0f, 0f), 1f);
        Ground(world, new Vector2(0f, 0f), 1f).Destroy(); // a destroyed second ground leaves nothing behind
        PhysicsBoxCollider small = Box(world, new Vector3(0f, 0.5f, 0f), size: 0.6f);
        // The box is 2.6 wide over an opening 2 across, so about 0.3 on either side lies on the
        // rim and the centre settles near y = 1.3.
        PhysicsBoxCollider wide = Box(world, new Vector3(0f, 3f, 0f), size: 2.6f);
        wide.Body!.Position = new Vector3(0f, 3f, 0f);
        small.Body!.ContinuousCollision = true;
        Run(world, 2f);
        Assert.True(Y(small) < -3f, $"small box fell through, y = {Y(small)}");
        Assert.InRange(Y(wide), 1.2f, 1.4f);
    }

    [Fact]
    public void A_body_far_from_the_opening_keeps_standing_while_it_moves_and_falls_when_it_comes_under_it()
    {
        using var world = new PhysicsWorld();
        HoledGround ground = Ground(world, new Vector2(0f, 0f), 1f);
        // Half the box is 0.25, so it starts 0.01 above the ground and soon comes to rest.
        PhysicsBoxCollider box = Box(world, new Vector3(5f, 0.26f, 5f), size: 0.5f);
        Run(world, 2f);
        // Sleep is part of the case: the rebuilds must leave the box standing and still let it
        // fall later.
        Assert.True(box.Body!.IsSleeping);

        SlideHole(world, ground, new Vector2(0f, 0f), new Vector2(-6f, -6f), 1f);
        // The nearest this path comes to the box at (5, 5) is its end, (0, 3), about 5.4 away, far
        // beyond the radius of 1.
        SlideHole(world, ground, new Vector2(-6f, -6f), new Vector2(0f, 3f), 1f);
        Run(world, 0.5f);
        Assert.InRange(Y(box), 0.2f, 0.3f);

        SlideHole(world, ground, new Vector2(0f, 3f), new Vector2(5f, 5f), 1f);
        Run(world, 1f);
        Assert.True(Y(box) < -2f, $"box fell once the opening came under it, y = {Y(box)}");
    }

    [Fact]
    public void A_body_switched_from_the_solid_ground_to_the_holed_ground_stands_on_it_and_falls_only_where_it_is_open()
    {
        using var world = new PhysicsWorld();
        PhysicsBoxCollider solid = Slab(world);
        HoledGround holed = Ground(world, new Vector2(-5f, 0f), 1f);
        PhysicsBoxCollider near = Box(world, new Vector3(-5f, 0.26f, 0f));
        PhysicsBoxCollider far = Box(world, new Vector3(4f, 0.26f, 0f));
        PhysicsBoxCollider untouched = Box(world, new Vector3(0f, 0.26f, 0f));
        // Solid and holed ground both have their top at y = 0. With the holed pairs off, the boxes
        // are carried by the slab alone, even the one over the opening.
        foreach (PhysicsBoxCollider b in new[] { near, far, untouched }) world.IgnoreCollision(b, holed, true);
        Run(world, 1.5f);
        Assert.All(new[] { near, far, untouched }, b => Assert.InRange(Y(b), 0.2f, 0.3f));

        // What the hole does to a collider entering its trigger.
        foreach (PhysicsBoxCollider b in new[] { near, far })
        {
            // Both switches are made with no step between them, so a box is never stepped without
            // one of the two grounds to stand on.
            world.IgnoreCollision(b, solid, true);
            world.IgnoreCollision(b, holed, false);
        }
        Run(world, 1f);
        Assert.True(Y(near) < -2f, $"over the opening it falls, y = {Y(near)}");
        Assert.InRange(Y(far), 0.2f, 0.3f);

        // The opening passes under the untouched box: it stands on the solid ground and does not care.
        SlideHole(world, holed, new Vector2(-5f, 0f), new Vector2(0f, 0f), 1f);
        // This box still ignores the holed ground and still meets the slab, so the opening makes
        // no difference to it.
        Run(world, 0.5f);
        Assert.InRange(Y(untouched), 0.2f, 0.3f);
        SlideHole(world, holed, new Vector2(0f, 0f), new Vector2(4f, 0f), 1f);
        Run(world, 1f);
        Assert.True(Y(far) < -2f, $"the switched box falls when the opening reaches it, y = {Y(far)}");
    }

    [Fact]
    public void Rays_pass_through_the_opening_and_hit_the_ground_where_it_was()
    {
        using var world = new PhysicsWorld();
        HoledGround ground = Ground(world, new Vector2(0f, 0f), 1f);
        // The end is about 3.04 from the start, so an opening of radius 1 no longer reaches the
        // origin and the ground there must be whole again.
        SlideHole(world, ground, Vector2.Zero, new Vector2(3f, 0.5f), 1f);
        Assert.False(world.Raycast(new Vector3(3f, 2f, 0.5f), -Vector3.UnitY, out _), "open where the opening is");
        Assert.True(world.Raycast(new Vector3(0f, 2f, 0f), -Vector3.UnitY, out RaycastHit hit), "closed where it was");
        Assert.Same(ground, hit.Collider);
    }

    [Fact]
    public void An_opening_across_the_ground_edge_leaves_a_sound_ground_to_stand_on()
    {
        using var world = new PhysicsWorld();
        HoledGround ground = Ground(world, new Vector2(10f, 0f), 1.5f);
        // The opening reaches in to x = 8.5, while this box ends at 7.25 and so stays on uncut
        // ground.
        PhysicsBoxCollider inside = Box(world, new Vector3(7f, 0.5f, 0f));
        PhysicsBoxCollider inOpening = Box(world, new Vector3(9.5f, 0.5f, 0f), size: 0.4f);
        Run(world, 2f);
        Assert.InRange(Y(inside), 0.2f, 0.3f);
        Assert.True(Y(inOpening) < -2f);
        // The opening is cut as a polygon of 16 sides, with area 0.5 · 16 · r² · sin(π/8), about
        // 6.89 for r = 1.5. Its centre lies on the edge, so half of that is taken from the stage:
        // 400 - 3.44 = 396.56.
        Assert.Equal(400f - 0.5f * 16f * 1.5f * 1.5f * MathF.Sin(MathF.PI / 8f) / 2f, ground.Mesh.Area, 1);
    }

    [Fact]
    public void Rebuilds_keep_their_cost_local_leave_the_broadphase_alone_and_allocate_nothing_once_warm()
    {
        using var world = new PhysicsWorld();
        HoledGround ground = Ground(world, new Vector2(0f, 0f), 1.2f);
        // A 10 × 10 grid of boxes from -9 to 9 at a spacing of 2, so the moving opening passes
        // among many bodies. Box 37 stands at x = 5, z = -3.
        for (int i = 0; i < 100; i++) Box(world, new Vector3(-9f + (i % 10) * 2f, 0.26f, -9f + (i / 10) * 2f), type: BodyType.Kinematic);
        // The pools and Jitter2's tree and pair set grow over the first rounds, then stay.
        for (int round = 0; round < 4; round++)
        {
            int most = 0, rebuilt = 0;
            int proxies = world.J.DynamicTree.Proxies.Count;
            Allocations.Settle();
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++)
            {
                // z grows by 0.08 a turn, from -4 to 3.92, so the opening differs from the last
                // one on each turn and all 100 rebuilds must report work.
                ground.SetHole(new Vector2(MathF.Sin(i * 0.1f) * 5f, i * 0.08f - 4f), 1.2f);
                if (ground.Rebuild()) rebuilt++;
                most = Math.Max(most, ground.Mesh.ChangedChunks.Length);
            }
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(100, rebuilt);
            // An opening 2.4 wide covers at most 3 × 3 chunks of 2, plus the 3 × 3 it left.
            Assert.InRange(most, 1, 18);
            // Three rounds only warm up. The counts above are checked in these too, the allocation
            // and proxy checks wait for the fourth.
            if (round < 3) continue;
            Assert.Equal(0, allocated);
            // Cut triangles are parked and pieces rewritten in place: no shape enters or leaves the tree.
            Assert.Equal(proxies, world.J.DynamicTree.Proxies.Count);
        }
    }
}
