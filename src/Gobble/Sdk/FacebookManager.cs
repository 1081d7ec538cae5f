/*
 * Wraps the social service for the start-up queue and for game events, logging what it does.
 * Initialize takes one of two paths, depending on whether the service is already initialized. On
 * success both activate the app, send the install event and ask for app links, and only then run
 * the callback that lets the queue go on. The wrapper keeps no state of its own.
 */
using Gobble.Engine.Scenes;

namespace Gobble;

/// <summary>The social service: app activation, install attribution, app and purchase events, login and logout.</summary>
public sealed class FacebookManager : Component, ISDK
{
    static readonly string[] ReadPermissions = ["public_profile", "email"];

    /// <summary>
    /// Looked up on every use, so a service set installed later is picked up without a new wrapper.
    /// </summary>
    static IFacebookSdk FB => SdkServices.Current.facebook;

    public void Initialize(Action? callback)
    {
        if (!FB.IsInitialized)
        {
            SdkLog.Facebook("Facebook IsInitialized === false");
            // Returns without calling back; OnInitComplete takes over the callback once the
            // service answers, which offline is on a later frame.
            FB.Init(() => OnInitComplete(callback));
            return;
        }
        SdkLog.Facebook("Facebook IsInitialized === true");
        FB.ActivateApp();
        TrackAppInstall();
        CheckFacebookAttribution();
        callback?.Invoke();
    }

    void OnInitComplete(Action? callback)
    {
        SdkLog.Facebook("Facebook Init === Start");
        if (FB.IsInitialized)
        {
            SdkLog.Facebook("Facebook Init === IsInitialized === true");
            FB.ActivateApp();
            TrackAppInstall();
            CheckFacebookAttribution();
        }
        else SdkLog.Facebook("Facebook Init === IsInitialized === false");
        // Runs after a failed initialization too, because SDKManager starts the next service only
        // from this callback.
        callback?.Invoke();
    }

    public void TrackAppInstall()
    {
        FB.SetAdvertiserTrackingEnabled(true);
        FB.LogAppEvent("fb_mobile_activate_app", null, null);
        SdkLog.Facebook("Facebook AppInstall Event Send ===");
    }

    public void CheckFacebookAttribution()
    {
        // Both requests share one handler, so a start-up can log two attribution lines. Start-up
        // does not wait for either answer.
        FB.GetAppLink(OnAppLink);
        FB.FetchDeferredAppLinkData(OnAppLink);
    }

    static void OnAppLink(AppLinkResult result)
    {
        if (string.IsNullOrEmpty(result.url)) SdkLog.Facebook("No install attribution data found.");
        else SdkLog.Facebook("Facebook Install Attribution URL: " + result.url);
    }

    /// <summary>
    /// The answer object is ignored, so a cancelled login and a failed one end in the same error
    /// line.
    /// </summary>
    public void Login() => FB.LogInWithReadPermissions(ReadPermissions, _ =>
    {
        if (FB.IsLoggedIn) SdkLog.Facebook("Facebook Login === " + FB.CurrentAccessTokenUserId);
        else SdkLog.FacebookError("Facebook Login Fail");
    });

    public void Logout()
    {
        FB.LogOut();
        SdkLog.Facebook("Facebook Logout ===");
    }

    public void TrackPurchase(float amount, string currency)
    {
        FB.LogPurchase(amount, currency);
        // Invariant formatting keeps the decimal point whatever the system's language: 4.99 is
        // never logged as 4,99.
        SdkLog.Facebook(FormattableString.Invariant($"Facebook Purchase Event Sent === Amount : {amount}, Currency : {currency}"));
    }

    public void TrackLevelCompleted(int level)
    {
        FB.LogAppEvent("LevelCompleted", null, new Dictionary<string, object> { ["level"] = level });
        SdkLog.Facebook($"Facebook Level Completed Event Sent === Level : {level}");
    }
}
