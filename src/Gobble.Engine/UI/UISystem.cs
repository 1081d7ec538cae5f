namespace Gobble.Engine.UI;

/// <summary>The UI of one engine context: enabled canvases, the drawing order of the last layout, the event system.</summary>
internal sealed class UIState
{
    public readonly List<Canvas> enabledCanvases = new();
    public readonly List<Canvas> batches = new();
    public readonly List<Canvas> roots = new();
    public EventSystem? eventSystem;
    public Action<Button>? clickSoundHook;
}

/// <summary>Joins the UI to the running loop through the event system; the window's host installs the canvas drawing pass.</summary>
internal static class UISystem
{
    /// <summary>Called when a canvas is enabled: adds the event system if it is missing (it is kept once added).</summary>
    internal static void EnsureInstalled() => EventSystem.EnsureInstalled();
}
