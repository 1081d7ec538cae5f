using Gobble.Engine.Loop;
using Gobble.Engine.Rendering;

namespace Gobble.Engine.Backends.Raylib;

/// <summary>What a host with a window installs: the frame's renderer, the 3D and UI passes and the graphics device.</summary>
public static class RaylibBackend
{
    /// <summary>Installs the drawing on <paramref name="loop"/> (after any engine reset); input is the host's to add.</summary>
    public static RaylibRenderer InstallDrawing(PlayerLoop loop)
    {
        var renderer = new RaylibRenderer();
        loop.renderer = renderer;
        RenderPipeline.Add(new Raylib3DPass());
        RenderPipeline.Add(RaylibUiDrawer.Instance);
        RenderPipeline.device = new RaylibGraphicsDevice();
        return renderer;
    }
}
