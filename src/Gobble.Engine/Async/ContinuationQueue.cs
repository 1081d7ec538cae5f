using Gobble.Engine.Loop;

namespace Gobble.Engine.Async;

/// <summary>Continuations waiting for a phase; those added while the queue runs wait for its next run.</summary>
internal sealed class ContinuationQueue
{
    List<Action> _pending = new();
    List<Action> _running = new();

    public void Add(Action a) => _pending.Add(a);

    public void MoveTo(ContinuationQueue other)
    {
        if (_pending.Count == 0) return;
        other._pending.AddRange(_pending);
        _pending.Clear();
    }

    public void RunAll(PlayerLoop loop)
    {
        if (_pending.Count == 0) return;
        (_pending, _running) = (_running, _pending);
        for (var i = 0; i < _running.Count; i++)
        {
            try { _running[i](); }
            catch (Exception e) { loop.ReportError(e); }
        }
        _running.Clear();
    }
}
