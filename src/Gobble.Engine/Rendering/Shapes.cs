using System.Numerics;
using Gobble.Engine.Geometry2D;

namespace Gobble.Engine.Rendering;

/// <summary>
/// Low-poly solids built into a <see cref="MeshBuilder"/>, centred on the origin unless said otherwise, y up.
/// Smooth surfaces share normals across their texture seam, so lighting shows no seam; hard edges (a cylinder's
/// caps, a box's faces) get their own vertices.
/// </summary>
public static class Shapes
{
    public static void Box(MeshBuilder b, Vector3 size)
    {
        var h = size * 0.5f;
        Face(b, Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, h);
        Face(b, -Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY, h);
        Face(b, Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, h);
        Face(b, -Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ, h);
        Face(b, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, h);
        Face(b, -Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY, h);
    }

    static void Face(MeshBuilder b, Vector3 n, Vector3 u, Vector3 v, Vector3 h)
    {
        var c = n * h;
        var du = u * h;
        var dv = v * h;
        var i = b.AddVertex(c - du - dv, n, new Vector2(0, 0));
        b.AddVertex(c + du - dv, n, new Vector2(1, 0));
        b.AddVertex(c + du + dv, n, new Vector2(1, 1));
        b.AddVertex(c - du + dv, n, new Vector2(0, 1));
        b.AddQuad(i, i + 1, i + 2, i + 3);
    }

    /// <summary>A box whose edges and corners are rounded with <paramref name="radius"/>.</summary>
    public static void RoundedBox(MeshBuilder b, Vector3 size, float radius, int segments = 3)
    {
        var h = size * 0.5f;
        radius = Math.Clamp(radius, 0f, MathF.Min(h.X, MathF.Min(h.Y, h.Z)));
        if (radius <= 1e-5f) { Box(b, size); return; }
        segments = Math.Max(1, segments);
        var inner = h - new Vector3(radius);
        // Each face is a grid whose lines crowd into the rounded border; a point of the grid is pushed out from the
        // inner box by the radius, so neighbouring faces meet in the same points with the same normals.
        Span<float> steps = stackalloc float[2 * (segments + 1)];
        for (var k = 0; k <= segments; k++)
        {
            // Equal angles over the face's half of the rounded edge: −2 at the 45° line, −1 where the flat part starts.
            var theta = MathF.PI * 0.25f * (1f - k / (float)segments);
            steps[k] = -1f - MathF.Tan(theta);
            steps[steps.Length - 1 - k] = -steps[k];
        }
        FaceGrid(b, 0, 1, 2, +1, inner, radius, steps);
        FaceGrid(b, 0, 1, 2, -1, inner, radius, steps);
        FaceGrid(b, 1, 2, 0, +1, inner, radius, steps);
        FaceGrid(b, 1, 2, 0, -1, inner, radius, steps);
        FaceGrid(b, 2, 0, 1, +1, inner, radius, steps);
        FaceGrid(b, 2, 0, 1, -1, inner, radius, steps);
    }

    // Axis a is the face normal's axis; u and v span the face. A step s in −2..−1 lies in the rounded band
    // (s = −1 − cos), −1..1 on the flat part.
    static void FaceGrid(MeshBuilder b, int a, int u, int v, int sign, Vector3 inner, float r, ReadOnlySpan<float> steps)
    {
        var n = steps.Length;
        var first = b.vertexCount;
        Span<float> p = stackalloc float[3];
        Span<float> d = stackalloc float[3];
        for (var j = 0; j < n; j++)
        for (var i = 0; i < n; i++)
        {
            Coord(steps[i], Get(inner, u), r, out p[u], out d[u]);
            Coord(steps[j], Get(inner, v), r, out p[v], out d[v]);
            p[a] = sign * Get(inner, a);
            d[a] = sign * r;
            var dir = Vector3.Normalize(new Vector3(d[0], d[1], d[2]));
            var pos = new Vector3(p[0], p[1], p[2]) + dir * r;
            b.AddVertex(pos, dir, new Vector2(i / (float)(n - 1), j / (float)(n - 1)));
        }
        b.AddGrid(first, n - 1, n - 1);
    }

    static void Coord(float s, float inner, float r, out float p, out float d)
    {
        if (s <= -1f) { p = -inner; d = (s + 1f) * r; }
        else if (s >= 1f) { p = inner; d = (s - 1f) * r; }
        else { p = s * inner; d = 0f; }
    }

