/*
 * Turns the canvases' graphics into rlgl quads once per frame. Render takes the batches UIGraph
 * holds after its Build, walks them in order and hands each visible item to DrawImage or
 * DrawLabel, which work out rectangles and texture coordinates in the element's own space. Quad
 * and DrawRadial then put the corners through the item's matrix and emit the vertices. UI space
 * has y pointing up, while the window and the textures count rows downward, so the vertical axis
 * is turned over on the way out. The glyph cache and the round texture fill on demand and last
 * until ForgetGpuResources drops them.
 */
using System.Numerics;
using Gobble.Engine.Loop;
using Gobble.Engine.Platform;
using Gobble.Engine.Rendering;
using Gobble.Engine.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using UIImage = Gobble.Engine.UI.Image;

namespace Gobble.Engine.Backends.Raylib;

/// <summary>
/// Draws every enabled canvas by sorting order, after the 3D scene (pass order 100). Everything becomes textured
/// quads through rlgl, so rotated and scaled UI draws the same as plain UI and raylib batches by texture.
/// </summary>
public sealed class RaylibUiDrawer : IRenderPass
{
    public static readonly RaylibUiDrawer Instance = new();

    readonly RaylibGlyphCache _glyphs = new();
    /// <summary>
    /// Null until the first rounded image is drawn, and again after ForgetGpuResources, so the next
    /// use builds it afresh.
    /// </summary>
    SpriteTexture? _round;
    /// <summary>
    /// In texels: the circle texture is 128 by 128, so corners with a larger radius on screen are
    /// magnified.
    /// </summary>
    const int RoundRadius = 64;

    RaylibUiDrawer() { }

    /// <summary>Forgets what lived on the GPU (the window that held it has closed).</summary>
    internal void ForgetGpuResources()
    {
        _glyphs.Clear();
        _round = null;
    }

    public int order => 100;

    public void Render()
    {
        // The rlgl calls below need this thread to hold the window's GL context.
        if (!RaylibWindow.readyOnThisThread) return;
        UIGraph.Build();
        // Mirrored elements and clockwise fills face away: the UI draws both faces.
        Rlgl.DrawRenderBatchActive();
        // Culling applies when a batch is sent, not when its vertices are queued, so the flush
        // above sends earlier geometry with the old state.
        Rlgl.DisableBackfaceCulling();
        var batches = UIGraph.batches;
        for (var b = 0; b < batches.Count; b++)
        {
            var items = batches[b].items;
            for (var i = 0; i < items.Count; i++)
            {
                var item = items[i];
                if (item.alpha <= 0f) continue;
                // A graphic that is neither an image nor a label draws nothing here.
                switch (item.graphic)
                {
                    case UIImage img: DrawImage(img, item); break;
                    case Label label: DrawLabel(label, item); break;
                }
            }
        }
        Rlgl.SetTexture(0);
        // Flush now: whatever reads the frame before it is presented (a screenshot) must see the UI.
        Rlgl.DrawRenderBatchActive();
        // Only after the flush: turned on sooner, culling would drop the mirrored quads still
        // waiting in the batch.
        Rlgl.EnableBackfaceCulling();
    }

    // --- primitives ---

    /// <summary>A textured quad: local corners through the item's matrix, uv in texture pixels.</summary>
    static void Quad(in Matrix3x2 m, float x0, float y0, float x1, float y1, uint texture, float u0, float v0, float u1, float v1, Raylib_cs.Color c)
    {
        // Used to flip y: with a height of 720, a point at y 700 in UI space lands on window row
        // 20.
        var h = Screen.height;
        var a = Vector2.Transform(new Vector2(x0, y1), m);   // top left
        var b = Vector2.Transform(new Vector2(x0, y0), m);   // bottom left
        var d = Vector2.Transform(new Vector2(x1, y0), m);   // bottom right
        var e = Vector2.Transform(new Vector2(x1, y1), m);   // top right
        // Must come before Begin, as it may flush a full batch, and a flush must not fall in the
        // middle of a quad.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        // The coordinates arrive as fractions of the texture, already divided by its size by the
        // callers. v0 goes with the top edge (y1) and v1 with the bottom edge (y0).
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(a.X, h - a.Y);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(b.X, h - b.Y);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(d.X, h - d.Y);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(e.X, h - e.Y);
        Rlgl.End();
    }

