/*
 * Tests the physics world without scene objects: which pairs collide, what events are reported,
 * how bodies move and what arguments are refused. Most tests make a slab and some boxes with the
 * shared fixtures, step the world and read heights; a box of 0.5 at y = 0.25 rests, one well below
 * zero fell through. Event tests attach an EventLog before the steps they examine and count its
 * entries afterwards. Settings such as layers and pair switches are made between steps, and some
 * are checked before the next step to show that they act at once.
 */
using System.Numerics;
using Gobble.Engine.Physics;
using Xunit;
using static Gobble.Engine.Tests.Physics.PhysicsFixtures;

namespace Gobble.Engine.Tests.Physics;

public class PhysicsWorldTests
{
    /// <summary>
    /// Includes bit 18, the layer of the slab in the test that uses it. That bit is what lets the
    /// box land when the matrix forbids the pair.
    /// </summary>
    private const uint ObstacleContactLayers = (1u << 6) | (1u << 8) | (1u << 10) | (1u << 18);

    [Theory]
    [InlineData(true, 0u, true)]          // matrix allows 10–18
    [InlineData(false, 0u, false)]        // matrix forbids, nothing else
    [InlineData(false, ObstacleContactLayers, true)] // extra contact layers win over the matrix
    [InlineData(false, 1u << 6, false)]   // extra layers that do not name the ground's layer
    public void Layer_matrix_and_extra_contact_layers_decide_contact(bool matrix, uint extra, bool rests)
    {
        using var world = new PhysicsWorld();
        world.SetLayerCollision(10, 18, matrix);
        Slab(world, layer: 18);
        PhysicsBoxCollider box = Box(world, new Vector3(0f, 1f, 0f), layer: 10);
        // Set on the box only. The slab names no extra layers, so one side is enough to allow the
        // contact.
        box.ExtraContactLayers = extra;
        Run(world, 1.5f);
        if (rests) Assert.InRange(Y(box), 0.2f, 0.3f);
        else Assert.True(Y(box) < -2f, $"fell through, y = {Y(box)}");
    }

    [Fact]
    public void Extra_contact_layers_work_from_the_other_side_too()
    {
        // The ground names the box's layer; the box names nothing.
        using var world = new PhysicsWorld();
        world.SetLayerCollision(0, 3, false);
        PhysicsBoxCollider ground = Slab(world, layer: 3);
        // The value 1 is bit 0, the layer of the box.
        ground.ExtraContactLayers = 1u;
        PhysicsBoxCollider box = Box(world, new Vector3(0f, 1f, 0f), layer: 0);
        Run(world, 1.5f);
        Assert.InRange(Y(box), 0.2f, 0.3f);
    }

    [Fact]
    public void Pair_switch_stays_in_force_after_the_mesh_is_replaced()
    {
        using var world = new PhysicsWorld();
        PhysicsBody groundBody = world.CreateBody(BodyType.Static);
        PhysicsMeshCollider mesh = groundBody.AddMesh();
        mesh.SetMesh(Quad(10f), QuadIndices);
        PhysicsBoxCollider ignoring = Box(world, new Vector3(-2f, 1f, 0f));
        PhysicsBoxCollider standing = Box(world, new Vector3(2f, 1f, 0f));
        // Set once, between the first mesh and its two replacements. The switch must belong to the
        // collider and not to the triangles it holds.
        world.IgnoreCollision(ignoring, mesh, true);

        mesh.SetMesh(Quad(12f), QuadIndices);
        Run(world, 0.3f);
        // Replaced a second time after 15 steps, so the switch is tried with a swap before the
        // first step and with one during the run.
        mesh.SetMesh(Quad(11f), QuadIndices);
        Run(world, 1.2f);

        Assert.True(Y(ignoring) < -2f, $"ignoring box should fall through, y = {Y(ignoring)}");
        Assert.InRange(Y(standing), 0.15f, 0.35f);
        // The arguments are in the other order than in the call that set the pair: the switch has
        // no direction.
        Assert.True(world.IsIgnoringCollision(mesh, ignoring));
    }

