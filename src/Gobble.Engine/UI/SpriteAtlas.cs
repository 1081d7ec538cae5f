using System.Numerics;
using Gobble.Engine.Rendering;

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

    /// <summary>Adds a whole image (copied) as one sprite on a texture of its own.</summary>
    public Sprite AddSprite(string spriteName, PixelImage image, Vector4 border = default) =>
        Add(new Sprite(spriteName, SpriteTexture.FromPixels(image), new Rect(0, 0, image.width, image.height), border));

    /// <summary>Adds a picture drawn in code as one sprite on a texture of its own.</summary>
    public Sprite AddSprite(string spriteName, PixelCanvas canvas, Vector4 border = default) => AddSprite(spriteName, canvas.ToPixels(), border);

    /// <summary>Frees every texture (only needed by tools and tests; the game keeps its atlases).</summary>
    public void Unload()
    {
        foreach (var t in _textures) t.Dispose();
        _textures.Clear();
        _sprites.Clear();
    }
}
