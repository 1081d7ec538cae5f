using Gobble.Engine.Logging;

namespace Gobble;

/// <summary>The service wrappers' log lines, each behind its wrapper's run of dollar signs.</summary>
public static class SdkLog
{
    public static readonly string ManagerPrefix = new string('$', 51) + " ";
    public static readonly string FacebookPrefix = new string('$', 33) + " ";

    public static void Manager(string text) => Log.Info(ManagerPrefix + text);
    public static void ManagerError(string text) => Log.Error(ManagerPrefix + text);
    public static void Facebook(string text) => Log.Info(FacebookPrefix + text);
    public static void FacebookError(string text) => Log.Error(FacebookPrefix + text);
}
