using System.Numerics;
using System.Text.Json;
using Gobble.Engine.Geometry2D;

namespace Gobble;

/// <summary>One object as a stage places it: kind, ground position (x, z) and turn about the vertical, in degrees.</summary>
public readonly record struct Placement(Config.OBSTACLE_TYPE type, Vector2 position, float yaw);

/// <summary>
/// A Bbobbi as a stage places it: its character id (0 for one drawn at random), ground position (x, z), turn from
/// facing the play camera, whether it flees the hole and from how far, and the motion it starts with ("" for Dance_01).
/// </summary>
public readonly record struct CharacterPlacement(ushort id, Vector2 position, float yaw, bool runMode, float dangerRadius, string startAnimationTrigger);

/// <summary>
/// A stage as authored in content/stages/stageN.json: the ground outline, the rules (time, start level, hole start,
/// goals) and the objects, placed one by one or in rows, grids, rings and clusters. <see cref="Parse"/> checks it
/// whole: a stage that parses can be built and played.
/// </summary>
public sealed partial class StageData
{
    public string title = "";
    public GroundStyle look = GroundStyle.Gingham;
    public Vector2[] outline = Array.Empty<Vector2>();
    public uint sec;
    public ushort startLevel = 1;
    public Vector2 holdPosition;
    public (Config.OBSTACLE_TYPE type, ushort count)[] goals = Array.Empty<(Config.OBSTACLE_TYPE, ushort)>();
    public Placement[] objects = Array.Empty<Placement>();

    /// <summary>Sea beside the ground, each area a polygon (x, z) that keeps off the ground: drawn a little below its level.</summary>
    public Vector2[][] water = Array.Empty<Vector2[]>();
    public CharacterPlacement[] characters = Array.Empty<CharacterPlacement>();

    /// <summary>How far a character notices the hole when the stage does not say.</summary>
    public const float DefaultDangerRadius = 1.5f;

    /// <summary>Room left free around the hole's start, beyond its opening.</summary>
    public const float StartClearance = 0.3f;

    // Generated at build time: reading a stage then costs no reflection over the file's classes at start-up.
    [System.Text.Json.Serialization.JsonSourceGenerationOptions(ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true,
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow)]
    [System.Text.Json.Serialization.JsonSerializable(typeof(FileModel))]
    sealed partial class StageJson : System.Text.Json.Serialization.JsonSerializerContext;

    sealed class FileModel
    {
        public string? title { get; set; }
        public string? look { get; set; }
        public float[][]? outline { get; set; }
        public uint? sec { get; set; }
        public ushort? startLevel { get; set; }
        public float[]? holdPosition { get; set; }
        public GoalModel[]? goals { get; set; }
        public ObjectModel[]? objects { get; set; }
        public float[][][]? water { get; set; }
        public CharacterEntry[]? characters { get; set; }
        public PathModel[]? paths { get; set; }
    }

    sealed class CharacterEntry
    {
        public int id { get; set; }
        public float[]? at { get; set; }
        public float yaw { get; set; }
        public bool runMode { get; set; }
        public float? dangerRadius { get; set; }
        public string? startAnimationTrigger { get; set; }
    }

    sealed class GoalModel
    {
        public string? kind { get; set; }
        public ushort count { get; set; }
    }

    sealed class ObjectModel
    {
        public string? kind { get; set; }
        public float yaw { get; set; }
        /// <summary>A single object at [x, z].</summary>
        public float[]? at { get; set; }
        /// <summary>count objects evenly from [x, z] to [x, z].</summary>
        public RowModel? row { get; set; }
        /// <summary>columns × rows objects filling size [w, d] around center.</summary>
        public GridModel? grid { get; set; }
        /// <summary>count objects on a circle, turned with it when turn is set.</summary>
        public RingModel? ring { get; set; }
        /// <summary>count objects in a sunflower spiral with spacing between neighbours.</summary>
        public ClusterModel? cluster { get; set; }
    }

    sealed class RowModel { public float[]? from { get; set; } public float[]? to { get; set; } public int count { get; set; } }
    sealed class GridModel { public float[]? center { get; set; } public float[]? size { get; set; } public int columns { get; set; } public int rows { get; set; } }
    sealed class RingModel { public float[]? center { get; set; } public float radius { get; set; } public int count { get; set; } public bool turn { get; set; } }
    sealed class ClusterModel { public float[]? center { get; set; } public float spacing { get; set; } public int count { get; set; } }

    public static StageData Load(string path, IReadOnlyDictionary<Config.OBSTACLE_TYPE, KindInfo> kinds) =>
        Parse(File.ReadAllText(path), kinds, Path.GetFileName(path));