    /// <summary>
    /// Plain colour goes through raylib's shapes texture, so it takes the same textured path as
    /// sprites and text. The rectangle comes in pixels and is divided by the texture's size for
    /// Quad.
    /// </summary>
    static void SolidQuad(in Matrix3x2 m, float x0, float y0, float x1, float y1, Raylib_cs.Color c)
    {
        var tex = RL.GetShapesTexture();
        var r = RL.GetShapesTextureRectangle();
        float u0 = r.X / tex.Width, v0 = r.Y / tex.Height, u1 = (r.X + r.Width) / tex.Width, v1 = (r.Y + r.Height) / tex.Height;
        Quad(m, x0, y0, x1, y1, tex.Id, u0, v0, u1, v1, c);
    }

    /// <summary>
    /// Adding a half rounds to the nearest byte: 0.5 gives 127.5 + 0.5 = 128. The clamp stops
    /// values outside 0 to 1 from wrapping round in the cast, and the extra alpha scales only the
    /// colour's alpha.
    /// </summary>
    static Raylib_cs.Color ToRl(Engine.Color c, float alpha) => new(
        (byte)Math.Clamp((int)(c.r * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.g * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.b * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.a * alpha * 255f + 0.5f), 0, 255));

    /// <summary>
    /// Multiplies channel by channel, alpha included. The item's own alpha is not in the result;
    /// callers pass it to ToRl.
    /// </summary>
    static Engine.Color Tinted(Graphic g)
    {
        var a = g.color;
        var t = g.tint;
        return new Engine.Color(a.r * t.r, a.g * t.g, a.b * t.b, a.a * t.a);
    }

    /// <summary>
    /// The length of the longer transformed axis: a scale of 2 by 3 gives 3, and rotation does not
    /// change it. Text uses it to choose a raster size from its size on screen.
    /// </summary>
    static float ScaleOf(in Matrix3x2 m) => MathF.Max(new Vector2(m.M11, m.M12).Length(), new Vector2(m.M21, m.M22).Length());

    // --- images ---

    void DrawImage(UIImage img, in UIItem item)
    {
        var r = img.rectTransform.rect;
        if (r.width <= 0 || r.height <= 0) return;
        var c = ToRl(Tinted(img), item.alpha);
        // Tested after rounding, so an alpha too faint to reach 1 of 255 is skipped too.
        if (c.A == 0) return;
        var m = item.toScreen;
        var sprite = img.sprite;

        if (sprite == null)
        {
            // Corner radius is tested first, so a rounded image without a sprite ignores its fill.
            // The 0 to 1 coordinates given to DrawFilled are placeholders, replaced there because
            // solid is true.
            if (img.cornerRadius > 0f) DrawRounded(m, r, img.cornerRadius, c);
            else if (img.type == ImageType.Filled) DrawFilled(m, r, img, 0, 0, 1, 1, RL.GetShapesTexture().Id, true, c);
            else SolidQuad(m, r.xMin, r.yMin, r.xMax, r.yMax, c);
            return;
        }
        if (!RaylibSpriteTexture.TryGet(sprite.texture, out var tex)) return;
        var tr = sprite.textureRect;
        float u0 = tr.xMin / tex.Width, u1 = tr.xMax / tex.Width;
        float v0 = tr.yMin / tex.Height, v1 = tr.yMax / tex.Height;

        switch (img.type)
        {
            // A sliced image whose sprite has no border falls through to the default case, where
            // it is stretched whole and preserveAspect counts.
            case ImageType.Sliced when sprite.hasBorder:
                DrawSliced(m, r, sprite, img.borderScale, tex, c);
                break;
            case ImageType.Filled:
                DrawFilled(m, r, img, u0, v0, u1, v1, tex.Id, false, c);
                break;
            default:
                if (img.preserveAspect) r = Fit(r, sprite.nativeSize);
                Quad(m, r.xMin, r.yMin, r.xMax, r.yMax, tex.Id, u0, v0, u1, v1, c);
                break;
        }
    }

