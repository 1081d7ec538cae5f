using Gobble.Engine.Async;
using Gobble.Engine.Loop;
using Gobble.Engine.Platform;

namespace Gobble;

/// <summary>
/// The desktop's outside services: they reach no network and keep every event in a local file (or, without one,
/// nowhere).
/// </summary>
public static class OfflineSdkServices
{
    public static string DefaultEventFile => Path.Combine(AppPaths.StateDirectory, EventLog.FileName);

    /// <summary>Services that record into <paramref name="events"/>; with none, they record nothing.</summary>
    public static SdkServices Create(EventLog? events)
    {
        var recorder = new EventRecorder(events);
        return new SdkServices(new OfflineFirebaseApp(events), new OfflineFirebaseAnalytics(recorder), new OfflineFacebookSdk(recorder), new OfflineGameAnalytics(recorder));
    }
}

/// <summary>Stamps events with the loop's clock and hands them to the event file, if there is one.</summary>
internal sealed class EventRecorder(EventLog? events)
{
    public void Record(string service, string name, IReadOnlyList<KeyValuePair<string, object>>? parameters = null) =>
        events?.Append(PlayerLoop.Current.clock.UtcNow, service, name, parameters);
}

/// <summary>The dependency check runs in the background; the services are available when the event file can be written.</summary>
internal sealed class OfflineFirebaseApp(EventLog? events) : IFirebaseApp
{
    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => events == null
        ? Task.FromResult(DependencyStatus.Available)
        : Task.Run(() => events.CanWrite() ? DependencyStatus.Available : DependencyStatus.UnavailablePermission);

    public FirebaseAppHandle DefaultInstance { get; } = new("[DEFAULT]");
}

internal sealed class OfflineFirebaseAnalytics(EventRecorder recorder) : IFirebaseAnalytics
{
    public void LogEvent(string name) => recorder.Record("firebase", name);

    public void LogEvent(string name, FirebaseParameter[] parameters)
    {
        var list = new KeyValuePair<string, object>[parameters.Length];
        for (var i = 0; i < parameters.Length; i++) list[i] = new(parameters[i].name, parameters[i].value);
        recorder.Record("firebase", name, list);
    }
}

/// <summary>Initialization completes on a later frame; there are no app links and nobody is logged in.</summary>
internal sealed class OfflineFacebookSdk(EventRecorder recorder) : IFacebookSdk
{
    public bool IsInitialized { get; private set; }

    public void Init(Action onInitComplete) => CompleteInitLater(onInitComplete).Forget();

    async Task CompleteInitLater(Action onInitComplete)
    {
        await Frame.NextFrame();
        IsInitialized = true;
        onInitComplete();
    }

    public void ActivateApp() => recorder.Record("facebook", "activate_app");
    public void SetAdvertiserTrackingEnabled(bool enabled) { }

    public void LogAppEvent(string name, float? valueToSum, IReadOnlyDictionary<string, object>? parameters)
    {
        var list = new List<KeyValuePair<string, object>>();
        if (valueToSum is { } v) list.Add(new("valueToSum", v));
        if (parameters != null) list.AddRange(parameters);
        recorder.Record("facebook", name, list);
    }

    public void LogPurchase(float amount, string currency) =>
        recorder.Record("facebook", "purchase", [new("amount", amount), new("currency", currency)]);

    public void GetAppLink(Action<AppLinkResult> handler) => handler(new AppLinkResult(null));
    public void FetchDeferredAppLinkData(Action<AppLinkResult> handler) => handler(new AppLinkResult(null));

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<LoginResult> handler) =>
        handler(new LoginResult(false, "offline: there is no account to log in to"));

    public bool IsLoggedIn => false;
    public string? CurrentAccessTokenUserId => null;
    public void LogOut() { }
}

internal sealed class OfflineGameAnalytics(EventRecorder recorder) : IGameAnalyticsSdk
{
    public void Initialize() => recorder.Record("gameanalytics", "initialize");
}