    /// <summary>Reads and checks a stage; every fault is an error that names the file and the entry.</summary>
    public static StageData Parse(string json, IReadOnlyDictionary<Config.OBSTACLE_TYPE, KindInfo> kinds, string name)
    {
        FileModel file;
        try { file = JsonSerializer.Deserialize(json, StageJson.Default.FileModel) ?? throw new InvalidDataException($"{name}: empty"); }
        catch (JsonException e) { throw new InvalidDataException($"{name}: {JsonFaults.Describe(e)}", e); }

        var data = new StageData
        {
            title = file.title ?? "",
            sec = file.sec ?? throw new InvalidDataException($"{name}: no \"sec\" (time limit)"),
            startLevel = file.startLevel ?? 1,
        };
        if (data.sec == 0) throw new InvalidDataException($"{name}: \"sec\" must be above 0");
        if (file.look != null)
        {
            if (!GroundLook.TryParse(file.look, out var look)) throw new InvalidDataException($"{name}: \"{file.look}\" is no ground look ({string.Join(", ", Enum.GetNames<GroundStyle>())})");
            data.look = look;
        }
        if (file.outline is not { Length: >= 3 }) throw new InvalidDataException($"{name}: \"outline\" needs at least three [x, z] points");
        data.outline = new Vector2[file.outline.Length];
        for (var i = 0; i < file.outline.Length; i++) data.outline[i] = Point(file.outline[i], $"{name}: outline point {i}");
        if (MathF.Abs(Polygon2D.SignedArea(data.outline)) < 1f) throw new InvalidDataException($"{name}: the outline encloses no ground");
        data.holdPosition = Point(file.holdPosition, $"{name}: holdPosition");
        if (!Polygon2D.Contains(data.outline, data.holdPosition)) throw new InvalidDataException($"{name}: holdPosition lies off the ground");
        var startRadius = Hole.EdgeKeep * 0.3f * (1f + 0.84f * (data.startLevel - 1f));
        if (!PolygonInset.Holds(data.outline, data.holdPosition, startRadius))
            throw new InvalidDataException($"{name}: holdPosition is too close to the edge: the opening would reach off the ground");

        data.water = Water(file.water, data.outline, name);
        data.paths = Paths(file.paths, data.outline, name);

        var placements = new List<Placement>();
        var objects = file.objects ?? throw new InvalidDataException($"{name}: no \"objects\"");
        for (var i = 0; i < objects.Length; i++) Expand(objects[i], kinds, $"{name}: object {i}", placements);
        data.objects = placements.ToArray();

        var characters = file.characters ?? Array.Empty<CharacterEntry>();
        data.characters = new CharacterPlacement[characters.Length];
        for (var i = 0; i < characters.Length; i++) data.characters[i] = Character(characters[i], kinds, $"{name}: character {i}");
        foreach (var c in data.characters) placements.Add(new Placement(Config.OBSTACLE_TYPE.BBobbi_5, c.position, c.yaw));

        var goals = file.goals ?? Array.Empty<GoalModel>();
        data.goals = new (Config.OBSTACLE_TYPE, ushort)[goals.Length];
        for (var i = 0; i < goals.Length; i++)
        {
            var type = Kind(goals[i].kind, kinds, $"{name}: goal {i}");
            var offered = placements.Count(p => p.type == type);
            if (goals[i].count > offered) throw new InvalidDataException($"{name}: goal {i} asks for {goals[i].count} {type}, the stage has {offered}");
            data.goals[i] = (type, goals[i].count);
        }

        CheckRoom(data, placements, kinds, name);
        return data;
    }

    static CharacterPlacement Character(CharacterEntry c, IReadOnlyDictionary<Config.OBSTACLE_TYPE, KindInfo> kinds, string where)
    {
        // An id without a character model would leave the character without a body: only 0 (drawn at random) and real ids.
        if (c.id < 0 || c.id > Config.totalBBobbiType)
            throw new InvalidDataException($"{where}: id {c.id} is no character (0 for one drawn at random, or 1 to {Config.totalBBobbiType})");
        if (!kinds.ContainsKey(Config.OBSTACLE_TYPE.BBobbi_5)) throw new InvalidDataException($"{where}: no model file describes the kind BBobbi_5");
        var radius = c.dangerRadius ?? DefaultDangerRadius;
        if (!(radius >= 0f) || !float.IsFinite(radius)) throw new InvalidDataException($"{where}: dangerRadius must be 0 or more");
        var trigger = c.startAnimationTrigger ?? "";
        if (trigger.Length > 0 && !Models.CharacterLibrary.rig.controller.HasTrigger(trigger))
            throw new InvalidDataException($"{where}: startAnimationTrigger '{trigger}' is no motion of the characters ({string.Join(", ", Models.CharacterLibrary.rig.controller.stateNames)})");
        return new CharacterPlacement((ushort)c.id, Point(c.at, $"{where} at"), c.yaw, c.runMode, radius, trigger);
    }

