namespace Gobble;

/// <summary>The analytics app service: its dependency check (run in the background) and its default app.</summary>
public interface IFirebaseApp
{
    Task<DependencyStatus> CheckAndFixDependenciesAsync();

    /// <summary>The default app's handle; asked for only once the check reported the services available.</summary>
    FirebaseAppHandle DefaultInstance { get; }
}

/// <summary>The handle of a started analytics app.</summary>
public sealed record FirebaseAppHandle(string name);
