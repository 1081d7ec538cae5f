using Gobble.Engine.Scenes;

namespace Gobble.Engine.Loop;

/// <summary>
/// Runs the real loop with a fixed clock and no window: for tests, benchmarks and <c>--headless</c> runs.
/// Creating one starts the engine afresh; disposing it tears every scene down.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(double frameSeconds = 1.0 / 60.0, DateTime? startUtc = null)
    {
        EngineState.Reset();
        clock = new FixedClock(frameSeconds, startUtc);
        loop = new PlayerLoop(clock);
        loop.AddInputSystem(new Input.HeadlessInputSource());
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

    public void Dispose() => EngineState.Reset();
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
    }
}