    static void Expand(ObjectModel o, IReadOnlyDictionary<Config.OBSTACLE_TYPE, KindInfo> kinds, string where, List<Placement> into)
    {
        var type = Kind(o.kind, kinds, where);
        if (type == Config.OBSTACLE_TYPE.BBobbi_5) throw new InvalidDataException($"{where}: a Bbobbi is placed in \"characters\", not among the objects");
        var layouts = (o.at != null ? 1 : 0) + (o.row != null ? 1 : 0) + (o.grid != null ? 1 : 0) + (o.ring != null ? 1 : 0) + (o.cluster != null ? 1 : 0);
        if (layouts != 1) throw new InvalidDataException($"{where}: give exactly one of at, row, grid, ring, cluster");
        if (o.at != null)
        {
            into.Add(new Placement(type, Point(o.at, where), o.yaw));
        }
        else if (o.row is { } row)
        {
            if (row.count < 2) throw new InvalidDataException($"{where}: a row needs a count of 2 or more");
            var from = Point(row.from, $"{where} row from");
            var to = Point(row.to, $"{where} row to");
            for (var i = 0; i < row.count; i++) into.Add(new Placement(type, Vector2.Lerp(from, to, i / (row.count - 1f)), o.yaw));
        }
        else if (o.grid is { } grid)
        {
            if (grid.columns < 1 || grid.rows < 1) throw new InvalidDataException($"{where}: a grid needs columns and rows of 1 or more");
            var center = Point(grid.center, $"{where} grid center");
            var size = Point(grid.size, $"{where} grid size");
            for (var r = 0; r < grid.rows; r++)
                for (var c = 0; c < grid.columns; c++)
                {
                    var fx = grid.columns == 1 ? 0.5f : c / (grid.columns - 1f);
                    var fz = grid.rows == 1 ? 0.5f : r / (grid.rows - 1f);
                    into.Add(new Placement(type, center + new Vector2((fx - 0.5f) * size.X, (fz - 0.5f) * size.Y), o.yaw));
                }
        }
        else if (o.ring is { } ring)
        {
            if (ring.count < 1 || !(ring.radius > 0)) throw new InvalidDataException($"{where}: a ring needs a count of 1 or more and a positive radius");
            var center = Point(ring.center, $"{where} ring center");
            for (var i = 0; i < ring.count; i++)
            {
                var angle = i * 2f * MathF.PI / ring.count;
                var p = center + new Vector2(MathF.Sin(angle), MathF.Cos(angle)) * ring.radius;
                into.Add(new Placement(type, p, o.yaw + (ring.turn ? angle * 180f / MathF.PI : 0f)));
            }
        }
        else if (o.cluster is { } cluster)
        {
            if (cluster.count < 1 || !(cluster.spacing > 0)) throw new InvalidDataException($"{where}: a cluster needs a count of 1 or more and a positive spacing");
            var center = Point(cluster.center, $"{where} cluster center");
            // The sunflower spiral: even spacing without rows, so a heap looks piled, not planted.
            const float golden = 2.39996323f;
            for (var i = 0; i < cluster.count; i++)
            {
                var radius = cluster.spacing * 0.565f * MathF.Sqrt(i + 0.5f);
                var angle = i * golden;
                into.Add(new Placement(type, center + new Vector2(MathF.Sin(angle), MathF.Cos(angle)) * radius, o.yaw + angle * 57.29578f));
            }
        }
    }

    /// <summary>Every object must stand on the ground, apart from the others and from the hole's start.</summary>
    static void CheckRoom(StageData data, List<Placement> all, IReadOnlyDictionary<Config.OBSTACLE_TYPE, KindInfo> kinds, string name)
    {
        var shapes = new Vector2[all.Count][];
        var reach = new float[all.Count];
        for (var i = 0; i < all.Count; i++)
        {
            var p = all[i];
            shapes[i] = Footprint(kinds[p.type], p.position, p.yaw);
            foreach (var corner in shapes[i])
                if (!Polygon2D.Contains(data.outline, corner))
                    throw new InvalidDataException($"{name}: {Describe(p)} reaches off the ground");
            foreach (var corner in shapes[i]) reach[i] = MathF.Max(reach[i], Vector2.Distance(corner, p.position));
        }
        var startRadius = 0.3f * (1f + 0.84f * (data.startLevel - 1f)) + StartClearance;
        for (var i = 0; i < all.Count; i++)
        {
            var p = all[i];
            if (Vector2.Distance(p.position, data.holdPosition) < startRadius + reach[i] && Overlaps(shapes[i], Circle(data.holdPosition, startRadius)))
                throw new InvalidDataException($"{name}: {Describe(p)} stands where the hole starts");
            for (var j = i + 1; j < all.Count; j++)
            {
                if (Vector2.Distance(p.position, all[j].position) >= reach[i] + reach[j]) continue;
                if (Overlaps(shapes[i], shapes[j]))
                    throw new InvalidDataException($"{name}: {Describe(p)} overlaps {Describe(all[j])}");
            }
        }
    }

