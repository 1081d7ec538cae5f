using Gobble.Engine.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Gobble.Engine.Backends.Raylib;

/// <summary>
/// Glyph bitmaps rasterised by raylib on first use, per font and pixel size, packed into shared grey-alpha
/// pages. Pixel sizes come from a ladder about 12 % apart, so text that is being scaled by a tween reuses a
/// handful of sizes (drawn slightly scaled) instead of rasterising every frame.
/// </summary>
internal sealed unsafe class RaylibGlyphCache
{
    const int PageSize = 1024;
    const int Pad = 1;

    internal struct Entry
    {
        public int page;
        public Rectangle src;
        public float offsetX, offsetY;   // pixels from the pen position on the line top (raylib's convention)
        public bool empty;
    }

    sealed class GlyphSet
    {
        public readonly Dictionary<int, Entry> entries = new();
    }

    readonly Dictionary<(UIFont font, int size), GlyphSet> _sets = new();
    readonly List<Texture2D> _pages = new();
    int _x, _y, _shelf;
    byte[] _scratch = new byte[64 * 64 * 2];

    public Texture2D Page(int i) => _pages[i];

    /// <summary>The raster size to use for an em of <paramref name="emPixels"/> pixels.</summary>
    public static int LadderSize(UIFont font, float emPixels)
    {
        var exact = font.RasterSizeFor(emPixels);
        if (exact <= 16) return Math.Max(4, exact);
        // 16, 18, 20, 22, 25, 28, 32 ... : the first step at or above the exact size.
        var s = 16f;
        while (s < exact) s *= 1.12f;
        return Math.Min((int)MathF.Ceiling(s), 512);
    }

    public Entry Get(UIFont font, int size, int codepoint)
    {
        if (!_sets.TryGetValue((font, size), out var set))
        {
            set = new GlyphSet();
            _sets[(font, size)] = set;
        }
        if (set.entries.TryGetValue(codepoint, out var e)) return e;
        e = Rasterise(font, size, codepoint);
        set.entries[codepoint] = e;
        return e;
    }

    Entry Rasterise(UIFont font, int size, int codepoint)
    {
        var cp = codepoint;
        var glyphs = RL.LoadFontData(font.data, font.dataLength, size, &cp, 1, FontType.Default);
        if (glyphs == null) return new Entry { empty = true };
        try
        {
            var g = glyphs[0];
            var img = g.Image;
            if (img.Width <= 0 || img.Height <= 0 || img.Data == null) return new Entry { empty = true, offsetX = g.OffsetX, offsetY = g.OffsetY };
            int w = img.Width, h = img.Height;
            if (w + Pad * 2 > PageSize || h + Pad * 2 > PageSize) return new Entry { empty = true };
            if (_pages.Count == 0 || !Fit(w, h)) NewPage();
            var px = _x + Pad;
            var py = _y + Pad;
            _x += w + Pad * 2;
            _shelf = Math.Max(_shelf, h + Pad * 2);

            var need = w * h * 2;
            if (_scratch.Length < need) _scratch = new byte[need];
            var src = (byte*)img.Data;
            for (var i = 0; i < w * h; i++)
            {
                _scratch[i * 2] = 255;
                _scratch[i * 2 + 1] = src[i];
            }
            var rect = new Rectangle(px, py, w, h);
            fixed (byte* p = _scratch) RL.UpdateTextureRec(_pages[^1], rect, p);
            return new Entry { page = _pages.Count - 1, src = rect, offsetX = g.OffsetX, offsetY = g.OffsetY };
        }
        finally { RL.UnloadFontData(glyphs, 1); }
    }

    bool Fit(int w, int h)
    {
        if (_x + w + Pad * 2 > PageSize)
        {
            _x = 0;
            _y += _shelf;
            _shelf = 0;
        }
        return _y + h + Pad * 2 <= PageSize;
    }

    void NewPage()
    {
        var img = RL.GenImageColor(PageSize, PageSize, new Raylib_cs.Color(255, 255, 255, 0));
        RL.ImageFormat(ref img, PixelFormat.UncompressedGrayAlpha);
        var tex = RL.LoadTextureFromImage(img);
        RL.UnloadImage(img);
        RL.SetTextureFilter(tex, TextureFilter.Bilinear);
        _pages.Add(tex);
        _x = _y = _shelf = 0;
    }

    /// <summary>Forgets every glyph (the window that held the pages is gone).</summary>
    public void Clear()
    {
        if (RaylibWindow.readyOnThisThread)
            foreach (var p in _pages) RL.UnloadTexture(p);
        _pages.Clear();
        _sets.Clear();
        _x = _y = _shelf = 0;
    }
}
