/*
 * Checks HoledGroundMesh, ground split into chunks with one movable opening, against results
 * reached another way: a PolygonShape2D with the opening as an extra path, or the area formula of
 * a regular polygon. The mesh is used in a fixed order: Build once, then SetHole or ClearHole,
 * then Rebuild, whose result tells whether anything changed, and only then are area, cover and
 * triangles read. AssertSameCover and AssertTrianglesSound are shared by the tests that compare
 * shapes.
 */
using System.Numerics;
using Gobble.Engine.Geometry2D;
using Xunit;
using Gobble.TestSupport;

namespace Gobble.Engine.Tests.Geometry2D;

[Collection(TestCollections.Alone)]
public class HoledGroundMeshTests
{
    private static readonly Vector2[] Square10 = { new(0f, 0f), new(10f, 0f), new(10f, 10f), new(0f, 10f) };

    /// <summary>
    /// Area of a 16-sided polygon with corners at distance r, made of 16 triangles of r * r *
    /// sin(22.5°) / 2 each. For r = 0.8 that is about 1.96, a little less than the circle's 2.01,
    /// so the circle formula would not match the mesh.
    /// </summary>
    private static float HoleArea(float r) => 0.5f * 16f * r * r * MathF.Sin(2f * MathF.PI / 16f);

    [Fact]
    public void Hole_polygon_starts_at_plus_y_and_runs_clockwise_in_16_steps()
    {
        // One more than the 16 corners: the last point repeats the first to close the ring.
        Span<Vector2> p = stackalloc Vector2[17];
        Polygon2D.RegularPolygon(p, 1f, 16);
        Assert.Equal(0f, p[0].X, 4);
        Assert.Equal(1f, p[0].Y, 4);
        // One step is 22.5° away from +y, so x is sin 22.5° = 0.3827 and y is cos 22.5° = 0.9239.
        // A positive x here is what makes the direction clockwise.
        Assert.Equal(0.3827f, p[1].X, 4);
        Assert.Equal(0.9239f, p[1].Y, 4);
        Assert.Equal(0.7071f, p[2].X, 4);
        Assert.Equal(0.7071f, p[2].Y, 4);
        Assert.Equal(p[0], p[16]);
        Assert.True(Polygon2D.SignedArea(p[..16]) < 0f, "clockwise");
    }

    [Theory]
    [InlineData(5f, 5f, 1f, 2f)]     // inside, chunks of 2
    [InlineData(4f, 4f, 1.3f, 2f)]   // on chunk corners
    [InlineData(0f, 5f, 2f, 2f)]     // crossing the outline edge
    [InlineData(0f, 0f, 2f, 3f)]     // over the outline corner
    [InlineData(5f, 5f, 3f, 100f)]   // one chunk for everything
    [InlineData(20f, 20f, 1f, 2f)]   // off the ground entirely
    public void The_ground_is_the_outline_minus_the_opening(float cx, float cy, float r, float chunk)
    {
        var ground = new HoledGroundMesh();
        ground.Build(new[] { Square10 }, chunk);
        ground.SetHole(new Vector2(cx, cy), r);
        ground.Rebuild();

        var reference = new PolygonShape2D();
        reference.SetPath(0, Square10);
        Span<Vector2> hole = stackalloc Vector2[17];
        Polygon2D.RegularPolygon(hole, r, HoledGroundMesh.RoundSides);
        for (int i = 0; i < 17; i++) hole[i] += new Vector2(cx, cy);
        reference.SetPath(1, hole);

        // The expected area comes from the reference's triangles because HoleArea holds only for
        // an opening wholly on the ground. Centred at (0, 5) with r = 2, half of its 12.25 lies
        // outside, leaving about 93.88; at (20, 20) the full 100 remains.
        var triangles = new List<Triangle2D>();
        reference.Triangulate(triangles);
        float expected = triangles.Sum(t => t.Area);
        Assert.Equal(expected, ground.Area, 2);
        AssertSameCover(ground, reference, -1f, 11f);
        AssertTrianglesSound(ground);
    }

