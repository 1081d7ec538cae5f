using System.Runtime.CompilerServices;
using Gobble.Engine.Loop;

namespace Gobble.Engine.Async;

/// <summary>Awaitable points of the frame: <c>await Frame.NextFrame()</c>, <c>await Frame.EndOfFrame()</c>, ...</summary>
public static class Frame
{
    /// <summary>Resumes in the update phase of the next frame.</summary>
    public static PhaseAwaitable NextFrame() => new(PhaseKind.NextFrame);

    /// <summary>Resumes in this frame's update phase if it is still ahead, else in the next frame's.</summary>
    public static PhaseAwaitable Update() => new(PhaseKind.Update);

    /// <summary>Resumes at the end of this frame, after drawing.</summary>
    public static PhaseAwaitable EndOfFrame() => new(PhaseKind.EndOfFrame);

    /// <summary>Checks the condition once per frame in the update phase and resumes when it holds.</summary>
    public static ConditionAwaitable WaitUntil(Func<bool> condition) => new(condition);

    /// <summary>Resumes after the given seconds of game time (or real time when <paramref name="unscaled"/>).</summary>
    public static ConditionAwaitable Seconds(float seconds, bool unscaled = false)
    {
        var loop = PlayerLoop.Current;
        if (unscaled)
        {
            var until = loop.clock.Now + seconds;
            return new ConditionAwaitable(() => loop.clock.Now >= until - 1e-9);
        }
        var end = loop.scaledTime + seconds;
        return new ConditionAwaitable(() => loop.scaledTime >= end - 1e-9);
    }
}

internal enum PhaseKind { NextFrame, Update, EndOfFrame }

public readonly struct PhaseAwaitable
{
    readonly PhaseKind _kind;
    internal PhaseAwaitable(PhaseKind kind) => _kind = kind;
    public PhaseAwaiter GetAwaiter() => new(_kind);
}

public readonly struct PhaseAwaiter : ICriticalNotifyCompletion
{
    readonly PhaseKind _kind;
    internal PhaseAwaiter(PhaseKind kind) => _kind = kind;

    public bool IsCompleted => false;
    public void GetResult() { }
    public void OnCompleted(Action continuation) => UnsafeOnCompleted(continuation);

    public void UnsafeOnCompleted(Action continuation)
    {
        var loop = PlayerLoop.Current;
        switch (_kind)
        {
            case PhaseKind.NextFrame: loop.EnqueueNextFrame(continuation); break;
            case PhaseKind.Update: loop.EnqueueUpdate(continuation); break;
            default: loop.EnqueueEndOfFrame(continuation); break;
        }
    }
}

public readonly struct ConditionAwaitable
{
    readonly Func<bool> _condition;
    internal ConditionAwaitable(Func<bool> condition) => _condition = condition;
    public ConditionAwaiter GetAwaiter() => new(_condition);
}

public readonly struct ConditionAwaiter : ICriticalNotifyCompletion
{
    readonly Func<bool> _condition;
    internal ConditionAwaiter(Func<bool> condition) => _condition = condition;

    // Not completed at once even if it holds: the check is "once per frame in the update phase".
    public bool IsCompleted => false;
    public void GetResult() { }
    public void OnCompleted(Action continuation) => UnsafeOnCompleted(continuation);
    public void UnsafeOnCompleted(Action continuation) => PlayerLoop.Current.EnqueueCondition(_condition, continuation);
}
