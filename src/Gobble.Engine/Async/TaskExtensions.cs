using Gobble.Engine.Loop;

namespace Gobble.Engine.Async;

public static class TaskExtensions
{
    /// <summary>Runs a task without awaiting it; its error goes to the loop's one handler of unobserved errors.</summary>
    public static void Forget(this Task task)
    {
        if (task.IsCompleted)
        {
            if (task.IsFaulted) PlayerLoop.Current.ReportError(task.Exception!.InnerException ?? task.Exception);
            return;
        }
        var loop = PlayerLoop.Current;
        task.ContinueWith(static (t, state) =>
        {
            var l = (PlayerLoop)state!;
            if (t.IsFaulted) l.ReportError(t.Exception!.InnerException ?? t.Exception);
        }, loop, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }
}