    static float Get(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    /// <summary>A sphere; scale the part for an ellipsoid.</summary>
    public static void Sphere(MeshBuilder b, float radius, int segments = 16, int rings = 10)
    {
        var profile = new Vector2[rings + 1];
        for (var i = 0; i <= rings; i++)
        {
            var t = MathF.PI * i / rings;
            profile[i] = new Vector2(MathF.Sin(t) * radius, -MathF.Cos(t) * radius);
        }
        profile[0].X = 0; profile[rings].X = 0;
        Lathe(b, profile, segments);
    }

    /// <summary>The upper half of a sphere with a flat base at y = 0.</summary>
    public static void Hemisphere(MeshBuilder b, float radius, int segments = 16, int rings = 5)
    {
        var profile = new List<Vector2> { new(0, 0), new(radius, 0) };
        for (var i = 0; i <= rings; i++)
        {
            var t = MathF.PI * 0.5f * i / rings;
            profile.Add(new Vector2(MathF.Cos(t) * radius, MathF.Sin(t) * radius));
        }
        profile[^1] = new Vector2(0, radius);
        Lathe(b, profile, segments);
    }

    /// <summary>A capsule along y; <paramref name="height"/> is the whole length with both round ends.</summary>
    public static void Capsule(MeshBuilder b, float radius, float height, int segments = 16, int rings = 4)
    {
        var half = MathF.Max(0f, height * 0.5f - radius);
        var profile = new List<Vector2>();
        for (var i = 0; i <= rings; i++)
        {
            var t = MathF.PI * 0.5f * i / rings;
            profile.Add(new Vector2(MathF.Sin(t) * radius, -half - MathF.Cos(t) * radius));
        }
        for (var i = 0; i <= rings; i++)
        {
            var t = MathF.PI * 0.5f * i / rings;
            profile.Add(new Vector2(MathF.Cos(t) * radius, half + MathF.Sin(t) * radius));
        }
        profile[0] = new Vector2(0, profile[0].Y);
        profile[^1] = new Vector2(0, profile[^1].Y);
        Lathe(b, profile, segments);
    }

    /// <summary>A cylinder or frustum along y, centred; caps are flat with their own normals.</summary>
    public static void Cylinder(MeshBuilder b, float radiusBottom, float radiusTop, float height, int segments = 16, bool caps = true)
    {
        var y0 = -height * 0.5f;
        var y1 = height * 0.5f;
        var profile = new List<Vector2>();
        if (caps && radiusBottom > 0) { profile.Add(new Vector2(0, y0)); profile.Add(new Vector2(radiusBottom, y0)); }
        profile.Add(new Vector2(radiusBottom, y0));
        profile.Add(new Vector2(radiusTop, y1));
        if (caps && radiusTop > 0) { profile.Add(new Vector2(radiusTop, y1)); profile.Add(new Vector2(0, y1)); }
        Lathe(b, profile, segments);
    }

    /// <summary>A cone along y, base at −height/2, tip at +height/2.</summary>
    public static void Cone(MeshBuilder b, float radius, float height, int segments = 16) => Cylinder(b, radius, 0f, height, segments);

    /// <summary>A torus lying in the xz plane; <paramref name="arcDegrees"/> below 360 gives an open bend.</summary>
    public static void Torus(MeshBuilder b, float radius, float tube, int segments = 20, int sides = 10, float arcDegrees = 360f)
    {
        var arc = arcDegrees * MathF.PI / 180f;
        var first = b.vertexCount;
        for (var i = 0; i <= segments; i++)
        {
            var u = arc * i / segments;
            var cu = MathF.Cos(u); var su = MathF.Sin(u);
            for (var j = 0; j <= sides; j++)
            {
                var v = MathF.PI * 2f * j / sides;
                var cv = MathF.Cos(v); var sv = MathF.Sin(v);
                var n = new Vector3(cv * cu, sv, -cv * su);
                var p = new Vector3((radius + tube * cv) * cu, tube * sv, -(radius + tube * cv) * su);
                b.AddVertex(p, n, new Vector2(i / (float)segments, j / (float)sides));
            }
        }
        b.AddGrid(first, sides, segments);
    }

    /// <summary>
    /// Turns a profile of (radius, height) points about the y axis. Walk the profile with the solid on the left
    /// (up the outside, inward across a top); a point given twice makes a crease.
    /// </summary>
    public static void Lathe(MeshBuilder b, IReadOnlyList<Vector2> profile, int segments = 16, float arcDegrees = 360f)
    {
        if (profile.Count < 2) throw new ArgumentException("a lathe profile needs at least two points");
        var n = profile.Count;
        var pn = new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            var acc = Vector2.Zero;
            var dupPrev = i > 0 && Vector2.DistanceSquared(profile[i], profile[i - 1]) < 1e-12f;
            var dupNext = i < n - 1 && Vector2.DistanceSquared(profile[i], profile[i + 1]) < 1e-12f;
            if (i > 0 && !dupPrev) acc += SegmentNormal(profile[i - 1], profile[i]);
            if (i < n - 1 && !dupNext) acc += SegmentNormal(profile[i], profile[i + 1]);
            pn[i] = acc.LengthSquared() > 1e-12f ? Vector2.Normalize(acc) : Vector2.UnitY;
            // A point on the axis is a pole: one normal along the axis, or it shades as a pinched star.
            if (MathF.Abs(profile[i].X) < 1e-6f && MathF.Abs(pn[i].Y) > 0.5f) pn[i] = new Vector2(0, MathF.Sign(pn[i].Y));
        }
        var arc = arcDegrees * MathF.PI / 180f;
        var first = b.vertexCount;
        for (var i = 0; i < n; i++)
        for (var j = 0; j <= segments; j++)
        {
            var a = arc * j / segments;
            var c = MathF.Cos(a); var s = MathF.Sin(a);
            var p = profile[i];
            b.AddVertex(new Vector3(p.X * c, p.Y, -p.X * s), new Vector3(pn[i].X * c, pn[i].Y, -pn[i].X * s), new Vector2(j / (float)segments, i / (float)(n - 1)));
        }
        b.AddGrid(first, segments, n - 1);
    }

