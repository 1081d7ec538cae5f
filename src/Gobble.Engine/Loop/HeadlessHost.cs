using Gobble.Engine.Scenes;

namespace Gobble.Engine.Loop;

/// <summary>
/// Runs the real loop with a fixed clock and no window: for tests, benchmarks and <c>--headless</c> runs.
/// Creating one starts the engine afresh; disposing it tears every scene down, and fails (throws) when an error
/// line was logged that the test did not declare with <see cref="ExpectError"/>.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    readonly List<string> _errors = new();
    readonly List<string> _expected = new();
    bool _disposed;

    public HeadlessHost(double frameSeconds = 1.0 / 60.0, DateTime? startUtc = null)
    {
        EngineState.Reset();
        clock = new FixedClock(frameSeconds, startUtc);
        loop = new PlayerLoop(clock);
        loop.AddInputSystem(new Input.HeadlessInputSource());
        Logging.Log.Written += OnLog;
    }

    public FixedClock clock { get; }
    public PlayerLoop loop { get; }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) loop.RunFrame();
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real (clock) time have passed.</summary>
    public void RunFor(double seconds)
    {
        var end = clock.Now + seconds - 1e-9;
        while (clock.Now < end) loop.RunFrame();
    }

    /// <summary>Runs frames until the condition holds; false if it did not within <paramref name="maxSeconds"/>.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds)
    {
        var end = clock.Now + maxSeconds;
        while (!condition())
        {
            if (clock.Now >= end) return false;
            loop.RunFrame();
        }
        return true;
    }

    /// <summary>Declares that error lines containing <paramref name="fragment"/> are expected (case-insensitive).</summary>
    public void ExpectError(string fragment)
    {
        lock (_errors) _expected.Add(fragment);
    }

    /// <summary>Every error line logged so far, expected or not.</summary>
    public IReadOnlyList<string> ErrorLines()
    {
        lock (_errors) return _errors.ToArray();
    }

    /// <summary>The error lines logged so far that no <see cref="ExpectError"/> covers.</summary>
    public IReadOnlyList<string> UnexpectedErrors()
    {
        lock (_errors)
        {
            var list = new List<string>();
            foreach (var e in _errors)
                if (!_expected.Exists(f => e.Contains(f, StringComparison.OrdinalIgnoreCase))) list.Add(e);
            return list;
        }
    }

    void OnLog(Logging.LogLevel level, string message)
    {
        if (level != Logging.LogLevel.Error) return;
        lock (_errors) _errors.Add(message);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try { EngineState.Reset(); }
        finally { Logging.Log.Written -= OnLog; }
        var unexpected = UnexpectedErrors();
        if (unexpected.Count > 0) throw new UnexpectedErrorException(unexpected);
    }
}

/// <summary>The engine's process-wide state, reset between runs in one process.</summary>
public static class EngineState
{
    /// <summary>Raised on reset so modules with process-wide state (tweens, physics, UI) can start afresh.</summary>
    public static event Action? Resetting;

    public static void Reset()
    {
        Resetting?.Invoke();
        SceneManager.Reset();
        Rendering.RenderPipeline.Reset();
        Input.Input.Reset();
        Platform.Screen.Reset();
        Settings.Settings.Reset();
        Assets.AssetCatalog.Reset();
        Audio.Audio.Reset();
    }
}
