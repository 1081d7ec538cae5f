using Gobble.Engine.Platform;
using Gobble.Engine.Scenes;
using Gobble.Shared;

namespace Gobble;

/// <summary>
/// Starts the outside services once per launch, strictly one after another (analytics app, social, then game
/// analytics), and forwards the game's events to the analytics log.
/// </summary>
public sealed class SDKManager : Singleton<SDKManager>
{
    public FacebookManager? Facebook;
    public FirebaseManager? Firebase;
    public Queue<Action<Action>> sdkInit = new();
    public Action? endCallback;

    public void Initialize(Action? endCallback)
    {
        SdkLog.Manager("SDKManager Initialize Start");
        this.endCallback = endCallback;
        if (Facebook == null) Facebook = FindChild("FacebookManager")?.GetComponent<FacebookManager>();
        if (PlatformInfo.platform != RuntimePlatform.IPhone) InitSDKs();
    }

    SceneObject? FindChild(string name)
    {
        var t = transform;
        for (var i = 0; i < t.childCount; i++)
            if (t.GetChild(i).sceneObject.name == name) return t.GetChild(i).sceneObject;
        return null;
    }

    public void InitSDKs()
    {
        sdkInit = new Queue<Action<Action>>();
        if (Firebase != null) sdkInit.Enqueue(Firebase.Initialize);
        if (Facebook != null) sdkInit.Enqueue(Facebook.Initialize);
        InitSDK();
    }

    void InitSDK()
    {
        if (sdkInit.Count > 0)
        {
            sdkInit.Dequeue()(InitSDK);
            return;
        }
        SdkServices.Current.gameAnalytics.Initialize();
        endCallback?.Invoke();
    }

    /// <summary>The tracking authorization answer (its status does not matter) starts the services.</summary>
    public void AuthorizationTrackingReceived(int status) => InitSDKs();

    public void Log(string eventName, FirebaseParameter[]? parameters)
    {
        if (Firebase != null) Firebase.Log(eventName, parameters);
    }
}
