/*
 * Reports the start, clear and loss of a play through SDKManager, and sends nothing while there is
 * no instance. PlayStats matches the started and cleared event names and their stage and seconds
 * keys, so renaming them here breaks its table.
 */
namespace Gobble;

/// <summary>The game's own events: a play started, cleared or lost, sent through the service manager.</summary>
public static class PlayTracking
{
    public static void Started(Game game) =>
        SDKManager.Instance?.Log("play_started", [new FirebaseParameter("stage", game.stageIdx)]);

    public static void Cleared(Game game, uint secondsUsed)
    {
        var sdk = SDKManager.Instance;
        if (sdk == null) return;
        sdk.Log("play_cleared",
        [
            new FirebaseParameter("stage", game.stageIdx),
            new FirebaseParameter("seconds", (long)secondsUsed),
            new FirebaseParameter("level", (long)game.hole.level.Value),
            new FirebaseParameter("swallowed", game.swallowedCount),
        ]);
        // Goes straight to the social wrapper, so it does not depend on the analytics app being
        // available.
        sdk.Facebook?.TrackLevelCompleted(game.stageIdx);
    }

    public static void Lost(Game game)
    {
        // Goals with a count above zero are still open: counts of 3, 0 and 1 give 2.
        var left = 0;
        foreach (var goal in game.goals)
            if (goal.count.Value > 0) left++;
        SDKManager.Instance?.Log("play_lost", [new FirebaseParameter("stage", game.stageIdx), new FirebaseParameter("goals_left", left)]);
    }
}
