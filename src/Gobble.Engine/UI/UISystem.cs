using Gobble.Engine.Loop;
using Gobble.Engine.Rendering;

namespace Gobble.Engine.UI;

/// <summary>Joins the UI to the running loop through the event system; the window's host installs the canvas drawing pass.</summary>
internal static class UISystem
{
    static UISystem() => EngineState.Resetting += Reset;

    /// <summary>Called when a canvas is enabled: adds the event system if it is missing (it is kept once added).</summary>
    internal static void EnsureInstalled() => EventSystem.EnsureInstalled();

    static void Reset()
    {
        Canvas.ResetAll();
        UIGraph.Reset();
        EventSystem.ResetAll();
        Button.ResetStatics();
    }
}
