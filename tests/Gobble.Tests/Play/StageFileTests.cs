/*
 * Checks the shipped stage files and the rules that StageData enforces on stage JSON. The shipped
 * files are loaded from the default directory and their goals compared with what they offer, and
 * one test registers them and builds the first. The remaining tests parse small stages written
 * inline: Stage supplies a valid frame, WithCharacters fills it with one cherry and a characters
 * list, and each case adds the part under test. Faulty input must end in an InvalidDataException
 * whose message names the file and the fault.
 */
using System.Numerics;
using Gobble.Engine.Scenes;
using Xunit;
using static Gobble.Config.OBSTACLE_TYPE;

namespace Gobble.Tests.Play;

/// <summary>The stage files as shipped, and what the stage reader refuses.</summary>
public sealed class StageFileTests
{
    /// <summary>
    /// Yields bare file names, so the test has to join the directory again before loading.
    /// </summary>
    public static IEnumerable<object[]> StageFiles() =>
        Directory.GetFiles(StageLoader.DefaultDirectory, "stage*.json").Order().Select(f => new object[] { Path.GetFileName(f) });

    [Theory]
    [MemberData(nameof(StageFiles))]
    public void Every_stage_file_reads_with_goals_it_offers_enough_for(string file)
    {
        var data = StageData.Load(Path.Combine(StageLoader.DefaultDirectory, file), ObstacleKinds.All);
        Assert.InRange(data.sec, 60u, 150u);
        Assert.InRange(data.goals.Length, 2, 3);
        foreach (var (type, count) in data.goals)
        {
            // BBobbi goals are counted against the characters list, because the reader refuses
            // that kind among the objects. The comparison below is strict: a goal of 5 needs at
            // least 6 on offer.
            var offered = type == BBobbi_5 ? data.characters.Length : data.objects.Count(o => o.type == type);
            Assert.True(offered > count, $"{file}: {type} offers {offered} for a goal of {count}: one lost object would make it unclearable");
        }
    }

    [Fact]
    public void Stages_are_numbered_from_one_and_each_builds_its_stage_object()
    {
        using var host = new Engine.Loop.HeadlessHost();
        var count = StageLoader.RegisterStages();
        Assert.True(count >= 3);
        // Registration and the catalog have to agree: the returned count must equal the number of
        // entries filed under the stage label.
        Assert.Equal(count, Engine.Assets.AssetCatalog.LoadResourceLocations(StageLoader.Label).result!.Count);
        // This address exists only once RegisterStages has run, and the result is read without
        // stepping the host.
        var request = Engine.Assets.AssetCatalog.Instantiate("Stage1");
        var stage = request.result!.GetComponent<Stage>()!;
        Assert.NotNull(stage.groundCollider);
        // The two arrays are read as pairs, the count at an index belonging to the type at that
        // index, so their lengths must match.
        Assert.Equal(stage.types.Length, stage.counts.Length);
        var obstacles = new List<Obstacle>();
        stage.itemContainer!.GetComponentsInChildren(obstacles);
        Assert.NotEmpty(obstacles);
    }

    /// <summary>
    /// Ground from -5 to 5 on both axes, with the hole starting at (0, -4), one unit from the lower
    /// edge. In this raw string only double braces insert a value; single ones are JSON. The extra
    /// text lands in front of "objects", so it must end with its own comma.
    /// </summary>
    static string Stage(string objects, string extra = "") => $$"""
        { "sec": 60, "outline": [[-5, -5], [5, -5], [5, 5], [-5, 5]], "holdPosition": [0, -4], {{extra}}
          "objects": [ {{objects}} ] }
        """;

    /// <summary>
    /// The cherry at the origin keeps the object list filled and gives characters something to
    /// collide with. Goals go in before the characters and need their own trailing comma.
    /// </summary>
    static string WithCharacters(string characters, string goals = "") => Stage("{\"kind\": \"Cherry_6\", \"at\": [0, 0]}", goals + $"\"characters\": [ {characters} ],");

