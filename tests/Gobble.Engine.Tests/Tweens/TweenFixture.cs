using Gobble.Engine.Loop;
using Gobble.Engine.Tweening;

namespace Gobble.Engine.Tests.Tweening;

/// <summary>A fresh tween engine per test (a host's, whose loop never runs), ticked by hand with fixed deltas.</summary>
public abstract class TweenFixture : IDisposable
{
    readonly HeadlessHost _host = new();

    protected TweenFixture() => Engine = TweenEngine.Current;

    protected TweenEngine Engine { get; }

    /// <summary>Ticks both clocks in steps of <paramref name="step"/> until <paramref name="seconds"/> have passed.</summary>
    protected void Run(float seconds, float step = 0.25f)
    {
        for (float t = 0f; t < seconds - 1e-6f; t += step) Engine.Tick(step, step);
    }

    public void Dispose()
    {
        _host.Dispose();
        GC.SuppressFinalize(this);
    }
}

/// <summary>A value for tweens to drive, with call counts for the handlers under test.</summary>
public sealed class Probe
{
    public float value;
    public int completed;
    public int killed;
    public int updates;

    public Probe(float start = 0f) => value = start;

    public float Get() => value;
    public void Set(float v) => value = v;

    public Tweener<float> To(float end, float duration) =>
        Tweens.To(Get, Set, end, duration)
            .OnComplete(() => completed++)
            .OnKill(() => killed++)
            .OnUpdate(() => updates++);
}
