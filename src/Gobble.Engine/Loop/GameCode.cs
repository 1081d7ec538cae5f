using Gobble.Engine.Logging;
using Gobble.Engine.Scenes;

namespace Gobble.Engine.Loop;

/// <summary>
/// The one error policy for every call into game code: the exception is logged once, naming the component, the
/// callback and the component's object, and the frame goes on. The same fault thrown again by the same callback
/// is not logged again, so a faulty per-frame call does not flood the log.
/// </summary>
public static class GameCode
{
    public static void Report(Exception error, object? source, string callback)
    {
        var seen = PlayerLoop.HasCurrent ? PlayerLoop.Current.reportedErrors : null;
        if (seen != null && !seen.Add((source ?? callback, $"{callback}|{error.GetType().FullName}|{error.Message}"))) return;
        Log.Exception(error, Describe(source, callback));
    }

    /// <summary>"Type.Callback on 'object'" for a component, its owner's name for a delegate.</summary>
    public static string Describe(object? source, string callback) => source switch
    {
        null => callback,
        Component c => $"{c.GetType().Name}.{callback} on '{c.sceneObject?.name}'",
        Delegate d when d.Target is Component c => $"{c.GetType().Name}.{d.Method.Name} ({callback}) on '{c.sceneObject?.name}'",
        Delegate d => $"{OwnerName(d.Method.DeclaringType)}.{CleanName(d.Method.Name)} ({callback})",
        _ => $"{source.GetType().Name}.{callback}",
    };

    // Lambdas live in compiler-made nested types ("<>c__DisplayClass3_0"): name the type that wrote them.
    static string OwnerName(Type? t)
    {
        while (t != null && t.Name.StartsWith('<') && t.DeclaringType != null) t = t.DeclaringType;
        return t?.Name ?? "?";
    }

    static string CleanName(string method)
    {
        var open = method.IndexOf('<');
        var close = method.IndexOf('>');
        return open >= 0 && close > open + 1 ? method.Substring(open + 1, close - open - 1) : method;
    }
}