    /// <summary>Each area of water: three points or more, none on the ground and no ground corner inside it.</summary>
    static Vector2[][] Water(float[][][]? areas, Vector2[] outline, string name)
    {
        if (areas == null) return Array.Empty<Vector2[]>();
        var result = new Vector2[areas.Length][];
        for (var a = 0; a < areas.Length; a++)
        {
            var where = $"{name}: water {a}";
            if (areas[a] is not { Length: >= 3 } points) throw new InvalidDataException($"{where} needs at least three [x, z] points");
            result[a] = new Vector2[points.Length];
            for (var i = 0; i < points.Length; i++)
            {
                var p = Point(points[i], $"{where} point {i}");
                if (Polygon2D.Contains(outline, p)) throw new InvalidDataException($"{where}: point {i} lies on the ground; the water must keep beside it");
                result[a][i] = p;
            }
            foreach (var corner in outline)
                if (Polygon2D.Contains(result[a], corner)) throw new InvalidDataException($"{where} covers the ground at ({corner.X:0.##}, {corner.Y:0.##})");
        }
        return result;
    }

    static string Describe(Placement p) => FormattableString.Invariant($"{p.type} at ({p.position.X:0.##}, {p.position.Y:0.##})");

    /// <summary>The kind's outline seen from above at a place: a 12-gon round an upright round one, else its bounds turned.</summary>
    public static Vector2[] Footprint(KindInfo kind, Vector2 position, float yaw)
    {
        if (kind.round) return Circle(position, kind.roundRadius);
        var (s, c) = MathF.SinCos(yaw * MathF.PI / 180f);
        var corners = new[] { kind.min, new Vector2(kind.max.X, kind.min.Y), kind.max, new Vector2(kind.min.X, kind.max.Y) };
        for (var i = 0; i < 4; i++)
        {
            var local = corners[i];
            // A turn about +y by yaw takes local x toward −z.
            corners[i] = position + new Vector2(local.X * c + local.Y * s, -local.X * s + local.Y * c);
        }
        return corners;
    }

    static Vector2[] Circle(Vector2 center, float radius)
    {
        const int n = 12;
        var outer = radius / MathF.Cos(MathF.PI / n);
        var points = new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            var a = i * 2f * MathF.PI / n;
            points[i] = center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * outer;
        }
        return points;
    }

    /// <summary>Separating axis test of two convex polygons; touching edges do not count as overlap.</summary>
    static bool Overlaps(Vector2[] a, Vector2[] b) => !HasSeparatingAxis(a, b) && !HasSeparatingAxis(b, a);

    static bool HasSeparatingAxis(Vector2[] a, Vector2[] b)
    {
        for (var i = 0; i < a.Length; i++)
        {
            var edge = a[(i + 1) % a.Length] - a[i];
            var axis = new Vector2(-edge.Y, edge.X);
            float minA = float.MaxValue, maxA = float.MinValue, minB = float.MaxValue, maxB = float.MinValue;
            foreach (var p in a) { var d = Vector2.Dot(p, axis); minA = MathF.Min(minA, d); maxA = MathF.Max(maxA, d); }
            foreach (var p in b) { var d = Vector2.Dot(p, axis); minB = MathF.Min(minB, d); maxB = MathF.Max(maxB, d); }
            var slack = 1e-4f * axis.Length();
            if (maxA <= minB + slack || maxB <= minA + slack) return true;
        }
        return false;
    }

    static Config.OBSTACLE_TYPE Kind(string? kind, IReadOnlyDictionary<Config.OBSTACLE_TYPE, KindInfo> kinds, string where)
    {
        if (kind == null || !Enum.TryParse<Config.OBSTACLE_TYPE>(kind, out var type) || !Enum.IsDefined(type))
            throw new InvalidDataException($"{where}: '{kind}' is not a kind");
        if (!kinds.ContainsKey(type)) throw new InvalidDataException($"{where}: no model file describes the kind {type}");
        return type;
    }

    static Vector2 Point(float[]? xz, string where)
    {
        if (xz is not { Length: 2 } || !float.IsFinite(xz[0]) || !float.IsFinite(xz[1])) throw new InvalidDataException($"{where}: expected [x, z]");
        return new Vector2(xz[0], xz[1]);
    }
}
