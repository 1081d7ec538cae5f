/*
 * Checks that the drawn ground matches the HoledGroundMesh it is bound to, and that the side skirt
 * around the platform faces outward. Make builds a ground with one hole and binds a view to it,
 * and Drawn adds up the triangles in the view's block meshes. Tests change the hole with SetHole
 * and then Rebuild, after which a host step or a direct Refresh brings the view up to date.
 */
using System.Numerics;
using Gobble.Engine.Geometry2D;
using Gobble.Engine.Loop;
using Gobble.Engine.Rendering;
using Gobble.Engine.Scenes;
using Xunit;
using static Gobble.Engine.Tests.Rendering.RenderFixture;
using Gobble.TestSupport;

namespace Gobble.Engine.Tests.Rendering;

[Collection(TestCollections.Alone)]
public sealed class GroundViewTests
{
    /// <summary>
    /// A rectangle 8 wide and 12 long. Its second coordinate becomes world Z, so its middle is at Z
    /// = 1, not at the origin.
    /// </summary>
    static readonly List<IReadOnlyList<Vector2>> Outline = new() { new[] { new Vector2(-4, -5), new Vector2(4, -5), new Vector2(4, 7), new Vector2(-4, 7) } };

    /// <summary>Area of the drawn ground, counting only triangles that face up, and the count of those facing down.</summary>
    static (float up, int down) Drawn(HoledGroundView view)
    {
        var area = 0f;
        var down = 0;
        for (var b = 0; b < view.blockCount; b++)
        {
            var m = view.GetBlockMesh(b);
            var p = m.positions;
            var idx = m.indices;
            for (var i = 0; i < idx.Length; i += 3)
            {
                // The cross product is twice the triangle's area in length. The ground is level,
                // so its whole length is in Y, and half of that is the area.
                var n = Vector3.Cross(p[idx[i + 1]] - p[idx[i]], p[idx[i + 2]] - p[idx[i]]);
                if (n.Y > 0) area += n.Y * 0.5f; else down++;
            }
        }
        return (area, down);
    }

    static (HoledGroundMesh ground, HoledGroundView view) Make(float height = 0.25f)
    {
        var ground = new HoledGroundMesh();
        ground.Build(Outline, 2f);
        ground.SetHole(new Vector2(0.5f, 0.5f), 0.8f);
        ground.Rebuild();
        var view = new SceneObject("Ground").AddComponent<HoledGroundView>();
        view.Bind(ground, height, Mat("ground"));
        return (ground, view);
    }

    [Fact]
    public void The_drawn_ground_is_the_outline_less_the_opening_facing_up_at_its_height()
    {
        using var host = new HeadlessHost();
        var (ground, view) = Make();
        var (area, down) = Drawn(view);
        Assert.Equal(0, down);
        Assert.Equal(ground.Area, area, 2);
        // A circle of radius 0.8 covers about 2.01. The polygon that stands in for it covers a
        // little less, hence the margin of 1.9.
        Assert.True(area < 8 * 12 - 1.9f, $"the opening is cut out ({area})");
        Assert.Equal(0.25f, view.GetBlockMesh(0).positions[0].Y);
        // 4 × 6 chunks of 2 drawn in blocks of 4 × 4 chunks: two draws.
        Assert.Equal(2, view.blockCount);
    }

    [Fact]
    public void Every_rebuild_between_two_frames_shows_in_the_next_frame()
    {
        using var host = new HeadlessHost();
        var (ground, view) = Make();
        host.Step();
        // Two physics steps in one frame: the first leaves chunks that the second never touches.
        ground.SetHole(new Vector2(-2.5f, 4.5f), 0.8f);
        ground.Rebuild();
        ground.SetHole(new Vector2(2.5f, -3.5f), 0.8f);
        ground.Rebuild();
        host.Step();
        // The drawn area must agree with the ground's own total and, below, with the sum over its
        // copied triangles. A chunk left stale by the first rebuild would upset both.
        Assert.Equal(ground.Area, Drawn(view).up, 2);
        var covered = new List<Triangle2D>();
        ground.CopyTriangles(covered);
        var total = 0f;
        foreach (var t in covered) total += t.Area;
        Assert.Equal(total, Drawn(view).up, 2);
    }

    [Fact]
    public void A_steady_or_moving_hole_redraws_without_allocating_once_warm()
    {
        using var host = new HeadlessHost();
        var (ground, view) = Make();
        // Moves the hole through 40 positions from x = -1 to 0.95, refreshing after each rebuild.
        // The first pass lets buffers grow; the second is measured.
        void Sweep()
        {
            for (var i = 0; i < 40; i++)
            {
                ground.SetHole(new Vector2(-1f + i * 0.05f, 0.5f), 0.8f);
                ground.Rebuild();
                view.Refresh();
            }
        }
        Sweep();
        Assert.Equal(0, Allocations.Of(() =>
        {
            Sweep();
            // One more refresh with no rebuild before it covers the steady hole.
            view.Refresh();
        }));
    }

    [Fact]
    public void The_platform_side_faces_outward_and_ends_below_the_top()
    {
        var skirt = GroundMeshes.Skirt(Outline, 0f, 0.4f, new Color(0.8f, 0.7f, 0.6f));
        // Four outline edges with two triangles each.
        Assert.Equal(8, skirt.triangleCount);
        Assert.Equal(-0.4f, skirt.bounds.min.Y, 4);
        var p = skirt.positions;
        var idx = skirt.indices;
        for (var i = 0; i < idx.Length; i += 3)
        {
            var n = Vector3.Cross(p[idx[i + 1]] - p[idx[i]], p[idx[i + 2]] - p[idx[i]]);
            var mid = (p[idx[i]] + p[idx[i + 1]] + p[idx[i + 2]]) / 3f;
            // Subtracting 1 from Z measures from the outline's middle, so the vector points
            // outward and a positive dot product means the face does too.
            Assert.True(Vector3.Dot(n, new Vector3(mid.X, 0, mid.Z - 1f)) > 0, "a side faces into the stage");
        }
    }
}
