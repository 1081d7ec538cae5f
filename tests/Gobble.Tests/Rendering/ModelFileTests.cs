/*
 * Checks the model files from three sides: the shipped files against a table of sizes and levels,
 * the scene object built from one of them, and the refusal of faulty input. The Guide table feeds
 * a theory with one case per kind, which compares the mesh with the space its colliders take up.
 * Faulty cases start from the small valid Good text and change one piece of it. Most faults
 * surface when the file is parsed or the folder is read, but a polygon that crosses itself
 * surfaces only when the mesh is built.
 */
using System.Numerics;
using Gobble.Engine.Loop;
using Gobble.Engine.Rendering;
using Gobble.Models;
using Xunit;
using OBSTACLE_TYPE = Gobble.Config.OBSTACLE_TYPE;

namespace Gobble.Tests.Rendering;

public sealed class ModelFileTests
{
    // Longest side and level of each kind, from the content guide; 5, the Bbobbi, is drawn as its first character.
    static readonly (int kind, float size, int level)[] Guide =
    {
        (1, 0.25f, 1), (2, 0.45f, 2), (3, 0.45f, 2), (4, 0.40f, 2), (5, 0.50f, 3), (6, 0.20f, 1), (7, 1.00f, 6), (8, 0.40f, 2),
        (9, 0.40f, 2), (10, 0.45f, 2), (11, 0.30f, 1), (12, 0.12f, 1), (13, 0.12f, 1), (14, 0.12f, 1), (15, 0.20f, 1),
        (16, 0.20f, 1), (17, 0.80f, 4), (18, 0.90f, 4), (19, 0.60f, 3), (20, 0.70f, 3), (21, 0.30f, 1), (22, 0.70f, 3),
        (23, 0.60f, 3), (24, 0.35f, 2), (25, 0.50f, 2), (26, 1.00f, 6), (27, 1.00f, 6), (28, 0.80f, 4), (29, 0.40f, 2),
        (30, 0.30f, 1), (31, 0.30f, 1), (32, 0.45f, 2), (33, 0.45f, 2), (34, 0.45f, 2), (35, 0.90f, 4), (36, 1.50f, 8),
        (37, 2.40f, 15), (38, 0.40f, 2), (39, 0.35f, 2), (40, 0.20f, 1), (41, 0.80f, 4), (42, 0.50f, 2), (43, 0.50f, 2),
        (44, 0.30f, 1), (45, 0.35f, 2), (46, 0.60f, 3), (47, 0.70f, 3), (48, 2.00f, 12), (49, 0.30f, 1), (50, 1.50f, 8),
        (51, 0.70f, 3), (52, 1.20f, 6), (53, 0.90f, 5), (54, 1.10f, 6), (55, 1.20f, 7), (56, 1.20f, 7), (57, 3.00f, 25),
        (58, 2.00f, 15), (59, 2.50f, 20), (60, 0.50f, 2),
    };

    /// <summary>
    /// Supplies the theory through MemberData, so the order of the values must match the test's
    /// parameters: kind, size, level.
    /// </summary>
    public static TheoryData<int, float, int> Kinds()
    {
        var d = new TheoryData<int, float, int>();
        foreach (var (k, s, l) in Guide) d.Add(k, s, l);
        return d;
    }

