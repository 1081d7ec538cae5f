/*
 * Turns rig JSON into a bone list and an animator controller, or stops at the first fault it
 * checks for with a ModelFormatException. Parse deserializes the text into the private file
 * classes, resolves bone names to list indices, and reads the clips in full before it builds
 * animation clips from them, because each built clip depends on what the others animate. Bones
 * refer to their parents by index into the same list, and RestMatrix follows those indices up to
 * the root, so the order of that list must not change after parsing.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Gobble.Engine.Rendering;

namespace Gobble.Models;

/// <summary>One bone of the shared skeleton: its path from the model's root and its rest place in its parent.</summary>
public sealed record CharacterBone(string name, string path, int parent, Vector3 rest);

/// <summary>
/// The skeleton every character shares and its motions (content/models/characters/rig.json), as bones and one
/// animator controller whose triggers are the clip names.
/// </summary>
public sealed partial class CharacterRig
{
    public const string FileName = "rig.json";

    /// <summary>The clips every character must offer: the stage's start motions and what the characters fire.</summary>
    public static readonly string[] RequiredClips = { "Idle", "Dance_01", "Dance_02", "Run_2" };

    /// <summary>
    /// Parents come before their children, so a bone's parent index is below its own; a root has
    /// parent -1.
    /// </summary>
    public required IReadOnlyList<CharacterBone> bones { get; init; }
    public required AnimatorController controller { get; init; }
    public required float crossFade { get; init; }

    /// <summary>
    /// Compares names exactly, case included. Parse refuses duplicate names, so the first match is
    /// the only one; an unknown name gives -1.
    /// </summary>
    public int IndexOf(string bone)
    {
        for (var i = 0; i < bones.Count; i++)
            if (bones[i].name == bone) return i;
        return -1;
    }

    /// <summary>The bone's rest place in the model's own space.</summary>
    public Matrix4x4 RestMatrix(int bone)
    {
        var m = Matrix4x4.Identity;
        // Ends at a root's parent of -1. Rest places are pure translations, so the product is
        // their sum: rests (0,1,0) and (0,0.5,0) along a chain give (0,1.5,0). An index of -1
        // skips the loop and yields the identity, so check the result of IndexOf first.
        for (var i = bone; i >= 0; i = bones[i].parent) m *= Matrix4x4.CreateTranslation(bones[i].rest);
        return m;
    }

    // Generated at build time: reading the rig then costs no reflection over the file's classes at start-up.
    [JsonSourceGenerationOptions(ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow)]
    [JsonSerializable(typeof(FileModel))]
    sealed partial class RigJson : JsonSerializerContext;

    /// <summary>
    /// Mirrors the JSON's top level. Property names must match the file's keys, since an unmapped
    /// key is refused; nullable members let Parse tell a missing entry from a given one.
    /// </summary>
    sealed class FileModel
    {
        public float? crossFade { get; set; }
        public BoneModel[]? bones { get; set; }
        public ClipModel[]? clips { get; set; }
    }

    sealed class BoneModel
    {
        public string? name { get; set; }
        public string? parent { get; set; }
        public float[]? pos { get; set; }
    }

    sealed class ClipModel
    {
        public string? name { get; set; }
        /// <summary>
        /// Stays 0 when the file leaves it out, which Parse then refuses.
        /// </summary>
        public float length { get; set; }
        public bool loop { get; set; }
        public TrackModel[]? tracks { get; set; }
    }

    sealed class TrackModel
    {
        public string? bone { get; set; }
        public float[][]? pos { get; set; }
        public float[][]? rot { get; set; }
        public float[][]? scale { get; set; }
    }

    /// <summary>Reads and checks the rig; every fault names the file and the entry.</summary>
    public static CharacterRig Parse(string json, string source)
    {
        FileModel file;
        // The JSON literal null deserializes to null and is reported as empty; syntax errors and
        // unknown keys arrive as JsonException and are rethrown with the source name.
        try { file = JsonSerializer.Deserialize(json, RigJson.Default.FileModel) ?? throw new ModelFormatException($"{source}: empty"); }
        catch (JsonException e) { throw new ModelFormatException($"{source}: {JsonFaults.Describe(e)}"); }

        if (file.bones is not { Length: > 0 }) throw new ModelFormatException($"{source}: no \"bones\"");
        var bones = new List<CharacterBone>();
        for (var i = 0; i < file.bones.Length; i++)
        {
            var b = file.bones[i];
            var at = $"{source}: bones[{i}]";
            if (string.IsNullOrEmpty(b.name)) throw new ModelFormatException($"{at}: missing \"name\"");
            if (bones.Exists(x => x.name == b.name)) throw new ModelFormatException($"{at}: a second bone named '{b.name}'");
            var parent = -1;
            if (!string.IsNullOrEmpty(b.parent))
            {
                // Searches only the bones added so far, so a bone naming itself or a later one is
                // refused. This rules out cycles and lets the path below build on a finished
                // parent path, as in "A" then "A/B".
                parent = bones.FindIndex(x => x.name == b.parent);
                if (parent < 0) throw new ModelFormatException($"{at}: parent '{b.parent}' is not a bone listed before it");
            }
            var path = parent < 0 ? b.name : bones[parent].path + "/" + b.name;
            bones.Add(new CharacterBone(b.name, path, parent, Vec(b.pos, $"{at}.pos")));
        }

        var crossFade = file.crossFade ?? 0.15f;
        // The negated comparison also refuses NaN, which "crossFade < 0" would let through.
        if (!(crossFade >= 0f)) throw new ModelFormatException($"{source}: crossFade must be 0 or more");
        var controller = new AnimatorController("Character");
        var clips = new List<(string name, List<(int bone, AnimatedProperty property, (float, Vector3)[] keys)> tracks, float length, bool loop)>();
        foreach (var (c, i) in (file.clips ?? Array.Empty<ClipModel>()).Select((c, i) => (c, i)))
        {
            var at = $"{source}: clips[{i}]";
            if (string.IsNullOrEmpty(c.name)) throw new ModelFormatException($"{at}: missing \"name\"");
            if (!(c.length > 0f)) throw new ModelFormatException($"{at} ({c.name}): length must be above 0");
            var tracks = new List<(int, AnimatedProperty, (float, Vector3)[])>();
            foreach (var (t, k) in (c.tracks ?? Array.Empty<TrackModel>()).Select((t, k) => (t, k)))
            {
                var tat = $"{at} ({c.name}).tracks[{k}]";
                var bone = bones.FindIndex(x => x.name == t.bone);
                if (bone < 0) throw new ModelFormatException($"{tat}: '{t.bone}' is not a bone of the rig");
                // Counts the channels present, so a track with none is refused as well as one with
                // several; a bone that both moves and turns needs two tracks.
                var given = (t.pos != null ? 1 : 0) + (t.rot != null ? 1 : 0) + (t.scale != null ? 1 : 0);
                if (given != 1) throw new ModelFormatException($"{tat}: give exactly one of pos, rot, scale");
                var property = t.pos != null ? AnimatedProperty.Position : t.rot != null ? AnimatedProperty.Rotation : AnimatedProperty.Scale;
                // Keys returns a fresh array, so adding the rest place below leaves the file's
                // numbers alone. With a rest of (0,1,0), a key of (0,0.2,0) becomes (0,1.2,0).
                var keys = Keys(t.pos ?? t.rot ?? t.scale!, c.length, tat);
                // Position keys are offsets from the rest place.
                if (property == AnimatedProperty.Position)
                    for (var j = 0; j < keys.Length; j++) keys[j].Item2 += bones[bone].rest;
                if (tracks.Exists(x => x.Item1 == bone && x.Item2 == property)) throw new ModelFormatException($"{tat}: {t.bone} {property} is animated twice");
                tracks.Add((bone, property, keys));
            }
            clips.Add((c.name, tracks, c.length, c.loop));
        }
        foreach (var required in RequiredClips)
            if (!clips.Exists(c => c.name == required)) throw new ModelFormatException($"{source}: no clip \"{required}\" (every character needs {string.Join(", ", RequiredClips)})");

        // A bone that one clip moves is held at rest by the others, so a cross-fade never leaves it where the last clip put it.
        var animated = clips.SelectMany(c => c.tracks.Select(t => (t.bone, t.property))).Distinct().ToList();
        // A second pass, since the set of animated bone and property pairs is known only once all
        // clips are read.
        foreach (var (name, tracks, length, loop) in clips)
        {
            var clip = new AnimationClip(name, length, loop);
            foreach (var (bone, property, keys) in tracks) clip.Add(bones[bone].path, property, keys);
            foreach (var (bone, property) in animated)
            {
                if (tracks.Exists(t => t.bone == bone && t.property == property)) continue;
                // Neutral value by property: the bone's own rest place, scale one, or zero
                // rotation. If only Run_2 turns a bone, Idle gets a single zero rotation key for
                // it at time 0.
                var rest = property switch { AnimatedProperty.Position => bones[bone].rest, AnimatedProperty.Scale => Vector3.One, _ => Vector3.Zero };
                clip.Add(bones[bone].path, property, (0f, rest));
            }
            // State and trigger share the clip's name, so firing a trigger named "Run_2" selects
            // that clip.
            controller.AddState(name, clip).AddTrigger(name, name);
        }
        // The required clip check above guarantees that this state exists.
        controller.defaultState = "Idle";
        return new CharacterRig { bones = bones, controller = controller, crossFade = crossFade };
    }

    /// <summary>
    /// Converts [time, x, y, z] rows into timed vectors, requiring at least one key, times within 0
    /// to length, and ascending order.
    /// </summary>
    static (float, Vector3)[] Keys(float[][] keys, float length, string at)
    {
        if (keys.Length == 0) throw new ModelFormatException($"{at}: no keys");
        var result = new (float, Vector3)[keys.Length];
        for (var i = 0; i < keys.Length; i++)
        {
            var k = keys[i];
            if (k is not { Length: 4 } || !Array.TrueForAll(k, float.IsFinite)) throw new ModelFormatException($"{at}: key {i} must be [time, x, y, z]");
            if (k[0] < 0f || k[0] > length) throw new ModelFormatException($"{at}: key {i} at {k[0]} s lies outside the clip (0 to {length} s)");
            // Equal times are allowed; only a step backwards is refused. The previous row has
            // already passed the length check, so its time can be read.
            if (i > 0 && k[0] < keys[i - 1][0]) throw new ModelFormatException($"{at}: key {i} comes before the key ahead of it");
            result[i] = (k[0], new Vector3(k[1], k[2], k[3]));
        }
        return result;
    }

    static Vector3 Vec(float[]? v, string at)
    {
        // A missing array fails here too, so each bone must state its pos, even when it is zero.
        if (v is not { Length: 3 } || !Array.TrueForAll(v, float.IsFinite)) throw new ModelFormatException($"{at}: expected [x, y, z]");
        return new Vector3(v[0], v[1], v[2]);
    }
}
