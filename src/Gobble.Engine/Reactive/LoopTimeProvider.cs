using Gobble.Engine.Loop;
using R3;

namespace Gobble.Engine.Reactive;

/// <summary>
/// A time provider whose timers fire on the main thread, in the update phase, on real or on scaled game time.
/// </summary>
public sealed class LoopTimeProvider : TimeProvider
{
    readonly PlayerLoop _loop;
    readonly bool _scaled;
    readonly List<LoopTimer> _timers = new();
    readonly List<LoopTimer> _firing = new();

    internal LoopTimeProvider(PlayerLoop loop, bool scaled)
    {
        _loop = loop;
        _scaled = scaled;
    }

    internal double now => _scaled ? _loop.scaledTime : _loop.clock.Now;

    public override DateTimeOffset GetUtcNow() => new(_loop.clock.UtcNow, TimeSpan.Zero);

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp() => (long)(now * TimeSpan.TicksPerSecond);

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var t = new LoopTimer(this, callback, state);
        t.Change(dueTime, period);
        return t;
    }

    internal void Add(LoopTimer t)
    {
        if (!_timers.Contains(t)) _timers.Add(t);
    }

    internal void Remove(LoopTimer t) => _timers.Remove(t);

    internal void Tick()
    {
        if (_timers.Count == 0) return;
        var n = now;
        _firing.AddRange(_timers);
        for (var i = 0; i < _firing.Count; i++) _firing[i].FireIfDue(n, _loop);
        _firing.Clear();
    }
}

internal sealed class LoopTimer : ITimer
{
    // Catch-up is bounded so a long stall cannot flood the frame.
    const int MaxFiringsPerFrame = 64;
    readonly LoopTimeProvider _provider;
    readonly TimerCallback _callback;
    readonly object? _state;
    double _due;
    double _period;
    bool _active;

    public LoopTimer(LoopTimeProvider provider, TimerCallback callback, object? state)
    {
        _provider = provider;
        _callback = callback;
        _state = state;
    }

    public bool Change(TimeSpan dueTime, TimeSpan period)
    {
        if (dueTime == Timeout.InfiniteTimeSpan)
        {
            _active = false;
            _provider.Remove(this);
            return true;
        }
        _due = _provider.now + Math.Max(0, dueTime.TotalSeconds);
        _period = period == Timeout.InfiniteTimeSpan || period <= TimeSpan.Zero ? 0 : period.TotalSeconds;
        _active = true;
        _provider.Add(this);
        return true;
    }

    internal void FireIfDue(double now, PlayerLoop loop)
    {
        var fired = 0;
        while (_active && now >= _due - 1e-9 && fired < MaxFiringsPerFrame)
        {
            fired++;
            if (_period > 0) _due += _period;
            else
            {
                _active = false;
                _provider.Remove(this);
            }
            try { _callback(_state); }
            catch (Exception e) { loop.ReportError(e); }
        }
    }

    public void Dispose()
    {
        _active = false;
        _provider.Remove(this);
    }

    public ValueTask DisposeAsync()
    {
        Dispose();
        return ValueTask.CompletedTask;
    }
}

/// <summary>The loop's time providers; R3's default forwards to real time (timers that must not pause with the game).</summary>
internal sealed class LoopTimeProviders
{
    public LoopTimeProviders(PlayerLoop loop)
    {
        real = new LoopTimeProvider(loop, scaled: false);
        scaled = new LoopTimeProvider(loop, scaled: true);
    }

    public LoopTimeProvider real { get; }
    public LoopTimeProvider scaled { get; }

    public void Tick()
    {
        real.Tick();
        scaled.Tick();
    }
}

/// <summary>Where game code finds the loop's time providers.</summary>
public static class Clocks
{
    /// <summary>Real time: keeps running while the game is paused.</summary>
    public static TimeProvider Real => PlayerLoop.Current.timeProviders.real;

    /// <summary>Game time: stops with the time scale.</summary>
    public static TimeProvider Scaled => PlayerLoop.Current.timeProviders.scaled;
}
