using Gobble.Engine.Logging;
using Gobble.Engine;

namespace Gobble;

/// <summary>
/// Ends a run that broken content cannot go on with: headless it exits with 1 at once; in a window it shows the
/// error screen, whose CLOSE exits with 1.
/// </summary>
public static class ContentStop
{
    public const int ExitCode = 1;

    sealed record State(bool headless, Action<int>? exit)
    {
        public bool stopped;
    }

    static readonly ContextLocal<State?> Run = new();

    /// <summary>Whether this run was stopped on broken content.</summary>
    public static bool stopped => Run.Value?.stopped == true;

    public static void Configure(bool headless, Action<int>? exit) => Run.Value = new State(headless, exit);

    /// <summary>Stops the game on <paramref name="what"/> (already logged when it came from the content check).</summary>
    public static void Stop(string what, bool log = false)
    {
        var run = Run.Value ??= new State(true, null);
        if (run.stopped) return;
        run.stopped = true;
        if (log) Log.Error($"content: {what}");
        if (run.headless) run.exit?.Invoke(ExitCode);
        else ErrorScreen.Show(what, Log.FilePath, () => run.exit?.Invoke(ExitCode));
    }
}
