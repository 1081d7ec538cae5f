namespace Gobble.Engine.Loop;

/// <summary>
/// Runs the real loop with a fixed clock and no window: for tests, benchmarks and <c>--headless</c> runs.
/// Each host owns a fresh engine context (current for the code that created it); disposing it tears every scene
/// down and fails (throws) when an error line was logged that the test did not declare with <see cref="ExpectError"/>.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    readonly List<string> _errors = new();
    readonly List<string> _warnings = new();
    readonly List<string> _expected = new();
    bool _disposed;

    public HeadlessHost(double frameSeconds = 1.0 / 60.0, DateTime? startUtc = null)
    {
        clock = new FixedClock(frameSeconds, startUtc);
        context = new EngineContext(clock);
        loop = context.loop;
        loop.AddInputSystem(new Input.HeadlessInputSource());
        context.log.written += OnLog;
    }

    public EngineContext context { get; }
    public FixedClock clock { get; }
    public PlayerLoop loop { get; }

    /// <summary>Makes this host's context the one the calling code works in (to switch between hosts).</summary>
    public void MakeCurrent() => context.MakeCurrent();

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

    /// <summary>Every warning line logged so far.</summary>
    public IReadOnlyList<string> WarningLines()
    {
        lock (_errors) return _warnings.ToArray();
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
        if (level == Logging.LogLevel.Information) return;
        lock (_errors) (level == Logging.LogLevel.Error ? _errors : _warnings).Add(message);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        context.Dispose();
        var unexpected = UnexpectedErrors();
        if (unexpected.Count > 0) throw new UnexpectedErrorException(unexpected);
    }
}
