using System.Numerics;
using Gobble.Models;

namespace Gobble;

/// <summary>
/// What the play needs to know of a kind: the experience it gives and how much ground it covers seen from above,
/// both taken from its model file (content/models), where its colliders are described.
/// </summary>
public sealed record KindInfo(Config.OBSTACLE_TYPE type, ushort level, Vector2 min, Vector2 max, float height, float roundRadius)
{
    /// <summary>Widest extent seen from above: what has to pass through the opening.</summary>
    public float footprint => roundRadius > 0 ? roundRadius * 2f : MathF.Max(max.X - min.X, max.Y - min.Y);

    /// <summary>Whether the kind stands on one upright round collider (its footprint is a circle round its origin).</summary>
    public bool round => roundRadius > 0;
}

/// <summary>The kinds, read once from the model library; the kind and level assets are shared by every object of a kind.</summary>
public static class ObstacleKinds
{
    // With the model library's version it was measured from: a library that left a kind out is measured again.
    // One reference, so a context reading it while another measures sees the old pair or the new, never half of each.
    sealed record Measured(int version, Dictionary<Config.OBSTACLE_TYPE, KindInfo> kinds);
    static volatile Measured? _measured;
    static readonly Dictionary<Config.OBSTACLE_TYPE, ObstacleTypeScriptableObject> TypeAssets = new();
    static readonly Dictionary<ushort, ItemLevelScriptableObject> LevelAssets = new();

    public static IReadOnlyDictionary<Config.OBSTACLE_TYPE, KindInfo> All
    {
        get
        {
            if (_measured is { } measured && measured.version == ModelLibrary.version) return measured.kinds;
            var (version, definitions) = ModelLibrary.Snapshot();
            var kinds = Measure(definitions);
            _measured = new Measured(version, kinds);
            return kinds;
        }
    }

    public static KindInfo Get(Config.OBSTACLE_TYPE type) =>
        All.TryGetValue(type, out var k) ? k : throw new KeyNotFoundException($"no model file describes the kind {type}");

    // Shared by every engine context in the process.
    public static ObstacleTypeScriptableObject TypeAsset(Config.OBSTACLE_TYPE type)
    {
        lock (TypeAssets)
        {
            if (!TypeAssets.TryGetValue(type, out var asset)) TypeAssets[type] = asset = new ObstacleTypeScriptableObject { obstacleType = type };
            return asset;
        }
    }

    public static ItemLevelScriptableObject LevelAsset(ushort level)
    {
        lock (LevelAssets)
        {
            if (!LevelAssets.TryGetValue(level, out var asset)) LevelAssets[level] = asset = new ItemLevelScriptableObject { level = level };
            return asset;
        }
    }

    static Dictionary<Config.OBSTACLE_TYPE, KindInfo> Measure(ModelDefinition[] definitions)
    {
        var result = new Dictionary<Config.OBSTACLE_TYPE, KindInfo>();
        foreach (var def in definitions)
        {
            if (def.colliders.Count == 0) throw new InvalidDataException($"{def.source}: a swallowable kind needs a collider");
            result[def.kind] = Measure(def);
        }
        return result;
    }

    /// <summary>The ground a model's colliders cover (their bounds in the model's x/z), and its height.</summary>
    public static KindInfo Measure(ModelDefinition def)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var c in def.colliders)
        {
            var turn = Quaternion.CreateFromYawPitchRoll(c.rotation.Y * MathF.PI / 180f, c.rotation.X * MathF.PI / 180f, c.rotation.Z * MathF.PI / 180f);
            foreach (var p in Corners(c))
            {
                var w = c.center + Vector3.Transform(p, turn);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
        }
        var only = def.colliders[0];
        var upright = only.rotation == Vector3.Zero && (only.kind == ColliderKind.Sphere || only.direction == 1);
        var roundRadius = def.colliders.Count == 1 && upright && only.kind != ColliderKind.Box && only.center.X == 0 && only.center.Z == 0
            ? only.radius : 0f;
        return new KindInfo(def.kind, def.level, new Vector2(min.X, min.Z), new Vector2(max.X, max.Z), max.Y, roundRadius);
    }

    /// <summary>Corners of a box around the collider in its own frame (round shapes by their bounding box).</summary>
    static IEnumerable<Vector3> Corners(ColliderShape c)
    {
        var half = c.kind switch
        {
            ColliderKind.Box => c.size * 0.5f,
            ColliderKind.Sphere => new Vector3(c.radius),
            ColliderKind.Capsule => Along(c.direction, MathF.Max(c.height * 0.5f, c.radius), c.radius),
            _ => new Vector3(c.radius, c.height * 0.5f, c.radius),
        };
        for (var i = 0; i < 8; i++)
            yield return new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
    }

    static Vector3 Along(int axis, float along, float across) => axis switch
    {
        0 => new Vector3(along, across, across),
        2 => new Vector3(across, across, along),
        _ => new Vector3(across, along, across),
    };
}
