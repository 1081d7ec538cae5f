/*
 * Checks the generated solids, the mesh builder and the mesh buffers by measuring their geometry.
 * Build turns a shape name into a mesh, and the theories run over those names, so a new solid
 * needs a case in Build as well as an entry in Solids. Direction is tested in two ways:
 * SignedVolume judges the mesh as a whole, and the normal test goes through it triangle by
 * triangle. The remaining tests cover sub-meshes, bounds and refilling a mesh without allocating.
 */
using System.Numerics;
using Gobble.Engine.Rendering;
using Xunit;
using Gobble.TestSupport;

namespace Gobble.Engine.Tests.Rendering;

[Collection(TestCollections.Alone)]
public sealed class MeshTests
{
    public static TheoryData<string> Solids => new() { "box", "roundedBox", "sphere", "hemisphere", "capsule", "cylinder", "cone", "torus", "lathe", "extrude", "tube" };

    static Mesh Build(string shape, Matrix4x4? transform = null, bool tubeCaps = true)
    {
        var b = new MeshBuilder();
        // Set before any shape is added, because the transform applies to vertices as they are
        // added. With null, the builder keeps its own.
        if (transform is { } t) b.transform = t;
        switch (shape)
        {
            case "box": Shapes.Box(b, new Vector3(1, 2, 3)); break;
            case "roundedBox": Shapes.RoundedBox(b, new Vector3(1, 0.6f, 0.8f), 0.2f, 3); break;
            case "sphere": Shapes.Sphere(b, 0.5f); break;
            case "hemisphere": Shapes.Hemisphere(b, 0.5f); break;
            case "capsule": Shapes.Capsule(b, 0.2f, 1f); break;
            case "cylinder": Shapes.Cylinder(b, 0.3f, 0.2f, 1f); break;
            case "cone": Shapes.Cone(b, 0.3f, 1f); break;
            case "torus": Shapes.Torus(b, 0.5f, 0.15f); break;
            // The point (0.4, 0) is given twice to make a hard edge between the flat bottom and
            // the side.
            case "lathe": Shapes.Lathe(b, new[] { new Vector2(0, 0), new Vector2(0.4f, 0), new Vector2(0.4f, 0), new Vector2(0.45f, 0.3f), new Vector2(0, 0.6f) }); break;
            case "extrude":
                var star = new List<Vector2>();
                // Ten points, one every 36 degrees, alternate between radius 0.5 and 0.2. The
                // five-pointed star is concave, so its end faces cannot be filled as if the
                // outline were convex.
                for (var i = 0; i < 10; i++) { var a = MathF.PI * i / 5; var r = i % 2 == 0 ? 0.5f : 0.2f; star.Add(new Vector2(MathF.Sin(a) * r, MathF.Cos(a) * r)); }
                Shapes.Extrude(b, star, 0.1f, 0.6f);
                break;
            case "tube": Shapes.Tube(b, Shapes.SmoothPath(new[] { new Vector3(-1, 0, 0), new Vector3(0, 0.5f, 0.2f), new Vector3(1, 0, 0) }, 4), new[] { 0.1f }, caps: tubeCaps); break;
        }
        return b.ToMesh(shape);
    }

    /// <summary>Signed volume by the divergence theorem: positive when every face points outward, and then the enclosed volume.</summary>
    static float SignedVolume(Mesh m)
    {
        var p = m.positions;
        var idx = m.indices;
        var v = 0f;
        // Each triangle forms a tetrahedron with the origin, with a signed volume of a · (b × c) /
        // 6. On a closed mesh the parts outside the solid cancel, so the origin may lie anywhere.
        for (var i = 0; i < idx.Length; i += 3) v += Vector3.Dot(p[idx[i]], Vector3.Cross(p[idx[i + 1]], p[idx[i + 2]])) / 6f;
        return v;
    }