    [Fact]
    public void Switching_off_a_resting_pair_drops_the_contact_and_the_body_falls_at_once()
    {
        using var world = new PhysicsWorld();
        PhysicsBoxCollider ground = Slab(world);
        PhysicsBoxCollider box = Box(world, new Vector3(0f, 0.26f, 0f));
        Run(world, 3f);
        // A sleeping body is the hard case. It has to be woken by the switch, or it would hang in
        // the air.
        Assert.True(box.Body!.IsSleeping, "the box should have gone to sleep on the ground");
        Assert.True(world.AreTouching(box, ground));

        world.IgnoreCollision(box, ground, true);
        // Checked before a step is taken: the contact is gone when IgnoreCollision returns.
        Assert.False(world.AreTouching(box, ground));
        float before = Y(box);
        world.Step(Dt);
        world.Step(Dt);
        // Two steps are 0.04 seconds, so this speed needs gravity to act from the start; a body
        // that woke late would miss it.
        Assert.True(box.Body.Velocity.Y < -0.2f, $"falling after two steps, vy = {box.Body.Velocity.Y}");
        Run(world, 0.5f);
        Assert.True(Y(box) < before - 1f);

        // Switching it back on does not catch it any more: it is below the slab by now.
        world.IgnoreCollision(box, ground, false);
        // Only the switch is checked here, not a new landing.
        Assert.False(world.IsIgnoringCollision(box, ground));
    }

    [Fact]
    public void A_kinematic_trigger_moving_over_sleeping_bodies_reports_enter_and_exit_once_each()
    {
        using var world = new PhysicsWorld();
        Slab(world);
        var sleepers = new List<PhysicsBoxCollider>();
        // The boxes stand at x = 0, 2, 4 and 6, so the trigger of radius 0.6 leaves one before it
        // reaches the next.
        for (int i = 0; i < 4; i++) sleepers.Add(Box(world, new Vector3(i * 2f, 0.26f, 0f)));
        // Kinematic, like an obstacle standing on the stage.
        PhysicsBoxCollider standing = Box(world, new Vector3(8f, 0.25f, 0f), type: BodyType.Kinematic);
        Run(world, 3f);
        Assert.All(sleepers, s => Assert.True(s.Body!.IsSleeping));

        PhysicsBody holeBody = world.CreateBody(BodyType.Kinematic);
        // The centre is level with the top of the slab, so the sphere reaches into the boxes and
        // also into the ground.
        holeBody.Position = new Vector3(-2f, 0f, 0f);
        PhysicsSphereCollider trigger = holeBody.AddSphere(0.6f);
        trigger.IsTrigger = true;
        var holeLog = new EventLog(world);
        trigger.Events = holeLog;
        var boxLog = new EventLog(world);
        // The kinematic box gets no log, which is why the boxes count 4 events of a kind and the
        // trigger's log covers 5 boxes.
        foreach (PhysicsBoxCollider s in sleepers) s.Events = boxLog;

        // From -2 to 11 at 0.05 a step takes about 260 steps. The limit of 300 ends the loop if
        // the body does not move.
        for (int i = 0; i < 300 && holeBody.Position.X < 11f; i++)
        {
            holeBody.MovePosition(holeBody.Position + new Vector3(0.05f, 0f, 0f));
            world.Step(Dt);
        }

        foreach (PhysicsBoxCollider s in sleepers.Append(standing))
        {
            // Exactly one: a box that stays inside for many steps must not be reported again, and
            // a sleeping one must not be missed.
            Assert.Equal(1, holeLog.Count("enter", s));
            Assert.Equal(1, holeLog.Count("exit", s));
        }
        // The other side hears it as well, and the ground is static and so not reported against the sleepers.
        Assert.Equal(4, boxLog.Count("enter"));
        Assert.Equal(4, boxLog.Count("exit"));
        Assert.All(sleepers, s => Assert.True(s.Body!.IsSleeping, "a trigger does not push or wake"));
    }

