/*
 * Tests the physics components as a game uses them: scene objects get colliders and rigid bodies,
 * the headless host runs the loop, and the results are read from transforms and recorded events.
 * Ground supplies the floor, Mover drives a kinematic body from FixedUpdate, and TriggerRecorder
 * turns callbacks into text that can be compared in order. Several tests put the collider on a
 * child and the rigid body on its parent, because events, layers and ownership must then cross
 * from one object to the other.
 */
using System.Numerics;
using Gobble.Engine.Loop;
using Gobble.Engine.Physics;
using Gobble.Engine.Scenes;
using Xunit;

namespace Gobble.Engine.Tests.Physics;

public sealed class PhysicsComponentTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the host exists before the first
    /// scene object is made and is disposed after the test.
    /// </summary>
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The box is 1 high and centred half a unit below top, which puts its upper face at top. It
    /// has no rigid body and so acts as static ground.
    /// </summary>
    private static SceneObject Ground(float top = 0f)
    {
        var ground = new SceneObject("Ground");
        ground.transform.position = new Vector3(0f, top - 0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(40f, 1f, 40f);
        return ground;
    }

    /// <summary>
    /// Put on the object with the rigid body, it shows whether events from a child's collider
    /// arrive there. One list for the three callbacks keeps their order, and an unexpected or
    /// repeated event makes the comparison fail.
    /// </summary>
    private sealed class TriggerRecorder : Component, ITriggerHandler, ICollisionHandler
    {
        public readonly List<string> Log = new();

        public void OnTriggerEnter(Collider other) => Log.Add($"enter {other.name} {other.tag}");

        public void OnTriggerExit(Collider other) => Log.Add($"exit {other.name} {other.tag}");

        public void OnCollisionEnter(Collision collision) => Log.Add($"hit {collision.collider.name} {collision.sceneObject.layer}");
    }

    /// <summary>Moves its rigid body every physics step, as the hole does with the joystick.</summary>
    private sealed class Mover : Component, IFixedUpdate
    {
        public Vector3 step;

        public void FixedUpdate()
        {
            // The object must carry a RigidBody as well; without one the next line throws.
            RigidBody body = GetComponent<RigidBody>()!;
            // The target is taken from the current position at each physics step, so the moves add
            // up: 40 of them at 0.05 carry the body 2 units.
            body.MovePosition(body.position + step);
        }
    }

    [Fact]
    public void A_dynamic_body_falls_onto_a_static_collider_and_its_transform_follows()
    {
        Ground();
        var box = new SceneObject("Box");
        box.transform.position = new Vector3(1f, 2f, 0f);
        box.AddComponent<BoxCollider>().size = new Vector3(0.5f);
        box.AddComponent<RigidBody>();
        host.RunFor(2.0);
        Assert.InRange(box.transform.position.Y, 0.2f, 0.3f);
        // Compared to two decimals: the fall must not push the box sideways.
        Assert.Equal(1f, box.transform.position.X, 2);
    }

    [Fact]
    public void A_kinematic_trigger_tagged_Player_reaches_the_obstacle_root_and_reports_its_moves()
    {
        Ground();
        var hole = new SceneObject("Hole") { tag = "Player" };
        var holeBody = hole.AddComponent<RigidBody>();
        holeBody.isKinematic = true;
        var sphere = hole.AddComponent<SphereCollider>();
        sphere.isTrigger = true;
        sphere.radius = 0.6f;
        // From x = -3 the sphere of radius 0.6 meets the 0.4 box at about x = -0.8 and leaves it
        // at about 0.8, some 76 moves after the start.
        hole.AddComponent<Mover>().step = new Vector3(0.05f, 0f, 0f);
        hole.transform.position = new Vector3(-3f, 0f, 0f);

        var obstacle = new SceneObject("Obstacle");
        obstacle.transform.position = new Vector3(0f, 0.3f, 0f);
        var rigid = obstacle.AddComponent<RigidBody>();
        rigid.isKinematic = true;
        // The collider and layer 10 sit on the child, the rigid body and the recorder on the
        // parent.
        var model = new SceneObject("Model", obstacle.transform) { layer = 10 };
        model.AddComponent<BoxCollider>().size = new Vector3(0.4f);
        var recorder = obstacle.AddComponent<TriggerRecorder>();

        host.Step(1);
        // Cleared after the first step, so the flag seen below can only come from later moves.
        hole.transform.hasChanged = false;
        host.RunFor(1.0);
        Assert.True(hole.transform.hasChanged, "the move wrote the hole's transform");
        // The limit is x = -1, which takes more than 40 moves of 0.05.
        Assert.True(hole.transform.position.X > -3f + 0.05f * 40f);
        host.RunFor(2.5);

        // One enter and one exit over the whole pass. The name and tag are those of the moving
        // hole.
        Assert.Equal(new[] { "enter Hole Player", "exit Hole Player" }, recorder.Log);
        Assert.Equal(10, model.GetComponent<BoxCollider>()!.Handle.Layer);
        Assert.Same(rigid, model.GetComponent<BoxCollider>()!.attachedRigidbody);
    }

    [Fact]
    public void A_collider_made_before_its_rigid_body_joins_it_and_keeps_its_pair_switches()
    {
        SceneObject ground = Ground();
        var box = new SceneObject("Box") { layer = 10 };
        box.transform.position = new Vector3(0f, 1f, 0f);
        var collider = box.AddComponent<BoxCollider>();
        collider.size = new Vector3(0.5f);
        Collider groundCollider = ground.GetComponent<BoxCollider>()!;
        // The name is written in full because inside this namespace the short name Physics means
        // the test namespace and not the class.
        Gobble.Engine.Physics.Physics.IgnoreCollision(collider, groundCollider);
        // The pair switch was set while the collider had no body. Joining one must not lose it, or
        // the box would land on the ground.
        var rigid = box.AddComponent<RigidBody>();
        Assert.Same(rigid, collider.attachedRigidbody);
        Assert.True(Gobble.Engine.Physics.Physics.GetIgnoreCollision(collider, groundCollider));
        host.RunFor(1.5);
        Assert.True(box.transform.position.Y < -2f, "ignores the ground and falls");
    }

    [Fact]
    public void Collision_enter_reaches_the_body_object_with_the_other_layer_and_include_layers_override_the_matrix()
    {
        SceneObject ground = Ground();
        ground.layer = 18;
        // Layers 10 and 18 are kept apart here, so the landing below can only come from the
        // capsule's includeLayers, which names bit 18.
        Gobble.Engine.Physics.Physics.IgnoreLayerCollision(10, 18);
        var body = new SceneObject("Bbobbi");
        body.transform.position = new Vector3(0f, 1f, 0f);
        body.AddComponent<RigidBody>();
        var model = new SceneObject("Model", body.transform) { layer = 10 };
        var capsule = model.AddComponent<CapsuleCollider>();
        capsule.radius = 0.2f;
        capsule.height = 0.8f;
        capsule.includeLayers = (1u << 6) | (1u << 8) | (1u << 10) | (1u << 18);
        var recorder = body.AddComponent<TriggerRecorder>();
        host.RunFor(2.0);
        // Two seconds of contact give one entry, and it holds the ground's name and layer, not
        // those of the body that was hit.
        Assert.Equal(new[] { "hit Ground 18" }, recorder.Log);
        // The capsule is 0.8 high, so its centre rests about 0.4 above the ground.
        Assert.InRange(body.transform.position.Y, 0.3f, 0.5f);
    }

    [Fact]
    public void A_cloned_body_gets_bodies_and_colliders_of_its_own()
    {
        Ground();
        var box = new SceneObject("Box");
        box.transform.position = new Vector3(0f, 1f, 0f);
        box.AddComponent<RigidBody>();
        var model = new SceneObject("Model", box.transform);
        model.AddComponent<BoxCollider>().size = new Vector3(0.5f);
        SceneObject copy = SceneObject.Instantiate(box);
        // Moved 3 units aside, so the copy falls and lands clear of the original.
        copy.transform.position = new Vector3(3f, 1f, 0f);

        Assert.NotSame(box.GetComponent<RigidBody>()!.Body, copy.GetComponent<RigidBody>()!.Body);
        BoxCollider copyCollider = copy.transform.GetChild(0).sceneObject.GetComponent<BoxCollider>()!;
        // The collider of the copied child must belong to the copied rigid body, not to the one it
        // was cloned from.
        Assert.Same(copy.GetComponent<RigidBody>(), copyCollider.attachedRigidbody);

        // Removing the original before the run proves the copy stands on its own: with a shared
        // body or collider it could not land at x = 3.
        SceneObject.Destroy(box);
        host.RunFor(1.5);
        Assert.False(box.IsAlive);
        Assert.InRange(copy.transform.position.Y, 0.2f, 0.3f);
        Assert.Equal(3f, copy.transform.position.X, 2);
    }

    [Fact]
    public void A_holed_ground_component_cuts_where_it_is_told_at_its_height()
    {
        var groundObject = new SceneObject("Holed");
        // The ground is raised to y = 0.5, so a sphere of radius 0.3 standing on it rests with its
        // centre at 0.8.
        groundObject.transform.position = new Vector3(0f, 0.5f, 0f);
        var holed = groundObject.AddComponent<HoledGroundCollider>();
        holed.Build(new[] { new[] { new Vector2(-5f, -5f), new Vector2(5f, -5f), new Vector2(5f, 5f), new Vector2(-5f, 5f) } }, 2f);
        // The second number is world z: the small sphere that must fall through starts at x = 2, z
        // = -1.
        holed.SetHole(new Vector2(2f, -1f), 1f);
        Assert.True(holed.Rebuild());
        var small = new SceneObject("Small");
        small.transform.position = new Vector3(2f, 1f, -1f);
        small.AddComponent<SphereCollider>().radius = 0.3f;
        small.AddComponent<RigidBody>();
        var standing = new SceneObject("Standing");
        standing.transform.position = new Vector3(-2f, 1f, 1f);
        standing.AddComponent<SphereCollider>().radius = 0.3f;
        standing.AddComponent<RigidBody>();
        host.RunFor(2.0);
        Assert.True(small.transform.position.Y < -1f);
        Assert.InRange(standing.transform.position.Y, 0.75f, 0.85f);
    }
}
