using System.Numerics;
using Gobble.Engine.Logging;
using Gobble.Engine.Platform;
using Gobble.Engine.Settings;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Gobble.Engine.Backends.Raylib;

/// <summary>The game's one window: portrait, resizable, remembering its size and place, F11 / Alt+Enter for full screen.</summary>
public sealed class RaylibWindow : IDisposable
{
    const string KeyX = "Window_X", KeyY = "Window_Y", KeyW = "Window_Width", KeyH = "Window_Height";
    [ThreadStatic] static bool _openHere;
    bool _open;

    /// <summary>
    /// True on the thread whose window is open (its GL context is current there). Code that may run in a headless
    /// context beside a window on another thread asks this, never raylib's process-wide window flag.
    /// </summary>
    public static bool readyOnThisThread => _openHere;

    /// <summary>Raylib dies inside window creation when no display answers (exit 139); ask first.</summary>
    public static bool DisplayAvailable(out string reason)
    {
        using var connection = ConnectDisplay(out reason, out var available);
        return available;
    }

    /// <summary>On X systems: the X connection to hold while the window opens; null where there is none to hold.</summary>
    static XDisplayConnection? ConnectDisplay(out string reason, out bool available)
    {
        reason = "";
        available = true;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            reason = "no display: DISPLAY is not set (run under a desktop session, or Xvfb, or use --headless)";
            available = false;
            return null;
        }
        var connection = XDisplayConnection.Open(display, out reason);
        available = connection != null;
        return connection;
    }

    /// <summary>Opens the window; hidden windows render the same pixels (used by smoke tests).</summary>
    public void Open(string title, bool hidden = false, SettingsStore? remember = null)
    {
        using var held = ConnectDisplay(out var reason, out var available);
        if (!available) throw new InvalidOperationException(reason);
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (hidden) flags |= ConfigFlags.HiddenWindow;
        RL.SetConfigFlags(flags);
        RL.InitWindow(405, 720, title);
        if (!RL.IsWindowReady()) throw new InvalidOperationException("the window could not be created");
        _open = true;
        _openHere = true;
        RaylibGpu.ContextCreated();           // a new GL context: meshes, textures and shaders upload afresh
        RaylibUiDrawer.Instance.ForgetGpuResources();
        RL.SetExitKey(KeyboardKey.Null);      // Esc belongs to the game
        RL.SetTargetFPS(0);                   // the input source paces the frames, reading events while it waits
        RL.SetWindowMinSize(180, 320);
        PlaceWindow(remember);
        Screen.SetSize(RL.GetScreenWidth(), RL.GetScreenHeight());
        Log.Info($"window open at {RL.GetScreenWidth()}x{RL.GetScreenHeight()}");
    }

    public bool isOpen => _open;

    static void PlaceWindow(SettingsStore? remember)
    {
        var monitor = RL.GetCurrentMonitor();
        var mh = RL.GetMonitorHeight(monitor);
        var mw = RL.GetMonitorWidth(monitor);
        if (remember != null && remember.HasKey(KeyW))
        {
            var w = Math.Clamp(remember.GetInt(KeyW), 180, Math.Max(180, mw));
            var h = Math.Clamp(remember.GetInt(KeyH), 320, Math.Max(320, mh));
            RL.SetWindowSize(w, h);
            var at = RL.GetMonitorPosition(monitor);
            var (x, y) = PlaceOnMonitor(remember.GetInt(KeyX), remember.GetInt(KeyY), w, h, (int)at.X, (int)at.Y, mw, mh);
            RL.SetWindowPosition(x, y);
            return;
        }
        if (mh <= 0) return;
        // About 85 % of the monitor's height, 9:16.
        var height = (int)(mh * 0.85f);
        var width = height * 9 / 16;
        RL.SetWindowSize(width, height);
        RL.SetWindowPosition(Math.Max(0, (mw - width) / 2), Math.Max(0, (mh - height) / 2));
    }

    /// <summary>A saved place moved just enough that the whole window lies on the monitor (its top left corner first).</summary>
    public static (int x, int y) PlaceOnMonitor(int x, int y, int width, int height, int monitorX, int monitorY, int monitorWidth, int monitorHeight) =>
        (Math.Max(monitorX, Math.Min(x, monitorX + monitorWidth - width)), Math.Max(monitorY, Math.Min(y, monitorY + monitorHeight - height)));

    /// <summary>Per frame, after the frame's input: full-screen keys and the window size.</summary>
    public void Poll()
    {
        var alt = Input.Input.GetKey(Input.Key.LeftAlt) || Input.Input.GetKey(Input.Key.RightAlt);
        if (Input.Input.GetKeyDown(Input.Key.F11) || (alt && Input.Input.GetKeyDown(Input.Key.Enter))) RL.ToggleBorderlessWindowed();
        Screen.SetSize(RL.GetScreenWidth(), RL.GetScreenHeight());
    }

    public bool closeRequested => _open && RL.WindowShouldClose();

    /// <summary>Saves the last frame drawn as a PNG.</summary>
    public static void SaveScreenshot(string path)
    {
        var image = RL.LoadImageFromScreen();
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir != null) Directory.CreateDirectory(dir);
            if (!RL.ExportImage(image, path)) throw new IOException($"the screenshot could not be written to {path}");
        }
        finally { RL.UnloadImage(image); }
    }

    public void Remember(SettingsStore store)
    {
        if (!_open || RL.IsWindowState(ConfigFlags.BorderlessWindowMode) || RL.IsWindowFullscreen()) return;
        Vector2 pos = RL.GetWindowPosition();
        store.SetInt(KeyX, (int)pos.X);
        store.SetInt(KeyY, (int)pos.Y);
        store.SetInt(KeyW, RL.GetScreenWidth());
        store.SetInt(KeyH, RL.GetScreenHeight());
        store.Save();
    }

    public void Dispose()
    {
        if (!_open) return;
        RL.CloseWindow();
        _open = false;
        _openHere = false;
    }
}