    [Fact]
    public void Several_colliders_of_one_body_leaving_a_trigger_together_exit_in_the_same_step()
    {
        using var world = new PhysicsWorld();
        PhysicsBody trigBody = world.CreateBody(BodyType.Kinematic);
        PhysicsBoxCollider trigger = trigBody.AddBox(new Vector3(2f));
        trigger.IsTrigger = true;
        var log = new EventLog(world);
        trigger.Events = log;

        PhysicsBody obstacle = world.CreateBody(BodyType.Dynamic);
        // Without gravity the body stays inside the trigger until the test moves it.
        obstacle.UseGravity = false;
        PhysicsSphereCollider left = obstacle.AddSphere(0.2f, new Vector3(-0.3f, 0f, 0f));
        PhysicsSphereCollider right = obstacle.AddSphere(0.2f, new Vector3(0.3f, 0f, 0f));
        world.Step(Dt);
        // Events are counted per collider, not per body: two spheres of one body give two enters.
        Assert.Equal(2, log.Count("enter"));

        // Set directly and not by a move, so both spheres are outside at the next step, far below
        // a trigger that reaches from -1 to 1.
        obstacle.Position = new Vector3(0f, -5f, 0f);
        world.Step(Dt);
        var exits = log.Events.Where(e => e.kind == "exit").ToList();
        Assert.Equal(2, exits.Count);
        // One distinct step number means both exits were reported together, with none put off to a
        // later step.
        Assert.Single(exits.Select(e => e.step).Distinct());
        Assert.Contains(exits, e => e.other == left);
        Assert.Contains(exits, e => e.other == right);
    }

    [Fact]
    public void A_destroyed_collider_leaves_a_trigger_without_an_exit()
    {
        using var world = new PhysicsWorld();
        PhysicsBody trigBody = world.CreateBody(BodyType.Kinematic);
        PhysicsSphereCollider trigger = trigBody.AddSphere(1f);
        trigger.IsTrigger = true;
        var log = new EventLog(world);
        trigger.Events = log;
        PhysicsBoxCollider box = Box(world, Vector3.Zero, type: BodyType.Kinematic);
        world.Step(Dt);
        // The box is removed while it is inside the trigger.
        box.Body!.Destroy();
        world.Step(Dt);
        Assert.Equal(1, log.Count("enter"));
        // Code that keeps count of what is inside a trigger cannot wait for an exit here; it must
        // handle destroyed colliders by itself.
        Assert.Equal(0, log.Count("exit"));
    }

    [Fact]
    public void Collision_enter_carries_the_other_collider_once_per_touch()
    {
        using var world = new PhysicsWorld();
        PhysicsBoxCollider ground = Slab(world, layer: 18);
        // The underside starts 0.55 above the slab, so the touch happens during the run and not at
        // creation.
        PhysicsBoxCollider box = Box(world, new Vector3(0f, 0.8f, 0f));
        var boxLog = new EventLog(world);
        var groundLog = new EventLog(world);
        box.Events = boxLog;
        ground.Events = groundLog;
        Run(world, 2f);

        // Single fails on none and on several, so 100 steps of resting on the ground must add
        // nothing to the first touch.
        var hit = Assert.Single(boxLog.Events);
        Assert.Equal("collision", hit.kind);
        Assert.Same(ground, hit.other);
        Assert.Equal(18, hit.other.Layer);
        // The static side is told as well, and its other collider is the box.
        Assert.Same(box, Assert.Single(groundLog.Events).other);
    }

    [Theory]
    [InlineData(0.01f)]
    [InlineData(0.02f)]
    [InlineData(1f / 60f)]
    [InlineData(0.05f)]
    public void Damping_per_second_gives_the_same_slowdown_whatever_the_step(float dt)
    {
        using var world = new PhysicsWorld();
        PhysicsBody body = world.CreateBody();
        body.AddSphere(0.5f);
        body.UseGravity = false;
        body.LinearDamping = 1f;
        body.Velocity = new Vector3(10f, 0f, 0f);
        // One second in whole steps: 100, 50, 60 and 20 for the four cases. Rounding absorbs the
        // float error of 1 / (1/60). The limits are about 3.61 and 3.75; scaling the speed by 1 -
        // dt would give 10 · 0.95^20 = 3.58 at the longest step and fail.
        int steps = (int)MathF.Round(1f / dt);
        for (int i = 0; i < steps; i++) world.Step(dt);
        // e^-1 after one second.
        Assert.InRange(body.Velocity.X, 10f * MathF.Exp(-1f) * 0.98f, 10f * MathF.Exp(-1f) * 1.02f);
    }

