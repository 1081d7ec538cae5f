/*
 * Turns the JSON text of a model or character file into typed values. Parse and ParseCharacter
 * each open a document, check the root and walk its arrays; both hand their parts to ParsePart,
 * and Parse also sends colliders to ParseCollider. These rely on small readers (Str, Int, Num,
 * Vec) that take the source name and the path reached so far, so that Fail can say where a fault
 * lies. The static sets are only read, so no state passes between calls. A JsonElement is valid
 * only until its document is disposed, so values are copied out inside the using block.
 */
using System.Numerics;
using System.Text.Json;

namespace Gobble.Models;

/// <summary>
/// Reads a model file (JSON, comments allowed). Every field is checked: an unknown field, shape or kind, a value
/// of the wrong type or a size out of range is a <see cref="ModelFormatException"/> naming the file and the place.
/// </summary>
public static class ModelParser
{
    /// <summary>
    /// Without these two settings the parser throws a JsonException on a comment or on a comma
    /// before a closing bracket.
    /// </summary>
    static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// Names are compared with their case, so "Kind" is an unknown field. A new field must be added
    /// to its set as well as read, or CheckFields refuses the file.
    /// </summary>
    static readonly HashSet<string> TopFields = new() { "kind", "name", "level", "parts", "character", "colliders" };
    static readonly HashSet<string> CharacterFields = new() { "name", "parts" };
    static readonly HashSet<string> PartFields = new()
    {
        "shape", "size", "radius", "radiusTop", "height", "tube", "round", "arc", "topScale", "smoothSides", "segments",
        "rings", "smooth", "points", "radii", "star", "pos", "rot", "scale", "color", "repeat", "mirror", "place",
    };
    /// <summary>
    /// A copy of the part fields plus "bone": ParsePart accepts a bone for a character's part and
    /// refuses it as unknown for a model's own part.
    /// </summary>
    static readonly HashSet<string> CharacterPartFields = new(PartFields) { "bone" };
    static readonly HashSet<string> ColliderFields = new() { "type", "center", "rot", "size", "radius", "height", "direction" };
    static readonly HashSet<string> RepeatFields = new() { "count", "step", "rotate", "pivot" };
    static readonly HashSet<string> PlaceFields = new() { "pos", "rot" };
    static readonly HashSet<string> StarFields = new() { "arms", "outer", "inner" };

