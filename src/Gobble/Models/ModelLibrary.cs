using System.Numerics;
using Gobble.Engine.Platform;
using Gobble.Engine.Rendering;
using Gobble.Engine.Scenes;
using OBSTACLE_TYPE = Gobble.Config.OBSTACLE_TYPE;

namespace Gobble.Models;

/// <summary>
/// A collider of a model as data, on its own child object placed at the collider's centre and turn; the physics
/// side reads it and adds the real collider of the same shape.
/// </summary>
public sealed class ModelCollider : Component
{
    public ColliderShape shape { get; set; }
}

/// <summary>
/// The models of every kind, read from the model files once and turned into meshes (one mesh per kind, shared
/// by all its objects, so equal kinds draw as one instanced batch).
/// </summary>
public static class ModelLibrary
{
    // Read-only content shared by every engine context in the process: a load replaces it whole, under the gate.
    static readonly object Gate = new();
    static Dictionary<OBSTACLE_TYPE, ModelDefinition> Definitions = new();
    static Dictionary<OBSTACLE_TYPE, Mesh> Meshes = new();
    static Material? _material;
    static bool _loaded;

    /// <summary>Where the model files are; the content folder beside the executable unless set.</summary>
    public static string directory { get; set; } = Path.Combine(AppPaths.ContentDirectory, "models");

    /// <summary>The one lit material all kinds share; their colours are in the vertices.</summary>
    public static Material material
    {
        get { lock (Gate) return _material ??= new Material(Shader.Find(Shader.Lit, Shader.Untextured), "Obstacle"); }
    }

    public static IReadOnlyCollection<OBSTACLE_TYPE> kinds
    {
        get { lock (Gate) { EnsureLoaded(); return Definitions.Keys.ToArray(); } }
    }

    /// <summary>Every definition with the version it belongs to, taken together: a rejection elsewhere cannot come between.</summary>
    public static (int version, ModelDefinition[] definitions) Snapshot()
    {
        lock (Gate)
        {
            EnsureLoaded();
            return (version, Definitions.Values.ToArray());
        }
    }

    static List<string> Faults = new();

    /// <summary>Why model files were left out by the last load (each names its file and place).</summary>
    public static IReadOnlyList<string> faults
    {
        get { lock (Gate) { EnsureLoaded(); return Faults.ToArray(); } }
    }

    /// <summary>Counts loads and rejections, so what is measured from the models can tell it is out of date.</summary>
    public static int version { get; private set; }

    /// <summary>Reads every model file; a bad file is left out (its kind then has no model) and named in <see cref="faults"/>.</summary>
    public static void Load()
    {
        var faults = new List<string>();
        var definitions = Read(directory, faults);
        lock (Gate)
        {
            Definitions = definitions;
            Meshes = new Dictionary<OBSTACLE_TYPE, Mesh>();
            Faults = faults;
            version++;
            _loaded = true;
        }
    }

    /// <summary>
    /// The models of a folder, without touching the library. A bad file stops the read with its message, or, given
    /// <paramref name="faults"/>, is left out and its message added there.
    /// </summary>
    public static Dictionary<OBSTACLE_TYPE, ModelDefinition> Read(string folder, List<string>? faults = null)
    {
        if (!Directory.Exists(folder)) throw new DirectoryNotFoundException($"model folder {folder} does not exist");
        var definitions = new Dictionary<OBSTACLE_TYPE, ModelDefinition>();
        foreach (var file in Directory.GetFiles(folder, "*.json").OrderBy(f => f, StringComparer.Ordinal))
        {
            try
            {
                var def = ModelParser.Parse(File.ReadAllText(file), Path.GetFileName(file));
                if (definitions.TryGetValue(def.kind, out var other))
                    throw new ModelFormatException($"{def.source}: kind {def.kind} is already described by {other.source}");
                definitions[def.kind] = def;
            }
            catch (ModelFormatException e) when (faults != null) { faults.Add(e.Message); }
            catch (Exception e) when (faults != null && e is IOException or UnauthorizedAccessException) { faults.Add($"{Path.GetFileName(file)}: {e.Message}"); }
        }
        return definitions;
    }

    /// <summary>Leaves a kind out whose model cannot be built, as if its file were missing.</summary>
    public static void Reject(OBSTACLE_TYPE kind, string why)
    {
        lock (Gate)
        {
            if (!Definitions.Remove(kind)) return;
            Meshes.Remove(kind);
            Faults.Add(why);
            version++;
        }
    }

    static void EnsureLoaded()
    {
        if (_loaded) return;
        Faults = new List<string>();
        Definitions = Read(directory, Faults);
        Meshes = new Dictionary<OBSTACLE_TYPE, Mesh>();
        _loaded = true;
    }

    public static bool Has(OBSTACLE_TYPE kind)
    {
        lock (Gate)
        {
            EnsureLoaded();
            return Definitions.ContainsKey(kind);
        }
    }

