namespace Gobble.Tests.Sdk;

/// <summary>Outside services a test steers by hand: it decides when and how each start-up step answers.</summary>
public sealed class FakeSdkServices : IFirebaseApp, IFirebaseAnalytics, IFacebookSdk, IGameAnalyticsSdk
{
    /// <summary>Every call the wrappers made, in order ("check", "fb.init", "ga.init", "event play_started", ...).</summary>
    public readonly List<string> calls = new();
    public readonly List<(string name, FirebaseParameter[]? parameters)> events = new();
    public readonly List<(string name, IReadOnlyDictionary<string, object>? parameters)> appEvents = new();

    // Continuations run inside SetResult, so the answer has reached the main thread's queue when AnswerCheck returns.
    public TaskCompletionSource<DependencyStatus> dependencyCheck = new();
    Action? _pendingInit;
    public bool initSucceeds = true;

    public SdkServices Install() => SdkServices.Current = new SdkServices(this, this, this, this);

    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        calls.Add("check");
        return dependencyCheck.Task;
    }

    /// <summary>Answers the dependency check from a background thread, as the real service does.</summary>
    public void AnswerCheck(DependencyStatus status) => Task.Run(() => dependencyCheck.SetResult(status)).Wait();

    public FirebaseAppHandle DefaultInstance { get; } = new("fake");

    public void LogEvent(string name) { calls.Add("event " + name); events.Add((name, null)); }
    public void LogEvent(string name, FirebaseParameter[] parameters) { calls.Add("event " + name); events.Add((name, parameters)); }

    public bool IsInitialized { get; set; }

    public void Init(Action onInitComplete)
    {
        calls.Add("fb.init");
        _pendingInit = onInitComplete;
    }

    /// <summary>Completes a pending social initialization.</summary>
    public void CompleteInit()
    {
        IsInitialized = initSucceeds;
        var done = _pendingInit ?? throw new InvalidOperationException("no initialization is pending");
        _pendingInit = null;
        done();
    }

    public void ActivateApp() => calls.Add("fb.activate");
    public void SetAdvertiserTrackingEnabled(bool enabled) => calls.Add($"fb.tracking {enabled}");

    public void LogAppEvent(string name, float? valueToSum, IReadOnlyDictionary<string, object>? parameters)
    {
        calls.Add("fb.event " + name);
        appEvents.Add((name, parameters));
    }

    public void LogPurchase(float amount, string currency) => calls.Add($"fb.purchase {amount} {currency}");

    public string? appLinkUrl;
    public void GetAppLink(Action<AppLinkResult> handler) => handler(new AppLinkResult(appLinkUrl));
    public void FetchDeferredAppLinkData(Action<AppLinkResult> handler) => handler(new AppLinkResult(null));

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<LoginResult> handler)
    {
        calls.Add("fb.login " + string.Join(",", permissions));
        handler(new LoginResult(false, null));
    }

    public bool IsLoggedIn { get; set; }
    public string? CurrentAccessTokenUserId { get; set; }
    public void LogOut() => calls.Add("fb.logout");

    public void Initialize() => calls.Add("ga.init");
}
