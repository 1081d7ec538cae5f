using Gobble.Engine.Logging;
using Gobble.Engine.Loop;
using Gobble.Engine.Settings;

namespace Gobble;

/// <summary>
/// Puts stored progress that no play could have written back into range at launch (a file edited by hand, or
/// written by another build): hearts 0 to 5, a heart due time that reads back and lies no further ahead than one
/// refill. The stage level is held to the stages when it is read.
/// </summary>
public static class StoredProgressCheck
{
    const string HeartKey = "Heart";
    const string DueKey = "Heart_Charge_Rest_Sec";

    public static void Run(int heartChargeSec = 1800)
    {
        var changed = false;
        if (Settings.HasKey(HeartKey))
        {
            var hearts = Settings.GetInt(HeartKey, Config.heartFull);
            var held = Math.Clamp(hearts, 0, Config.heartFull);
            if (held != hearts)
            {
                Log.Warning($"stored hearts {hearts} are outside 0 to {Config.heartFull}; using {held}");
                Settings.SetInt(HeartKey, held);
                changed = true;
            }
        }
        var due = Settings.GetString(DueKey);
        if (due.Length > 0)
        {
            if (!Root.TryParseDueTime(due, out var utc))
            {
                Log.Warning($"stored heart due time '{due}' is not a time of the form {Root.DueTimeFormat}; the refill starts afresh");
                Settings.SetString(DueKey, "");
                changed = true;
            }
            else if (utc > Time.utcNow.AddSeconds(heartChargeSec + 1))
            {
                var next = Time.utcNow.AddSeconds(heartChargeSec);
                Log.Warning($"stored heart due time {due} lies more than one refill ahead; the next heart is due in {heartChargeSec} s");
                Settings.SetString(DueKey, Root.FormatDueTime(next));
                changed = true;
            }
        }
        if (changed) Settings.Save();
    }
}
