using System.Numerics;
using System.Runtime.InteropServices;
using Clipper2Lib;

namespace Gobble.Engine.Geometry2D;

/// <summary>A 2D triangle.</summary>
public readonly record struct Triangle2D(Vector2 A, Vector2 B, Vector2 C)
{
    /// <summary>Signed area: positive when A, B, C run counter-clockwise.</summary>
    public float SignedArea => 0.5f * Cross(B - A, C - A);

    public float Area => MathF.Abs(SignedArea);

    internal static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>True when <paramref name="p"/> lies inside or on the triangle, whichever way it winds.</summary>
    public bool Contains(Vector2 p)
    {
        float d1 = Cross(B - A, p - A);
        float d2 = Cross(C - B, p - B);
        float d3 = Cross(A - C, p - C);
        bool neg = d1 < 0f || d2 < 0f || d3 < 0f, pos = d1 > 0f || d2 > 0f || d3 > 0f;
        return !(neg && pos);
    }
}

/// <summary>
/// A 2D polygon shape with several paths, like a polygon collider seen as geometry. The first
/// <see cref="OutlinePathCount"/> paths form the outline (even-odd, so an outline path inside another
/// is a gap in it); every later path is cut out of the outline, wherever it lies. A cut that crosses
/// the outline's edge therefore removes only the part inside, and never adds area.
/// </summary>
public sealed class PolygonShape2D
{
    private readonly List<List<Vector2>> _paths = new();
    private int _pathCount;
    private int _outlinePathCount = 1;

    public int PathCount
    {
        get => _pathCount;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            while (_paths.Count < value) _paths.Add(new List<Vector2>());
            for (int i = value; i < _pathCount; i++) _paths[i].Clear();
            _pathCount = value;
        }
    }

    public int OutlinePathCount
    {
        get => _outlinePathCount;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _outlinePathCount = value;
        }
    }

    /// <summary>A shape whose paths are all outline paths, combined even-odd (a path inside another is a gap).</summary>
    public static PolygonShape2D FromOutline(IReadOnlyList<IReadOnlyList<Vector2>> outline)
    {
        ArgumentNullException.ThrowIfNull(outline);
        var shape = new PolygonShape2D();
        for (int i = 0; i < outline.Count; i++)
        {
            IReadOnlyList<Vector2> path = outline[i] ?? throw new ArgumentException($"Outline path {i} is missing.", nameof(outline));
            var points = new Vector2[path.Count];
            for (int p = 0; p < points.Length; p++) points[p] = path[p];
            shape.SetPath(i, points);
        }
        shape.OutlinePathCount = outline.Count;
        return shape;
    }

    /// <summary>Writes path <paramref name="index"/>; the path count grows to include it.</summary>
    public void SetPath(int index, ReadOnlySpan<Vector2> points)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        for (int i = 0; i < points.Length; i++)
        {
            if (!float.IsFinite(points[i].X) || !float.IsFinite(points[i].Y))
            {
                throw new ArgumentException($"Point {i} of path {index} is not finite.", nameof(points));
            }
        }
        if (index >= _pathCount) PathCount = index + 1;
        List<Vector2> path = _paths[index];
        path.Clear();
        foreach (Vector2 p in points) path.Add(p);
    }

    public ReadOnlySpan<Vector2> GetPath(int index)
    {
        if ((uint)index >= (uint)_pathCount) throw new ArgumentOutOfRangeException(nameof(index), index, $"The shape has {_pathCount} paths.");
        return CollectionsMarshal.AsSpan(_paths[index]);
    }

    /// <summary>Whether the point lies in the outline and outside every cut.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        bool inOutline = false;
        int outline = Math.Min(_outlinePathCount, _pathCount);
        for (int i = 0; i < outline; i++)
        {
            if (Polygon2D.Contains(GetPath(i), point)) inOutline = !inOutline;
        }
        if (!inOutline) return false;
        for (int i = outline; i < _pathCount; i++)
        {
            if (Polygon2D.Contains(GetPath(i), point)) return false;
        }
        return true;
    }

    /// <summary>The shape as Clipper paths: outline minus cuts. Allocates; meant for set-up, not for every step.</summary>
    public PathsD ToRegion(int decimalPlaces = 4)
    {
        var outline = new PathsD();
        var cuts = new PathsD();
        for (int i = 0; i < _pathCount; i++)
        {
            if (_paths[i].Count < 3) continue;
            (i < _outlinePathCount ? outline : cuts).Add(ToPathD(GetPath(i)));
        }
        PathsD solid = Clipper.Union(outline, new PathsD(), FillRule.EvenOdd, decimalPlaces);
        if (cuts.Count == 0) return solid;
        PathsD cut = Clipper.Union(cuts, new PathsD(), FillRule.NonZero, decimalPlaces);
        return Clipper.Difference(solid, cut, FillRule.NonZero, decimalPlaces);
    }

    /// <summary>Triangulates the shape (outline minus cuts) into <paramref name="triangles"/>, counter-clockwise.</summary>
    public void Triangulate(List<Triangle2D> triangles, int decimalPlaces = 4)
    {
        ArgumentNullException.ThrowIfNull(triangles);
        triangles.Clear();
        Polygon2D.Triangulate(ToRegion(decimalPlaces), triangles, decimalPlaces);
    }

    internal static PathD ToPathD(ReadOnlySpan<Vector2> points)
    {
        var path = new PathD(points.Length);
        foreach (Vector2 p in points) path.Add(new PointD(p.X, p.Y));
        return path;
    }
}