    public static ModelDefinition GetDefinition(OBSTACLE_TYPE kind)
    {
        lock (Gate)
        {
            EnsureLoaded();
            return Definitions.TryGetValue(kind, out var d) ? d : throw new KeyNotFoundException($"no model file describes {kind}");
        }
    }

    public static Mesh GetMesh(OBSTACLE_TYPE kind)
    {
        lock (Gate)
        {
            if (Meshes.TryGetValue(kind, out var m)) return m;
            var def = GetDefinition(kind);
            m = BuildMesh(def);
            // Objects a few hundred pixels tall read the same with four fifths of the sides; far ones, a few dozen
            // pixels tall, with about half, at a third of the triangles.
            var middle = BuildMesh(def, MiddleDetail);
            m.lowDetail = middle;
            m.lowDetailBelowPixels = MiddleDetailBelowPixels;
            middle.lowDetail = BuildMesh(def, LowDetail);
            Meshes[kind] = m;
            return m;
        }
    }

    /// <summary>
    /// A new object of the kind: a root named after the kind, a "Model" child that draws it, and one
    /// "Collider_{i}" child per collider carrying a <see cref="ModelCollider"/>. The root stands on the ground at
    /// its origin.
    /// </summary>
    public static SceneObject CreateObject(OBSTACLE_TYPE kind, Transform? parent = null)
    {
        var def = GetDefinition(kind);
        var root = new SceneObject(def.name, parent);
        var model = new SceneObject("Model", root.transform);
        var r = model.AddComponent<MeshRenderer>();
        r.mesh = GetMesh(kind);
        r.sharedMaterial = material;
        for (var i = 0; i < def.colliders.Count; i++)
        {
            var c = def.colliders[i];
            var co = new SceneObject($"Collider_{i}", root.transform);
            co.transform.localPosition = c.center;
            co.transform.localEulerAngles = c.rotation;
            co.AddComponent<ModelCollider>().shape = c;
        }
        return root;
    }

    const float MiddleDetail = 0.8f;
    const float MiddleDetailBelowPixels = 200f;
    const float LowDetail = 0.65f;

    /// <param name="detail">The share of each round part's sides to build (1 as authored; less for a far build).</param>
    public static Mesh BuildMesh(ModelDefinition def, float detail = 1f)
    {
        var b = new MeshBuilder();
        if (def.character > 0) CharacterLibrary.AddStanding(b, def.character, def.source, detail);
        else AddParts(b, def.parts, def.source, "parts", detail, Matrix4x4.Identity, 1f);
        if (b.vertexCount > Mesh.MaxVertices) throw new ModelFormatException($"{def.source}: {b.vertexCount} vertices, more than a mesh holds ({Mesh.MaxVertices})");
        return b.ToMesh(detail < 1f ? $"{def.name}_{detail:0.00}" : def.name);
    }

    /// <summary>
    /// Adds parts to <paramref name="b"/>, each placed as authored and then by <paramref name="outer"/>;
    /// <paramref name="sizeScale"/> is how much larger than authored they are drawn, which sets how round they are built.
    /// </summary>
    internal static void AddParts(MeshBuilder b, IReadOnlyList<ModelPart> parts, string source, string field, float detail, Matrix4x4 outer, float sizeScale)
    {
        for (var i = 0; i < parts.Count; i++)
        {
            try { AddPart(b, parts[i], detail, outer, sizeScale); }
            catch (ArgumentException e) { throw new ModelFormatException($"{source}: {field}[{i}]: {e.Message}"); }
        }
    }

    static void AddPart(MeshBuilder b, ModelPart p, float detail, Matrix4x4 outer, float sizeScale)
    {
        var local = Matrix4x4.CreateScale(p.scale) * Matrix4x4.CreateFromQuaternion(EulerMath.FromEulerDegrees(p.rotation)) * Matrix4x4.CreateTranslation(p.position);
        b.color = Rgba32.From(p.color);
        AddCopies(b, p, local, 0, detail, outer, sizeScale);
    }

    static void AddCopies(MeshBuilder b, ModelPart p, Matrix4x4 m, int repeat, float detail, Matrix4x4 outer, float sizeScale)
    {
        if (repeat == p.repeats.Count)
        {
            var place = Matrix4x4.CreateFromQuaternion(EulerMath.FromEulerDegrees(p.placeRotation)) * Matrix4x4.CreateTranslation(p.placePosition);
            b.transform = m * place * outer;
            Build(b, p, detail, sizeScale);
            if (p.mirror >= 0)
            {
                // Mirrored across the model's own plane, after placing, so left and right parts pair up.
                var flip = p.mirror == 0 ? new Vector3(-1, 1, 1) : new Vector3(1, 1, -1);
                b.transform = m * place * Matrix4x4.CreateScale(flip) * outer;
                Build(b, p, detail, sizeScale);
            }
            return;
        }
        var r = p.repeats[repeat];
        for (var k = 0; k < r.count; k++)
        {
            var turn = Matrix4x4.CreateTranslation(-r.pivot) * Matrix4x4.CreateFromQuaternion(EulerMath.FromEulerDegrees(r.rotate * k)) * Matrix4x4.CreateTranslation(r.pivot);
            AddCopies(b, p, m * turn * Matrix4x4.CreateTranslation(r.step * k), repeat + 1, detail, outer, sizeScale);
        }
    }

