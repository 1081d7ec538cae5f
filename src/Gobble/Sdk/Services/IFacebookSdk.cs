namespace Gobble;

/// <summary>The social service: initialization, app events, purchases, app links, login and logout.</summary>
public interface IFacebookSdk
{
    bool IsInitialized { get; }
    void Init(Action onInitComplete);
    void ActivateApp();
    void SetAdvertiserTrackingEnabled(bool enabled);
    void LogAppEvent(string name, float? valueToSum, IReadOnlyDictionary<string, object>? parameters);
    void LogPurchase(float amount, string currency);
    void GetAppLink(Action<AppLinkResult> handler);
    void FetchDeferredAppLinkData(Action<AppLinkResult> handler);
    void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<LoginResult> handler);
    bool IsLoggedIn { get; }
    string? CurrentAccessTokenUserId { get; }
    void LogOut();
}

/// <summary>An app link answer; <see cref="url"/> is empty or absent when there is none.</summary>
public sealed record AppLinkResult(string? url);

/// <summary>A login answer; the outcome is read from the service afterwards.</summary>
public sealed record LoginResult(bool cancelled, string? error);
