using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlImage = Raylib_cs.Image;

namespace Gobble.Engine.UI;

/// <summary>
/// Pixels that sprites point into: a raylib image kept on the CPU until the first draw uploads it (so atlases can
/// be built before a window exists, or headless), or a texture that already lives on the GPU (a render texture's).
/// </summary>
public sealed class SpriteTexture : IDisposable
{
    RlImage _pending = default;
    bool _hasPending;
    Texture2D _texture;
    bool _ownsTexture;

    SpriteTexture(int width, int height)
    {
        this.width = width;
        this.height = height;
    }

    public int width { get; }
    public int height { get; }

    /// <summary>True for a render texture's colour buffer, whose rows run bottom up.</summary>
    public bool flipY { get; private set; }

    /// <summary>Takes a copy of the image; it goes to the GPU on first use in a window.</summary>
    public static SpriteTexture FromImage(RlImage image)
    {
        if (!RL.IsImageValid(image)) throw new ArgumentException("the image holds no pixels", nameof(image));
        var copy = RL.ImageCopy(image);
        RL.ImageFormat(ref copy, PixelFormat.UncompressedR8G8B8A8);
        return new SpriteTexture(copy.Width, copy.Height) { _pending = copy, _hasPending = true };
    }

    /// <summary>Wraps a texture that is already loaded; <paramref name="flipY"/> for a render texture.</summary>
    public static SpriteTexture FromTexture(Texture2D texture, bool flipY = false, bool takeOwnership = false)
    {
        if (texture.Id == 0) throw new ArgumentException("the texture is not loaded", nameof(texture));
        return new SpriteTexture(texture.Width, texture.Height) { _texture = texture, flipY = flipY, _ownsTexture = takeOwnership };
    }

    /// <summary>The GPU texture, uploading the pending image if a window exists. False headless.</summary>
    internal bool TryGetTexture(out Texture2D texture)
    {
        if (_texture.Id == 0 && _hasPending && RL.IsWindowReady())
        {
            _texture = RL.LoadTextureFromImage(_pending);
            RL.SetTextureFilter(_texture, TextureFilter.Bilinear);
            RL.SetTextureWrap(_texture, TextureWrap.Clamp);
            RL.UnloadImage(_pending);
            _hasPending = false;
            _ownsTexture = true;
        }
        texture = _texture;
        return _texture.Id != 0;
    }

    public void Dispose()
    {
        if (_hasPending) RL.UnloadImage(_pending);
        _hasPending = false;
        if (_ownsTexture && _texture.Id != 0 && RL.IsWindowReady()) RL.UnloadTexture(_texture);
        _texture = default;
    }
}

/// <summary>A named rectangle of a <see cref="SpriteTexture"/>, with optional borders for nine-slice drawing.</summary>
public sealed class Sprite
{
    public Sprite(string name, SpriteTexture texture, Rect textureRect, Vector4 border = default, float pixelsPerUnit = 1f)
    {
        if (textureRect.width <= 0 || textureRect.height <= 0) throw new ArgumentException($"sprite '{name}' has an empty rectangle");
        if (textureRect.xMin < 0 || textureRect.yMin < 0 || textureRect.xMax > texture.width || textureRect.yMax > texture.height)
            throw new ArgumentException($"sprite '{name}': rectangle {textureRect} lies outside its {texture.width}x{texture.height} texture");
        if (pixelsPerUnit <= 0) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), "must be above 0");
        if (border.X < 0 || border.Y < 0 || border.Z < 0 || border.W < 0 ||
            border.X + border.Z > textureRect.width || border.Y + border.W > textureRect.height)
            throw new ArgumentException($"sprite '{name}': borders {border} do not fit its {textureRect.width}x{textureRect.height} rectangle");
        this.name = name;
        this.texture = texture;
        this.textureRect = textureRect;
        this.border = border;
        this.pixelsPerUnit = pixelsPerUnit;
    }

    public string name { get; }
    public SpriteTexture texture { get; }

    /// <summary>Pixels of the texture, origin at its top-left corner (as stored in the image), y down.</summary>
    public Rect textureRect { get; }

    /// <summary>Nine-slice borders in pixels: left, bottom, right, top (x, y, z, w).</summary>
    public Vector4 border { get; }

    public float pixelsPerUnit { get; }

    /// <summary>Size in canvas units at which the sprite shows pixel for pixel on the reference canvas.</summary>
    public Vector2 nativeSize => new(textureRect.width / pixelsPerUnit, textureRect.height / pixelsPerUnit);

    public bool hasBorder => border != Vector4.Zero;

    /// <summary>A sprite of a whole picture drawn in code, on a texture of its own.</summary>
    public static Sprite FromCanvas(string name, PixelCanvas canvas, Vector4 border = default)
    {
        var image = canvas.ToImage();
        try { return new Sprite(name, SpriteTexture.FromImage(image), new Rect(0, 0, image.Width, image.Height), border); }
        finally { RL.UnloadImage(image); }
    }

    public override string ToString() => $"Sprite '{name}' {textureRect}";
}