    /// <summary>
    /// Scales by the smaller ratio and centres the result: a 50 by 50 sprite in a 200 by 100 rect
    /// gets a scale of 2 and becomes 100 by 100. Without a usable native size the rect stays as it
    /// is.
    /// </summary>
    static Rect Fit(Rect r, Vector2 native)
    {
        if (native.X <= 0 || native.Y <= 0) return r;
        var s = MathF.Min(r.width / native.X, r.height / native.Y);
        var w = native.X * s;
        var h = native.Y * s;
        return new Rect(r.center.X - w * 0.5f, r.center.Y - h * 0.5f, w, h);
    }

    /// <summary>Nine pieces; borders keep their size unless the rectangle is too small for them.</summary>
    static void DrawSliced(in Matrix3x2 m, Rect r, Sprite sprite, float borderScale, Texture2D tex, Raylib_cs.Color c)
    {
        var b = sprite.border;               // left, bottom, right, top in pixels
        var tr = sprite.textureRect;
        // Turns border pixels into the element's units.
        var k = borderScale / sprite.pixelsPerUnit;
        float l = b.X * k, bo = b.Y * k, ri = b.Z * k, t = b.W * k;
        // Opposite borders shrink by one shared factor until they just meet: 30 + 30 in a width of
        // 40 become 20 each.
        var fitX = l + ri > r.width ? r.width / (l + ri) : 1f;
        var fitY = bo + t > r.height ? r.height / (bo + t) : 1f;
        l *= fitX; ri *= fitX; bo *= fitY; t *= fitY;

        Span<float> xs = stackalloc float[] { r.xMin, r.xMin + l, r.xMax - ri, r.xMax };
        Span<float> ys = stackalloc float[] { r.yMin, r.yMin + bo, r.yMax - t, r.yMax };
        // Texture rows run top down: the sprite's top border starts at its rect's top.
        Span<float> us = stackalloc float[] { tr.xMin, tr.xMin + b.X, tr.xMax - b.Z, tr.xMax };
        // Listed from the bottom up to match ys, so the values fall as iy grows. The texture side
        // keeps the full border widths even when the borders on screen were shrunk.
        Span<float> vs = stackalloc float[] { tr.yMax, tr.yMax - b.Y, tr.yMin + b.W, tr.yMin };
        for (var iy = 0; iy < 3; iy++)
        for (var ix = 0; ix < 3; ix++)
        {
            // Borders of zero width, or ones that meet in the middle, leave pieces with no area.
            if (xs[ix + 1] - xs[ix] <= 0 || ys[iy + 1] - ys[iy] <= 0) continue;
            float u0 = us[ix] / tex.Width, u1 = us[ix + 1] / tex.Width;
            float vTop = vs[iy + 1] / tex.Height, vBottom = vs[iy] / tex.Height;
            Quad(m, xs[ix], ys[iy], xs[ix + 1], ys[iy + 1], tex.Id, u0, vTop, u1, vBottom, c);
        }
    }

    /// <summary>A rounded rectangle from a shared anti-aliased circle texture, sliced at its middle.</summary>
    void DrawRounded(in Matrix3x2 m, Rect r, float radius, Raylib_cs.Color c)
    {
        _round ??= MakeRoundTexture();
        if (!RaylibSpriteTexture.TryGet(_round, out var tex)) return;
        // At most half the shorter side, so opposite corners cannot overlap: radius 30 in a 100 by
        // 40 rect becomes 20, and the middle row vanishes.
        var rad = MathF.Min(radius, MathF.Min(r.width, r.height) * 0.5f);
        Span<float> xs = stackalloc float[] { r.xMin, r.xMin + rad, r.xMax - rad, r.xMax };
        Span<float> ys = stackalloc float[] { r.yMin, r.yMin + rad, r.yMax - rad, r.yMax };
        // The middle column and row start and end at 0.5, so they stretch the circle's centre over
        // the straight parts.
        Span<float> us = stackalloc float[] { 0f, 0.5f, 0.5f, 1f };
        for (var iy = 0; iy < 3; iy++)
        for (var ix = 0; ix < 3; ix++)
        {
            if (xs[ix + 1] - xs[ix] <= 0 || ys[iy + 1] - ys[iy] <= 0) continue;
            Quad(m, xs[ix], ys[iy], xs[ix + 1], ys[iy + 1], tex.Id, us[ix], 1f - us[iy + 1], us[ix + 1], 1f - us[iy], c);
        }
    }

