using System.Numerics;
using Gobble.Engine.Geometry2D;
using Gobble.Engine.Scenes;

namespace Gobble.Engine.Physics;

/// <summary>
/// The holed ground as a component: the ground outline minus a moving opening, in chunks, flat at
/// the height of its object. 2D (x, y) is world (x, z). See <see cref="HoledGround"/>.
/// </summary>
public sealed class HoledGroundCollider : Collider
{
    private HoledGround? _ground;

    public HoledGround Ground => _ground ?? throw new InvalidOperationException("The holed ground is not in the physics world (its object was never active).");

    /// <summary>The current ground geometry (for drawing it).</summary>
    public HoledGroundMesh Mesh => Ground.Mesh;

    public void Build(IReadOnlyList<IReadOnlyList<Vector2>> outline, float chunkSize) => Ground.Build(outline, chunkSize);

    public void Build(PolygonShape2D outline, float chunkSize) => Ground.Build(outline, chunkSize);

    public void SetHole(Vector2 center, float radius) => Ground.SetHole(center, radius);

    public void SetHolePolygon(ReadOnlySpan<Vector2> polygon) => Ground.SetHolePolygon(polygon);

    /// <summary>Cuts the ground to the current opening; returns whether anything changed.</summary>
    public bool Rebuild() => Ground.Rebuild();

    private protected override PhysicsCollider Create(PhysicsBody body, in Placement p)
    {
        // The chunks are static bodies of their own; the body the base class made for us carries nothing.
        _ground = new HoledGround(body.World, transform.position.Y);
        return _ground;
    }

    // The ground follows its object's height until it is built; then it stays where it was built.
    private protected override void Apply(PhysicsCollider collider, in Placement p)
    {
        var holed = (HoledGround)collider;
        if (!holed.Mesh.IsBuilt) holed.Height = transform.position.Y;
    }

    protected override void OnCloned(Component source)
    {
        base.OnCloned(source);
        _ground = null;
    }
}
