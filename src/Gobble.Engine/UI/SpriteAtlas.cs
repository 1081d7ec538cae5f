using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlImage = Raylib_cs.Image;

namespace Gobble.Engine.UI;

/// <summary>A named set of sprites, looked up by name.</summary>
public sealed class SpriteAtlas
{
    readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    readonly List<SpriteTexture> _textures = new();

    public SpriteAtlas(string name) => this.name = name;

    public string name { get; }
    public int spriteCount => _sprites.Count;

    /// <summary>The sprite of that name, or nothing.</summary>
    public Sprite? GetSprite(string spriteName) => _sprites.GetValueOrDefault(spriteName);

    public void GetSprites(List<Sprite> into)
    {
        foreach (var s in _sprites.Values) into.Add(s);
    }

    /// <summary>Adds a sprite; a second sprite of the same name is an error.</summary>
    public Sprite Add(Sprite sprite)
    {
        if (!_sprites.TryAdd(sprite.name, sprite))
            throw new ArgumentException($"atlas '{name}' already holds a sprite named '{sprite.name}'");
        if (!_textures.Contains(sprite.texture)) _textures.Add(sprite.texture);
        return sprite;
    }

    /// <summary>Adds a rectangle of a loaded texture (for example a render texture drawn at start-up).</summary>
    public Sprite AddSprite(string spriteName, Texture2D texture, Rect textureRect, Vector4 border = default, bool renderTexture = false)
    {
        SpriteTexture? tex = null;
        for (var i = 0; i < _textures.Count && tex == null; i++)
            if (_textures[i].TryGetTexture(out var t) && t.Id == texture.Id) tex = _textures[i];
        tex ??= SpriteTexture.FromTexture(texture, renderTexture);
        return Add(new Sprite(spriteName, tex, textureRect, border));
    }

    /// <summary>Adds a whole image (copied) as one sprite on a texture of its own.</summary>
    public Sprite AddSprite(string spriteName, RlImage image, Vector4 border = default) =>
        Add(new Sprite(spriteName, SpriteTexture.FromImage(image), new Rect(0, 0, image.Width, image.Height), border));

    /// <summary>Adds a picture drawn in code as one sprite on a texture of its own.</summary>
    public Sprite AddSprite(string spriteName, PixelCanvas canvas, Vector4 border = default)
    {
        var image = canvas.ToImage();
        try { return AddSprite(spriteName, image, border); }
        finally { RL.UnloadImage(image); }
    }

    /// <summary>Frees every texture (only needed by tools and tests; the game keeps its atlases).</summary>
    public void Unload()
    {
        foreach (var t in _textures) t.Dispose();
        _textures.Clear();
        _sprites.Clear();
    }
}

/// <summary>
/// Packs images drawn in code into a few large textures and makes an atlas of them. Each sprite gets a
/// 2-pixel margin whose pixels repeat its edge, so filtering never bleeds a neighbour in.
/// </summary>
public sealed class SpriteAtlasBuilder : IDisposable
{
    const int Pad = 2;
    readonly List<(string name, RlImage image, Vector4 border, float ppu)> _entries = new();
    readonly int _pageSize;

    public SpriteAtlasBuilder(int pageSize = 2048)
    {
        if (pageSize < 64) throw new ArgumentOutOfRangeException(nameof(pageSize));
        _pageSize = pageSize;
    }

    /// <summary>Queues a copy of the image under a sprite name.</summary>
    public void Add(string spriteName, RlImage image, Vector4 border = default, float pixelsPerUnit = 1f)
    {
        if (!RL.IsImageValid(image)) throw new ArgumentException($"sprite '{spriteName}': the image holds no pixels");
        if (image.Width + 2 * Pad > _pageSize || image.Height + 2 * Pad > _pageSize)
            throw new ArgumentException($"sprite '{spriteName}' ({image.Width}x{image.Height}) does not fit a {_pageSize}-pixel page");
        foreach (var e in _entries)
            if (e.name == spriteName) throw new ArgumentException($"sprite '{spriteName}' was added twice");
        var copy = RL.ImageCopy(image);
        RL.ImageFormat(ref copy, PixelFormat.UncompressedR8G8B8A8);
        _entries.Add((spriteName, copy, border, pixelsPerUnit));
    }

    public void Add(string spriteName, PixelCanvas canvas, Vector4 border = default, float pixelsPerUnit = 1f)
    {
        var image = canvas.ToImage();
        try { Add(spriteName, image, border, pixelsPerUnit); }
        finally { RL.UnloadImage(image); }
    }

    /// <summary>Packs the queued images (tallest first, in shelves) and returns the atlas.</summary>
    public SpriteAtlas Build(string atlasName)
    {
        var atlas = new SpriteAtlas(atlasName);
        var order = new List<int>(_entries.Count);
        for (var i = 0; i < _entries.Count; i++) order.Add(i);
        order.Sort((a, b) => _entries[b].image.Height.CompareTo(_entries[a].image.Height));

        var placed = new (int page, int x, int y)[_entries.Count];
        var pages = 0;
        int x = 0, y = 0, shelf = 0, usedW = 0, usedH = 0;
        var pageSizes = new List<(int w, int h)>();
        foreach (var i in order)
        {
            var w = _entries[i].image.Width + 2 * Pad;
            var h = _entries[i].image.Height + 2 * Pad;
            if (pages == 0) pages = 1;
            if (x + w > _pageSize) { x = 0; y += shelf; shelf = 0; }
            if (y + h > _pageSize)
            {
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
            var page = RL.GenImageColor(Math.Max(1, pageSizes[p].w), Math.Max(1, pageSizes[p].h), new Raylib_cs.Color(0, 0, 0, 0));
            for (var i = 0; i < _entries.Count; i++)
            {
                if (placed[i].page != p) continue;
                Blit(ref page, _entries[i].image, placed[i].x + Pad, placed[i].y + Pad);
            }
            SpriteTexture tex;
            try { tex = SpriteTexture.FromImage(page); }
            finally { RL.UnloadImage(page); }
            for (var i = 0; i < _entries.Count; i++)
            {
                if (placed[i].page != p) continue;
                var e = _entries[i];
                atlas.Add(new Sprite(e.name, tex, new Rect(placed[i].x + Pad, placed[i].y + Pad, e.image.Width, e.image.Height), e.border, e.ppu));
            }
        }
        return atlas;
    }

    /// <summary>Copies the image in and repeats its edge pixels into the margin.</summary>
    static unsafe void Blit(ref RlImage page, RlImage src, int ox, int oy)
    {
        var dst = (uint*)page.Data;
        var s = (uint*)src.Data;
        int pw = page.Width, ph = page.Height, w = src.Width, h = src.Height;
        for (var yy = -Pad; yy < h + Pad; yy++)
        {
            var py = oy + yy;
            if (py < 0 || py >= ph) continue;
            var sy = Math.Clamp(yy, 0, h - 1);
            for (var xx = -Pad; xx < w + Pad; xx++)
            {
                var px = ox + xx;
                if (px < 0 || px >= pw) continue;
                dst[py * pw + px] = s[sy * w + Math.Clamp(xx, 0, w - 1)];
            }
        }
    }

    public void Dispose()
    {
        foreach (var e in _entries) RL.UnloadImage(e.image);
        _entries.Clear();
    }
}
