/*
 * Rasterises shapes into an in-memory array of premultiplied colours. The public shape methods
 * describe their geometry as a bounding box and a signed distance function, and FillShape turns
 * the distance at each pixel centre into coverage for Blend. Calls take effect in order, so later
 * shapes lie over earlier ones, while Clear overwrites the whole picture. GetPixel and ToPixels
 * divide the alpha back out for callers.
 */
using System.Numerics;
using Gobble.Engine.Rendering;

namespace Gobble.Engine.UI;

/// <summary>
/// A CPU picture for sprites drawn in code at start-up: anti-aliased shapes blended over each other, no window
/// needed. Coordinates are pixels, origin at the top left, y down (as in images); shapes take float positions so
/// edges land between pixels smoothly.
/// </summary>
public sealed class PixelCanvas
{
    /// <summary>
    /// Stored row by row from the top, at y * width + x. A new canvas is zeroed and so fully
    /// transparent.
    /// </summary>
    readonly Vector4[] _px;   // premultiplied RGBA

    public PixelCanvas(int width, int height)
    {
        // The product is taken as long so that it cannot wrap before the test; past this check,
        // width * height fits an int.
        if (width <= 0 || height <= 0 || (long)width * height > 16_777_216) throw new ArgumentOutOfRangeException(nameof(width), "size must be positive and at most 16M pixels");
        this.width = width;
        this.height = height;
        _px = new Vector4[width * height];
    }

    public int width { get; }
    public int height { get; }

    /// <summary>A colour for a point: solid, or a vertical gradient between two colours over a span of rows.</summary>
    public readonly struct Paint
    {
        readonly Color _a, _b;
        readonly float _y0, _y1;
        readonly bool _gradient;

        Paint(Color a, Color b, float y0, float y1, bool gradient) { _a = a; _b = b; _y0 = y0; _y1 = y1; _gradient = gradient; }

        /// <summary>
        /// Lets callers pass a plain Color wherever a shape method takes a Paint.
        /// </summary>
        public static implicit operator Paint(Color c) => new(c, c, 0, 0, false);

        /// <summary>Top colour at row <paramref name="yTop"/>, bottom colour at row <paramref name="yBottom"/>.</summary>
        public static Paint Vertical(Color top, Color bottom, float yTop, float yBottom) => new(top, bottom, yTop, yBottom, true);

        internal Color At(float y)
        {
            // An empty or reversed span gives the top colour and avoids a division by zero.
            // Otherwise, rows 10 to 30 at y = 15 give a quarter of the way to the bottom colour,
            // and rows outside the span keep the end colours.
            if (!_gradient || _y1 <= _y0) return _a;
            return Color.Lerp(_a, _b, Math.Clamp((y - _y0) / (_y1 - _y0), 0f, 1f));
        }
    }

    public void Clear(Color c)
    {
        var p = new Vector4(c.r * c.a, c.g * c.a, c.b * c.a, c.a);
        Array.Fill(_px, p);
    }

    /// <summary>Fills the region where <paramref name="distance"/> (negative inside, in pixels) is below 0.</summary>
    void FillShape(float x0, float y0, float x1, float y1, Paint paint, Func<float, float, float> distance)
    {
        // The box grows by a pixel because soft edges reach half a pixel beyond the shape.
        // Clipping to the canvas keeps Blend's index valid and leaves nothing to loop over for a
        // shape wholly outside.
        var ix0 = Math.Max(0, (int)MathF.Floor(x0) - 1);
        var iy0 = Math.Max(0, (int)MathF.Floor(y0) - 1);
        var ix1 = Math.Min(width - 1, (int)MathF.Ceiling(x1) + 1);
        var iy1 = Math.Min(height - 1, (int)MathF.Ceiling(y1) + 1);
        for (var y = iy0; y <= iy1; y++)
        {
            var cy = y + 0.5f;
            // Sampled once per row, since a paint varies with y alone.
            var c = paint.At(cy);
            for (var x = ix0; x <= ix1; x++)
            {
                // Makes a ramp one pixel wide across the edge: distance -0.5 gives full cover, 0
                // gives half, 0.25 gives a quarter and 0.5 gives none.
                var cover = Math.Clamp(0.5f - distance(x + 0.5f, cy), 0f, 1f);
                if (cover <= 0f) continue;
                Blend(x, y, c, cover);
            }
        }
    }

    /// <summary>
    /// Source-over blending; premultiplied storage lets one factor scale the old colour and alpha
    /// together. Opaque white at half cover over opaque black gives mid grey with alpha 1. The
    /// caller must keep x and y on the canvas.
    /// </summary>
    void Blend(int x, int y, Color c, float cover)
    {
        var a = c.a * cover;
        ref var d = ref _px[y * width + x];
        d = new Vector4(c.r * a, c.g * a, c.b * a, a) + d * (1f - a);
    }

