using Gobble.Engine.Rendering;
using Gobble.Engine.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using Camera = Gobble.Engine.Rendering.Camera;

namespace Gobble.Engine.Backends.Raylib;

/// <summary>The window's drawing outside the passes: 2D shapes, scenes into rectangles, off-screen renders to pixels.</summary>
public sealed unsafe class RaylibGraphicsDevice : IGraphicsDevice
{
    // Its own 3D pass (kept for the window's lifetime): what it draws never touches the frame pass's lists or counts.
    readonly Raylib3DPass _scene = new();
    int _offscreenWidth, _offscreenHeight;

    static Raylib_cs.Color ToRl(Rgba32 c) => new(c.r, c.g, c.b, c.a);

    // The current target's size: off screen while rendering to pixels, else the window.
    int TargetWidth => _offscreenHeight > 0 ? _offscreenWidth : RL.GetRenderWidth();
    int TargetHeight => _offscreenHeight > 0 ? _offscreenHeight : RL.GetRenderHeight();

    public void FillGradientVertical(int x, int y, int width, int height, Rgba32 top, Rgba32 bottom) =>
        RL.DrawRectangleGradientV(x, y, width, height, ToRl(top), ToRl(bottom));

    public void FillRoundedRect(Rect rect, float roundness, int segments, Rgba32 color) =>
        RL.DrawRectangleRounded(new Rectangle(rect.x, rect.y, rect.width, rect.height), roundness, segments, ToRl(color));

    public void DrawScene(Camera camera, DrawList list, int x, int y, int width, int height, bool shadows)
    {
        if (width <= 0 || height <= 0) return;
        // Batched 2D drawing must go out under the viewport it was made for.
        Rlgl.DrawRenderBatchActive();
        // GL's viewport counts rows from the bottom.
        Rlgl.Viewport(x, TargetHeight - y - height, width, height);
        _scene.DrawScene(camera, list, shadows, particles: false);
        Rlgl.Viewport(0, 0, TargetWidth, TargetHeight);
    }

    public PixelImage RenderToPixels(int width, int height, Action draw)
    {
        if (_offscreenHeight > 0) throw new InvalidOperationException("an off-screen render is already under way");
        var target = RL.LoadRenderTexture(width, height);
        try
        {
            RL.BeginTextureMode(target);
            RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
            _offscreenWidth = width;
            _offscreenHeight = height;
            try { draw(); }
            finally
            {
                _offscreenHeight = _offscreenWidth = 0;
                Rlgl.Viewport(0, 0, width, height);
                RL.EndTextureMode();
            }
            // Render targets come out upside down.
            var image = RL.LoadImageFromTexture(target.Texture);
            try
            {
                RL.ImageFlipVertical(ref image);
                RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                var pixels = new PixelImage(width, height);
                new ReadOnlySpan<Rgba32>(image.Data, width * height).CopyTo(pixels.pixels);
                return pixels;
            }
            finally { RL.UnloadImage(image); }
        }
        finally { RL.UnloadRenderTexture(target); }
    }

    public bool CanRasterise(UIFont font, int codepoint)
    {
        var cp = codepoint;
        var glyphs = RL.LoadFontData(font.data, font.dataLength, 24, &cp, 1, FontType.Default);
        if (glyphs == null) return false;
        var ok = glyphs[0].AdvanceX > 0 && glyphs[0].Image.Width > 0;
        RL.UnloadFontData(glyphs, 1);
        return ok;
    }
}
