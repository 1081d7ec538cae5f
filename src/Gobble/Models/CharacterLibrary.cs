using System.Numerics;
using Gobble.Engine.Assets;
using Gobble.Engine.Rendering;
using Gobble.Engine.Scenes;

namespace Gobble.Models;

/// <summary>One character file: its id (from the name), its parts by rig bone, and where it came from.</summary>
public sealed record CharacterDefinition(ushort id, string assetName, string name, IReadOnlyList<(int bone, ModelPart part)> parts, string source);

/// <summary>
/// The Bbobbi characters, read once from content/models/characters: the shared rig, one file per character named
/// so that its id sits at positions 9–10 ("Character01_Momo.json"). Each becomes a model of bones with a skinned
/// renderer and an animator, registered under its name with the label "Bbobbi".
/// </summary>
public static class CharacterLibrary
{
    public const string Label = "Bbobbi";

    /// <summary>How much larger than authored a character stands on a stage, and how large a follower is.</summary>
    public const float StageScale = 2f;
    public const float FollowerScale = 0.45f;

    // Read-only content shared by every engine context in the process: a load replaces it whole, under the gate.
    static readonly object Gate = new();
    static CharacterRig? _rig;
    static SortedDictionary<ushort, CharacterDefinition> Definitions = new();
    static Dictionary<ushort, (Mesh stage, Mesh follower, int[] bones)> Meshes = new();

    public static string directory => Path.Combine(ModelLibrary.directory, "characters");

    /// <summary>The body material all characters share (their colours are in the vertices), so equal characters batch.</summary>
    public static Material material => ModelLibrary.material;

    public static CharacterRig rig
    {
        get { lock (Gate) { EnsureLoaded(); return _rig!; } }
    }

    public static IReadOnlyCollection<CharacterDefinition> characters
    {
        get { lock (Gate) { EnsureLoaded(); return Definitions.Values; } }
    }

    public static void Load()
    {
        lock (Gate) LoadLocked();
    }

    static void LoadLocked()
    {
        var definitions = new SortedDictionary<ushort, CharacterDefinition>();
        var dir = directory;
        var rigPath = Path.Combine(dir, CharacterRig.FileName);
        if (!File.Exists(rigPath)) throw new FileNotFoundException($"the characters' rig {rigPath} does not exist");
        var rig = CharacterRig.Parse(File.ReadAllText(rigPath), CharacterRig.FileName);
        foreach (var file in Directory.GetFiles(dir, "*.json").OrderBy(f => f, StringComparer.Ordinal))
        {
            var fileName = Path.GetFileName(file);
            if (fileName == CharacterRig.FileName) continue;
            var assetName = Path.GetFileNameWithoutExtension(file);
            if (!ResourceManager.TryReadCharacterId(assetName, out var id) || id == 0)
                throw new ModelFormatException($"{fileName}: a character file is named with its id from 01 at positions 9-10, as Character01_Name.json");
            if (definitions.TryGetValue(id, out var other))
                throw new ModelFormatException($"{fileName}: character id {id} is already {other.source}");
            var (name, parts) = ModelParser.ParseCharacter(File.ReadAllText(file), fileName);
            var onBones = new List<(int, ModelPart)>();
            for (var i = 0; i < parts.Count; i++)
            {
                var bone = rig.IndexOf(parts[i].bone);
                if (bone < 0) throw new ModelFormatException($"{fileName}: parts[{i}]: '{parts[i].bone}' is not a bone of the rig");
                onBones.Add((bone, parts[i].part));
            }
            definitions[id] = new CharacterDefinition(id, assetName, name, onBones, fileName);
        }
        Definitions = definitions;
        Meshes = new Dictionary<ushort, (Mesh stage, Mesh follower, int[] bones)>();
        _rig = rig;
    }

    static void EnsureLoaded()
    {
        if (_rig == null) LoadLocked();
    }

    public static CharacterDefinition Get(ushort id)
    {
        lock (Gate)
        {
            EnsureLoaded();
            return Definitions.TryGetValue(id, out var d) ? d : throw new KeyNotFoundException($"no character file has the id {id}");
        }
    }

    /// <summary>Every character's model in the asset catalogue, labelled "Bbobbi".</summary>
    public static void Register()
    {
        foreach (var def in characters)
        {
            var id = def.id;
            AssetCatalog.RegisterPrefab(def.assetName, parent => BuildModel(id, parent), Label);
        }
    }

