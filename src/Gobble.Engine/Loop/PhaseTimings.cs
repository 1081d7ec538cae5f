using System.Diagnostics;

namespace Gobble.Engine.Loop;

/// <summary>
/// Where the frames' time went, phase by phase, since the last <see cref="Reset"/>: fixed steps (with the physics
/// world), update (starts, frame calls, subscriptions, routines, continuations and tweens), late, and draw.
/// </summary>
public sealed class PhaseTimings
{
    long _fixed, _update, _late, _draw;

    public int frames { get; private set; }

    public double fixedMs => Mean(_fixed);
    public double updateMs => Mean(_update);
    public double lateMs => Mean(_late);
    public double drawMs => Mean(_draw);

    public void Reset()
    {
        _fixed = _update = _late = _draw = 0;
        frames = 0;
    }

    internal void Add(long fixedTicks, long updateTicks, long lateTicks, long drawTicks)
    {
        _fixed += fixedTicks;
        _update += updateTicks;
        _late += lateTicks;
        _draw += drawTicks;
        frames++;
    }

    double Mean(long ticks) => frames == 0 ? 0 : ticks * 1000.0 / Stopwatch.Frequency / frames;

    public override string ToString() => $"fixed {fixedMs:0.000}, update {updateMs:0.000}, late {lateMs:0.000}, draw {drawMs:0.000} ms a frame";
}
