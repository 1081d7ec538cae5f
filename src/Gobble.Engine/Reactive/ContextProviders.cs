using Gobble.Engine.Loop;
using R3;

namespace Gobble.Engine.Reactive;

/// <summary>
/// R3's process-wide defaults (frame provider, time provider, error handler), forwarding to the current engine
/// context's loop, so two contexts side by side each run their own subscriptions and timers.
/// </summary>
internal static class ContextProviders
{
    internal static void Install()
    {
        ObservableSystem.DefaultFrameProvider = new UpdateFrames();
        ObservableSystem.DefaultTimeProvider = new RealTime();
        ObservableSystem.RegisterUnhandledExceptionHandler(static e => PlayerLoop.Current.ReportError(e));
    }

    sealed class UpdateFrames : FrameProvider
    {
        public override long GetFrameCount() => PlayerLoop.Current.frameCount;
        public override void Register(IFrameRunnerWorkItem callback) => PlayerLoop.Current.frameProviders.update.Register(callback);
    }

    sealed class RealTime : TimeProvider
    {
        static LoopTimeProvider Real => PlayerLoop.Current.timeProviders.real;
        public override DateTimeOffset GetUtcNow() => Real.GetUtcNow();
        public override long TimestampFrequency => TimeSpan.TicksPerSecond;
        public override long GetTimestamp() => Real.GetTimestamp();
        public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period) =>
            Real.CreateTimer(callback, state, dueTime, period);
    }
}