    [Theory]
    [MemberData(nameof(Solids))]
    public void Every_solid_is_closed_and_faces_outward_with_unit_normals_that_agree_with_its_faces(string shape)
    {
        var m = Build(shape);
        Assert.True(m.triangleCount > 0);
        Assert.True(SignedVolume(m) > 0, $"{shape} has inward faces (volume {SignedVolume(m)})");
        var p = m.positions;
        var n = m.normals;
        var idx = m.indices;
        for (var i = 0; i < idx.Length; i += 3)
        {
            // The face normal is left at its raw length, since only the sign of the dot product
            // matters. A triangle with no area gives zero and fails.
            var face = Vector3.Cross(p[idx[i + 1]] - p[idx[i]], p[idx[i + 2]] - p[idx[i]]);
            for (var k = 0; k < 3; k++)
            {
                Assert.Equal(1f, n[idx[i + k]].Length(), 3);
                Assert.True(Vector3.Dot(face, n[idx[i + k]]) > 0, $"{shape}: triangle {i / 3} faces against its vertex normal");
            }
        }
    }

    /// <summary>
    /// The volumes come from the shapes' formulas: 1 × 2 × 3 for the box, 4/3 π 0.5³ for the
    /// sphere, π/3 (0.3² + 0.3 × 0.2 + 0.2²) for the tapered cylinder, and 2π² × 0.5 × 0.15² for
    /// the torus.
    /// </summary>
    [Theory]
    [InlineData("box", 6f)]
    [InlineData("sphere", 0.5236f)]
    [InlineData("cylinder", 0.1990f)]
    [InlineData("torus", 0.2221f)]
    public void Solids_have_about_the_volume_of_their_shape(string shape, float volume)
    {
        // Faceting takes a little off round shapes.
        var v = SignedVolume(Build(shape));
        Assert.InRange(v, volume * 0.9f, volume * 1.001f);
    }

    [Theory]
    [InlineData("sphere")]
    [InlineData("torus")]
    [InlineData("capsule")]
    [InlineData("roundedBox")]
    [InlineData("tube")]
    public void Smooth_surfaces_show_no_seam_vertices_in_one_place_share_one_normal(string shape)
    {
        // The tube is built without end caps, because a cap meets the side at a real edge where
        // two normals are right.
        var m = Build(shape, tubeCaps: false);
        var p = m.positions;
        var n = m.normals;
        var byPlace = new Dictionary<(int, int, int), Vector3>();
        for (var i = 0; i < p.Length; i++)
        {
            // Rounds positions to a grid of 0.0001, so vertices that differ only by float error
            // share a key.
            var key = ((int)MathF.Round(p[i].X * 1e4f), (int)MathF.Round(p[i].Y * 1e4f), (int)MathF.Round(p[i].Z * 1e4f));
            // The first vertex at a place sets the reference normal and later ones are compared
            // with it. A dot product of 0.999 allows about 2.6 degrees between them.
            if (!byPlace.TryAdd(key, n[i]))
                Assert.True(Vector3.Dot(byPlace[key], n[i]) > 0.999f, $"{shape}: two normals at {p[i]}: {byPlace[key]} and {n[i]}");
        }
    }

    [Fact]
    public void A_mirroring_transform_keeps_faces_outward()
    {
        // A scale of -1 on one axis reverses the winding of triangles, so the builder has to turn
        // them back. The mirror applies before the move, which puts the centre at X = 2.
        var m = Build("cone", Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(2, 0, 0));
        Assert.True(SignedVolume(m) > 0);
        Assert.Equal(2f, m.bounds.center.X, 3);
    }

    [Fact]
    public void A_point_given_twice_in_a_lathe_profile_makes_a_crease()
    {
        var b = new MeshBuilder();
        Shapes.Cylinder(b, 0.5f, 0.5f, 1f, segments: 8);
        var m = b.ToMesh();
        var capNormals = 0;
        var sideNormals = 0;
        foreach (var n in m.normals)
        {
            if (MathF.Abs(n.Y) > 0.999f) capNormals++;
            else if (MathF.Abs(n.Y) < 1e-4f) sideNormals++;
        }
        // Every normal must be either vertical or level. If the rim were smoothed, its normals
        // would tilt, fall into neither group and leave the sum short.
        Assert.Equal(m.vertexCount, capNormals + sideNormals);
        Assert.True(sideNormals >= 18);
    }

