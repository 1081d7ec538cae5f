/*
 * Hands posted callbacks to the player loop's queue, and builds a blocking Send on top of that
 * same queue.
 */
using Gobble.Engine.Loop;

namespace Gobble.Engine.Async;

/// <summary>Brings continuations of awaited background work back to the main thread, in the update phase.</summary>
public sealed class MainThreadContext : SynchronizationContext
{
    readonly PlayerLoop _loop;

    internal MainThreadContext(PlayerLoop loop) => _loop = loop;

    public override void Post(SendOrPostCallback d, object? state) => _loop.Post(d, state);

    public override void Send(SendOrPostCallback d, object? state)
    {
        // Queuing and then waiting here would block the very thread that has to run the callback.
        if (Environment.CurrentManagedThreadId == _loop.mainThreadId) { d(state); return; }
        using var done = new ManualResetEventSlim();
        Exception? error = null;
        _loop.Post(_ =>
        {
            try { d(state); }
            catch (Exception e) { error = e; }
            finally { done.Set(); }
        }, null);
        done.Wait();
        if (error != null) throw new AggregateException(error);
    }

    public override SynchronizationContext CreateCopy() => this;
}
