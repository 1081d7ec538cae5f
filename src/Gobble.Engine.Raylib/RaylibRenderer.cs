using Gobble.Engine.Loop;
using Gobble.Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace Gobble.Engine.Backends.Raylib;

/// <summary>Draws a frame: clear, every render pass by order, then presents (which also waits for the frame rate).</summary>
public sealed class RaylibRenderer : IRenderer
{
    /// <summary>Set to save the next frame drawn as a PNG.</summary>
    public string? screenshotPath { get; set; }

    public event Action<string>? ScreenshotSaved;

    /// <summary>The screenshot could not be written: the path and why.</summary>
    public event Action<string, string>? ScreenshotFailed;

    public void Render()
    {
        RL.BeginDrawing();
        var c = RenderPipeline.clearColor;
        RL.ClearBackground(new Raylib_cs.Color((byte)(c.r * 255), (byte)(c.g * 255), (byte)(c.b * 255), (byte)255));
        var passes = RenderPipeline.passes;
        for (var i = 0; i < passes.Count; i++)
        {
            try { passes[i].Render(); }
            catch (Exception e) { GameCode.Report(e, passes[i], "Render"); }
        }
        if (screenshotPath != null)
        {
            var path = screenshotPath;
            screenshotPath = null;
            // Draw calls wait in raylib's batch until the frame ends; flush them into the picture first.
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            try
            {
                RaylibWindow.SaveScreenshot(path);
                ScreenshotSaved?.Invoke(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { ScreenshotFailed?.Invoke(path, e.Message); }
        }
        RL.EndDrawing();
    }
}
