namespace Gobble.Engine.Rendering;

public enum TextureFilter { Point, Bilinear, Trilinear }

public enum TextureWrap { Repeat, Clamp }

/// <summary>
/// An RGBA image drawn in code (ground patterns, soft blobs) and uploaded by the window backend when
/// <see cref="version"/> changes.
/// </summary>
public sealed class Texture
{
    public Texture(int width, int height, string name = "Texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"texture '{name}' must have a size, not {width}x{height}");
        this.width = width;
        this.height = height;
        this.name = name;
        pixels = new Rgba32[width * height];
    }

    public string name { get; }
    public int width { get; }
    public int height { get; }
    public TextureFilter filter { get; set; } = TextureFilter.Trilinear;
    public TextureWrap wrap { get; set; } = TextureWrap.Repeat;

    /// <summary>Row-major pixels, row 0 at the top.</summary>
    public Rgba32[] pixels { get; }

    public int version { get; private set; }

    internal object? gpu;

    public Rgba32 GetPixel(int x, int y) => pixels[y * width + x];
    public void SetPixel(int x, int y, Rgba32 c) => pixels[y * width + x] = c;

    /// <summary>Call after changing pixels so the backend uploads them again.</summary>
    public void Apply() => version++;

    /// <summary>
    /// A square texture painted from a pattern of (u, v) in 0..1, repeating and mip-mapped; a pattern whose values
    /// wrap at 1 tiles without a seam.
    /// </summary>
    public static Texture Paint(string name, int size, Func<float, float, Color> pattern)
    {
        var t = new Texture(size, size, name) { wrap = TextureWrap.Repeat, filter = TextureFilter.Trilinear };
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
            t.SetPixel(x, y, Rgba32.From(pattern(x / (float)size, y / (float)size)));
        t.Apply();
        return t;
    }
}
