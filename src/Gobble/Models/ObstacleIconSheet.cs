using Gobble.Engine.Rendering;
using Gobble.Engine.UI;

namespace Gobble.Models;

/// <summary>The goal icons: one picture per kind, all on one sheet, each under its sprite name "Obstacle_{N}".</summary>
public sealed class ObstacleIconSheet
{
    internal ObstacleIconSheet(PixelImage pixels, Dictionary<string, Rect> rects)
    {
        this.pixels = pixels;
        this.rects = rects;
    }

    /// <summary>The sheet, row 0 at the top.</summary>
    public PixelImage pixels { get; }

    /// <summary>Pixel rectangle of each icon on <see cref="pixels"/>, by sprite name.</summary>
    public IReadOnlyDictionary<string, Rect> rects { get; }
}
