using System.Numerics;
using Clipper2Lib;

namespace Gobble.Engine.Geometry2D;

/// <summary>
/// The ground outline minus a convex opening, kept as a grid of chunks. The outline is clipped to
/// the grid and triangulated once in <see cref="Build"/>; a <see cref="Rebuild"/> after the opening
/// moved cuts only the base triangles of the chunks under the opening (and restores the chunks it
/// left), with its own triangle-minus-convex-polygon cut into reused buffers, so it costs the same
/// whatever else is on the stage and allocates nothing once the buffers have grown.
/// </summary>
public sealed class HoledGroundMesh
{
    /// <summary>Most corners an opening may have.</summary>
    public const int MaxHoleVertices = 64;

    private const float AreaEpsilon = 1e-7f;

    private Chunk[] _chunks = Array.Empty<Chunk>();
    private int[] _chunkAt = Array.Empty<int>(); // grid cell → chunk index, −1 for cells off the ground
    private int _columns, _rows;
    private Vector2 _origin;
    private float _chunkSize;

    private readonly Vector2[] _hole = new Vector2[MaxHoleVertices];
    private int _holeCount;
    private Vector2 _holeMin, _holeMax;
    private bool _holeDirty;

    // Cells the opening covered at the last rebuild (inclusive), empty when lo > hi.
    private int _lastCol0 = 0, _lastCol1 = -1, _lastRow0 = 0, _lastRow1 = -1;
    private int[] _changed = Array.Empty<int>();
    private int _changedCount;
    private int[] _visitStamp = Array.Empty<int>();
    private int _stamp;

    private sealed class Chunk
    {
        public Triangle2D[] Base = Array.Empty<Triangle2D>();
        public bool[] Intact = Array.Empty<bool>();
        public Triangle2D[] Pieces = new Triangle2D[64];
        public int PieceCount;
        public bool Cut;
        public int Column, Row;
    }

    public bool IsBuilt { get; private set; }

    public int ChunkCount => _chunks.Length;

    public float ChunkSize => _chunkSize;

    public bool HasHole => _holeCount > 0;

    /// <summary>The opening as a counter-clockwise polygon (no repeated closing point).</summary>
    public ReadOnlySpan<Vector2> Hole => _hole.AsSpan(0, _holeCount);

    /// <summary>Chunks whose triangles changed in the last <see cref="Rebuild"/>.</summary>
    public ReadOnlySpan<int> ChangedChunks => _changed.AsSpan(0, _changedCount);

    public ReadOnlySpan<Triangle2D> GetBaseTriangles(int chunk) => _chunks[chunk].Base;

    /// <summary>Whether base triangle <paramref name="index"/> of the chunk is whole (not touched by the opening).</summary>
    public bool IsBaseIntact(int chunk, int index) => _chunks[chunk].Intact[index];

    /// <summary>What is left of the chunk's cut base triangles, as triangles.</summary>
    public ReadOnlySpan<Triangle2D> GetPieces(int chunk) => _chunks[chunk].Pieces.AsSpan(0, _chunks[chunk].PieceCount);

    public (int column, int row) GetChunkCell(int chunk) => (_chunks[chunk].Column, _chunks[chunk].Row);

    /// <summary>Builds from outline paths combined even-odd (a path inside another is a gap).</summary>
    public void Build(IReadOnlyList<IReadOnlyList<Vector2>> outline, float size)
    {
        Build(PolygonShape2D.FromOutline(outline), size);
    }