    /// <summary>
    /// Each case breaks one rule, with positions chosen against the ground and hole start in Stage.
    /// A cherry at x 4.95 has only 0.05 left to the edge, and one at z -3.8 is 0.2 from the hole's
    /// start. With startLevel 4 the objects are fine, but the hole, starting one unit from the
    /// edge, no longer has room. The second path's point (6, 0) is past the edge at 5, and since
    /// the first path is valid the message must say path 1, counting from zero.
    /// </summary>
    [Theory]
    [InlineData("{\"kind\": \"Nothing_99\", \"at\": [0, 0]}", "", "'Nothing_99' is not a kind")]
    [InlineData("{\"kind\": \"Cherry_6\", \"at\": [0, 0]}, {\"kind\": \"Cherry_6\", \"at\": [0.05, 0]}", "", "overlaps")]
    [InlineData("{\"kind\": \"Cherry_6\", \"at\": [4.95, 0]}", "", "reaches off the ground")]
    [InlineData("{\"kind\": \"Cherry_6\", \"at\": [0, -3.8]}", "", "stands where the hole starts")]
    [InlineData("{\"kind\": \"Cherry_6\", \"at\": [0, 0], \"row\": {\"from\": [1, 1], \"to\": [2, 2], \"count\": 2}}", "", "exactly one of")]
    [InlineData("{\"kind\": \"Cherry_6\", \"at\": [0, 0]}", "\"goals\": [{\"kind\": \"Cherry_6\", \"count\": 2}],", "asks for 2 Cherry_6, the stage has 1")]
    [InlineData("{\"kind\": \"Cherry_6\", \"at\": [0, 0], \"colour\": 3}", "", "unknown field \"colour\"")]
    [InlineData("{\"kind\": \"Cherry_6\", \"at\": [0, \"x\"]}", "", "objects[0].at[1]: expected a number")]
    [InlineData("{\"kind\": \"Cherry_6\", \"at\": [0, 0]}", "\"startLevel\": \"high\",", "startLevel: expected a whole number")]
    [InlineData("{\"kind\": \"Cherry_6\", \"at\": [0, 0]}", "\"startLevel\": 4,", "too close to the edge")]
    [InlineData("{\"kind\": \"Cherry_6\", \"at\": [0, 0]}", "\"water\": [[[4, 4], [9, 4], [9, 9]]],", "water 0: point 0 lies on the ground")]
    [InlineData("{\"kind\": \"Cherry_6\", \"at\": [0, 0]}", "\"water\": [[[-9, -9], [9, -9], [9, 9], [-9, 9]]],", "water 0 covers the ground")]
    [InlineData("{\"kind\": \"Cherry_6\", \"at\": [0, 0]}", "\"paths\": [{\"kind\": \"dirt\", \"width\": 1, \"points\": [[0, 0]]}],", "path 0 needs at least two [x, z] points")]
    [InlineData("{\"kind\": \"Cherry_6\", \"at\": [0, 0]}", "\"paths\": [{\"kind\": \"dirt\", \"width\": 0, \"points\": [[0, 0], [1, 1]]}],", "path 0: width must be above 0")]
    [InlineData("{\"kind\": \"Cherry_6\", \"at\": [0, 0]}", "\"paths\": [{\"kind\": \"dirt\", \"width\": 1, \"points\": [[0, 0], [1, 1]]}, {\"kind\": \"stone\", \"width\": 1, \"points\": [[0, 0], [6, 0]]}],", "path 1: point 1 lies off the ground")]
    [InlineData("{\"kind\": \"Cherry_6\", \"at\": [0, 0]}", "\"paths\": [{\"kind\": \"gravel\", \"width\": 1, \"points\": [[0, 0], [1, 1]]}],", "path 0: 'gravel' is no kind of path (dirt, stone)")]
    public void A_faulty_stage_is_refused_with_a_message_that_names_the_fault(string objects, string extra, string message)
    {
        var e = Assert.Throws<InvalidDataException>(() => StageData.Parse(Stage(objects, extra), ObstacleKinds.All, "test.json"));
        // The name given as the last argument of Parse must come back in the message, which tells
        // an author which file to open.
        Assert.Contains("test.json", e.Message);
        Assert.Contains(message, e.Message);
        Assert.DoesNotContain("System.", e.Message);     // an author's words, not the reader's type names
        Assert.DoesNotContain("Gobble.", e.Message);
    }

