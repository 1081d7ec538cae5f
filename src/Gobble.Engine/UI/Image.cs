namespace Gobble.Engine.UI;

public enum ImageType { Simple, Sliced, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// A coloured rectangle, or a sprite tinted by <see cref="Graphic.color"/>. Without a sprite, <see cref="cornerRadius"/>
/// rounds the corners (a panel drawn with no artwork). Sliced images keep the sprite's borders at their native
/// size and stretch the middle; filled images show only <see cref="fillAmount"/> of the rectangle (gauges).
/// </summary>
public sealed class Image : Graphic
{
    float _fillAmount = 1f;

    public Sprite? sprite { get; set; }
    public ImageType type { get; set; } = ImageType.Simple;

    /// <summary>For filled images: which way the fill grows.</summary>
    public FillMethod fillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Horizontal: 0 grows from the left, 1 from the right. Vertical: 0 from the bottom, 1 from the top.
    /// Radial: 0 starts at the top.</summary>
    public int fillOrigin { get; set; }

    public bool fillClockwise { get; set; } = true;

    /// <summary>0 to 1; values outside are clamped.</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Keep the sprite's aspect inside the rectangle (simple images).</summary>
    public bool preserveAspect { get; set; }

    /// <summary>Corner radius in canvas units for an image without a sprite.</summary>
    public float cornerRadius { get; set; }

    /// <summary>Scales the nine-slice borders of a sliced sprite (2 draws them at twice their size).</summary>
    public float borderScale { get; set; } = 1f;

    /// <summary>Resizes the rectangle to the sprite's own size (nothing without a sprite).</summary>
    public void SetNativeSize()
    {
        if (sprite == null) return;
        var rt = rectTransform;
        var native = sprite.nativeSize;
        rt.SetSizeWithCurrentAnchors(Axis.Horizontal, native.X);
        rt.SetSizeWithCurrentAnchors(Axis.Vertical, native.Y);
    }
}
