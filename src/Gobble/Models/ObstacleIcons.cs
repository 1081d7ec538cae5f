using Gobble.Engine.Rendering;
using Gobble.Engine.UI;
using OBSTACLE_TYPE = Gobble.Config.OBSTACLE_TYPE;

namespace Gobble.Models;

/// <summary>Renders every kind's model to an icon at start-up, from the angle the player sees it at.</summary>
public static class ObstacleIcons
{
    public static string SpriteName(OBSTACLE_TYPE kind) => $"Obstacle_{(int)kind}";

    /// <summary>
    /// Draws each kind that has a model into a cell of <paramref name="cellSize"/> pixels on a transparent sheet,
    /// off screen on <paramref name="device"/>; call it between frames, not inside a pass.
    /// </summary>
    public static ObstacleIconSheet RenderAll(IGraphicsDevice device, int cellSize = 128, float yawDegrees = 25f)
    {
        var kinds = new List<OBSTACLE_TYPE>(ModelLibrary.kinds);
        kinds.Sort();
        var cols = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(kinds.Count)));
        var rows = (kinds.Count + cols - 1) / cols;
        var rects = new Dictionary<string, Rect>(StringComparer.Ordinal);
        using var view = new ModelView();
        var pixels = device.RenderToPixels(cols * cellSize, rows * cellSize, () =>
        {
            for (var i = 0; i < kinds.Count; i++)
            {
                int x = i % cols * cellSize, y = i / cols * cellSize;
                // A little margin so outlines of the shape are not cut at the cell's edge.
                var m = cellSize / 16;
                view.Draw(device, kinds[i], x + m, y + m, cellSize - 2 * m, cellSize - 2 * m, yawDegrees, shadow: false);
                rects[SpriteName(kinds[i])] = new Rect(x, y, cellSize, cellSize);
            }
        });
        return new ObstacleIconSheet(pixels, rects);
    }
}