    /// <summary>A character model: the bones of the rig at rest, the parts drawn at them, the animator on the root.</summary>
    public static SceneObject BuildModel(ushort id, Transform? parent = null)
    {
        var def = Get(id);
        var (stage, follower, partBones) = GetMeshes(id);
        var r = rig;
        var root = new SceneObject(def.assetName, parent);
        var bones = new Transform[r.bones.Count];
        for (var i = 0; i < bones.Length; i++)
        {
            var b = r.bones[i];
            var o = new SceneObject(b.name, b.parent < 0 ? root.transform : bones[b.parent]);
            o.transform.localPosition = b.rest;
            bones[i] = o.transform;
        }
        var skin = root.AddComponent<SkinnedMeshRenderer>();
        skin.bones = Array.ConvertAll(partBones, i => bones[i]);
        var animator = root.AddComponent<Animator>();
        animator.controller = r.controller;
        animator.crossFade = r.crossFade;
        var model = root.AddComponent<CharacterModel>();
        model.stageMesh = stage;
        model.followerMesh = follower;
        model.skin = skin;
        model.animator = animator;
        skin.mesh = stage;
        skin.sharedMaterial = material;
        return root;
    }

    /// <summary>The character standing at rest at a stage's size: the picture of the Bbobbi kind.</summary>
    internal static void AddStanding(MeshBuilder b, ushort id, string source, float detail)
    {
        CharacterDefinition def;
        try { def = Get(id); }
        catch (KeyNotFoundException e) { throw new ModelFormatException($"{source}: {e.Message}"); }
        var outer = Matrix4x4.CreateScale(StageScale);
        for (var i = 0; i < def.parts.Count; i++)
        {
            var (bone, part) = def.parts[i];
            ModelLibrary.AddParts(b, new[] { part }, def.source, $"parts[{i}]", detail, rig.RestMatrix(bone) * outer, StageScale);
        }
    }

    /// <summary>One mesh per size with a sub-mesh for each bone that carries parts, and those bones in sub-mesh order.</summary>
    static (Mesh stage, Mesh follower, int[] bones) GetMeshes(ushort id)
    {
        lock (Gate) return GetMeshesLocked(id);
    }

    static (Mesh stage, Mesh follower, int[] bones) GetMeshesLocked(ushort id)
    {
        if (Meshes.TryGetValue(id, out var m)) return m;
        var def = Get(id);
        var bones = new List<int>();
        foreach (var (bone, _) in def.parts)
            if (!bones.Contains(bone)) bones.Add(bone);
        m = (Build(def, bones, StageScale, StageDetail, ""), Build(def, bones, FollowerScale, FollowerDetail, "_Follower"), bones.ToArray());
        Meshes[id] = m;
        return m;
    }

    // Under software GL a frame pays for triangles: characters are small on screen, followers tiny.
    const float StageDetail = 0.75f;
    const float FollowerDetail = 0.5f;

    /// <summary>Parts smaller than this on screen (world units) are left out: an eye's highlight on a follower is under a pixel.</summary>
    const float SmallestPart = 0.0045f;

    static Mesh Build(CharacterDefinition def, List<int> bones, float sizeScale, float detail, string suffix)
    {
        var b = new MeshBuilder();
        foreach (var bone in bones)
        {
            for (var i = 0; i < def.parts.Count; i++)
            {
                var (partBone, part) = def.parts[i];
                if (partBone != bone || Size(part) * sizeScale < SmallestPart) continue;
                ModelLibrary.AddParts(b, new[] { part }, def.source, $"parts[{i}]", detail, Matrix4x4.Identity, sizeScale);
            }
            b.EndSubMesh();
        }
        return b.ToMesh(def.assetName + suffix);
    }

    /// <summary>About how large a part is: its largest radius or side, scaled.</summary>
    static float Size(ModelPart p)
    {
        var scale = MathF.Max(MathF.Abs(p.scale.X), MathF.Max(MathF.Abs(p.scale.Y), MathF.Abs(p.scale.Z)));
        var extent = p.shape switch
        {
            PartShape.Box or PartShape.RoundedBox => MathF.Max(p.size.X, MathF.Max(p.size.Y, p.size.Z)) * 0.5f,
            PartShape.Capsule or PartShape.Cylinder or PartShape.Cone => MathF.Max(p.radius, p.height * 0.5f),
            _ => p.radius,
        };
        return extent * scale;
    }
}