    [Fact]
    public void Move_to_position_lands_a_kinematic_body_on_the_target_in_one_step_and_stops_there()
    {
        using var world = new PhysicsWorld();
        PhysicsBody body = world.CreateBody(BodyType.Kinematic);
        body.AddCapsule(0.5f, 2f);
        body.MovePosition(new Vector3(0.3f, 0f, -0.1f));
        world.Step(Dt);
        AssertClose(new Vector3(0.3f, 0f, -0.1f), body.Position);
        // The move must leave no speed behind. If it did, the second step would carry the body on
        // to x = 0.6.
        Assert.Equal(Vector3.Zero, body.Velocity);
        world.Step(Dt);
        AssertClose(new Vector3(0.3f, 0f, -0.1f), body.Position);

        // Moving to where it is moves nothing.
        body.MovePosition(body.Position);
        // A target equal to the position must give no motion.
        world.Step(Dt);
        AssertClose(new Vector3(0.3f, 0f, -0.1f), body.Position);
    }

    [Fact]
    public void A_kinematic_mover_pushes_a_dynamic_box_out_of_its_way()
    {
        using var world = new PhysicsWorld();
        Slab(world);
        PhysicsBoxCollider box = Box(world, new Vector3(1f, 0.26f, 0f));
        PhysicsBody pusher = world.CreateBody(BodyType.Kinematic);
        pusher.Position = new Vector3(0f, 0.5f, 0f);
        pusher.AddBox(new Vector3(0.5f, 1f, 2f));
        // Lets the box settle before it is pushed. The gap to the pusher is 0.5: its face is at x
        // = 0.25, the box begins at 0.75.
        Run(world, 0.5f);
        for (int i = 0; i < 50; i++)
        {
            // Fifty moves of 0.04 bring the pusher to x = 2 and its face to 2.25. A box of half
            // size 0.25 in front of it has its centre near 2.5, above the limit of 2.2.
            pusher.MovePosition(pusher.Position + new Vector3(0.04f, 0f, 0f));
            world.Step(Dt);
        }
        Assert.True(box.Body!.Position.X > 2.2f, $"box pushed along, x = {box.Body.Position.X}");
    }

    [Fact]
    public void A_compound_body_sits_on_its_centre_of_mass_and_keeps_its_pose_origin()
    {
        using var world = new PhysicsWorld();
        PhysicsBody body = world.CreateBody();
        body.Position = new Vector3(5f, 2f, 0f);
        body.AddBox(new Vector3(1f), new Vector3(-1f, 0f, 0f));   // volume 1
        body.AddBox(new Vector3(2f, 1f, 1f), new Vector3(2f, 0f, 0f)); // volume 2
        // Weighted by volume: (1 · -1 + 2 · 2) / 3 = 1, measured from the body's origin.
        Assert.Equal(1f, body.CenterOfMass.X, 4);
        // Adding shapes moves the centre of mass but not the position the body reports.
        AssertClose(new Vector3(5f, 2f, 0f), body.Position);

        body.UseGravity = false;
        // One second at 3 radians per second turns the body almost half round, enough to show an
        // origin used as the pivot by mistake.
        body.AngularVelocity = new Vector3(0f, 3f, 0f);
        Run(world, 1f);
        // Spinning about the centre of mass leaves the centre where it was.
        Vector3 com = body.Position + Vector3.Transform(body.CenterOfMass, body.Rotation);
        // The centre starts at 5 + 1 = 6 on x and must stay there, while the body's own position
        // circles round it.
        AssertClose(new Vector3(6f, 2f, 0f), com, 1e-3f);
    }

