using Gobble.Engine.Backends.Raylib;
using Gobble.Engine.Loop;
using Gobble.Engine.Rendering;

namespace Gobble.Engine.UI;

/// <summary>Joins the UI to the running loop: the canvas drawing pass and the event system.</summary>
internal static class UISystem
{
    static UISystem() => EngineState.Resetting += Reset;

    /// <summary>Called when a canvas is enabled: adds what is missing (both are kept once added).</summary>
    internal static void EnsureInstalled()
    {
        RenderPipeline.Add(RaylibUiDrawer.Instance);
        EventSystem.EnsureInstalled();
    }

    static void Reset()
    {
        Canvas.ResetAll();
        UIGraph.Reset();
        EventSystem.ResetAll();
        Button.ResetStatics();
    }
}
