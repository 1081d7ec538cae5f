/*
 * Starts the analytics app and holds events back until it is there. Initialize starts the
 * dependency check, whose continuation posts to the player loop's synchronization context; there
 * OnDependencies sets the app handle and calls back. Log tests that handle, so events sent before
 * the check ends, or after it failed, are dropped and not queued.
 */
using Gobble.Engine.Loop;
using Gobble.Engine.Scenes;

namespace Gobble;

/// <summary>The analytics app: a dependency check in the background, then events once it said the services are there.</summary>
public sealed class FirebaseManager : Component, ISDK
{
    public FirebaseAppHandle? app;

    public void Initialize(Action? onCompleteInitialize)
    {
        SdkLog.Manager("FirebaseManager Initialize Start");
        // The services and the loop's context are read here, on the calling thread, because the
        // continuation may run on a pool thread.
        var services = SdkServices.Current;
        var mainThread = PlayerLoop.Current.synchronizationContext;
        Task<DependencyStatus> check;
        // An exception thrown before a task exists becomes a failed task, so both kinds of failure
        // take the same path and the callback still runs.
        try { check = services.firebaseApp.CheckAndFixDependenciesAsync(); }
        catch (Exception e) { check = Task.FromException<DependencyStatus>(e); }
        // No success filter is set, so this also runs for failed and cancelled checks. It only
        // posts, which is cheap enough to do on the thread that finished the check.
        check.ContinueWith(t => mainThread.Post(_ => OnDependencies(t, services, onCompleteInitialize), null),
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    void OnDependencies(Task<DependencyStatus> check, SdkServices services, Action? onCompleteInitialize)
    {
        SdkLog.Manager("FirebaseManager ContinueWithOnMainThread Start");
        // A check that fails outright would otherwise never call back and stall every service behind it.
        DependencyStatus status;
        if (check.IsCompletedSuccessfully) status = check.Result;
        else
        {
            // A failed task wraps its error in an AggregateException, hence the inner message; a
            // cancelled one has no exception at all.
            var reason = check.Exception?.InnerException?.Message ?? "cancelled";
            Engine.Logging.Log.Warning($"the analytics dependency check failed: {reason}");
            status = DependencyStatus.UnavailableOther;
        }
        if (status == DependencyStatus.Available)
        {
            SdkLog.Manager("FirebaseManager Initialize Available");
            app = services.firebaseApp.DefaultInstance;
        }
        else SdkLog.ManagerError($"Could not resolve all Firebase dependencies: {status}");
        onCompleteInitialize?.Invoke();
    }

    public void Log(string eventName, FirebaseParameter[]? parameters)
    {
        if (app == null) return;
        if (parameters != null) SdkServices.Current.analytics.LogEvent(eventName, parameters);
        else SdkServices.Current.analytics.LogEvent(eventName);
    }
}