    /// <summary>
    /// The circle's radius is 63.5, half a pixel short of the canvas edge, which leaves room for
    /// its soft rim.
    /// </summary>
    static SpriteTexture MakeRoundTexture()
    {
        var pc = new PixelCanvas(RoundRadius * 2, RoundRadius * 2);
        pc.FillCircle(RoundRadius, RoundRadius, RoundRadius - 0.5f, Engine.Color.white);
        return SpriteTexture.FromPixels(pc.ToPixels());
    }

    /// <summary>Horizontal and vertical fills cut the quad; a radial fill is a fan of triangles from the centre.</summary>
    static void DrawFilled(in Matrix3x2 m, Rect r, UIImage img, float u0, float v0, float u1, float v1, uint tex, bool solid, Raylib_cs.Color c)
    {
        var f = img.fillAmount;
        if (f <= 0f) return;
        if (solid)
        {
            // A solid fill always samples the whole shapes rectangle; the cuts below leave its
            // coordinates alone, as there is no picture to crop.
            var st = RL.GetShapesTexture();
            var sr = RL.GetShapesTextureRectangle();
            u0 = sr.X / st.Width; u1 = (sr.X + sr.Width) / st.Width;
            v0 = sr.Y / st.Height; v1 = (sr.Y + sr.Height) / st.Height;
        }
        switch (img.fillMethod)
        {
            case FillMethod.Horizontal:
            {
                // Texture coordinates are cut by the same share as the quad, so a sprite is
                // uncovered rather than squeezed. At a fill of 0.25 and width 200, origin 1 shows
                // the rightmost 50 units with the last quarter of the u range.
                var w = r.width * f;
                if (img.fillOrigin == 1) Quad(m, r.xMax - w, r.yMin, r.xMax, r.yMax, tex, solid ? u0 : u1 - (u1 - u0) * f, v0, u1, v1, c);
                else Quad(m, r.xMin, r.yMin, r.xMin + w, r.yMax, tex, u0, v0, solid ? u1 : u0 + (u1 - u0) * f, v1, c);
                break;
            }
            case FillMethod.Vertical:
            {
                // Origin 1 grows down from the top edge, otherwise the fill grows up from the
                // bottom.
                var h = r.height * f;
                // v0 is the top row, v1 the bottom row.
                if (img.fillOrigin == 1) Quad(m, r.xMin, r.yMax - h, r.xMax, r.yMax, tex, u0, v0, u1, solid ? v1 : v0 + (v1 - v0) * f, c);
                else Quad(m, r.xMin, r.yMin, r.xMax, r.yMin + h, tex, u0, solid ? v0 : v1 - (v1 - v0) * f, u1, v1, c);
                break;
            }
            default:
                DrawRadial(m, r, f, img.fillClockwise, u0, v0, u1, v1, tex, c);
                break;
        }
    }

    static void DrawRadial(in Matrix3x2 m, Rect r, float amount, bool clockwise, float u0, float v0, float u1, float v1, uint tex, Raylib_cs.Color c)
    {
        var centre = r.center;
        const int steps = 48;
        // A full turn has 48 steps of 7.5 degrees. An amount of 0.3 needs 14.4, so 15 are drawn,
        // and the Min in the loop ends the last one at exactly 0.3.
        var n = Math.Max(1, (int)MathF.Ceiling(steps * amount));
        var h = Screen.height;
        // Reserves room for the whole fan at once, since all of it goes out between one Begin and
        // End.
        Rlgl.CheckRenderBatchLimit(n * 4);
        Rlgl.SetTexture(tex);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        var prev = Edge(r, 0f, clockwise);
        for (var i = 1; i <= n; i++)
        {
            var next = Edge(r, MathF.Min(amount, i / (float)steps), clockwise);
            // A degenerate quad (centre twice) is a triangle.
            Vertex(m, centre, r, u0, v0, u1, v1, h);
            Vertex(m, prev, r, u0, v0, u1, v1, h);
            Vertex(m, next, r, u0, v0, u1, v1, h);
            Vertex(m, centre, r, u0, v0, u1, v1, h);
            prev = next;
        }
        Rlgl.End();
    }