    /// <summary>Builds from a shape (its own cuts are honoured); the opening is added by <see cref="SetHole"/>.</summary>
    public void Build(PolygonShape2D outline, float size)
    {
        ArgumentNullException.ThrowIfNull(outline);
        if (!(size > 0f) || float.IsInfinity(size)) throw new ArgumentOutOfRangeException(nameof(size), size, "Chunk size must be positive.");
        PathsD region = outline.ToRegion();
        if (region.Count == 0) throw new ArgumentException("The outline encloses no area.", nameof(outline));
        RectD bounds = Clipper.GetBounds(region);
        _origin = new Vector2((float)bounds.left, (float)bounds.top);
        _chunkSize = size;
        _columns = Math.Max(1, (int)MathF.Ceiling((float)(bounds.right - bounds.left) / size));
        _rows = Math.Max(1, (int)MathF.Ceiling((float)(bounds.bottom - bounds.top) / size));
        if ((long)_columns * _rows > 1_000_000) throw new ArgumentException("Chunk size too small for this outline (over a million chunks).", nameof(size));

        var built = new List<Chunk>();
        _chunkAt = new int[_columns * _rows];
        var triangles = new List<Triangle2D>();
        for (int r = 0; r < _rows; r++)
        {
            for (int c = 0; c < _columns; c++)
            {
                _chunkAt[r * _columns + c] = -1;
                double x0 = _origin.X + c * size, y0 = _origin.Y + r * size;
                var cell = new PathsD { Clipper.MakePath(new[] { x0, y0, x0 + size, y0, x0 + size, y0 + size, x0, y0 + size }) };
                PathsD part = Clipper.Intersect(region, cell, FillRule.NonZero, 4);
                triangles.Clear();
                Polygon2D.Triangulate(part, triangles, 4);
                if (triangles.Count == 0) continue;
                var chunk = new Chunk { Base = triangles.ToArray(), Column = c, Row = r };
                chunk.Intact = new bool[chunk.Base.Length];
                Array.Fill(chunk.Intact, true);
                _chunkAt[r * _columns + c] = built.Count;
                built.Add(chunk);
            }
        }
        _chunks = built.ToArray();
        _changed = new int[_chunks.Length];
        _visitStamp = new int[_chunks.Length];
        _changedCount = 0;
        _lastCol0 = 0;
        _lastCol1 = -1;
        _lastRow0 = 0;
        _lastRow1 = -1;
        _holeDirty = _holeCount > 0;
        IsBuilt = true;
    }

    /// <summary>Sides of the regular polygon that stands for a round opening.</summary>
    public const int RoundSides = 16;

    /// <summary>Sets the opening to the regular polygon of <paramref name="sides"/> sides and radius <paramref name="radius"/> around <paramref name="center"/>.</summary>
    public void SetHole(Vector2 center, float radius, int sides = RoundSides)
    {
        if (!(radius >= 0f) || float.IsInfinity(radius)) throw new ArgumentOutOfRangeException(nameof(radius), radius, "Radius must be finite and not negative.");
        if (!float.IsFinite(center.X) || !float.IsFinite(center.Y)) throw new ArgumentException("The centre must be finite.", nameof(center));
        if (sides is < 3 or > 256) throw new ArgumentOutOfRangeException(nameof(sides), sides, "An opening has 3 to 256 sides.");
        Span<Vector2> points = stackalloc Vector2[sides + 1];
        Polygon2D.RegularPolygon(points, radius, sides);
        for (int i = 0; i < sides; i++) points[i] += center;
        SetHolePolygon(points[..sides]);
    }

    /// <summary>
    /// Sets the opening to a convex polygon in either winding; a closing point equal to the first is
    /// ignored. A polygon of no area removes the opening.
    /// </summary>
    public void SetHolePolygon(ReadOnlySpan<Vector2> polygon)
    {
        int n = polygon.Length;
        if (n > 1 && polygon[n - 1] == polygon[0]) n--;
        if (n > MaxHoleVertices) throw new ArgumentException($"An opening has at most {MaxHoleVertices} corners.", nameof(polygon));
        for (int i = 0; i < n; i++)
        {
            if (!float.IsFinite(polygon[i].X) || !float.IsFinite(polygon[i].Y)) throw new ArgumentException($"Point {i} is not finite.", nameof(polygon));
        }
        float area = n >= 3 ? Polygon2D.SignedArea(polygon[..n]) : 0f;
        if (MathF.Abs(area) < AreaEpsilon)
        {
            if (_holeCount == 0) return;
            _holeCount = 0;
            _holeDirty = true;
            return;
        }
        if (!IsConvex(polygon[..n], area > 0f)) throw new ArgumentException("The opening must be a convex polygon.", nameof(polygon));

        bool same = n == _holeCount;
        for (int i = 0; i < n && same; i++) same = _hole[i] == (area > 0f ? polygon[i] : polygon[n - 1 - i]);
        if (same) return;

        _holeCount = n;
        _holeMin = new Vector2(float.MaxValue);
        _holeMax = new Vector2(float.MinValue);
        for (int i = 0; i < n; i++)
        {
            Vector2 p = area > 0f ? polygon[i] : polygon[n - 1 - i];
            _hole[i] = p;
            _holeMin = Vector2.Min(_holeMin, p);
            _holeMax = Vector2.Max(_holeMax, p);
        }
        _holeDirty = true;
    }

    public void ClearHole() => SetHolePolygon(ReadOnlySpan<Vector2>.Empty);

