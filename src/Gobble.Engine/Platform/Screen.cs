namespace Gobble.Engine.Platform;

/// <summary>Size of the window's drawing area in pixels; a headless run keeps a portrait default.</summary>
public static class Screen
{
    public static int width { get; private set; } = 405;
    public static int height { get; private set; } = 720;

    /// <summary>Set by the window backend (or by a test that needs another size).</summary>
    public static void SetSize(int w, int h)
    {
        if (w <= 0 || h <= 0) return;   // a minimised window reports 0: keep the last real size
        width = w;
        height = h;
    }

    /// <summary>The app's wish for its frame rate.</summary>
    public static int targetFrameRate { get; set; } = 60;

    /// <summary>Raised when the app asks for a resolution (the desktop window treats it as a size hint).</summary>
    public static event Action<int, int, bool>? ResolutionRequested;

    public static void SetResolution(int w, int h, bool fullScreen) => ResolutionRequested?.Invoke(w, h, fullScreen);

    /// <summary>Focus and pause notifications from the window.</summary>
    public static event Action<bool>? FocusChanged;
    public static event Action<bool>? PauseChanged;

    public static bool hasFocus { get; private set; } = true;

    public static void NotifyFocus(bool focused)
    {
        if (focused == hasFocus) return;
        hasFocus = focused;
        FocusChanged?.Invoke(focused);
    }

    public static void NotifyPause(bool paused) => PauseChanged?.Invoke(paused);

    internal static void Reset()
    {
        width = 405;
        height = 720;
        hasFocus = true;
        FocusChanged = null;
        PauseChanged = null;
        ResolutionRequested = null;
    }
}