    /// <summary>
    /// Finds the point's place in the rect as fractions and blends the texture corners by them; ty
    /// is 0 at the bottom, which gives v1. DrawImage has already turned away rects without width or
    /// height, so neither division is by zero.
    /// </summary>
    static void Vertex(in Matrix3x2 m, Vector2 p, Rect r, float u0, float v0, float u1, float v1, int h)
    {
        var tx = (p.X - r.xMin) / r.width;
        var ty = (p.Y - r.yMin) / r.height;
        Rlgl.TexCoord2f(u0 + (u1 - u0) * tx, v1 + (v0 - v1) * ty);
        var s = Vector2.Transform(p, m);
        Rlgl.Vertex2f(s.X, h - s.Y);
    }

    /// <summary>The point on the rectangle's edge at a fraction of a turn from the top.</summary>
    static Vector2 Edge(Rect r, float turn, bool clockwise)
    {
        var angle = turn * MathF.Tau;
        // Turn 0 points straight up, and a quarter turn clockwise points right.
        var dir = new Vector2(MathF.Sin(angle) * (clockwise ? 1 : -1), MathF.Cos(angle));
        var half = r.size * 0.5f;
        // How far along the direction the left or right side lies; ty does the same for top and
        // bottom, and the nearer one is the edge. A component near zero gets MaxValue so the other
        // side wins. In a 100 by 40 rect at an eighth of a turn, tx is 70.7 and ty 28.3, so the
        // point is 20 right of and 20 above the centre.
        var tx = MathF.Abs(dir.X) < 1e-6f ? float.MaxValue : half.X / MathF.Abs(dir.X);
        var ty = MathF.Abs(dir.Y) < 1e-6f ? float.MaxValue : half.Y / MathF.Abs(dir.Y);
        return r.center + dir * MathF.Min(tx, ty);
    }

    // --- text ---

    void DrawLabel(Label label, in UIItem item)
    {
        var glyphs = label.glyphs;
        if (glyphs.Count == 0) return;
        var m = item.toScreen;
        var fs = label.layoutFontSize;
        var pixelScale = ScaleOf(m);
        if (fs <= 0f || pixelScale <= 0f) return;

        // Shadow, outline and glyphs are drawn in that order, each over the one before.
        if (label.shadowOffset != Vector2.Zero && label.shadowColor.a > 0f)
            DrawGlyphs(label, m, label.shadowOffset, ToRl(label.shadowColor, item.alpha), true, fs, pixelScale, item.alpha);
        if (label.outlineWidth > 0f && label.outlineColor.a > 0f)
        {
            var w = label.outlineWidth;
            var oc = ToRl(label.outlineColor, item.alpha);
            // Enough copies round the glyph that neighbours overlap: a wide outline with few of them shows its steps.
            var copies = Math.Clamp((int)MathF.Ceiling(MathF.Tau * w * pixelScale / 1.5f), 8, 32);
            // Copies sit evenly on a circle of the outline's width. Width 2 at scale 1 has a
            // circumference of 12.6 pixels, which makes 9 copies.
            for (var k = 0; k < copies; k++)
            {
                var a = k * MathF.Tau / copies;
                DrawGlyphs(label, m, new Vector2(MathF.Cos(a) * w, MathF.Sin(a) * w), oc, true, fs, pixelScale, item.alpha);
            }
        }
        DrawGlyphs(label, m, Vector2.Zero, default, false, fs, pixelScale, item.alpha);
    }

