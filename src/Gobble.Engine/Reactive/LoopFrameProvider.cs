using Gobble.Engine.Loop;
using R3;

namespace Gobble.Engine.Reactive;

/// <summary>An R3 frame provider run by one phase of the player loop (the update phase, or each physics step).</summary>
public sealed class LoopFrameProvider : FrameProvider
{
    readonly PlayerLoop _loop;
    readonly List<IFrameRunnerWorkItem> _items = new();
    readonly List<IFrameRunnerWorkItem> _added = new();
    bool _running;

    internal LoopFrameProvider(PlayerLoop loop) => _loop = loop;

    public override long GetFrameCount() => _loop.frameCount;

    public override void Register(IFrameRunnerWorkItem callback)
    {
        // Items registered while running start with the next run, as R3 expects.
        if (_running) _added.Add(callback);
        else _items.Add(callback);
    }

    internal int count => _items.Count + _added.Count;

    internal void Run(long frame)
    {
        _running = true;
        var w = 0;
        try
        {
            for (var r = 0; r < _items.Count; r++)
            {
                var item = _items[r];
                bool keep;
                try { keep = item.MoveNext(frame); }
                catch (Exception e)
                {
                    _loop.ReportError(e);
                    keep = false;
                }
                if (keep) _items[w++] = item;
            }
        }
        finally
        {
            _items.RemoveRange(w, _items.Count - w);
            _items.AddRange(_added);
            _added.Clear();
            _running = false;
        }
    }
}

/// <summary>The loop's two frame providers; R3's default forwards to the update one of the current context.</summary>
internal sealed class LoopFrameProviders
{
    public LoopFrameProviders(PlayerLoop loop)
    {
        update = new LoopFrameProvider(loop);
        fixedStep = new LoopFrameProvider(loop);
    }

    public LoopFrameProvider update { get; }
    public LoopFrameProvider fixedStep { get; }
}

/// <summary>Where game code finds the loop's frame providers.</summary>
public static class Frames
{
    /// <summary>Once per frame in the update phase.</summary>
    public static FrameProvider Update => PlayerLoop.Current.frameProviders.update;

    /// <summary>Once per physics step, before the physics world steps.</summary>
    public static FrameProvider FixedStep => PlayerLoop.Current.frameProviders.fixedStep;
}
