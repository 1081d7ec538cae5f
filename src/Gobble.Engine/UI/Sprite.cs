using System.Numerics;

namespace Gobble.Engine.UI;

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
        var image = canvas.ToPixels();
        return new Sprite(name, SpriteTexture.FromPixels(image), new Rect(0, 0, image.width, image.height), border);
    }

    public override string ToString() => $"Sprite '{name}' {textureRect}";
}