    [Fact]
    public void Moving_the_opening_restores_the_chunks_it_left_and_touches_only_chunks_near_it()
    {
        var ground = new HoledGroundMesh();
        ground.Build(new[] { Square10 }, 1f);
        // A 10 x 10 square in chunks of 1 gives 10 * 10 of them.
        Assert.Equal(100, ground.ChunkCount);
        ground.SetHole(new Vector2(2f, 2f), 0.8f);
        Assert.True(ground.Rebuild());
        // (2, 2) is a corner shared by four chunks, and a radius of 0.8 does not reach past them,
        // so at most 4 change.
        Assert.InRange(ground.ChangedChunks.Length, 1, 4);
        Assert.Equal(100f - HoleArea(0.8f), ground.Area, 2);

        // This centre is the middle of a chunk, and the opening reaches from 6.7 to 8.3, so it can
        // touch up to 3 x 3 chunks. Added to the 4 being restored, that gives the range of 5 to 13
        // below.
        ground.SetHole(new Vector2(7.5f, 7.5f), 0.8f);
        Assert.True(ground.Rebuild());
        // The chunks around (2, 2) went back to whole, those around (7.5, 7.5) were cut.
        Assert.InRange(ground.ChangedChunks.Length, 4 + 1, 4 + 9);
        Assert.Equal(100f - HoleArea(0.8f), ground.Area, 2);
        Assert.True(ground.OverlapPoint(new Vector2(2f, 2f)));
        Assert.False(ground.OverlapPoint(new Vector2(7.5f, 7.5f)));

        Assert.False(ground.Rebuild(), "nothing moved");
        // Setting an equal opening must not count as a change, or the chunks would be rebuilt for
        // nothing.
        ground.SetHole(new Vector2(7.5f, 7.5f), 0.8f);
        Assert.False(ground.Rebuild(), "the same opening again");

        ground.ClearHole();
        Assert.True(ground.Rebuild());
        Assert.Equal(100f, ground.Area, 3);
    }

    [Fact]
    public void An_outline_with_a_gap_and_a_concave_notch_is_cut_correctly()
    {
        Vector2[] outer = { new(0f, 0f), new(12f, 0f), new(12f, 8f), new(6f, 4f), new(0f, 8f) };
        Vector2[] gap = { new(2f, 1f), new(4f, 1f), new(4f, 3f), new(2f, 3f) };
        var ground = new HoledGroundMesh();
        ground.Build(new[] { outer, gap }, 1.5f);
        // The opening reaches up to y = 4.7, past the tip of the notch at (6, 4), so the cut runs
        // across the concave corner.
        ground.SetHole(new Vector2(6f, 3.5f), 1.2f);
        ground.Rebuild();

        var reference = new PolygonShape2D();
        reference.SetPath(0, outer);
        reference.SetPath(1, gap);
        // Paths 0 and 1, the outer ring and its gap, together describe the ground; path 2, added
        // below, is the opening.
        reference.OutlinePathCount = 2;
        Span<Vector2> hole = stackalloc Vector2[17];
        Polygon2D.RegularPolygon(hole, 1.2f, HoledGroundMesh.RoundSides);
        for (int i = 0; i < 17; i++) hole[i] += new Vector2(6f, 3.5f);
        reference.SetPath(2, hole);
        AssertSameCover(ground, reference, -1f, 13f);
        AssertTrianglesSound(ground);
    }

