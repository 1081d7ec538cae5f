using System.Diagnostics;

namespace Gobble.Engine.Loop;

/// <summary>The source of real time for the loop: a wall clock for the window, a fixed step for tests and headless runs.</summary>
public interface IClock
{
    /// <summary>Advances to the next frame and returns the real seconds since the previous one.</summary>
    double NextFrame();

    /// <summary>Real seconds since the clock started, as of the current frame.</summary>
    double Now { get; }

    /// <summary>The current UTC time.</summary>
    DateTime UtcNow { get; }
}

/// <summary>Wall clock: real elapsed time between frames.</summary>
public sealed class RealClock : IClock
{
    readonly Stopwatch _watch = Stopwatch.StartNew();
    double _last;

    public double Now { get; private set; }
    public DateTime UtcNow => DateTime.UtcNow;

    public double NextFrame()
    {
        var t = _watch.Elapsed.TotalSeconds;
        var delta = t - _last;
        _last = t;
        Now = t;
        return delta;
    }
}

/// <summary>A clock that advances by the same step every frame, with a UTC time that moves with it and can be set.</summary>
public sealed class FixedClock : IClock
{
    public FixedClock(double frameSeconds = 1.0 / 60.0, DateTime? startUtc = null)
    {
        if (frameSeconds <= 0) throw new ArgumentOutOfRangeException(nameof(frameSeconds), "a frame must take some time");
        FrameSeconds = frameSeconds;
        StartUtc = DateTime.SpecifyKind(startUtc ?? new DateTime(2026, 1, 1, 12, 0, 0), DateTimeKind.Utc);
    }

    public double FrameSeconds { get; set; }
    public DateTime StartUtc { get; private set; }
    public double Now { get; private set; }
    public DateTime UtcNow => StartUtc.AddSeconds(Now);

    public double NextFrame()
    {
        Now += FrameSeconds;
        return FrameSeconds;
    }

    /// <summary>Moves the UTC time by <paramref name="seconds"/> without running frames (time spent away from the game).</summary>
    public void ShiftUtc(double seconds) => StartUtc = StartUtc.AddSeconds(seconds);
}
