/*
 * Turns the path entries of a stage file into checked GroundPath records. Parse calls Paths after
 * the outline has passed its own checks, because path points are tested against it. The first
 * faulty entry throws an InvalidDataException naming the stage and the path's index, so no partial
 * list is returned.
 */
using System.Numerics;
using Gobble.Engine.Geometry2D;

namespace Gobble;

public sealed partial class StageData
{
    /// <summary>Paths painted on the ground (dirt tracks, stone walks); they change only the look.</summary>
    public GroundPath[] paths = Array.Empty<GroundPath>();

    sealed class PathModel
    {
        public float[][]? points { get; set; }
        public float width { get; set; }
        public string? kind { get; set; }
    }

    /// <summary>Each path: two points or more, all on the ground, a positive width and a known kind.</summary>
    static GroundPath[] Paths(PathModel[]? entries, Vector2[] outline, string name)
    {
        if (entries == null) return Array.Empty<GroundPath>();
        var result = new GroundPath[entries.Length];
        for (var i = 0; i < entries.Length; i++)
        {
            var where = $"{name}: path {i}";
            var e = entries[i];
            if (e.points is not { Length: >= 2 }) throw new InvalidDataException($"{where} needs at least two [x, z] points");
            // The negated comparison also refuses NaN, which is not above 0; IsFinite then stops
            // infinity.
            if (!(e.width > 0f) || !float.IsFinite(e.width)) throw new InvalidDataException($"{where}: width must be above 0");
            // TryParse accepts digits as well as names: "1" gives Stone, while "7" parses but
            // names no member, so IsDefined refuses it.
            if (e.kind == null || !Enum.TryParse<GroundPathKind>(e.kind, ignoreCase: true, out var kind) || !Enum.IsDefined(kind))
                throw new InvalidDataException($"{where}: '{e.kind}' is no kind of path ({string.Join(", ", Enum.GetNames<GroundPathKind>()).ToLowerInvariant()})");
            var points = new Vector2[e.points.Length];
            for (var p = 0; p < points.Length; p++)
            {
                points[p] = Point(e.points[p], $"{where} point {p}");
                if (!Polygon2D.Contains(outline, points[p])) throw new InvalidDataException($"{where}: point {p} lies off the ground");
            }
            result[i] = new GroundPath(points, e.width, kind);
        }
        return result;
    }
}
