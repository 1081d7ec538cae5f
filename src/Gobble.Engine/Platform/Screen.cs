namespace Gobble.Engine.Platform;

/// <summary>Size of the window's drawing area in pixels; a headless run keeps a portrait default.</summary>
public static class Screen
{
    /// <summary>The screen of one engine context.</summary>
    internal sealed class State
    {
        public int width = 405, height = 720;
        public int targetFrameRate = 60;
        public bool hasFocus = true;
        public Action<int, int, bool>? resolutionRequested;
        public Action<bool>? focusChanged, pauseChanged;
    }

    static State S => EngineContext.Current.screen;

    public static int width => S.width;
    public static int height => S.height;

    /// <summary>Set by the window backend (or by a test that needs another size).</summary>
    public static void SetSize(int w, int h)
    {
        if (w <= 0 || h <= 0) return;   // a minimised window reports 0: keep the last real size
        var s = S;
        s.width = w;
        s.height = h;
    }

    /// <summary>The app's wish for its frame rate.</summary>
    public static int targetFrameRate
    {
        get => S.targetFrameRate;
        set => S.targetFrameRate = value;
    }

    /// <summary>Raised when the app asks for a resolution (the desktop window treats it as a size hint).</summary>
    public static event Action<int, int, bool>? ResolutionRequested
    {
        add => S.resolutionRequested += value;
        remove => S.resolutionRequested -= value;
    }

    public static void SetResolution(int w, int h, bool fullScreen) => S.resolutionRequested?.Invoke(w, h, fullScreen);

    /// <summary>Focus and pause notifications from the window.</summary>
    public static event Action<bool>? FocusChanged
    {
        add => S.focusChanged += value;
        remove => S.focusChanged -= value;
    }

    public static event Action<bool>? PauseChanged
    {
        add => S.pauseChanged += value;
        remove => S.pauseChanged -= value;
    }

    public static bool hasFocus => S.hasFocus;

    public static void NotifyFocus(bool focused)
    {
        var s = S;
        if (focused == s.hasFocus) return;
        s.hasFocus = focused;
        s.focusChanged?.Invoke(focused);
    }

    public static void NotifyPause(bool paused) => S.pauseChanged?.Invoke(paused);
}
