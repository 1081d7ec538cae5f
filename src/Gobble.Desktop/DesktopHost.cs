using Gobble.Engine.Audio;
using Gobble.Engine.Backends.Raylib;
using Gobble.Engine.Input;
using Gobble.Engine.Logging;
using Gobble.Engine.Loop;
using Gobble.Engine.Platform;
using Gobble.Engine.Rendering;
using Gobble.Engine.Settings;

namespace Gobble.Desktop;

/// <summary>Wires the game to a window (or to nothing, headless) and runs the loop until asked to stop.</summary>
internal static class DesktopHost
{
    public static int Run(GameOptions options)
    {
        Log.OpenFile(AppPaths.DefaultLogFile);
        if (AppPaths.FallbackWarning is { } fallback) Log.Warning(fallback);
        try { return RunGame(options); }
        catch (Exception e)
        {
            Log.Exception(e, "the game stopped");
            return 1;
        }
        finally { Log.CloseFile(); }
    }

    static int RunGame(GameOptions options)
    {
        if (!options.headless && !RaylibWindow.DisplayAvailable(out var reason))
        {
            Console.Error.WriteLine($"gobble: {reason}");
            return 2;
        }

        var settingsFile = options.settingsFile ?? AppPaths.DefaultSettingsFile;
        // Without a file of its own the built-in player must not play on the player's progress.
        using var autoplayCopy = options.autoplay && options.settingsFile == null ? SettingsCopy.Of(settingsFile) : null;
        var store = new SettingsStore(autoplayCopy?.path ?? settingsFile);
        Log.Info($"settings at {store.path}; log at {Log.FilePath ?? "(none)"}");
        using var window = options.headless ? null : new RaylibWindow();
        RaylibRenderer? renderer = null;

        using var context = new Engine.EngineContext(window == null ? new FixedClock() : new RealClock());
        var loop = context.loop;
        Settings.Store = store;
        PlatformInfo.version = PlatformInfo.VersionOf(typeof(DesktopHost).Assembly);
        // The built-in player on a copy of the settings is not the player: its plays stay out of the player's record too.
        SdkServices.Current = OfflineSdkServices.Create(autoplayCopy != null ? null : new EventLog(OfflineSdkServices.DefaultEventFile));
        // Headless runs keep the device-less audio; a window opens the sound card (or says once that there is none).
        var audio = window == null ? null : RaylibAudio.Open();
        if (audio != null) Audio.Install(audio);
        if (window == null)
        {
            loop.AddInputSystem(new HeadlessInputSource());
        }
        else
        {
            window.Open("Gobble", remember: store);
            loop.AddInputSystem(new RaylibInput(window));
            renderer = RaylibBackend.InstallDrawing(loop);
        }

        var exitCode = 0;
        var app = GameApp.Boot(options with { cacheDirectory = options.cacheDirectory ?? AppPaths.CacheDirectory }, code =>
        {
            exitCode = code;
            PlayerLoop.Current.RequestQuit();
        });

        var screenshotDone = false;
        if (renderer != null)
        {
            renderer.ScreenshotSaved += path =>
            {
                Log.Info($"screenshot saved to {path}");
                screenshotDone = true;
            };
            renderer.ScreenshotFailed += (path, why) =>
            {
                Log.Error($"the screenshot could not be saved to {path}: {why}");
                exitCode = 1;
                screenshotDone = true;
            };
        }

        var frames = window == null ? null : new FrameStats();
        while (!loop.quitRequested)
        {
            frames?.FrameStarted(loop.clock.Now);
            loop.RunFrame();
            Audio.Update();
            var now = loop.clock.Now;
            if (options.screenshotFile != null && renderer != null)
            {
                if (screenshotDone) break;
                if (now >= options.screenshotAfterSeconds && renderer.screenshotPath == null) renderer.screenshotPath = options.screenshotFile;
            }
            if (options.quitAfterSeconds is { } limit && now >= limit)
            {
                Log.Info($"quitting after {limit} s as asked");
                break;
            }
        }

        if (frames != null) Log.Info($"window frames, start to start: {frames}");
        if (ContentStop.stopped && exitCode == 0) exitCode = ContentStop.ExitCode;
        window?.Remember(store);
        app.Dispose();
        context.Dispose();                       // scenes (and their sound sources) go before the device
        (audio as IDisposable)?.Dispose();
        return exitCode;
    }
}