    static Vector2 SegmentNormal(Vector2 a, Vector2 b)
    {
        var d = b - a;
        return Vector2.Normalize(new Vector2(d.Y, -d.X));
    }

    /// <summary>
    /// Extrudes a simple polygon of (x, z) points upward from y = 0 to <paramref name="height"/>; the top may be
    /// scaled about the polygon's centre for a soft, puffy edge.
    /// </summary>
    public static void Extrude(MeshBuilder b, IReadOnlyList<Vector2> polygon, float height, float topScale = 1f, bool smoothSides = false)
    {
        var n = polygon.Count;
        if (n < 3) throw new ArgumentException("an extruded polygon needs at least three points");
        var pts = new Vector2[n];
        for (var i = 0; i < n; i++) pts[i] = polygon[i];
        if (Polygon2D.SignedArea(pts) < 0) Array.Reverse(pts);
        var centre = Vector2.Zero;
        foreach (var p in pts) centre += p;
        centre /= n;
        var top = new Vector2[n];
        for (var i = 0; i < n; i++) top[i] = centre + (pts[i] - centre) * topScale;

        if (EarClipping.SelfCrossing(pts)) throw new ArgumentException("the polygon crosses itself and cannot be extruded");
        var tris = EarClipping.Triangulate(pts);
        Cap(b, pts, tris, 0f, -Vector3.UnitY);
        Cap(b, top, tris, height, Vector3.UnitY);

        var edgeNormals = new Vector3[n];
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            var p0 = new Vector3(pts[i].X, 0, pts[i].Y);
            var p1 = new Vector3(pts[j].X, 0, pts[j].Y);
            var q0 = new Vector3(top[i].X, height, top[i].Y);
            var e = p1 - p0;
            var side = Vector3.Normalize(new Vector3(e.Z, 0, -e.X));        // outward for a counter-clockwise (x, z) polygon
            var up = q0 - p0;
            var nrm = Vector3.Cross(e, up);
            if (Vector3.Dot(nrm, side) < 0) nrm = -nrm;
            edgeNormals[i] = nrm.LengthSquared() > 1e-12f ? Vector3.Normalize(nrm) : side;
        }
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            Vector3 ni, nj;
            if (smoothSides)
            {
                ni = Vector3.Normalize(edgeNormals[i] + edgeNormals[(i + n - 1) % n]);
                nj = Vector3.Normalize(edgeNormals[i] + edgeNormals[j]);
            }
            else ni = nj = edgeNormals[i];
            var a = b.AddVertex(new Vector3(pts[i].X, 0, pts[i].Y), ni, new Vector2(i / (float)n, 0));
            var c = b.AddVertex(new Vector3(pts[j].X, 0, pts[j].Y), nj, new Vector2((i + 1) / (float)n, 0));
            var d = b.AddVertex(new Vector3(top[j].X, height, top[j].Y), nj, new Vector2((i + 1) / (float)n, 1));
            var e = b.AddVertex(new Vector3(top[i].X, height, top[i].Y), ni, new Vector2(i / (float)n, 1));
            b.AddQuad(a, c, d, e);
        }
    }

    static void Cap(MeshBuilder b, Vector2[] pts, List<int> tris, float y, Vector3 normal)
    {
        var first = b.vertexCount;
        foreach (var p in pts) b.AddVertex(new Vector3(p.X, y, p.Y), normal, p);
        for (var i = 0; i < tris.Count; i += 3) b.AddTriangle(first + tris[i], first + tris[i + 1], first + tris[i + 2]);
    }

    /// <summary>
    /// Sweeps a circle along a path of points (a wire, a tail, a banana); the radius may change from point to point.
    /// Ends are closed with flat caps when <paramref name="caps"/> is set.
    /// </summary>
    public static void Tube(MeshBuilder b, IReadOnlyList<Vector3> path, IReadOnlyList<float> radii, int sides = 10, bool caps = true)
    {
        var n = path.Count;
        if (n < 2) throw new ArgumentException("a tube path needs at least two points");
        if (radii.Count != 1 && radii.Count != n) throw new ArgumentException($"a tube needs one radius or one per point ({n}), not {radii.Count}");
        float R(int i) => radii.Count == 1 ? radii[0] : radii[i];

        var tangents = new Vector3[n];
        for (var i = 0; i < n; i++)
        {
            var d = path[Math.Min(n - 1, i + 1)] - path[Math.Max(0, i - 1)];
            if (d.LengthSquared() < 1e-16f) throw new ArgumentException($"tube path point {i} repeats its neighbours");
            tangents[i] = Vector3.Normalize(d);
        }
        // Parallel transport keeps the ring from twisting along the path.
        var t0 = tangents[0];
        var helper = MathF.Abs(t0.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        var normal = Vector3.Normalize(Vector3.Cross(Vector3.Cross(t0, helper), t0));
        var first = b.vertexCount;
        var normals = new Vector3[n];
        var binormals = new Vector3[n];
        for (var i = 0; i < n; i++)
        {
            var t = tangents[i];
            normal = normal - Vector3.Dot(normal, t) * t;
            normal = normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : Vector3.Normalize(Vector3.Cross(Vector3.Cross(t, helper), t));
            normals[i] = normal;
            binormals[i] = Vector3.Cross(t, normal);
            for (var j = 0; j <= sides; j++)
            {
                var a = MathF.PI * 2f * j / sides;
                var dir = normal * MathF.Cos(a) + binormals[i] * MathF.Sin(a);
                b.AddVertex(path[i] + dir * R(i), dir, new Vector2(j / (float)sides, i / (float)(n - 1)));
            }
        }
        b.AddGrid(first, sides, n - 1);
        if (!caps) return;
        for (var end = 0; end < 2; end++)
        {
            var i = end == 0 ? 0 : n - 1;
            var capNormal = end == 0 ? -tangents[0] : tangents[n - 1];
            if (R(i) <= 1e-5f) continue;
            var centre = b.AddVertex(path[i], capNormal, new Vector2(0.5f, 0.5f));
            var ring = b.vertexCount;
            for (var j = 0; j < sides; j++)
            {
                var a = MathF.PI * 2f * j / sides;
                var dir = normals[i] * MathF.Cos(a) + binormals[i] * MathF.Sin(a);
                b.AddVertex(path[i] + dir * R(i), capNormal, new Vector2(0.5f + 0.5f * MathF.Cos(a), 0.5f + 0.5f * MathF.Sin(a)));
            }
            for (var j = 0; j < sides; j++) b.AddTriangle(centre, ring + j, ring + (j + 1) % sides);
        }
    }

    /// <summary>Rounds a coarse path into a smooth one (Catmull-Rom), <paramref name="subdivisions"/> points per span.</summary>
    public static List<Vector3> SmoothPath(IReadOnlyList<Vector3> path, int subdivisions)
    {
        var result = new List<Vector3>();
        if (path.Count < 3 || subdivisions <= 1) { result.AddRange(path); return result; }
        for (var i = 0; i < path.Count - 1; i++)
        {
            var p0 = path[Math.Max(0, i - 1)]; var p1 = path[i]; var p2 = path[i + 1]; var p3 = path[Math.Min(path.Count - 1, i + 2)];
            for (var s = 0; s < subdivisions; s++)
                result.Add(CatmullRom(p0, p1, p2, p3, s / (float)subdivisions));
        }
        result.Add(path[^1]);
        return result;
    }

    static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        var t2 = t * t;
        var t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    /// <summary>Smooths a per-point list (radii) the same way as <see cref="SmoothPath"/>.</summary>
    public static List<float> SmoothValues(IReadOnlyList<float> values, int subdivisions)
    {
        var result = new List<float>();
        if (values.Count < 3 || subdivisions <= 1) { result.AddRange(values); return result; }
        for (var i = 0; i < values.Count - 1; i++)
        for (var s = 0; s < subdivisions; s++)
            result.Add(values[i] + (values[i + 1] - values[i]) * s / subdivisions);
        result.Add(values[^1]);
        return result;
    }
}