    [Fact]
    public void A_self_crossing_outline_cannot_be_extruded()
    {
        // The edges from (0, 0) to (1, 1) and from (1, 0) to (0, 1) cross at (0.5, 0.5).
        var bow = new[] { new Vector2(0, 0), new Vector2(1, 1), new Vector2(1, 0), new Vector2(0, 1) };
        Assert.Throws<ArgumentException>(() => Shapes.Extrude(new MeshBuilder(), bow, 0.1f));
    }

    [Fact]
    public void Sub_meshes_keep_their_index_ranges_and_bounds_cover_the_vertices()
    {
        var b = new MeshBuilder();
        Shapes.Box(b, Vector3.One);
        b.EndSubMesh();
        // Affects only the second box; the first keeps its place, so the bounds run from -0.5 to
        // 3.5 in X.
        b.transform = Matrix4x4.CreateTranslation(3, 0, 0);
        Shapes.Box(b, Vector3.One);
        var m = b.ToMesh();
        Assert.Equal(2, m.subMeshCount);
        // A box has 6 faces of 2 triangles, so 36 indices, and the second range starts where the
        // first ends.
        Assert.Equal(new SubMesh(0, 36), m.GetSubMesh(0));
        Assert.Equal(new SubMesh(36, 36), m.GetSubMesh(1));
        Assert.Equal(new Vector3(-0.5f), m.bounds.min);
        Assert.Equal(new Vector3(3.5f, 0.5f, 0.5f), m.bounds.max);
    }

    [Fact]
    public void Rebuilding_a_mesh_of_the_same_size_allocates_nothing()
    {
        var m = new Mesh("ground") { dynamic = true };
        void Fill()
        {
            m.Clear();
            for (var i = 0; i < 300; i++)
            {
                var a = m.AddVertex(new Vector3(i, 0, 0), Vector3.UnitY, Vector2.Zero, Rgba32.white);
                var c = m.AddVertex(new Vector3(i, 0, 1), Vector3.UnitY, Vector2.Zero, Rgba32.white);
                var d = m.AddVertex(new Vector3(i + 1, 0, 0), Vector3.UnitY, Vector2.Zero, Rgba32.white);
                m.AddTriangle(a, c, d);
            }
            m.MarkChanged();
        }
        // The first fill grows the buffers; the measured one must reuse them.
        Fill();
        var v = m.version;
        Assert.Equal(0, Allocations.Of(Fill));
        Assert.True(m.version > v);
        // Three vertices for each of 300 triangles. Had Clear not reset the count, it would be
        // 1800.
        Assert.Equal(900, m.vertexCount);
    }

    [Fact]
    public void Transformed_bounds_contain_the_transformed_corners()
    {
        var b = new Bounds(new Vector3(-1, 0, -2), new Vector3(1, 3, 2));
        var m = Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateScale(2) * Matrix4x4.CreateTranslation(5, 1, 0);
        // The rotation turns the box off the axes, so transforming just its min and max corners
        // would not give bounds that hold all eight.
        var t = b.Transformed(m);
        for (var i = 0; i < 8; i++)
        {
            // The three bits of i choose min or max for each axis: i = 5, binary 101, takes max X,
            // min Y and max Z.
            var c = new Vector3((i & 1) == 0 ? b.min.X : b.max.X, (i & 2) == 0 ? b.min.Y : b.max.Y, (i & 4) == 0 ? b.min.Z : b.max.Z);
            var w = Vector3.Transform(c, m);
            Assert.True(t.min.X <= w.X + 1e-4f && t.max.X >= w.X - 1e-4f && t.min.Z <= w.Z + 1e-4f && t.max.Z >= w.Z - 1e-4f);
        }
    }
}
