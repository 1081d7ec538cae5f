using System.Numerics;

namespace Gobble.Engine.Geometry2D;

/// <summary>Keeping a disc of a given radius wholly inside a simple polygon (convex or not).</summary>
public static class PolygonInset
{
    /// <summary>True when a disc of <paramref name="radius"/> at <paramref name="center"/> lies inside <paramref name="polygon"/>.</summary>
    public static bool Holds(ReadOnlySpan<Vector2> polygon, Vector2 center, float radius) =>
        Polygon2D.Contains(polygon, center) && Closest(polygon, center, out _) >= radius;

    /// <summary>
    /// The centre nearest <paramref name="center"/> at which the disc lies inside: the centre itself when it does
    /// already, else pushed off the nearest edges (a few rounds, for corners). Where no such place is found nearby
    /// (a disc wider than the ground there) the best place reached is returned.
    /// </summary>
    public static Vector2 HoldInside(ReadOnlySpan<Vector2> polygon, Vector2 center, float radius)
    {
        var p = center;
        // A small overshoot so that rounding does not leave the result a hair too close.
        var wanted = radius * 1.0005f + 1e-5f;
        for (var round = 0; round < 8; round++)
        {
            var distance = Closest(polygon, p, out var nearest);
            var inside = Polygon2D.Contains(polygon, p);
            if (inside && distance >= radius) return p;
            Vector2 inward;
            if (distance > 1e-6f) inward = inside ? (p - nearest) / distance : (nearest - p) / distance;
            else inward = InwardNormalAt(polygon, nearest);
            p = nearest + inward * wanted;
        }
        return p;
    }

    /// <summary>The distance from <paramref name="p"/> to the polygon's nearest edge, and the nearest point on it.</summary>
    static float Closest(ReadOnlySpan<Vector2> polygon, Vector2 p, out Vector2 nearest)
    {
        var best = float.MaxValue;
        nearest = p;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var q = OnSegment(polygon[j], polygon[i], p);
            var d = Vector2.DistanceSquared(p, q);
            if (d < best)
            {
                best = d;
                nearest = q;
            }
        }
        return MathF.Sqrt(best);
    }

    static Vector2 OnSegment(Vector2 a, Vector2 b, Vector2 p)
    {
        var ab = b - a;
        var len = ab.LengthSquared();
        if (len < 1e-12f) return a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>For a point on the outline: the normal of its edge that points into the polygon.</summary>
    static Vector2 InwardNormalAt(ReadOnlySpan<Vector2> polygon, Vector2 onEdge)
    {
        var ccw = Polygon2D.SignedArea(polygon) > 0f;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var q = OnSegment(polygon[j], polygon[i], onEdge);
            if (Vector2.DistanceSquared(q, onEdge) > 1e-10f) continue;
            var edge = Vector2.Normalize(polygon[i] - polygon[j]);
            return ccw ? new Vector2(-edge.Y, edge.X) : new Vector2(edge.Y, -edge.X);
        }
        return Vector2.Zero;
    }
}