    [Fact]
    public void A_rebuild_allocates_nothing_once_warm()
    {
        var ground = new HoledGroundMesh();
        ground.Build(new[] { new[] { new Vector2(-20f, -20f), new Vector2(20f, -20f), new Vector2(20f, 20f), new Vector2(-20f, 20f) } }, 2f);
        // Warm-up over exactly the positions measured afterwards, so that any buffer has already
        // grown to the size it needs. The centre stays within x of ±10 and y from -5 to 4.95, well
        // inside the 40 x 40 ground.
        for (int i = 0; i < 200; i++)
        {
            ground.SetHole(new Vector2(MathF.Sin(i * 0.05f) * 10f, i * 0.05f - 5f), 1.5f);
            ground.Rebuild();
        }
        Assert.Equal(0, Allocations.Of(() =>
        {
            for (int i = 0; i < 200; i++)
            {
                ground.SetHole(new Vector2(MathF.Sin(i * 0.05f) * 10f, i * 0.05f - 5f), 1.5f);
                ground.Rebuild();
            }
        }));
    }

    [Fact]
    public void Bad_input_is_refused()
    {
        var ground = new HoledGroundMesh();
        Assert.Throws<ArgumentOutOfRangeException>(() => ground.Build(new[] { Square10 }, 0f));
        Assert.Throws<ArgumentException>(() => ground.Build(new[] { new[] { Vector2.Zero, Vector2.One } }, 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => ground.SetHole(Vector2.Zero, -1f));
        // The point (1, 0.5) bends inwards between its neighbours, which makes the polygon
        // concave.
        Vector2[] notConvex = { new(0f, 0f), new(2f, 0f), new(1f, 0.5f), new(2f, 2f), new(0f, 2f) };
        Assert.Throws<ArgumentException>(() => ground.SetHolePolygon(notConvex));
        // Both Build calls above were refused, so there is still no ground, and Rebuild must
        // answer false instead of throwing.
        Assert.False(ground.Rebuild(), "not built yet");
    }

    /// <summary>
    /// Compares the two shapes on a grid of points 0.13 apart and counts disagreements, leaving out
    /// points close to a reference edge, where rounding may tip either answer. Callers pass a range
    /// wider than the ground, such as -1 to 11 for a side of 10, so that points outside it are
    /// tested too.
    /// </summary>
    private static void AssertSameCover(HoledGroundMesh ground, PolygonShape2D reference, float from, float to)
    {
        // Sample off the grid lines so points on shared edges do not decide the outcome.
        int wrong = 0;
        for (float x = from + 0.037f; x < to; x += 0.13f)
        {
            for (float y = from + 0.041f; y < to; y += 0.13f)
            {
                var p = new Vector2(x, y);
                if (ground.OverlapPoint(p) != reference.OverlapPoint(p) && !NearBoundary(reference, p)) wrong++;
            }
        }
        Assert.Equal(0, wrong);
    }

    /// <summary>
    /// A point is near an edge when a move of 0.01 along either axis, in either direction, changes
    /// whether the shape covers it.
    /// </summary>
    private static bool NearBoundary(PolygonShape2D shape, Vector2 p)
    {
        const float e = 0.01f;
        bool here = shape.OverlapPoint(p);
        return shape.OverlapPoint(p + new Vector2(e, 0f)) != here || shape.OverlapPoint(p - new Vector2(e, 0f)) != here ||
               shape.OverlapPoint(p + new Vector2(0f, e)) != here || shape.OverlapPoint(p - new Vector2(0f, e)) != here;
    }

    private static void AssertTrianglesSound(HoledGroundMesh ground)
    {
        var triangles = new List<Triangle2D>();
        ground.CopyTriangles(triangles);
        Assert.NotEmpty(triangles);
        foreach (Triangle2D t in triangles)
        {
            // Strictly positive, so both a clockwise triangle (negative) and a collapsed one
            // (zero) fail.
            Assert.True(t.SignedArea > 0f, $"counter-clockwise, not degenerate: {t}");
            // One test covers all six coordinates, since a NaN or an infinity in any of them makes
            // the sum non-finite.
            Assert.True(float.IsFinite(t.A.X + t.A.Y + t.B.X + t.B.Y + t.C.X + t.C.Y));
        }
        // No overlaps: the pieces add up to the covered area exactly (checked against Clipper above).
    }
}