    [Fact]
    public void Every_kind_has_exactly_one_model_file()
    {
        var expected = new HashSet<OBSTACLE_TYPE>();
        for (var k = 1; k <= 60; k++) expected.Add((OBSTACLE_TYPE)k);
        // Comparing sets ignores order and would not reveal a repeated kind; a second file for a
        // kind is refused by ModelLibrary.Read instead, which a later test covers.
        Assert.Equal(expected, new HashSet<OBSTACLE_TYPE>(ModelLibrary.kinds));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_kinds_model_loads_with_its_size_and_level_and_stands_on_the_ground(int kind, float size, int level)
    {
        var type = (OBSTACLE_TYPE)kind;
        var def = ModelLibrary.GetDefinition(type);
        var mesh = ModelLibrary.GetMesh(type);
        Assert.Equal(level, def.level);
        var b = mesh.bounds;
        // The longest side may lie along any axis. A kind of size 0.20 may measure 0.16 to 0.24.
        var longest = MathF.Max(b.size.X, MathF.Max(b.size.Y, b.size.Z));
        // Size decides what fits into the hole: within a fifth of the guide's size.
        Assert.InRange(longest, size * 0.8f, size * 1.2f);
        Assert.InRange(b.min.Y, -0.03f, 0.03f);
        // The limit grows with the kind: a model of size 2.50 may sit up to 0.625 off centre, one
        // of size 0.12 only 0.03.
        Assert.True(Math.Abs(b.center.X) < size * 0.25f && Math.Abs(b.center.Z) < size * 0.25f, $"{type} is centred at {b.center}");
        // The colliders cover most of the model and stay inside it.
        var cover = Bounds.Empty;
        foreach (var c in def.colliders)
        {
            // Half extents of the collider's box. A capsule is never shorter than its two round
            // ends: with height 0.1 and radius 0.08 the half length is 0.08, not 0.05. The
            // remaining case has flat ends and uses half its height as it is.
            var e = c.kind switch
            {
                ColliderKind.Box => c.size * 0.5f,
                ColliderKind.Sphere => new Vector3(c.radius),
                ColliderKind.Capsule => Axis(c.direction, MathF.Max(c.height * 0.5f, c.radius), c.radius),
                _ => Axis(c.direction, c.height * 0.5f, c.radius),
            };
            // The union is a single box, so gaps between colliders count as covered: the test
            // measures reach, not filled volume.
            cover.Encapsulate(new Bounds(c.center - e, c.center + e));
        }
        var s = b.size;
        var cs = cover.size;
        // Each axis is tested by itself, with a looser share for height (40%) than for width and
        // depth (50%).
        Assert.True(cs.X >= s.X * 0.5f && cs.Z >= s.Z * 0.5f && cs.Y >= s.Y * 0.4f, $"{type}: colliders {cover} cover too little of {b}");
        Assert.True(cover.min.Y >= -0.05f, $"{type}: a collider reaches under the ground");
    }

    /// <summary>
    /// Lays the half length along the collider's axis and the radius along the other two. Direction
    /// 0 is X and 2 is Z; any other value falls through to Y.
    /// </summary>
    static Vector3 Axis(int direction, float half, float radius) => direction switch
    {
        0 => new Vector3(half, radius, radius),
        2 => new Vector3(radius, radius, half),
        _ => new Vector3(radius, half, radius),
    };

    [Fact]
    public void A_built_object_draws_with_the_shared_mesh_and_carries_its_colliders_as_children()
    {
        using var host = new HeadlessHost();
        // Two objects of one kind are needed to see that the mesh is shared and not built for
        // each.
        var a = ModelLibrary.CreateObject(OBSTACLE_TYPE.Horse_59);
        var b = ModelLibrary.CreateObject(OBSTACLE_TYPE.Horse_59);
        Assert.Equal("Horse", a.name);
        var ra = a.transform.Find("Model")!.sceneObject.GetComponent<MeshRenderer>()!;
        var rb = b.transform.Find("Model")!.sceneObject.GetComponent<MeshRenderer>()!;
        Assert.Same(ra.mesh, rb.mesh);
        Assert.Same(ModelLibrary.material, ra.sharedMaterial);
        var def = ModelLibrary.GetDefinition(OBSTACLE_TYPE.Horse_59);
        var found = new List<ModelCollider>();
        a.GetComponentsInChildren(found);
        // The count is checked first so that the index below stays inside both lists.
        Assert.Equal(def.colliders.Count, found.Count);
        for (var i = 0; i < found.Count; i++)
        {
            // Colliders must be found in the definition's order, because the same index forms the
            // child's name and picks the expected centre.
            Assert.Equal($"Collider_{i}", found[i].name);
            Assert.Equal(def.colliders[i].center, found[i].transform.localPosition);
        }
    }

    /// <summary>
    /// The smallest valid file these tests start from. Its exact text matters, spaces included:
    /// other tests change it by searching for pieces of it, so a new layout here means changing
    /// their search strings too.
    /// </summary>
    const string Good = """
        { "kind": 6, "name": "Cherry", "level": 1,
          "parts": [ { "shape": "sphere", "radius": 0.05, "color": "#D8102E" } ],
          "colliders": [ { "type": "sphere", "radius": 0.05 } ] }
        """;

    [Fact]
    public void A_small_file_parses_with_comments_and_trailing_commas()
    {
        // Adds a comment line at the top and a comma before the closing brace of the part; strict
        // JSON allows neither.
        var def = ModelParser.Parse("// a cherry\n" + Good.Replace("\"#D8102E\" }", "\"#D8102E\", }"), "06_Cherry.json");
        Assert.Equal(OBSTACLE_TYPE.Cherry_6, def.kind);
        Assert.Single(def.parts);
        Assert.Equal(PartShape.Sphere, def.parts[0].shape);
        Assert.Equal(0.05f, def.colliders[0].radius);
    }

    [Theory]
    [InlineData("{ \"kind\": 6, ", "not valid JSON")]
    [InlineData("\"level\": 1,", "level: missing")]
    [InlineData("\"name\": \"Cherry\"", "'Cherry2' does not match kind 6", "\"name\": \"Cherry2\"")]
    [InlineData("\"kind\": 6", "kind: 61 is not a kind", "\"kind\": 61")]
    [InlineData("\"shape\": \"sphere\"", "parts[0].shape: unknown shape 'sphre'", "\"shape\": \"sphre\"")]
    [InlineData("\"radius\": 0.05, \"color\"", "parts[0].radiuss: unknown field", "\"radiuss\": 0.05, \"color\"")]
    [InlineData("\"color\": \"#D8102E\"", "parts[0].color: '#D8102' is not", "\"color\": \"#D8102\"")]
    [InlineData(", \"color\": \"#D8102E\"", "parts[0].color: missing", "")]
    [InlineData("\"radius\": 0.05, \"color\"", "parts[0].radius: must be above 0", "\"radius\": -1, \"color\"")]
    [InlineData("\"radius\": 0.05, \"color\"", "parts[0].radius: must be a number", "\"radius\": \"big\", \"color\"")]
    [InlineData("[ { \"type\": \"sphere\", \"radius\": 0.05 } ]", "colliders: a model needs a non-empty array", "[]")]
    [InlineData("\"type\": \"sphere\", \"radius\": 0.05", "colliders[0]: a sphere collider needs 'radius'", "\"type\": \"sphere\"")]
    [InlineData("\"type\": \"sphere\"", "colliders[0].type: unknown collider type 'mesh'", "\"type\": \"mesh\"")]
    [InlineData("\"shape\": \"sphere\", \"radius\": 0.05", "parts[0]: a tube needs 'points'", "\"shape\": \"tube\", \"radius\": 0.05")]
    public void A_malformed_file_is_refused_with_the_file_and_the_place(string find, string message, string? replace = null)
    {
        // Without a replacement the piece is cut out. Some search strings reach into a
        // neighbouring field to hit one place only: the radius followed by "color" is the part's,
        // since the collider has no colour.
        var json = replace == null ? Good.Replace(find, "") : Good.Replace(find, replace);
        // Cutting out the opening would leave text that starts in the middle, so this case uses a
        // document that breaks off after its first field.
        if (find.StartsWith("{ \"kind\"")) json = "{ \"kind\": 6, ";
        // Replace returns its input unchanged when the piece is not found. This stops such a case
        // here, before it could look as if the parser had accepted a fault.
        Assert.NotEqual(Good, json);
        var e = Assert.Throws<ModelFormatException>(() => ModelParser.Parse(json, "06_Cherry.json"));
        // The file name must come first in the message, ahead of the place and the reason.
        Assert.StartsWith("06_Cherry.json: ", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_second_file_for_the_same_kind_or_a_shape_that_cannot_be_built_stops_the_load()
    {
        var dir = Directory.CreateTempSubdirectory("gobble-models-");
        try
        {
            File.WriteAllText(Path.Combine(dir.FullName, "06_Cherry.json"), Good);
            File.WriteAllText(Path.Combine(dir.FullName, "06_Cherry_again.json"), Good);
            // Both files are valid by themselves. The message names 06_Cherry.json as the earlier
            // one, so the reading order must put it before 06_Cherry_again.json.
            var e = Assert.Throws<ModelFormatException>(() => ModelLibrary.Read(dir.FullName));
            Assert.Contains("already described by 06_Cherry.json", e.Message);

            // The duplicate has to go first, or it would stop the next read before the polygon
            // matters.
            File.Delete(Path.Combine(dir.FullName, "06_Cherry_again.json"));
            // The points form a bow tie: the edge from (0,0) to (1,1) meets the edge from (1,0) to
            // (0,1) at (0.5, 0.5).
            var bow = Good.Replace("{ \"shape\": \"sphere\", \"radius\": 0.05, \"color\": \"#D8102E\" }",
                "{ \"shape\": \"extrude\", \"points\": [[0,0],[1,1],[1,0],[0,1]], \"height\": 0.1, \"color\": \"#D8102E\" }");
            File.WriteAllText(Path.Combine(dir.FullName, "06_Cherry.json"), bow);
            // Reading succeeds, as the file is well formed. The definition must still know its
            // file name, because the error from BuildMesh has to name it.
            var cherry = ModelLibrary.Read(dir.FullName)[OBSTACLE_TYPE.Cherry_6];
            var e2 = Assert.Throws<ModelFormatException>(() => ModelLibrary.BuildMesh(cherry));
            Assert.Contains("06_Cherry.json: parts[0]: the polygon crosses itself", e2.Message);
        }
        finally
        {
            // Runs after a failed assertion too, so no model files are left behind in the
            // temporary folder.
            dir.Delete(true);
        }
    }
}
