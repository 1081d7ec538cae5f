namespace Gobble;

/// <summary>
/// The outside services the wrappers call. A host installs the ones it wants before the game boots; until then (and
/// in every fresh engine context) the game runs on offline services that record nothing.
/// </summary>
public sealed record SdkServices(IFirebaseApp firebaseApp, IFirebaseAnalytics analytics, IFacebookSdk facebook, IGameAnalyticsSdk gameAnalytics)
{
    static readonly Engine.ContextLocal<SdkServices?> Installed = new();

    /// <summary>The services of the current engine context (offline ones that record nothing until a host installs others).</summary>
    public static SdkServices Current
    {
        get => Installed.Value ??= OfflineSdkServices.Create(null);
        set => Installed.Value = value;
    }
}
