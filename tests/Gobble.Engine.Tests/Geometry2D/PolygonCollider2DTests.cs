/*
 * Checks how a polygon collider turns its paths into a shape, through point queries, triangulated
 * area and cloning. A fresh host is made for each test and disposed after it, because scene
 * objects need a current engine context. One test moves a collider and probes it in world
 * coordinates; the other edits a clone and reads the source back.
 */
using System.Numerics;
using Gobble.Engine.Geometry2D;
using Gobble.Engine.Loop;
using Gobble.Engine.Scenes;
using Xunit;

namespace Gobble.Engine.Tests.Geometry2D;

public sealed class PolygonCollider2DTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private static readonly Vector2[] Square = { new(-1f, -1f), new(1f, -1f), new(1f, 1f), new(-1f, 1f) };

    [Fact]
    public void Point_queries_go_through_the_transform_and_later_paths_cut_the_outline()
    {
        var obj = new SceneObject("Ground2D");
        obj.transform.position = new Vector3(10f, 5f, 0f);
        var collider = obj.AddComponent<PolygonCollider2D>();
        collider.SetPath(0, Square);
        // In local space the cut spans x 0.5 to 2, so the outline keeps x -1 to 0.5.
        collider.SetPath(1, new[] { new Vector2(0.5f, -2f), new Vector2(2f, -2f), new Vector2(2f, 2f), new Vector2(0.5f, 2f) });

        Assert.True(collider.OverlapPoint(new Vector2(10f, 5f)));
        // World 10.7 is local 0.7, past the cut's edge at 0.5.
        Assert.False(collider.OverlapPoint(new Vector2(10.7f, 5f)), "inside the cut");
        Assert.False(collider.OverlapPoint(new Vector2(0f, 0f)), "where the shape would be without the transform");
        Assert.Same(collider, Physics2D.OverlapPoint(new Vector2(9.5f, 5.5f)));

        // The cut reaches past the outline, and takes only what lies inside it.
        var triangles = new List<Triangle2D>();
        collider.shape.Triangulate(triangles);
        // The remaining piece is 2 high and 1.5 wide.
        Assert.Equal(2f * 1.5f, triangles.Sum(t => t.Area), 3);

        obj.SetActive(false);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(10f, 5f)));
    }

    [Fact]
    public void A_clone_owns_its_paths()
    {
        var obj = new SceneObject("A");
        var collider = obj.AddComponent<PolygonCollider2D>();
        collider.SetPath(0, Square);
        SceneObject copy = SceneObject.Instantiate(obj);
        var other = copy.GetComponent<PolygonCollider2D>()!;
        other.SetPath(0, new[] { Vector2.Zero, Vector2.UnitX, Vector2.UnitY });
        var path = new List<Vector2>();
        collider.GetPath(0, path);
        Assert.Equal(Square, path);
    }
}
