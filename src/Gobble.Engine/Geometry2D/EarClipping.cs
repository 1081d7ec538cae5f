using System.Numerics;

namespace Gobble.Engine.Geometry2D;

/// <summary>Triangles of a simple polygon by ear clipping (for extruded shapes built once, not per frame).</summary>
internal static class EarClipping
{
    /// <summary>Index triples of a simple counter-clockwise polygon; throws when no ear can be clipped.</summary>
    public static List<int> Triangulate(Vector2[] pts)
    {
        var result = new List<int>();
        var idx = new List<int>();
        for (var i = 0; i < pts.Length; i++) idx.Add(i);
        var guard = 0;
        while (idx.Count > 3 && guard++ < pts.Length * pts.Length)
        {
            var clipped = false;
            for (var k = 0; k < idx.Count; k++)
            {
                int ia = idx[(k + idx.Count - 1) % idx.Count], ib = idx[k], ic = idx[(k + 1) % idx.Count];
                Vector2 a = pts[ia], bb = pts[ib], c = pts[ic];
                if (Triangle2D.Cross(bb - a, c - bb) <= 1e-9f) continue;           // reflex corner
                var ear = new Triangle2D(a, bb, c);
                var inside = false;
                foreach (var o in idx)
                {
                    if (o == ia || o == ib || o == ic) continue;
                    if (ear.Contains(pts[o])) { inside = true; break; }
                }
                if (inside) continue;
                result.Add(ia); result.Add(ib); result.Add(ic);
                idx.RemoveAt(k);
                clipped = true;
                break;
            }
            if (!clipped) throw new ArgumentException("the polygon crosses itself and cannot be extruded");
        }
        if (idx.Count == 3) { result.Add(idx[0]); result.Add(idx[1]); result.Add(idx[2]); }
        return result;
    }

    /// <summary>True when two edges that are not neighbours cross.</summary>
    public static bool SelfCrossing(Vector2[] p)
    {
        var n = p.Length;
        for (var i = 0; i < n; i++)
        for (var j = i + 2; j < n; j++)
        {
            if (i == 0 && j == n - 1) continue;      // neighbours through the closing edge
            Vector2 a = p[i], b = p[(i + 1) % n], c = p[j], d = p[(j + 1) % n];
            var d1 = Triangle2D.Cross(b - a, c - a);
            var d2 = Triangle2D.Cross(b - a, d - a);
            var d3 = Triangle2D.Cross(d - c, a - c);
            var d4 = Triangle2D.Cross(d - c, b - c);
            if (d1 * d2 < 0 && d3 * d4 < 0) return true;
        }
        return false;
    }
}
