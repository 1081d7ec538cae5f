/*
 * Gathers images in a queue, then Build works in two passes: it first gives every image a page and
 * a place, then draws each page, turns it into one texture and adds its sprites to a new atlas.
 * Placing comes first because a page's final size is known only once it is full. Build leaves the
 * queue as it was, and Dispose empties only that queue, so textures already handed to an atlas
 * stay usable.
 */
using System.Numerics;
using Gobble.Engine.Rendering;

namespace Gobble.Engine.UI;

/// <summary>
/// Packs images drawn in code into a few large textures and makes an atlas of them. Each sprite gets a
/// 2-pixel margin whose pixels repeat its edge, so filtering never bleeds a neighbour in.
/// </summary>
public sealed class SpriteAtlasBuilder : IDisposable
{
    /// <summary>
    /// Applied on both sides, so a 10-pixel-wide image takes up 14 pixels.
    /// </summary>
    const int Pad = 2;
    readonly List<(string name, PixelImage image, Vector4 border, float ppu)> _entries = new();
    readonly int _pageSize;

    public SpriteAtlasBuilder(int pageSize = 2048)
    {
        if (pageSize < 64) throw new ArgumentOutOfRangeException(nameof(pageSize));
        _pageSize = pageSize;
    }

    /// <summary>Queues a copy of the image under a sprite name.</summary>
    public void Add(string spriteName, PixelImage image, Vector4 border = default, float pixelsPerUnit = 1f) =>
        AddOwn(spriteName, image.Copy(), border, pixelsPerUnit);

    public void Add(string spriteName, PixelCanvas canvas, Vector4 border = default, float pixelsPerUnit = 1f) =>
        AddOwn(spriteName, canvas.ToPixels(), border, pixelsPerUnit);

    /// <summary>
    /// Keeps the image without copying, so callers must pass one that nobody else will change. The
    /// size check counts both margins (a 2048 page takes images up to 2044), which lets Build rely
    /// on each image fitting an empty page.
    /// </summary>
    void AddOwn(string spriteName, PixelImage image, Vector4 border, float pixelsPerUnit)
    {
        if (image.width + 2 * Pad > _pageSize || image.height + 2 * Pad > _pageSize)
            throw new ArgumentException($"sprite '{spriteName}' ({image.width}x{image.height}) does not fit a {_pageSize}-pixel page");
        foreach (var e in _entries)
            if (e.name == spriteName) throw new ArgumentException($"sprite '{spriteName}' was added twice");
        _entries.Add((spriteName, image, border, pixelsPerUnit));
    }

    /// <summary>Packs the queued images (tallest first, in shelves) and returns the atlas.</summary>
    public SpriteAtlas Build(string atlasName)
    {
        var atlas = new SpriteAtlas(atlasName);
        var order = new List<int>(_entries.Count);
        for (var i = 0; i < _entries.Count; i++) order.Add(i);
        // Sorts indices, not entries, so placed[i] still belongs to _entries[i]. With falling
        // heights, the first image on a shelf sets its height and later ones fit under it.
        order.Sort((a, b) => _entries[b].image.height.CompareTo(_entries[a].image.height));

        var placed = new (int page, int x, int y)[_entries.Count];
        var pages = 0;
        int x = 0, y = 0, shelf = 0, usedW = 0, usedH = 0;
        var pageSizes = new List<(int w, int h)>();
        foreach (var i in order)
        {
            var w = _entries[i].image.width + 2 * Pad;
            var h = _entries[i].image.height + 2 * Pad;
            if (pages == 0) pages = 1;
            // With a 64-pixel page and x at 50, a 20-wide block would end at 70, so it starts a
            // new shelf at x 0, below the current one.
            if (x + w > _pageSize) { x = 0; y += shelf; shelf = 0; }
            if (y + h > _pageSize)
            {
                // The full page's extent must be saved before the counters are reset for the next
                // page.
                pageSizes.Add((usedW, usedH));
                pages++;
                x = y = shelf = usedW = usedH = 0;
            }
            placed[i] = (pages - 1, x, y);
            x += w;
            shelf = Math.Max(shelf, h);
            usedW = Math.Max(usedW, x);
            usedH = Math.Max(usedH, y + shelf);
        }
        if (pages > 0) pageSizes.Add((usedW, usedH));

        for (var p = 0; p < pages; p++)
        {
            // Pages are trimmed to the area used, so a sparsely filled one takes less than the
            // full page size.
            var page = new PixelImage(Math.Max(1, pageSizes[p].w), Math.Max(1, pageSizes[p].h));
            for (var i = 0; i < _entries.Count; i++)
            {
                if (placed[i].page != p) continue;
                Blit(page, _entries[i].image, placed[i].x + Pad, placed[i].y + Pad);
            }
            var tex = SpriteTexture.FromPixels(page);
            for (var i = 0; i < _entries.Count; i++)
            {
                if (placed[i].page != p) continue;
                var e = _entries[i];
                // The rectangle leaves the margin out, so the sprite keeps its image's size.
                atlas.Add(new Sprite(e.name, tex, new Rect(placed[i].x + Pad, placed[i].y + Pad, e.image.width, e.image.height), e.border, e.ppu));
            }
        }
        return atlas;
    }

    /// <summary>Copies the image in and repeats its edge pixels into the margin.</summary>
    static void Blit(PixelImage page, PixelImage src, int ox, int oy)
    {
        var dst = page.pixels;
        var s = src.pixels;
        int pw = page.width, ph = page.height, w = src.width, h = src.height;
        for (var yy = -Pad; yy < h + Pad; yy++)
        {
            var py = oy + yy;
            if (py < 0 || py >= ph) continue;
            // Clamping makes margin pixels read the nearest edge pixel: at width 10, columns -2
            // and -1 read column 0, and 10 and 11 read column 9.
            var sy = Math.Clamp(yy, 0, h - 1);
            for (var xx = -Pad; xx < w + Pad; xx++)
            {
                var px = ox + xx;
                if (px < 0 || px >= pw) continue;
                dst[py * pw + px] = s[sy * w + Math.Clamp(xx, 0, w - 1)];
            }
        }
    }

    public void Dispose() => _entries.Clear();
}
