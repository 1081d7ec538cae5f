/*
 * Follows component settings through the events that could lose them: a rigid body joining or
 * leaving, a clone, a change of scale and destruction. The collider test runs once per kind;
 * AddConfigured sets the values, Settings turns them into one string, and that first string is
 * compared again after each event. Extent is checked beside it, because a collider could report
 * the right numbers while its shape in the world is wrong. The rigid body test does the same and
 * also reads the physics body behind the component.
 */
using System.Numerics;
using Gobble.Engine.Loop;
using Gobble.Engine.Physics;
using Gobble.Engine.Scenes;
using Xunit;

namespace Gobble.Engine.Tests.Physics;

/// <summary>Component settings given after Awake live on the physics side; moves, clones and a leaving body keep them.</summary>
public sealed class PhysicsSettingsTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>The collider kinds; each gets settings unlike its defaults, set after Awake as the obstacle builder does.</summary>
    public static TheoryData<string> Kinds => new() { "box", "sphere", "capsule", "cylinder" };

    /// <summary>
    /// A kind other than the first three gives a cylinder, so a new name in Kinds needs a case of
    /// its own here.
    /// </summary>
    private static Collider AddConfigured(SceneObject at, string kind)
    {
        Collider collider;
        switch (kind)
        {
            case "box":
                var box = at.AddComponent<BoxCollider>();
                // Three different sides, so that swapped axes would show in the extent.
                box.size = new Vector3(0.4f, 0.6f, 0.8f);
                collider = box;
                break;
            case "sphere":
                var sphere = at.AddComponent<SphereCollider>();
                sphere.radius = 0.3f;
                collider = sphere;
                break;
            case "capsule":
                var capsule = at.AddComponent<CapsuleCollider>();
                capsule.direction = 0;
                capsule.radius = 0.2f;
                capsule.height = 1.1f;
                collider = capsule;
                break;
            default:
                var cylinder = at.AddComponent<CylinderCollider>();
                cylinder.radius = 0.35f;
                cylinder.height = 0.7f;
                collider = cylinder;
                break;
        }
        // Set through the base type, so the four kinds share these two values and the test can
        // expect the same ending for each.
        collider.isTrigger = true;
        collider.includeLayers = 1u << 6;
        return collider;
    }

    /// <summary>
    /// The part after the switch is added to whichever arm was chosen. A box gives its size, then
    /// trigger True layers 64.
    /// </summary>
    private static string Settings(Collider c) => c switch
    {
        BoxCollider b => $"size {b.size}",
        SphereCollider s => $"radius {s.radius}",
        CapsuleCollider k => $"radius {k.radius} height {k.height} direction {k.direction}",
        CylinderCollider y => $"radius {y.radius} height {y.height}",
        _ => throw new ArgumentOutOfRangeException(nameof(c)),
    } + $" trigger {c.isTrigger} layers {c.includeLayers}";

    /// <summary>
    /// The difference of the corners does not depend on position, so colliders in different places
    /// can be compared.
    /// </summary>
    private static Vector3 Extent(Collider c) => c.bounds.Max - c.bounds.Min;

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Collider_settings_survive_a_body_joining_a_clone_and_a_scale_change(string kind)
    {
        var obj = new SceneObject("Model");
        obj.transform.position = new Vector3(0f, 2f, 0f);
        Collider collider = AddConfigured(obj, kind);
        // Taken before a body, a clone or a scale is involved; the later checks compare with these
        // two values.
        string expected = Settings(collider);
        Vector3 extent = Extent(collider);
        // Guards the test itself: if the settings had not been taken at all, equal defaults would
        // pass the checks below. Bit 6 is 64.
        Assert.Contains("trigger True layers 64", expected);

        // Cloned while no body exists, to cover a collider that stands alone. The clone made
        // further down covers one with a body.
        Collider standalone = SceneObject.Instantiate(obj).GetComponent<Collider>()!;
        Assert.Equal(expected, Settings(standalone));
        Assert.Equal(extent, Extent(standalone));

        // The body takes the collider over: a new collider in the world, the same settings.
        obj.AddComponent<RigidBody>().isKinematic = true;
        Assert.Equal(expected, Settings(collider));
        // Read from the handle, not from the component, to show that the collider in the world has
        // the values too.
        Assert.True(collider.Handle.IsTrigger);
        Assert.Equal(1u << 6, collider.Handle.ExtraContactLayers);
        Assert.Equal(extent, Extent(collider));

        Collider onBody = SceneObject.Instantiate(obj).GetComponent<Collider>()!;
        Assert.NotSame(collider.Handle, onBody.Handle);
        Assert.Equal(expected, Settings(onBody));
        Assert.Equal(extent, Extent(onBody));

        // A grown object grows its shape; the settings stay as given.
        obj.transform.localScale = new Vector3(2f);
        host.Step(2);
        Assert.Equal(expected, Settings(collider));
        // Twice the size within 1e-5: the box goes from 0.4 × 0.6 × 0.8 to 0.8 × 1.2 × 1.6, while
        // its size setting stays as it was.
        Assert.True(Vector3.Distance(extent * 2f, Extent(collider)) < 1e-5f, $"{Extent(collider)} is twice {extent}");

        // Without its body the collider stands alone and still has them.
        SceneObject.Destroy(obj.GetComponent<RigidBody>()!);
        // The step comes between the request to destroy the body and the checks that it is gone.
        host.Step(1);
        Assert.Null(collider.attachedRigidbody);
        Assert.Equal(expected, Settings(collider));
        Assert.True(collider.Handle.IsTrigger);
    }

    [Fact]
    public void Rigid_body_settings_live_on_the_body_and_a_clone_and_a_destroyed_body_keep_them()
    {
        var obj = new SceneObject("Obstacle");
        obj.AddComponent<SphereCollider>();
        RigidBody rigid = obj.AddComponent<RigidBody>();
        rigid.mass = 3f;
        rigid.linearDamping = 0.5f;
        rigid.angularDamping = 0.25f;
        rigid.useGravity = false;
        rigid.isKinematic = true;
        rigid.collisionDetectionMode = CollisionDetectionMode.Continuous;
        static string Settings(RigidBody r) =>
            $"{r.mass} {r.linearDamping} {r.angularDamping} {r.useGravity} {r.isKinematic} {r.collisionDetectionMode}";
        const string expected = "3 0.5 0.25 False True Continuous";

        // Kept in a local, because the test looks at this same body again after its component is
        // destroyed.
        PhysicsBody body = rigid.Body;
        // The last word is fixed text, so that one expected string serves both sides. The
        // detection mode itself is checked through EnableCcd below.
        Assert.Equal(expected, $"{body.Mass} {body.LinearDamping} {body.AngularDamping} {body.UseGravity} {body.IsKinematic} Continuous");
        Assert.False(body.J.EnableCcd); // swept contacts only while dynamic
        rigid.isKinematic = false;
        Assert.True(body.J.EnableCcd);
        // Back to kinematic, so that the clone is compared with the same expected string.
        rigid.isKinematic = true;

        RigidBody copy = SceneObject.Instantiate(obj).GetComponent<RigidBody>()!;
        Assert.NotSame(body, copy.Body);
        Assert.Equal(expected, Settings(copy));
        // Read from the copy's own body: a component that only remembered the mass would not pass.
        Assert.Equal(3f, copy.Body.Mass);

        SceneObject.Destroy(rigid);
        host.Step(1);
        Assert.False(body.IsValid);
        // The body is no longer valid here, so the destroyed component must answer without it.
        Assert.Equal(expected, Settings(rigid));
    }
}
