using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Gobble.Engine.Assets;
using Gobble.Engine.Geometry2D;
using Gobble.Engine.Logging;
using Gobble.Engine.Physics;
using Gobble.Engine.Platform;
using Gobble.Engine.Rendering;
using Gobble.Engine.Scenes;

namespace Gobble;

/// <summary>
/// Turns the stage files content/stages/stage1.json, stage2.json, ... into stage prefabs at the addresses "Stage1",
/// "Stage2", ... with the label "Stage". A file is read when its stage is first loaded.
/// </summary>
public static partial class StageLoader
{
    public const string Label = "Stage";

    /// <summary>How thick the platform looks from its side: deep enough to hide the hole's pit at the front edge and to reach the bottom of the screen in the lobby.</summary>
    const float SideDepth = 6f;

    public static string DefaultDirectory => Path.Combine(AppPaths.ContentDirectory, "stages");

    [GeneratedRegex(@"^stage(\d+)\.json$", RegexOptions.IgnoreCase)]
    private static partial Regex StageFileName();

    /// <summary>Registers every stage file of <paramref name="directory"/>; the numbers must run 1, 2, 3, ... without a gap.</summary>
    public static int RegisterStages(string? directory = null)
    {
        directory ??= DefaultDirectory;
        var files = StageFiles(directory);
        foreach (var (n, path) in files)
        {
            var file = path;
            AssetCatalog.RegisterPrefab($"Stage{n}", parent => Build(StageData.Load(file, ObstacleKinds.All), parent), Label);
        }
        Log.Info($"{files.Count} stage files in {directory}");
        return files.Count;
    }

    /// <summary>The stage files by number; a missing folder, two files for one number or a gap is an error.</summary>
    public static SortedDictionary<int, string> StageFiles(string directory)
    {
        if (!Directory.Exists(directory)) throw new DirectoryNotFoundException($"no stage folder at {directory}");
        var files = new SortedDictionary<int, string>();
        foreach (var path in Directory.EnumerateFiles(directory, "*.json"))
        {
            var m = StageFileName().Match(Path.GetFileName(path));
            if (!m.Success) continue;
            if (!int.TryParse(m.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out var n))
                throw new InvalidDataException($"{Path.GetFileName(path)}: the stage number is too large");
            if (!files.TryAdd(n, path)) throw new InvalidDataException($"stage {n} has two files: {files[n]} and {path}");
        }
        var expected = 1;
        foreach (var (n, path) in files)
        {
            if (n != expected) throw new InvalidDataException($"stage files must be numbered from 1 without gaps; {Path.GetFileName(path)} follows stage {expected - 1}");
            expected++;
        }
        return files;
    }

    /// <summary>The stage object: its rules on a <see cref="Stage"/>, its ground, and its objects under "Items".</summary>
    public static SceneObject Build(StageData data, Transform parent)
    {
        var root = new SceneObject("Stage", parent);
        var items = new SceneObject("Items", root.transform);
        var stage = root.AddComponent<Stage>();
        stage.itemContainer = items;
        stage.types = new Config.OBSTACLE_TYPE[data.goals.Length];
        stage.counts = new ushort[data.goals.Length];
        for (var i = 0; i < data.goals.Length; i++) (stage.types[i], stage.counts[i]) = data.goals[i];
        stage.sec = data.sec;
        stage.startLevel = data.startLevel;
        stage.holdPosition = new Vector3(data.holdPosition.X, 0f, data.holdPosition.Y);
        stage.groundCollider = BuildGround(data, root.transform);
        foreach (var area in data.water) BuildWater(area, root.transform);

        foreach (var p in data.objects)
        {
            var obstacle = ObstacleFactory.Build(p.type, items.transform);
            obstacle.transform.localPosition = new Vector3(p.position.X, 0f, p.position.Y);
            obstacle.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, p.yaw * MathF.PI / 180f);
        }
        foreach (var c in data.characters) BbobbiFactory.Build(c, items.transform);
        return root;
    }

    /// <summary>How far below the ground the sea lies, so the platform's edge shows above it.</summary>
    const float WaterDepth = 0.25f;

    static readonly Engine.Color WaterColor = Engine.Color.FromHex("#2563B0");

    /// <summary>A flat sea beside the ground, drawn only: nothing stands on it or falls into it.</summary>
    static void BuildWater(Vector2[] area, Transform parent)
    {
        var shape = new PolygonShape2D { PathCount = 1 };
        shape.SetPath(0, area);
        var triangles = new List<Triangle2D>();
        shape.Triangulate(triangles);
        var b = new MeshBuilder { color = Rgba32.From(WaterColor) };
        foreach (var t in triangles)
        {
            var i = b.AddVertex(new Vector3(t.A.X, -WaterDepth, t.A.Y), Vector3.UnitY);
            var j = b.AddVertex(new Vector3(t.B.X, -WaterDepth, t.B.Y), Vector3.UnitY);
            var k = b.AddVertex(new Vector3(t.C.X, -WaterDepth, t.C.Y), Vector3.UnitY);
            b.AddTriangle(i, j, k);
        }
        var water = new SceneObject("Water", parent).AddComponent<MeshRenderer>();
        water.mesh = b.ToMesh("Water");
        water.sharedMaterial = BuiltinMaterials.Lit("Water");
        water.castShadows = false;
    }

    /// <summary>The solid ground: the outline as a flat mesh at height 0, and the outline itself for the holed ground.</summary>
    static MeshCollider BuildGround(StageData data, Transform parent)
    {
        var ground = new SceneObject("Ground", parent) { layer = GameLayers.Ground };
        var outline = ground.AddComponent<PolygonCollider2D>();
        outline.SetPath(0, data.outline);
        var triangles = new List<Triangle2D>();
        outline.shape.Triangulate(triangles);
        var vertices = new Vector3[triangles.Count * 3];
        var indices = new int[triangles.Count * 3];
        for (var i = 0; i < triangles.Count; i++)
        {
            var t = triangles[i];
            vertices[i * 3] = new Vector3(t.A.X, 0f, t.A.Y);
            vertices[i * 3 + 1] = new Vector3(t.B.X, 0f, t.B.Y);
            vertices[i * 3 + 2] = new Vector3(t.C.X, 0f, t.C.Y);
            indices[i * 3] = i * 3;
            indices[i * 3 + 1] = i * 3 + 1;
            indices[i * 3 + 2] = i * 3 + 2;
        }
        var collider = ground.AddComponent<MeshCollider>();
        collider.mesh = new CollisionMesh(vertices, indices);
        var look = ground.AddComponent<GroundLook>();
        look.style = data.look;
        look.paths = data.paths;

        // The top is drawn from the holed ground; the stage brings the platform's side.
        var side = new SceneObject("Side", ground.transform).AddComponent<MeshRenderer>();
        side.mesh = GroundMeshes.Skirt(new[] { data.outline }, 0f, SideDepth, GroundLook.SideColor(data.look));
        side.sharedMaterial = BuiltinMaterials.Lit("GroundSide");
        side.castShadows = false;
        return collider;
    }
}
