namespace Gobble.Engine.Rendering;

/// <summary>An RGBA picture in memory (straight alpha, row 0 at the top): what is drawn in code or read back from the GPU.</summary>
public sealed class PixelImage
{
    public PixelImage(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"an image must have a size, not {width}x{height}");
        this.width = width;
        this.height = height;
        pixels = new Rgba32[width * height];
    }

    public int width { get; }
    public int height { get; }

    /// <summary>Row-major pixels, row 0 at the top; all transparent black when new.</summary>
    public Rgba32[] pixels { get; }

    public Rgba32 GetPixel(int x, int y) => pixels[y * width + x];

    public void SetPixel(int x, int y, Rgba32 c) => pixels[y * width + x] = c;

    public PixelImage Copy()
    {
        var copy = new PixelImage(width, height);
        pixels.AsSpan().CopyTo(copy.pixels);
        return copy;
    }
}