    /// <summary>
    /// Brings the chunks up to date with the opening. Returns whether any chunk changed; the changed
    /// chunks are in <see cref="ChangedChunks"/>.
    /// </summary>
    public bool Rebuild()
    {
        _changedCount = 0;
        if (!IsBuilt || !_holeDirty) return false;
        _holeDirty = false;

        int c0 = 0, c1 = -1, r0 = 0, r1 = -1;
        if (_holeCount > 0)
        {
            c0 = Math.Max(0, (int)MathF.Floor((_holeMin.X - _origin.X) / _chunkSize));
            c1 = Math.Min(_columns - 1, (int)MathF.Floor((_holeMax.X - _origin.X) / _chunkSize));
            r0 = Math.Max(0, (int)MathF.Floor((_holeMin.Y - _origin.Y) / _chunkSize));
            r1 = Math.Min(_rows - 1, (int)MathF.Floor((_holeMax.Y - _origin.Y) / _chunkSize));
        }

        _stamp++;
        for (int r = r0; r <= r1; r++)
        {
            for (int c = c0; c <= c1; c++) Visit(c, r, cut: true);
        }
        for (int r = _lastRow0; r <= _lastRow1; r++)
        {
            for (int c = _lastCol0; c <= _lastCol1; c++) Visit(c, r, cut: false);
        }
        _lastCol0 = c0;
        _lastCol1 = c1;
        _lastRow0 = r0;
        _lastRow1 = r1;
        return _changedCount > 0;
    }

    private void Visit(int c, int r, bool cut)
    {
        int index = _chunkAt[r * _columns + c];
        if (index < 0 || _visitStamp[index] == _stamp) return;
        _visitStamp[index] = _stamp;
        Chunk chunk = _chunks[index];
        bool wasCut = chunk.Cut;
        if (cut) CutChunk(chunk);
        else RestoreChunk(chunk);
        if (wasCut || chunk.Cut) _changed[_changedCount++] = index;
    }

    private static void RestoreChunk(Chunk chunk)
    {
        if (!chunk.Cut) return;
        Array.Fill(chunk.Intact, true);
        chunk.PieceCount = 0;
        chunk.Cut = false;
    }

    private void CutChunk(Chunk chunk)
    {
        chunk.PieceCount = 0;
        bool any = false;
        ReadOnlySpan<Vector2> h = _hole.AsSpan(0, _holeCount);
        for (int i = 0; i < chunk.Base.Length; i++)
        {
            bool intact = !CutTriangle(chunk.Base[i], h, chunk);
            chunk.Intact[i] = intact;
            any |= !intact;
        }
        chunk.Cut = any;
    }

    /// <summary>
    /// Cuts the convex opening out of one triangle. The rest is split along the opening's edges: the
    /// part outside edge 0, then the part inside edge 0 but outside edge 1, and so on, each convex.
    /// Returns false (triangle whole) when the two do not overlap.
    /// </summary>
    private bool CutTriangle(in Triangle2D t, ReadOnlySpan<Vector2> h, Chunk chunk)
    {
        Vector2 tMin = Vector2.Min(t.A, Vector2.Min(t.B, t.C));
        Vector2 tMax = Vector2.Max(t.A, Vector2.Max(t.B, t.C));
        if (tMax.X <= _holeMin.X || tMin.X >= _holeMax.X || tMax.Y <= _holeMin.Y || tMin.Y >= _holeMax.Y) return false;
        if (Separated(t, h)) return false;

        const int capacity = MaxHoleVertices + 8;
        Span<Vector2> rest = stackalloc Vector2[capacity];
        Span<Vector2> inside = stackalloc Vector2[capacity];
        Span<Vector2> outside = stackalloc Vector2[capacity];
        rest[0] = t.A;
        rest[1] = t.B;
        rest[2] = t.C;
        int restCount = 3;
        for (int e = 0; e < h.Length && restCount >= 3; e++)
        {
            Vector2 p = h[e], q = h[(e + 1) % h.Length];
            Vector2 edge = q - p;
            int inCount = 0, outCount = 0;
            for (int i = 0; i < restCount; i++)
            {
                Vector2 a = rest[i], b = rest[(i + 1) % restCount];
                float da = Triangle2D.Cross(edge, a - p);
                float db = Triangle2D.Cross(edge, b - p);
                if (da >= 0f) inside[inCount++] = a;
                if (da <= 0f) outside[outCount++] = a;
                if ((da > 0f && db < 0f) || (da < 0f && db > 0f))
                {
                    Vector2 x = a + (b - a) * (da / (da - db));
                    inside[inCount++] = x;
                    outside[outCount++] = x;
                }
            }
            EmitFan(outside[..outCount], chunk);
            inside[..inCount].CopyTo(rest);
            restCount = inCount;
        }
        return true;
    }