    /// <summary>
    /// One pass over the label's glyphs, shifted by offset. The shadow and outline passes set
    /// useFixed, which overrides the label's colour and the glyphs' own.
    /// </summary>
    void DrawGlyphs(Label label, in Matrix3x2 m, Vector2 offset, Raylib_cs.Color fixedColor, bool useFixed, float fs, float pixelScale, float alpha)
    {
        var glyphs = label.glyphs;
        var regular = label.regularFace;
        var boldFace = label.boldFace;
        var labelColor = Tinted(label);
        for (var i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            Raylib_cs.Color c;
            // A tagged glyph keeps its own colour but still fades with the label's alpha.
            if (useFixed) c = fixedColor;
            else if (g.tagged) c = ToRl(g.color, alpha * labelColor.a);
            else c = ToRl(labelColor, alpha);
            if (c.A == 0) continue;

            var face = g.bold ? boldFace : regular;
            var x = g.x + offset.X;
            var baseline = g.baseline + offset.Y;
            if (face == null || g.missing)
            {
                DrawMissingBox(m, x, baseline, g.advance, fs, face, c);
                continue;
            }
            // Chosen from the size on screen, so scaled text is not just a stretched small raster.
            // The size returned need not equal the one asked for; unitsPerPx makes up the
            // difference.
            var size = RaylibGlyphCache.LadderSize(face, fs * pixelScale);
            var e = _glyphs.Get(face, size, g.codepoint);
            if (e.empty) continue;
            // Raster pixels to label units: a font size of 20 drawn from a raster with 40 pixels
            // to the em gives 0.5.
            var unitsPerPx = fs / face.EmPixelsOfRaster(size);
            var ascent = face.RasterAscent(size);
            var x0 = x + e.offsetX * unitsPerPx;
            // offsetY counts down from the raster line's top and ascent is the baseline's depth
            // below it. With ascent 30, offsetY 10 and 0.5 units per pixel, the glyph's top is 10
            // above the baseline.
            var top = baseline - (e.offsetY - ascent) * unitsPerPx;
            var x1 = x0 + e.src.Width * unitsPerPx;
            var bottom = top - e.src.Height * unitsPerPx;
            var page = _glyphs.Page(e.page);
            float u0 = e.src.X / page.Width, u1 = (e.src.X + e.src.Width) / page.Width;
            float v0 = e.src.Y / page.Height, v1 = (e.src.Y + e.src.Height) / page.Height;
            Quad(m, x0, bottom, x1, top, page.Id, u0, v0, u1, v1, c);
            // Bold from a regular face: a second pass a hair to the right.
            if (g.bold && face == regular && UIFont.bold == null)
            {
                var dx = fs * 0.04f;
                Quad(m, x0 + dx, bottom, x1 + dx, top, page.Id, u0, v0, u1, v1, c);
            }
        }
    }

    /// <summary>
    /// Draws a hollow box from four strips, inset by 12% of the advance on each side. Without a
    /// face, 0.8 and -0.2 serve as the em's top and bottom, so at size 20 the box runs from 2 below
    /// the baseline to 14.4 above.
    /// </summary>
    static void DrawMissingBox(in Matrix3x2 m, float x, float baseline, float advance, float fs, UIFont? face, Raylib_cs.Color c)
    {
        var top = baseline + (face?.emTop ?? 0.8f) * fs * 0.9f;
        var bottom = baseline + (face?.emBottom ?? -0.2f) * fs * 0.5f;
        var x0 = x + advance * 0.12f;
        var x1 = x + advance * 0.88f;
        // At least one screen pixel thick, so the frame does not vanish in small text; the 1e-3
        // floor keeps a collapsed matrix from dividing by zero.
        var t = MathF.Max(fs * 0.06f, 1f / MathF.Max(ScaleOf(m), 1e-3f));
        SolidQuad(m, x0, bottom, x1, bottom + t, c);
        SolidQuad(m, x0, top - t, x1, top, c);
        SolidQuad(m, x0, bottom, x0 + t, top, c);
        SolidQuad(m, x1 - t, bottom, x1, top, c);
    }
}
