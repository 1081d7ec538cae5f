using System.Numerics;
using Gobble.Engine.Geometry2D;
using Gobble.Engine.Physics;
using Gobble.Engine.Rendering;
using Gobble.Engine.Scenes;

namespace Gobble;

/// <summary>
/// Keeps the holed ground: the stage's ground outline with a 16-sided opening under the hole, as one collider
/// whose triangles are replaced as the hole moves. Objects the hole has touched stand on it instead of on the
/// solid ground, and fall where it is open. 2D (x, y) is world (x, z).
/// </summary>
public sealed class ColliderController : Component
{
    /// <summary>Side of the ground's chunks: a rebuild touches only the chunks under and around the opening.</summary>
    public const float ChunkSize = 2f;

    public PolygonCollider2D hole2DCollider = null!;
    public PolygonCollider2D ground2DCollider = null!;
    public HoledGroundCollider generatedMeshColider = null!;
    public Collider? groundColider;

    /// <summary>The geometry the holed ground collider stands on now (for drawing it).</summary>
    public HoledGroundMesh? generatedMesh;

    /// <summary>Draws the holed ground, so the opening the player sees is the one objects fall through.</summary>
    public HoledGroundView? groundView;

    /// <summary>The hole's opening is a regular polygon of this many sides.</summary>
    public const int OpeningSides = 16;

    readonly Vector2[] vertices = new Vector2[OpeningSides + 1];
    readonly Vector2[] worldHole = new Vector2[OpeningSides + 1];
    readonly PolygonShape2D outline = new();

    /// <summary>
    /// Stores the stage's solid ground and takes the ground outline from the <see cref="PolygonCollider2D"/> that
    /// comes with it (on the ground's object or below it), then builds the holed ground over that outline.
    /// </summary>
    public void Initialized(Collider groundColider)
    {
        ArgumentNullException.ThrowIfNull(groundColider);
        this.groundColider = groundColider;
        var stageOutline = groundColider.sceneObject.GetComponentInChildren<PolygonCollider2D>(includeInactive: true)
            ?? throw new InvalidOperationException($"the ground '{groundColider.name}' carries no outline (PolygonCollider2D)");
        var path = stageOutline.shape.GetPath(0);
        if (path.Length < 3) throw new InvalidOperationException($"the ground outline of '{groundColider.name}' has fewer than three points");
        ground2DCollider.pathCount = 2;
        ground2DCollider.SetPath(0, path);
        outline.PathCount = 1;
        outline.SetPath(0, path);
        generatedMeshColider.Build(outline, ChunkSize);
        generatedMesh = generatedMeshColider.Mesh;
        MakeHole2D();
        Make3DMeshColider();
        if (groundView != null)
        {
            // The stage file names its ground, and the sky goes with the ground.
            var level = Root.Instance?.game?.stageIdx ?? 1;
            var groundLook = groundColider.GetComponent<GroundLook>();
            var look = groundLook?.style ?? StageLook.GroundStyleFor(level);
            var material = groundLook is { paths.Length: > 0 }
                ? PathedGround.Material(look, path, groundLook.paths, groundView.textureScale)
                : StageLook.GroundMaterial(look);
            groundView.Bind(generatedMesh, generatedMeshColider.transform.position.Y, material);
            StageLook.ApplySky(look);
        }
    }

    /// <summary>Moves the opening under the hole; its height is dropped.</summary>
    public void ChangeHolePosition(Vector3 pos)
    {
        hole2DCollider.transform.position = new Vector3(pos.X, pos.Z, 0f);
        MakeHole2D();
        Make3DMeshColider();
    }

    /// <summary>Sizes the opening to radius <paramref name="scale"/>.</summary>
    public void MakeHoleCollider(float scale)
    {
        Polygon2D.RegularPolygon(vertices, scale, OpeningSides);
        hole2DCollider.SetPath(0, vertices);
        MakeHole2D();
        Make3DMeshColider();
    }

    /// <summary>Writes the hole polygon, in world coordinates of the 2D plane, as the outline's path 1.</summary>
    void MakeHole2D()
    {
        var local = hole2DCollider.shape.GetPath(0);
        var n = Math.Min(local.Length, worldHole.Length);
        var marker = hole2DCollider.transform;
        for (var i = 0; i < n; i++)
        {
            var w = marker.TransformPoint(new Vector3(local[i], 0f));
            worldHole[i] = new Vector2(w.X, w.Y);
        }
        ground2DCollider.pathCount = 2;
        ground2DCollider.SetPath(1, worldHole.AsSpan(0, n));
    }

    /// <summary>
    /// Hands the current opening to the holed ground, which the physics world cuts once, just before its next
    /// step, however often the opening was set since. Before a stage has given its outline there is nothing to cut.
    /// </summary>
    void Make3DMeshColider()
    {
        if (generatedMesh == null) return;
        generatedMeshColider.SetHolePolygon(ground2DCollider.shape.GetPath(1));
    }

    /// <summary>The stage's ground outline (x, z), empty before a stage has given one.</summary>
    public ReadOnlySpan<Vector2> Outline => ground2DCollider.pathCount == 0 ? ReadOnlySpan<Vector2>.Empty : ground2DCollider.shape.GetPath(0);

    /// <summary>
    /// Where a hole of <paramref name="radius"/> at <paramref name="from"/> heading for <paramref name="target"/> may
    /// go so that its whole opening stays on the ground: the target if it may, else the nearest place that may (the
    /// hole slides along the edge), else where it is. Before a stage has given its outline anything goes.
    /// </summary>
    public Vector3 KeepOnGround(Vector3 from, Vector3 target, float radius)
    {
        if (ground2DCollider.pathCount == 0) return target;
        var outlinePath = ground2DCollider.shape.GetPath(0);
        if (outlinePath.Length < 3) return target;
        var held = PolygonInset.HoldInside(outlinePath, new Vector2(target.X, target.Z), radius);
        if (PolygonInset.Holds(outlinePath, held, radius)) return new Vector3(held.X, target.Y, held.Y);
        return from;
    }

    /// <summary>From now on <paramref name="other"/> stands on the holed ground, not on the solid one.</summary>
    public void CollisionToGround(Collider other)
    {
        if (groundColider != null) Engine.Physics.Physics.IgnoreCollision(other, groundColider, true);
        Engine.Physics.Physics.IgnoreCollision(other, generatedMeshColider, false);
    }
}
