using System.Collections;
using Gobble.Engine.Loop;
using Gobble.Engine.Scenes;

namespace Gobble.Engine.Async;

/// <summary>Something a routine can yield to wait on; it is polled once per frame.</summary>
public interface IRoutineWait
{
    bool keepWaiting { get; }
}

/// <summary>Waits the given seconds of game time (or real time when unscaled).</summary>
public sealed class WaitForSeconds : IRoutineWait
{
    readonly double _end;
    readonly bool _unscaled;

    public WaitForSeconds(float seconds, bool unscaled = false)
    {
        _unscaled = unscaled;
        var loop = PlayerLoop.Current;
        _end = (unscaled ? loop.clock.Now : loop.scaledTime) + seconds;
    }

    public bool keepWaiting
    {
        get
        {
            var loop = PlayerLoop.Current;
            return (_unscaled ? loop.clock.Now : loop.scaledTime) < _end - 1e-9;
        }
    }
}

/// <summary>Handle of a started routine.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> stack = new();
    internal Component? owner;
    internal IRoutineWait? wait;

    public bool isRunning { get; internal set; } = true;
    public void Stop() => isRunning = false;
}

/// <summary>Resumable routines stepped once per frame in the update phase.</summary>
internal sealed class RoutineScheduler
{
    readonly List<Routine> _routines = new();
    readonly List<Routine> _stepping = new();

    public Routine Start(IEnumerator body, Component? owner)
    {
        var r = new Routine { owner = owner };
        r.stack.Push(body);
        // The first step runs at once, within the call.
        Advance(r);
        if (r.isRunning) _routines.Add(r);
        return r;
    }

    public void Step()
    {
        if (_routines.Count == 0) return;
        _stepping.AddRange(_routines);
        for (var i = 0; i < _stepping.Count; i++)
        {
            var r = _stepping[i];
            if (!OwnerAllows(r)) { r.isRunning = false; continue; }
            if (r.wait is { keepWaiting: true }) continue;
            r.wait = null;
            Advance(r);
        }
        _stepping.Clear();
        _routines.RemoveAll(static r => !r.isRunning);
    }

    public void StopAll(Component owner)
    {
        foreach (var r in _routines)
            if (r.owner == owner) r.isRunning = false;
    }

    static bool OwnerAllows(Routine r) =>
        r.isRunning && (r.owner == null || (r.owner.IsAlive && r.owner.sceneObject.activeInHierarchy));

    static void Advance(Routine r)
    {
        while (r.isRunning)
        {
            if (r.stack.Count == 0) { r.isRunning = false; return; }
            var top = r.stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Logging.Log.Exception(e, $"routine of {r.owner?.ToString() ?? "the engine"}");
                r.isRunning = false;
                return;
            }
            if (!more) { r.stack.Pop(); continue; }
            switch (top.Current)
            {
                case IEnumerator nested: r.stack.Push(nested); continue;     // nested routine starts at once
                case IRoutineWait w: r.wait = w; return;
                default: return;                                               // null: next frame
            }
        }
    }
}

public static class RoutineExtensions
{
    /// <summary>Starts a routine owned by the component: it stops when the component is destroyed or its object deactivated.</summary>
    public static Routine StartRoutine(this Component owner, IEnumerator body) => PlayerLoop.Current.routines.Start(body, owner);

    public static void StopAllRoutines(this Component owner) => PlayerLoop.Current.routines.StopAll(owner);

    /// <summary>Starts a routine that no component owns.</summary>
    public static Routine StartRoutine(IEnumerator body) => PlayerLoop.Current.routines.Start(body, null);
}
