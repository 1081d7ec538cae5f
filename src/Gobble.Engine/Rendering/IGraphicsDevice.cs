using Gobble.Engine.UI;

namespace Gobble.Engine.Rendering;

/// <summary>
/// Drawing a window backend offers beyond the frame's passes: a few 2D shapes, a scene drawn into part of the current
/// target, and pictures rendered off screen. Coordinates are pixels of the current target, origin at its top left.
/// Headless there is none (<see cref="RenderPipeline.device"/> is null), so nothing ever reaches a GPU.
/// </summary>
public interface IGraphicsDevice
{
    void FillGradientVertical(int x, int y, int width, int height, Rgba32 top, Rgba32 bottom);

    /// <summary>A rectangle with rounded corners; <paramref name="roundness"/> 0..1 of the shorter side.</summary>
    void FillRoundedRect(Rect rect, float roundness, int segments, Rgba32 color);

    /// <summary>Draws a built list from <paramref name="camera"/> into that rectangle of the current target.</summary>
    void DrawScene(Camera camera, DrawList list, int x, int y, int width, int height, bool shadows);

    /// <summary>Runs <paramref name="draw"/> on a transparent off-screen target of that size and returns its pixels.</summary>
    PixelImage RenderToPixels(int width, int height, Action draw);

    /// <summary>Whether the backend's rasteriser draws that character of the font (checked when a font loads).</summary>
    bool CanRasterise(UIFont font, int codepoint);
}
