using Gobble.Engine.Loop;

namespace Gobble;

/// <summary>
/// The outside services the wrappers call. A host installs the ones it wants before the game boots; until then (and
/// after every engine reset) the game runs on offline services that record nothing.
/// </summary>
public sealed record SdkServices(IFirebaseApp firebaseApp, IFirebaseAnalytics analytics, IFacebookSdk facebook, IGameAnalyticsSdk gameAnalytics)
{
    static SdkServices? _current;

    static SdkServices() => EngineState.Resetting += () => _current = null;

    public static SdkServices Current
    {
        get => _current ??= OfflineSdkServices.Create(null);
        set => _current = value;
    }
}