/// <summary>Small polygon helpers shared by the shapes and the holed ground.</summary>
public static class Polygon2D
{
    /// <summary>Even-odd point-in-polygon test; a closing point equal to the first is allowed.</summary>
    public static bool Contains(ReadOnlySpan<Vector2> polygon, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            Vector2 a = polygon[i], b = polygon[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    public static float SignedArea(ReadOnlySpan<Vector2> polygon)
    {
        float sum = 0f;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++) sum += Triangle2D.Cross(polygon[j], polygon[i]);
        return 0.5f * sum;
    }

    /// <summary>
    /// The regular polygon of <paramref name="segments"/> sides and radius <paramref name="radius"/>: point i is
    /// (sin(i·2π/n)·r, cos(i·2π/n)·r), starting at (0, r) and running clockwise; <paramref name="points"/> gets
    /// n + 1 points, the last equal to the first.
    /// </summary>
    public static void RegularPolygon(Span<Vector2> points, float radius, int segments)
    {
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments), segments, "A polygon needs three sides.");
        if (points.Length < segments + 1) throw new ArgumentException($"Needs room for {segments + 1} points.", nameof(points));
        float step = 2f * MathF.PI / segments;
        for (int i = 0; i < segments; i++) points[i] = new Vector2(MathF.Sin(i * step) * radius, MathF.Cos(i * step) * radius);
        points[segments] = points[0];
    }

    /// <summary>Triangulates a Clipper region (outer paths with holes, no self-crossings) counter-clockwise.</summary>
    internal static void Triangulate(PathsD region, List<Triangle2D> triangles, int decimalPlaces)
    {
        if (region.Count == 0) return;
        TriangulateResult result = Clipper.Triangulate(region, decimalPlaces, out PathsD solution, true);
        if (result == TriangulateResult.noPolygons) return;
        if (result != TriangulateResult.success)
        {
            throw new InvalidOperationException($"The polygon could not be triangulated ({result}).");
        }
        foreach (PathD tri in solution)
        {
            if (tri.Count != 3) continue;
            var t = new Triangle2D(
                new Vector2((float)tri[0].x, (float)tri[0].y),
                new Vector2((float)tri[1].x, (float)tri[1].y),
                new Vector2((float)tri[2].x, (float)tri[2].y));
            if (t.Area < 1e-9f) continue;
            triangles.Add(t.SignedArea < 0f ? new Triangle2D(t.A, t.C, t.B) : t);
        }
    }
}