    static float RoundedBoxDistance(float px, float py, float cx, float cy, float hw, float hh, float r)
    {
        // Symmetry folds the point into one corner, measured against the box shrunk by r;
        // subtracting r at the end rounds the corners. With hw = hh = 10 and r = 2, a point 13 to
        // the right of the centre gives 5 - 2 = 3, and the centre gives -8 - 2 = -10.
        var qx = MathF.Abs(px - cx) - (hw - r);
        var qy = MathF.Abs(py - cy) - (hh - r);
        var ox = MathF.Max(qx, 0f);
        var oy = MathF.Max(qy, 0f);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) - r;
    }

    public void FillRect(float x, float y, float w, float h, Paint paint) => FillRoundedRect(x, y, w, h, 0f, paint);

    public void FillRoundedRect(float x, float y, float w, float h, float radius, Paint paint)
    {
        // A radius above half the shorter side is cut down to it, so a 40 by 10 box with radius 20
        // gets 5 and becomes a pill. A negative width or height makes Math.Clamp throw.
        var r = Math.Clamp(radius, 0f, MathF.Min(w, h) * 0.5f);
        float cx = x + w * 0.5f, cy = y + h * 0.5f, hw = w * 0.5f, hh = h * 0.5f;
        FillShape(x, y, x + w, y + h, paint, (px, py) => RoundedBoxDistance(px, py, cx, cy, hw, hh, r));
    }

    /// <summary>An outline of the given thickness, lying inside the rectangle.</summary>
    public void StrokeRoundedRect(float x, float y, float w, float h, float radius, float thickness, Paint paint)
    {
        var r = Math.Clamp(radius, 0f, MathF.Min(w, h) * 0.5f);
        float cx = x + w * 0.5f, cy = y + h * 0.5f, hw = w * 0.5f, hh = h * 0.5f;
        FillShape(x, y, x + w, y + h, paint, (px, py) =>
        {
            var d = RoundedBoxDistance(px, py, cx, cy, hw, hh, r);
            // Keeps the band where d lies between -thickness and 0. With thickness 3, d = -1 gives
            // -1 (inside the band) and d = -5 gives 2 (in the hole).
            return MathF.Max(d, -d - thickness);
        });
    }

    public void FillCircle(float cx, float cy, float radius, Paint paint) =>
        FillShape(cx - radius, cy - radius, cx + radius, cy + radius, paint, (px, py) => Vector2.Distance(new(px, py), new(cx, cy)) - radius);

    /// <summary>
    /// The ring grows inward: radius 10 with thickness 2 covers distances 8 to 10 from the centre.
    /// </summary>
    public void StrokeCircle(float cx, float cy, float radius, float thickness, Paint paint) =>
        FillShape(cx - radius, cy - radius, cx + radius, cy + radius, paint, (px, py) =>
        {
            var d = Vector2.Distance(new(px, py), new(cx, cy)) - radius;
            return MathF.Max(d, -d - thickness);
        });

    /// <summary>A filled polygon (any winding, even-odd rule for self-crossings).</summary>
    public void FillPolygon(ReadOnlySpan<Vector2> points, Paint paint)
    {
        if (points.Length < 3) throw new ArgumentException("a polygon needs three points", nameof(points));
        // A lambda cannot capture a span, so the points are copied to an array.
        var pts = points.ToArray();
        var min = pts[0]; var max = pts[0];
        foreach (var p in pts) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        FillShape(min.X, min.Y, max.X, max.Y, paint, (px, py) => PolygonDistance(pts, new Vector2(px, py)));
    }

    /// <summary>A line with round caps.</summary>
    public void DrawLine(Vector2 a, Vector2 b, float thickness, Paint paint)
    {
        var r = thickness * 0.5f;
        // The box is widened by half the thickness so that the round caps are not cut off.
        var min = Vector2.Min(a, b) - new Vector2(r);
        var max = Vector2.Max(a, b) + new Vector2(r);
        FillShape(min.X, min.Y, max.X, max.Y, paint, (px, py) => SegmentDistance(new Vector2(px, py), a, b) - r);
    }

    static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        // Clamping t to the segment's ends is what makes the caps round. When both ends coincide,
        // t is 0 and a line becomes a dot.
        var t = len2 <= 1e-12f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    static float PolygonDistance(Vector2[] pts, Vector2 p)
    {
        var d = float.MaxValue;
        var inside = false;
        // j trails i and starts at the last point, so the closing edge is included.
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            d = MathF.Min(d, SegmentDistance(p, pts[j], pts[i]));
            // A ray to the right flips the side at each edge it crosses. Comparing with > on both
            // ends counts a shared vertex consistently and skips horizontal edges, which would
            // divide by zero.
            if ((pts[i].Y > p.Y) != (pts[j].Y > p.Y) &&
                p.X < (pts[j].X - pts[i].X) * (p.Y - pts[i].Y) / (pts[j].Y - pts[i].Y) + pts[i].X)
                inside = !inside;
        }
        return inside ? -d : d;
    }

    /// <summary>The colour at a pixel (straight alpha).</summary>
    public Color GetPixel(int x, int y)
    {
        // x must stay below width, as the index would otherwise run on into the next row.
        var p = _px[y * width + x];
        return p.W <= 0f ? Color.clear : new Color(p.X / p.W, p.Y / p.W, p.Z / p.W, p.W);
    }

    /// <summary>The picture as RGBA bytes (straight alpha).</summary>
    public PixelImage ToPixels()
    {
        var image = new PixelImage(width, height);
        var dst = image.pixels;
        for (var i = 0; i < _px.Length; i++)
        {
            var p = _px[i];
            var a = p.W;
            // A fully transparent pixel has no colour to recover, so its entry stays as PixelImage
            // created it.
            if (a <= 0f) continue;
            dst[i] = new Rgba32(ToByte(p.X / a), ToByte(p.Y / a), ToByte(p.Z / a), ToByte(a));
        }
        return image;
    }

    /// <summary>
    /// Clamps after rounding, so 0.5 gives 128 and a value slightly above 1 gives 255 instead of
    /// wrapping.
    /// </summary>
    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
