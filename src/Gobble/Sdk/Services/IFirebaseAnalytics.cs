namespace Gobble;

/// <summary>The analytics event log.</summary>
public interface IFirebaseAnalytics
{
    void LogEvent(string name);
    void LogEvent(string name, FirebaseParameter[] parameters);
}