    [Fact]
    public void World_bounds_follow_the_collider_shape_and_pose()
    {
        using var world = new PhysicsWorld();
        PhysicsBody body = world.CreateBody(BodyType.Kinematic);
        // Turned by 45° about y, the 2 × 2 base spans 2 · √2, about 2.83, on x, while the height
        // stays 2.5. The pose is set before the box is added, so the new collider has to take it
        // over.
        body.SetPose(new Vector3(1f, 2f, 3f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f));
        PhysicsBoxCollider box = body.AddBox(new Vector3(2f, 2.5f, 2f));
        Aabb bounds = box.WorldBounds;
        Assert.InRange(bounds.Size.Y, 2.5f, 2.6f);
        Assert.InRange(bounds.Size.X, 2f * MathF.Sqrt(2f), 2f * MathF.Sqrt(2f) + 0.1f);
        AssertClose(new Vector3(1f, 2f, 3f), bounds.Center, 0.05f);
    }

    [Fact]
    public void A_body_with_a_mesh_collider_cannot_be_dynamic()
    {
        using var world = new PhysicsWorld();
        PhysicsBody body = world.CreateBody(BodyType.Kinematic);
        // Allowed here, because the body is kinematic. The two lines below try both ways to a
        // dynamic body with a mesh.
        body.AddMesh();
        Assert.Throws<InvalidOperationException>(() => body.IsKinematic = false);
        // CreateBody without a type gives a dynamic body, so adding the mesh is what is refused.
        Assert.Throws<InvalidOperationException>(() => world.CreateBody().AddMesh());
    }

    [Fact]
    public void Raycast_finds_the_nearest_collider_on_the_asked_layers()
    {
        using var world = new PhysicsWorld();
        PhysicsBoxCollider ground = Slab(world, layer: 2);
        PhysicsBoxCollider box = Box(world, new Vector3(0f, 1f, 0f), size: 1f, layer: 5, type: BodyType.Kinematic);
        Assert.True(world.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out RaycastHit hit));
        Assert.Same(box, hit.Collider);
        // The box is 1 high around y = 1, so its top is at 1.5 and the ray from 5 travels 3.5.
        Assert.Equal(3.5f, hit.Distance, 2);
        // The mask names the slab's layer only, so the ray goes on through the nearer box.
        Assert.True(world.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out hit, layerMask: 1u << 2));
        Assert.Same(ground, hit.Collider);
        // The nearest surface is 3.5 away, so a ray of length 3 ends before it and finds nothing.
        Assert.False(world.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out _, maxDistance: 3f));
    }

    [Fact]
    public void Bad_arguments_are_refused()
    {
        using var world = new PhysicsWorld();
        PhysicsBody body = world.CreateBody();
        Assert.Throws<ArgumentOutOfRangeException>(() => body.Mass = 0f);
        Assert.Throws<ArgumentOutOfRangeException>(() => body.LinearDamping = -1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => body.AddSphere(0f));
        // 32 is the first number past the layers that fit in a 32-bit mask, 0 to 31.
        Assert.Throws<ArgumentOutOfRangeException>(() => world.SetLayerCollision(32, 0, true));
        Assert.Throws<ArgumentOutOfRangeException>(() => world.Step(0f));
        PhysicsMeshCollider mesh = world.CreateBody(BodyType.Static).AddMesh();
        // Two indices do not make a triangle. Assert.Throws wants this exact type, so the more
        // specific out-of-range exception would fail here.
        Assert.Throws<ArgumentException>(() => mesh.SetMesh(Quad(1f), new[] { 0, 1 }));
        // Three indices, but the quad has four vertices, so 9 points past the end.
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.SetMesh(Quad(1f), new[] { 0, 1, 9 }));
    }

    /// <summary>
    /// Two triangles that share the diagonal from corner 0 to corner 2.
    /// </summary>
    private static readonly int[] QuadIndices = { 0, 1, 2, 0, 2, 3 };

    /// <summary>
    /// The corners run in order round a flat square at y = 0, with sides of twice half. QuadIndices
    /// depends on this order.
    /// </summary>
    private static Vector3[] Quad(float half) =>
        new[] { new Vector3(-half, 0f, -half), new Vector3(half, 0f, -half), new Vector3(half, 0f, half), new Vector3(-half, 0f, half) };

    /// <summary>
    /// Compares the distance between the points, not each axis alone, so errors on several axes add
    /// up.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