    /// <summary>
    /// Checks run from the root inwards and stop at the first fault, so a caller gets either a
    /// whole definition or an exception. The source text is used in messages and kept in the
    /// result.
    /// </summary>
    public static ModelDefinition Parse(string json, string source)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, Options); }
        catch (JsonException e) { throw new ModelFormatException($"{source}: not valid JSON ({JsonFaults.Describe(e)})"); }
        // The document rents pooled memory, which is given back here even when a check below
        // throws.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw Fail(source, "", "the file must hold one object");
            CheckFields(root, TopFields, source, "");
            var kindValue = Int(root, "kind", source, "", required: true);
            // The range is tested before the cast because the cast to ushort wraps: 65541 would
            // become 5 and pass as a defined kind. IsDefined then refuses numbers in the range
            // that the enum does not name.
            if (kindValue < 1 || kindValue > 60 || !Enum.IsDefined(typeof(Config.OBSTACLE_TYPE), (ushort)kindValue))
                throw Fail(source, "kind", $"{kindValue} is not a kind from 1 to 60");
            var kind = (Config.OBSTACLE_TYPE)(ushort)kindValue;
            var name = Str(root, "name", source, "") ?? throw Fail(source, "name", "missing");
            // The enum's names end in their number, so the file must agree with itself: where kind
            // 5 prints as BBobbi_5, only the name "BBobbi" passes, in that exact case. This
            // catches a file copied to a new kind with one of the two left unchanged.
            if (kind.ToString() != $"{name}_{kindValue}")
                throw Fail(source, "name", $"'{name}' does not match kind {kindValue} ({kind})");
            var level = Int(root, "level", source, "", required: true);
            // The upper bound keeps the cast to ushort in the result from wrapping.
            if (level < 1 || level > ushort.MaxValue) throw Fail(source, "level", $"{level} is not a level from 1");

            // Int gives 0 when the field is absent, and that 0 goes into the definition to mean
            // "drawn from its own parts". Presence is therefore tested separately below, so a
            // written 0 is refused instead of passing as absent.
            var character = Int(root, "character", source, "");
            var parts = new List<ModelPart>();
            var i = 0;
            if (root.TryGetProperty("character", out _))
            {
                if (character < 1 || character > 99) throw Fail(source, "character", $"{character} is not a character id from 1 to 99");
                if (root.TryGetProperty("parts", out _)) throw Fail(source, "parts", "a model drawn as a character has no parts of its own");
            }
            else
            {
                // The kind is tested before the length because GetArrayLength throws
                // InvalidOperationException on anything but an array.
                if (!root.TryGetProperty("parts", out var partsEl) || partsEl.ValueKind != JsonValueKind.Array || partsEl.GetArrayLength() == 0)
                    throw Fail(source, "parts", "a model needs a non-empty array of parts (or a \"character\" to be drawn as)");
                foreach (var p in partsEl.EnumerateArray()) parts.Add(ParsePart(p, source, $"parts[{i++}]", PartFields));
            }

            if (!root.TryGetProperty("colliders", out var colEl) || colEl.ValueKind != JsonValueKind.Array || colEl.GetArrayLength() == 0)
                throw Fail(source, "colliders", "a model needs a non-empty array of colliders");
            var colliders = new List<ColliderShape>();
            // The index starts again so that collider faults are numbered from colliders[0].
            i = 0;
            foreach (var c in colEl.EnumerateArray()) colliders.Add(ParseCollider(c, source, $"colliders[{i++}]"));

            return new ModelDefinition { kind = kind, name = name, level = (ushort)level, parts = parts, character = (ushort)character, colliders = colliders, source = source };
        }
    }

    /// <summary>Reads a character file: its name and its parts, each on a bone of the shared rig.</summary>
    public static (string name, IReadOnlyList<(string bone, ModelPart part)> parts) ParseCharacter(string json, string source)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, Options); }
        catch (JsonException e) { throw new ModelFormatException($"{source}: not valid JSON ({JsonFaults.Describe(e)})"); }
        // Name, bones and parts are all read before the document is disposed at the end of this
        // block.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw Fail(source, "", "the file must hold one object");
            CheckFields(root, CharacterFields, source, "");
            var name = Str(root, "name", source, "") ?? throw Fail(source, "name", "missing");
            if (!root.TryGetProperty("parts", out var partsEl) || partsEl.ValueKind != JsonValueKind.Array || partsEl.GetArrayLength() == 0)
                throw Fail(source, "parts", "a character needs a non-empty array of parts");
            var parts = new List<(string, ModelPart)>();
            var i = 0;
            foreach (var p in partsEl.EnumerateArray())
            {
                var at = $"parts[{i++}]";
                // Str may only be asked about an object, since TryGetProperty throws on other
                // kinds. An entry that is not an object gives null here and is reported as a
                // missing bone.
                var bone = p.ValueKind == JsonValueKind.Object ? Str(p, "bone", source, at) : null;
                // The tuple is evaluated left to right, so a missing bone is reported before any
                // fault inside the part. The bone's name is not compared with the rig here.
                parts.Add((bone ?? throw Fail(source, at, "missing 'bone'"), ParsePart(p, source, at, CharacterPartFields)));
            }
            return (name, parts);
        }
    }

    /// <summary>
    /// Reads one part in an order that matters: the shape decides which fields are allowed, the
    /// points must be complete before the radii are counted against them, and CheckSizes runs last
    /// on the finished part. The caller's field set decides whether "bone" is accepted.
    /// </summary>
    static ModelPart ParsePart(JsonElement e, string src, string at, HashSet<string> fields)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Fail(src, at, "a part must be an object");
        CheckFields(e, fields, src, at);
        var shapeName = Str(e, "shape", src, at) ?? throw Fail(src, at, "missing 'shape'");
        // TryParse also accepts numbers as text, so "2" would pass as a shape; the first character
        // must be a letter to stop that. For empty text TryParse is already false, so the index is
        // not reached.
        if (!Enum.TryParse<PartShape>(shapeName, ignoreCase: true, out var shape) || !char.IsLetter(shapeName[0]))
            throw Fail(src, at + ".shape", $"unknown shape '{shapeName}' (one of {string.Join(", ", Enum.GetNames<PartShape>().Select(Camel))})");

        // Filled from "points" or computed from "star"; it stays empty when neither is given.
        var points = new List<Vector3>();
        if (e.TryGetProperty("points", out var pts))
        {
            if (pts.ValueKind != JsonValueKind.Array) throw Fail(src, at + ".points", "must be an array of points");
            var k = 0;
            // A point may have two numbers, in which case its z is 0.
            foreach (var p in pts.EnumerateArray()) points.Add(Vec(p, src, $"{at}.points[{k++}]", allow2: true));
        }
        if (e.TryGetProperty("star", out var star))
        {
            if (shape != PartShape.Extrude) throw Fail(src, at + ".star", "only an extrude takes a star outline");
            // The count is tested, not the field's presence, so an empty "points" array beside a
            // star is accepted.
            if (points.Count > 0) throw Fail(src, at, "give either 'points' or 'star', not both");
            CheckFields(star, StarFields, src, at + ".star");
            var arms = Int(star, "arms", src, at + ".star", required: true);
            var outer = Num(star, "outer", src, at + ".star") ?? throw Fail(src, at + ".star", "missing 'outer'");
            var inner = Num(star, "inner", src, at + ".star") ?? throw Fail(src, at + ".star", "missing 'inner'");
            if (arms < 3 || outer <= 0 || inner <= 0) throw Fail(src, at + ".star", "needs 3 or more arms and radii above 0");
            // Walks the outline in 2 × arms steps of 180°/arms, starting straight up and turning
            // towards +x, with even steps on the outer radius and odd ones on the inner. With 5
            // arms, outer 1 and inner 0.4, step 0 gives (0, 1) and step 1, at 36°, gives about
            // (0.235, 0.324).
            for (var k = 0; k < arms * 2; k++)
            {
                var a = MathF.PI * k / arms;
                var r = k % 2 == 0 ? outer : inner;
                points.Add(new Vector3(MathF.Sin(a) * r, MathF.Cos(a) * r, 0));
            }
        }
        var needsPoints = shape is PartShape.Lathe or PartShape.Extrude or PartShape.Tube;
        // An outline needs three points to enclose an area, a lathe profile or tube path two. A
        // star has already added at least six, so it passes here.
        if (needsPoints && points.Count < (shape == PartShape.Extrude ? 3 : 2)) throw Fail(src, at, $"a {Camel(shape.ToString())} needs 'points'");
        if (!needsPoints && points.Count > 0) throw Fail(src, at + ".points", $"a {Camel(shape.ToString())} takes no points");

        // Stays empty when the field is absent; the count is compared with the points only when
        // radii are given.
        var radii = new List<float>();
        if (e.TryGetProperty("radii", out var rad))
        {
            if (shape != PartShape.Tube) throw Fail(src, at + ".radii", "only a tube takes radii");
            if (rad.ValueKind != JsonValueKind.Array) throw Fail(src, at + ".radii", "must be an array of numbers");
            foreach (var r in rad.EnumerateArray()) radii.Add(NumValue(r, src, at + ".radii"));
            // Each radius belongs to the point with the same index. An empty array fails too,
            // since a tube has at least two points by now.
            if (radii.Count != points.Count) throw Fail(src, at + ".radii", $"{radii.Count} radii for {points.Count} points");
        }

        var repeats = new List<PartRepeat>();
        if (e.TryGetProperty("repeat", out var rep))
        {
            // A single object is short for an array of one. The list keeps the file's order, and
            // an empty array gives no repeats.
            if (rep.ValueKind == JsonValueKind.Object) repeats.Add(ParseRepeat(rep, src, at + ".repeat"));
            else if (rep.ValueKind == JsonValueKind.Array)
            {
                var k = 0;
                foreach (var r in rep.EnumerateArray()) repeats.Add(ParseRepeat(r, src, $"{at}.repeat[{k++}]"));
            }
            else throw Fail(src, at + ".repeat", "must be an object or an array of objects");
        }

        // Holds an axis number, 0 for x and 2 for z, with -1 for no mirror. The match is exact, so
        // "X" and "y" are both refused.
        var mirror = -1;
        if (Str(e, "mirror", src, at) is { } m)
            mirror = m switch { "x" => 0, "z" => 2, _ => throw Fail(src, at + ".mirror", $"'{m}' is not \"x\" or \"z\"") };

        Vector3 placePos = Vector3.Zero, placeRot = Vector3.Zero;
        if (e.TryGetProperty("place", out var place))
        {
            // Must come before CheckFields, whose enumeration throws InvalidOperationException on
            // a value that is not an object.
            if (place.ValueKind != JsonValueKind.Object) throw Fail(src, at + ".place", "must be an object with 'pos' and/or 'rot'");
            CheckFields(place, PlaceFields, src, at + ".place");
            if (place.TryGetProperty("pos", out var pp)) placePos = Vec(pp, src, at + ".place.pos");
            if (place.TryGetProperty("rot", out var pr)) placeRot = Vec(pr, src, at + ".place.rot");
        }

        // Absent fields take the defaults given here. An absent radiusTop becomes -1 so that a
        // written 0 can be told from one left out, and absent segments, rings and smooth become 0.
        // A scale given as one number applies to all three axes: 2 becomes (2, 2, 2).
        var part = new ModelPart
        {
            shape = shape,
            size = e.TryGetProperty("size", out var size) ? Vec(size, src, at + ".size") : Vector3.One,
            radius = Num(e, "radius", src, at) ?? DefaultRadius(shape),
            radiusTop = Num(e, "radiusTop", src, at) ?? -1f,
            height = Num(e, "height", src, at) ?? 1f,
            tube = Num(e, "tube", src, at) ?? 0.1f,
            round = Num(e, "round", src, at) ?? 0.05f,
            arc = Num(e, "arc", src, at) ?? 360f,
            topScale = Num(e, "topScale", src, at) ?? 1f,
            smoothSides = e.TryGetProperty("smoothSides", out var ss) && Bool(ss, src, at + ".smoothSides"),
            segments = Int(e, "segments", src, at),
            rings = Int(e, "rings", src, at),
            smooth = Int(e, "smooth", src, at),
            points = points,
            radii = radii,
            position = e.TryGetProperty("pos", out var pos) ? Vec(pos, src, at + ".pos") : Vector3.Zero,
            rotation = e.TryGetProperty("rot", out var rot) ? Vec(rot, src, at + ".rot") : Vector3.Zero,
            scale = e.TryGetProperty("scale", out var sc) ? (sc.ValueKind == JsonValueKind.Number ? new Vector3(NumValue(sc, src, at + ".scale")) : Vec(sc, src, at + ".scale")) : Vector3.One,
            color = Colour(e, src, at),
            repeats = repeats,
            mirror = mirror,
            placePosition = placePos,
            placeRotation = placeRot,
        };
        // Runs on the finished part, so defaults are held to the same limits as written values; a
        // changed default must pass them too.
        CheckSizes(part, src, at);
        return part;
    }

    /// <summary>
    /// A radius of 0.5 gives a width of 1, matching the default size and height of 1; a tube is ten
    /// times thinner.
    /// </summary>
    static float DefaultRadius(PartShape s) => s == PartShape.Tube ? 0.05f : 0.5f;

    static void CheckSizes(ModelPart p, string src, string at)
    {
        // Tested for all shapes, even those given no size, because the default of 1 on each side
        // passes.
        if (p.size.X <= 0 || p.size.Y <= 0 || p.size.Z <= 0) throw Fail(src, at + ".size", "every side must be above 0");
        // A lathe or an extrude may carry any radius; a tube is still tested, although it also
        // needs points.
        if (p.radius <= 0 && p.shape != PartShape.Lathe && p.shape != PartShape.Extrude) throw Fail(src, at + ".radius", "must be above 0");
        if (p.height <= 0) throw Fail(src, at + ".height", "must be above 0");
        // Only 0 is refused; a negative scale passes.
        if (p.scale.X == 0 || p.scale.Y == 0 || p.scale.Z == 0) throw Fail(src, at + ".scale", "a scale of 0 flattens the part away");
        // Both ends are allowed: 128 segments pass and 129 fail. 0 must stay valid because it is
        // what an absent field gives.
        if (p.segments is < 0 or > 128 || p.rings is < 0 or > 64 || p.smooth is < 0 or > 16) throw Fail(src, at, "segments, rings or smooth out of range");
        // Unlike the part's single radius, a radius at one point may be 0.
        foreach (var r in p.radii) if (r < 0) throw Fail(src, at + ".radii", "radii cannot be negative");
    }

    /// <summary>
    /// Shared by both forms of "repeat"; the caller passes the path with or without an index. Only
    /// the count is required.
    /// </summary>
    static PartRepeat ParseRepeat(JsonElement e, string src, string at)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Fail(src, at, "a repeat must be an object");
        CheckFields(e, RepeatFields, src, at);
        var count = Int(e, "count", src, at, required: true);
        if (count < 1 || count > 200) throw Fail(src, at + ".count", $"{count} is not a count from 1 to 200");
        // An absent step, rotate or pivot is a zero vector, so a repeat may move, turn or do both.
        var step = e.TryGetProperty("step", out var s) ? Vec(s, src, at + ".step") : Vector3.Zero;
        var rotate = e.TryGetProperty("rotate", out var r) ? Vec(r, src, at + ".rotate") : Vector3.Zero;
        var pivot = e.TryGetProperty("pivot", out var pv) ? Vec(pv, src, at + ".pivot") : Vector3.Zero;
        return new PartRepeat(count, step, rotate, pivot);
    }

    /// <summary>
    /// Reads only the measures its type uses and leaves the others at 0. Another known field, such
    /// as a radius on a box, passes CheckFields but is not read.
    /// </summary>
    static ColliderShape ParseCollider(JsonElement e, string src, string at)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Fail(src, at, "a collider must be an object");
        CheckFields(e, ColliderFields, src, at);
        var typeName = Str(e, "type", src, at) ?? throw Fail(src, at, "missing 'type'");
        // The letter test refuses a number written as text, which TryParse would accept as an enum
        // value.
        if (!Enum.TryParse<ColliderKind>(typeName, ignoreCase: true, out var kind) || !char.IsLetter(typeName[0]))
            throw Fail(src, at + ".type", $"unknown collider type '{typeName}' (box, sphere, capsule or cylinder)");
        var center = e.TryGetProperty("center", out var c) ? Vec(c, src, at + ".center") : Vector3.Zero;
        var rotation = e.TryGetProperty("rot", out var r) ? Vec(r, src, at + ".rot") : Vector3.Zero;
        var size = Vector3.Zero;
        float radius = 0, height = 0;
        // Axis number, 0 for x, 1 for y and 2 for z. Upright is the default, and boxes and spheres
        // keep it.
        var direction = 1;
        switch (kind)
        {
            case ColliderKind.Box:
                if (!e.TryGetProperty("size", out var s)) throw Fail(src, at, "a box collider needs 'size'");
                size = Vec(s, src, at + ".size");
                if (size.X <= 0 || size.Y <= 0 || size.Z <= 0) throw Fail(src, at + ".size", "every side must be above 0");
                break;
            case ColliderKind.Sphere:
                radius = Num(e, "radius", src, at) ?? throw Fail(src, at, "a sphere collider needs 'radius'");
                if (radius <= 0) throw Fail(src, at + ".radius", "must be above 0");
                break;
            // Takes the types that have both a radius and a height. A new ColliderKind would land
            // here too unless it gets its own case.
            default:
                radius = Num(e, "radius", src, at) ?? throw Fail(src, at, $"a {typeName} collider needs 'radius'");
                height = Num(e, "height", src, at) ?? throw Fail(src, at, $"a {typeName} collider needs 'height'");
                if (radius <= 0 || height <= 0) throw Fail(src, at, "radius and height must be above 0");
                if (Str(e, "direction", src, at) is { } d)
                    direction = d switch { "x" => 0, "y" => 1, "z" => 2, _ => throw Fail(src, at + ".direction", $"'{d}' is not \"x\", \"y\" or \"z\"") };
                break;
        }
        return new ColliderShape(kind, center, rotation, size, radius, height, direction);
    }

    /// <summary>
    /// Turns an enum name into the spelling shown in messages, Extrude to extrude. The text must
    /// not be empty.
    /// </summary>
    static string Camel(string s) => char.ToLowerInvariant(s[0]) + s[1..];

    /// <summary>
    /// The element must already be known to be an object. A name written twice is not refused, and
    /// TryGetProperty then reads the last one.
    /// </summary>
    static void CheckFields(JsonElement e, HashSet<string> allowed, string src, string at)
    {
        foreach (var p in e.EnumerateObject())
            if (!allowed.Contains(p.Name)) throw Fail(src, Join(at, p.Name), "unknown field");
    }

    /// <summary>
    /// At the root the path is empty and the name stands alone; deeper down "parts[0]" and "size"
    /// give "parts[0].size".
    /// </summary>
    static string Join(string at, string name) => at.Length == 0 ? name : at + "." + name;

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Fail(...)" inside
    /// ?? and switch expressions and the compiler knows that the path ends there.
    /// </summary>
    static ModelFormatException Fail(string src, string at, string message) =>
        new(at.Length == 0 ? $"{src}: {message}" : $"{src}: {at}: {message}");

    /// <summary>
    /// Null means only that the field is absent. A JSON null is a value of another kind and fails
    /// as "must be text", so callers may treat null as missing.
    /// </summary>
    static string? Str(JsonElement e, string name, string src, string at)
    {
        if (!e.TryGetProperty(name, out var v)) return null;
        if (v.ValueKind != JsonValueKind.String) throw Fail(src, Join(at, name), "must be text");
        return v.GetString();
    }

    /// <summary>
    /// An absent optional field gives 0, which the caller cannot tell from a written 0.
    /// </summary>
    static int Int(JsonElement e, string name, string src, string at, bool required = false)
    {
        if (!e.TryGetProperty(name, out var v))
        {
            if (required) throw Fail(src, Join(at, name), "missing");
            return 0;
        }
        // TryGetInt32 is false for 2.5 and for values beyond 32 bits, but throws on anything that
        // is not a number, so the kind is tested first.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var i)) throw Fail(src, Join(at, name), "must be a whole number");
        return i;
    }

    /// <summary>
    /// Null for an absent field lets each caller pick a default or a "missing" fault with ??, while
    /// a written 0 is kept.
    /// </summary>
    static float? Num(JsonElement e, string name, string src, string at) =>
        e.TryGetProperty(name, out var v) ? NumValue(v, src, Join(at, name)) : null;

    static float NumValue(JsonElement v, string src, string at)
    {
        if (v.ValueKind != JsonValueKind.Number) throw Fail(src, at, "must be a number");
        var f = v.GetSingle();
        // A number too large for a float, such as 1e39, is read as infinity, which would pass the
        // "above 0" checks.
        if (!float.IsFinite(f)) throw Fail(src, at, "must be a finite number");
        return f;
    }

    static bool Bool(JsonElement v, string src, string at) => v.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Fail(src, at, "must be true or false"),
    };

    static Vector3 Vec(JsonElement v, string src, string at, bool allow2 = false)
    {
        if (v.ValueKind != JsonValueKind.Array) throw Fail(src, at, "must be an array of numbers");
        var n = v.GetArrayLength();
        // Checked before the copy below, which would otherwise run past the three slots.
        if (n != 3 && !(allow2 && n == 2)) throw Fail(src, at, allow2 ? "must have 2 or 3 numbers" : "must have 3 numbers");
        // Starts as zeros, so a missing third number leaves z at 0.
        var f = new float[3];
        var i = 0;
        foreach (var x in v.EnumerateArray()) f[i++] = NumValue(x, src, at);
        return new Vector3(f[0], f[1], f[2]);
    }

    static Engine.Color Colour(JsonElement e, string src, string at)
    {
        var s = Str(e, "color", src, at);
        if (s == null) throw Fail(src, Join(at, "color"), "missing (a part needs a colour, \"#RRGGBB\")");
        // Only the FormatException is turned into a fault that names the file and the field.
        try { return Engine.Color.FromHex(s); }
        catch (FormatException) { throw Fail(src, Join(at, "color"), $"'{s}' is not \"#RRGGBB\""); }
    }
}