    /// <summary>
    /// Ids 0 and 3 are accepted in the next test, so 4 and -1 lie just outside the range on either
    /// side. The -1 case puts a valid character first, to show that the index in the message is
    /// that of the faulty entry. At (0.1, 0.1) the character meets the cherry at the origin.
    /// </summary>
    [Theory]
    [InlineData("{\"id\": 4, \"at\": [2, 2]}", "character 0: id 4 is no character")]
    [InlineData("{\"id\": 1, \"at\": [2, 2]}, {\"id\": -1, \"at\": [-2, 2]}", "character 1: id -1 is no character")]
    [InlineData("{\"id\": 1, \"at\": [2, 2], \"dangerRadius\": -1}", "character 0: dangerRadius")]
    [InlineData("{\"id\": 1, \"at\": [2, 2], \"startAnimationTrigger\": \"Wave\"}", "character 0: startAnimationTrigger 'Wave'")]
    [InlineData("{\"id\": 1, \"at\": [0.1, 0.1]}", "overlaps BBobbi_5 at (0.1, 0.1)")]
    [InlineData("{\"id\": 1, \"at\": [4.9, 2]}", "BBobbi_5 at (4.9, 2) reaches off the ground")]
    [InlineData("{\"id\": 1}", "character 0 at: expected [x, z]")]
    public void A_faulty_character_is_refused_naming_the_file_and_the_entry(string characters, string message)
    {
        var e = Assert.Throws<InvalidDataException>(() => StageData.Parse(WithCharacters(characters), ObstacleKinds.All, "test.json"));
        Assert.Contains("test.json", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Characters_read_with_their_settings_count_toward_Bbobbi_goals_and_only_go_in_the_characters_list()
    {
        // The first character gives only id and position, so its expected values below are the
        // defaults: yaw 0, runMode off, dangerRadius 1.5 and an empty trigger. The second sets all
        // of them.
        var data = StageData.Parse(WithCharacters(
            "{\"id\": 0, \"at\": [2, 2]}, {\"id\": 3, \"at\": [-2, 2], \"yaw\": 90, \"runMode\": true, \"dangerRadius\": 2.5, \"startAnimationTrigger\": \"Idle\"}",
            "\"goals\": [{\"kind\": \"BBobbi_5\", \"count\": 2}],"), ObstacleKinds.All, "test.json");
        Assert.Equal(new[]
        {
            new CharacterPlacement(0, new Vector2(2, 2), 0, false, 1.5f, ""),
            new CharacterPlacement(3, new Vector2(-2, 2), 90, true, 2.5f, "Idle"),
        }, data.characters);
        // A goal of 2 passes although the only object is a cherry, so the two characters must have
        // been counted.
        Assert.Equal(new[] { (BBobbi_5, (ushort)2) }, data.goals);
        Assert.DoesNotContain(data.objects, o => o.type == BBobbi_5);

        var e = Assert.Throws<InvalidDataException>(() => StageData.Parse(Stage("{\"kind\": \"BBobbi_5\", \"at\": [2, 2]}"), ObstacleKinds.All, "test.json"));
        Assert.Contains("object 0: a Bbobbi is placed in \"characters\"", e.Message);
    }

    [Fact]
    public void Rows_rings_grids_and_clusters_place_their_objects()
    {
        // Entries expand in the order they are written, which the indices below depend on: the row
        // fills 0 to 3, the grid 4 to 9, the ring 10 to 15 and the cluster 16 to 22.
        var data = StageData.Parse(Stage("""
            {"kind": "Cherry_6", "row": {"from": [-3, 2], "to": [3, 2], "count": 4}},
            {"kind": "Cherry_6", "grid": {"center": [0, 0], "size": [2, 1], "columns": 3, "rows": 2}},
            {"kind": "Cherry_6", "ring": {"center": [-3, -2], "radius": 1, "count": 6, "turn": true}},
            {"kind": "Cherry_6", "cluster": {"center": [3, -2], "spacing": 0.3, "count": 7}}
            """), ObstacleKinds.All, "test.json");
        Assert.Equal(4 + 6 + 6 + 7, data.objects.Length);
        // Both ends of the row are used: 4 objects from -3 to 3 stand 2 apart, so the second is at
        // x -1.
        Assert.True(Vector2.Distance(new Vector2(-1, 2), data.objects[1].position) < 1e-5f);
        // The sixth and last grid object sits on the corner of the 2 by 1 area, half the size away
        // from its center: (1, 0.5).
        Assert.True(Vector2.Distance(new Vector2(1, 0.5f), data.objects[4 + 5].position) < 1e-5f);
        // With "turn" set, yaw follows the place on the ring: 360 / 6 gives 60 degrees for the
        // second object.
        Assert.Equal(60f, data.objects[10 + 1].yaw, 3);
        Assert.All(data.objects, o => Assert.Equal(Cherry_6, o.type));
    }
}