    private static bool Separated(in Triangle2D t, ReadOnlySpan<Vector2> h)
    {
        // Separating axis test: an edge of either convex polygon with the other wholly outside it.
        for (int e = 0; e < h.Length; e++)
        {
            Vector2 p = h[e], edge = h[(e + 1) % h.Length] - p;
            if (Triangle2D.Cross(edge, t.A - p) <= 0f && Triangle2D.Cross(edge, t.B - p) <= 0f && Triangle2D.Cross(edge, t.C - p) <= 0f) return true;
        }
        float winding = t.SignedArea >= 0f ? 1f : -1f;
        if (AllOutside(t.A, t.B, h, winding) || AllOutside(t.B, t.C, h, winding) || AllOutside(t.C, t.A, h, winding)) return true;
        return false;
    }

    private static bool AllOutside(Vector2 p, Vector2 q, ReadOnlySpan<Vector2> h, float winding)
    {
        Vector2 edge = q - p;
        for (int i = 0; i < h.Length; i++)
        {
            if (winding * Triangle2D.Cross(edge, h[i] - p) > 0f) return false;
        }
        return true;
    }

    private static void EmitFan(ReadOnlySpan<Vector2> polygon, Chunk chunk)
    {
        if (polygon.Length < 3) return;
        for (int i = 1; i + 1 < polygon.Length; i++)
        {
            var tri = new Triangle2D(polygon[0], polygon[i], polygon[i + 1]);
            if (tri.Area < AreaEpsilon) continue;
            if (chunk.PieceCount == chunk.Pieces.Length) Array.Resize(ref chunk.Pieces, chunk.Pieces.Length * 2);
            chunk.Pieces[chunk.PieceCount++] = tri.SignedArea < 0f ? new Triangle2D(tri.A, tri.C, tri.B) : tri;
        }
    }

    private static bool IsConvex(ReadOnlySpan<Vector2> polygon, bool ccw)
    {
        int n = polygon.Length;
        for (int i = 0; i < n; i++)
        {
            Vector2 a = polygon[i], b = polygon[(i + 1) % n], c = polygon[(i + 2) % n];
            float turn = Triangle2D.Cross(b - a, c - b);
            if (ccw ? turn < -1e-6f : turn > 1e-6f) return false;
        }
        return true;
    }

    /// <summary>Every triangle of the current ground (whole base triangles and pieces), for drawing and checks.</summary>
    public void CopyTriangles(List<Triangle2D> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        foreach (Chunk chunk in _chunks)
        {
            for (int i = 0; i < chunk.Base.Length; i++)
            {
                if (chunk.Intact[i]) into.Add(chunk.Base[i]);
            }
            for (int i = 0; i < chunk.PieceCount; i++) into.Add(chunk.Pieces[i]);
        }
    }

    /// <summary>Total area of the current ground.</summary>
    public float Area
    {
        get
        {
            double sum = 0;
            foreach (Chunk chunk in _chunks)
            {
                for (int i = 0; i < chunk.Base.Length; i++)
                {
                    if (chunk.Intact[i]) sum += chunk.Base[i].Area;
                }
                for (int i = 0; i < chunk.PieceCount; i++) sum += chunk.Pieces[i].Area;
            }
            return (float)sum;
        }
    }

    /// <summary>Whether a point lies on the current ground (on a whole triangle or a piece).</summary>
    public bool OverlapPoint(Vector2 p)
    {
        if (!IsBuilt) return false;
        int c = (int)MathF.Floor((p.X - _origin.X) / _chunkSize), r = (int)MathF.Floor((p.Y - _origin.Y) / _chunkSize);
        if ((uint)c >= (uint)_columns || (uint)r >= (uint)_rows) return false;
        int index = _chunkAt[r * _columns + c];
        if (index < 0) return false;
        Chunk chunk = _chunks[index];
        for (int i = 0; i < chunk.Base.Length; i++)
        {
            if (chunk.Intact[i] && chunk.Base[i].Contains(p)) return true;
        }
        for (int i = 0; i < chunk.PieceCount; i++)
        {
            if (chunk.Pieces[i].Contains(p)) return true;
        }
        return false;
    }
}
