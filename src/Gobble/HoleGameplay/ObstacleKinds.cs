using System.Text.Json;
using Gobble.Engine.Platform;

namespace Gobble;

/// <summary>The collider a kind stands on the ground with, in its own frame, resting on y = 0.</summary>
public enum KindShape
{
    Sphere,
    Box,
    Cylinder,
}

/// <summary>One kind of swallowable object: how big it is, what it is worth, and its collider.</summary>
public sealed record KindInfo(Config.OBSTACLE_TYPE type, float size, ushort level, string theme, KindShape shape, System.Numerics.Vector3 dimensions)
{
    /// <summary>Widest extent seen from above: what has to pass through the opening.</summary>
    public float footprint => shape switch
    {
        KindShape.Sphere => dimensions.X * 2f,
        KindShape.Cylinder => dimensions.X * 2f,
        _ => MathF.Max(dimensions.X, dimensions.Z),
    };

    public float height => shape switch
    {
        KindShape.Sphere => dimensions.X * 2f,
        KindShape.Cylinder => dimensions.Y,
        _ => dimensions.Y,
    };
}

/// <summary>
/// The size and level of every kind, read once from content/stages/kinds.json. The kind and level assets are
/// shared by every object of a kind.
/// </summary>
public static class ObstacleKinds
{
    static Dictionary<Config.OBSTACLE_TYPE, KindInfo>? _kinds;
    static readonly Dictionary<Config.OBSTACLE_TYPE, ObstacleTypeScriptableObject> TypeAssets = new();
    static readonly Dictionary<ushort, ItemLevelScriptableObject> LevelAssets = new();

    public static string DefaultPath => Path.Combine(AppPaths.ContentDirectory, "stages", "kinds.json");

    public static IReadOnlyDictionary<Config.OBSTACLE_TYPE, KindInfo> All => _kinds ??= Load(DefaultPath);

    public static KindInfo Get(Config.OBSTACLE_TYPE type) =>
        All.TryGetValue(type, out var k) ? k : throw new KeyNotFoundException($"the kind {type} is not in the kinds table");

    public static ObstacleTypeScriptableObject TypeAsset(Config.OBSTACLE_TYPE type)
    {
        if (!TypeAssets.TryGetValue(type, out var asset)) TypeAssets[type] = asset = new ObstacleTypeScriptableObject { obstacleType = type };
        return asset;
    }

    public static ItemLevelScriptableObject LevelAsset(ushort level)
    {
        if (!LevelAssets.TryGetValue(level, out var asset)) LevelAssets[level] = asset = new ItemLevelScriptableObject { level = level };
        return asset;
    }

    /// <summary>Reads a kinds table; any bad entry is an error that names it.</summary>
    public static Dictionary<Config.OBSTACLE_TYPE, KindInfo> Load(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        if (!doc.RootElement.TryGetProperty("kinds", out var kinds) || kinds.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException($"{path}: no \"kinds\" object");
        var result = new Dictionary<Config.OBSTACLE_TYPE, KindInfo>();
        foreach (var entry in kinds.EnumerateObject())
        {
            var where = $"{path}: kind '{entry.Name}'";
            if (!Enum.TryParse<Config.OBSTACLE_TYPE>(entry.Name, out var type) || type == Config.OBSTACLE_TYPE.None_0)
                throw new InvalidDataException($"{where} is not a kind");
            var e = entry.Value;
            var size = Number(e, "size", where);
            var level = Number(e, "level", where);
            if (size <= 0) throw new InvalidDataException($"{where}: size must be positive");
            if (level < 1 || level > ushort.MaxValue || level != MathF.Floor(level)) throw new InvalidDataException($"{where}: level must be a whole number from 1");
            var theme = e.TryGetProperty("theme", out var t) ? t.GetString() ?? "" : "";
            var (shape, dims) = Shape(e, where);
            result[type] = new KindInfo(type, size, (ushort)level, theme, shape, dims);
        }
        return result;
    }

    static (KindShape, System.Numerics.Vector3) Shape(JsonElement e, string where)
    {
        KindShape? found = null;
        float[] values = Array.Empty<float>();
        foreach (var (name, shape, count) in new[] { ("sphere", KindShape.Sphere, 1), ("box", KindShape.Box, 3), ("cylinder", KindShape.Cylinder, 2) })
        {
            if (!e.TryGetProperty(name, out var v)) continue;
            if (found != null) throw new InvalidDataException($"{where}: more than one collider shape");
            if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != count) throw new InvalidDataException($"{where}: {name} takes {count} numbers");
            values = new float[count];
            var i = 0;
            foreach (var n in v.EnumerateArray()) values[i++] = n.GetSingle();
            if (Array.Exists(values, x => !(x > 0))) throw new InvalidDataException($"{where}: {name} sizes must be positive");
            found = shape;
        }
        if (found == null) throw new InvalidDataException($"{where}: no collider shape (sphere, box or cylinder)");
        return (found.Value, new System.Numerics.Vector3(values[0], values.Length > 1 ? values[1] : values[0], values.Length > 2 ? values[2] : values[0]));
    }

    static float Number(JsonElement e, string name, string where) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : throw new InvalidDataException($"{where}: no number \"{name}\"");
}