    // Under software GL the vertex count is what a frame pays for, so small round parts get fewer sides: about
    // one side per 1.5 cm of their radius, never fewer than a part still reads as round with.
    static int Sides(float detail, float worldRadius, int authored, int fallback, int min = 5)
    {
        var most = Or(authored, fallback);
        var sides = Math.Clamp((int)(worldRadius / 0.015f) + 4, Math.Min(min, most), most);
        return detail >= 1f ? sides : Math.Max(Math.Min(min, sides), (int)MathF.Round(sides * detail));
    }

    // A rounded edge gets its steps from the size of its rounding, as round parts get sides from their radius: a
    // rounding of a few millimetres needs one step, and each step costs a band of quads on every face.
    static int RoundSegments(float detail, float worldRound, int authored)
    {
        var segments = Math.Clamp((int)(worldRound / 0.03f) + 1, 1, Or(authored, 3));
        return detail >= 1f ? segments : Math.Max(1, (int)MathF.Round(segments * detail));
    }

    static int Rings(int sides, int authored, int fallback)
    {
        var most = Or(authored, fallback);
        return Math.Clamp(sides * 2 / 3, Math.Min(3, most), most);
    }

    static void Build(MeshBuilder b, ModelPart p, float detail, float sizeScale)
    {
        var s = sizeScale * MathF.Max(MathF.Abs(p.scale.X), MathF.Max(MathF.Abs(p.scale.Y), MathF.Abs(p.scale.Z)));
        var round = Sides(detail, p.radius * s, p.segments, 16);
        switch (p.shape)
        {
            case PartShape.Box: Shapes.Box(b, p.size); break;
            case PartShape.RoundedBox: Shapes.RoundedBox(b, p.size, p.round, RoundSegments(detail, p.round * s, p.segments)); break;
            case PartShape.Sphere: Shapes.Sphere(b, p.radius, round, Rings(round, p.rings, 10)); break;
            case PartShape.Hemisphere: Shapes.Hemisphere(b, p.radius, round, Math.Min(Rings(round, p.rings, 5), Or(p.rings, 5))); break;
            case PartShape.Capsule: Shapes.Capsule(b, p.radius, p.height, Sides(detail, p.radius * s, p.segments, 14), Math.Min(Rings(round, p.rings, 4), Or(p.rings, 4))); break;
            case PartShape.Cylinder: Shapes.Cylinder(b, p.radius, p.radiusTop < 0 ? p.radius : p.radiusTop, p.height, Sides(detail, MathF.Max(p.radius, p.radiusTop) * s, p.segments, 16, 4)); break;
            case PartShape.Cone: Shapes.Cone(b, p.radius, p.height, Sides(detail, p.radius * s, p.segments, 16, 4)); break;
            case PartShape.Torus: Shapes.Torus(b, p.radius, p.tube, Sides(detail, p.radius * s, p.segments, 20, 8), Sides(detail, p.tube * s, p.rings, 10, 4), p.arc); break;
            case PartShape.Lathe:
            {
                var profile = new List<Vector2>(p.points.Count);
                foreach (var q in p.points) profile.Add(new Vector2(q.X, q.Y));
                Shapes.Lathe(b, profile, Math.Max(Math.Min(6, Or(p.segments, 16)), (int)MathF.Round(Or(p.segments, 16) * MathF.Min(1f, detail))), p.arc);
                break;
            }
            case PartShape.Extrude:
            {
                var outline = new List<Vector2>(p.points.Count);
                foreach (var q in p.points) outline.Add(new Vector2(q.X, q.Y));
                Shapes.Extrude(b, outline, p.height, p.topScale, p.smoothSides);
                break;
            }
            case PartShape.Tube:
            {
                var path = p.smooth > 1 ? Shapes.SmoothPath(p.points, p.smooth) : new List<Vector3>(p.points);
                IReadOnlyList<float> radii = p.radii.Count == 0 ? new[] { p.radius } : p.smooth > 1 ? Shapes.SmoothValues(p.radii, p.smooth) : p.radii;
                var widest = 0f;
                foreach (var r in radii) widest = MathF.Max(widest, r);
                Shapes.Tube(b, path, radii, Sides(detail, widest * s, p.segments, 10, 4));
                break;
            }
        }
    }

    static int Or(int v, int fallback) => v > 0 ? v : fallback;
}
