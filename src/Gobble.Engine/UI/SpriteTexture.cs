using Gobble.Engine.Rendering;

namespace Gobble.Engine.UI;

/// <summary>
/// Pixels that sprites point into: kept in memory until the window backend uploads them at the first draw (so
/// atlases can be built before a window exists, or headless, where they are never uploaded).
/// </summary>
public sealed class SpriteTexture : IDisposable
{
    PixelImage? _pending;

    SpriteTexture(PixelImage pixels)
    {
        _pending = pixels;
        width = pixels.width;
        height = pixels.height;
    }

    public int width { get; }
    public int height { get; }

    /// <summary>Takes a copy of the pixels; they go to the GPU on first use in a window.</summary>
    public static SpriteTexture FromPixels(PixelImage image) => new(image.Copy());

    /// <summary>Keeps the image itself (which nobody else may change from now on).</summary>
    internal static SpriteTexture FromOwnedPixels(PixelImage image) => new(image);

    /// <summary>The pixels until the backend has uploaded them.</summary>
    internal PixelImage? pendingPixels => _pending;

    /// <summary>The backend's texture, once uploaded; disposing it frees the GPU side.</summary>
    internal IDisposable? gpu { get; private set; }

    /// <summary>Called by the backend once the pixels are on the GPU: the memory copy is let go.</summary>
    internal void Uploaded(IDisposable texture)
    {
        gpu = texture;
        _pending = null;
    }

    public void Dispose()
    {
        _pending = null;
        gpu?.Dispose();
        gpu = null;
    }
}
