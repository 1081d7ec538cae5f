namespace Gobble;

/// <summary>
/// The "mm:ss" clock texts of the HUD, the clear screen and the lobby. Hours are dropped and the seconds part is
/// truncated; each of the 3600 texts is made once and then reused, so a per-frame countdown allocates nothing.
/// </summary>
public static class TimeText
{
    static readonly string?[] Cache = new string?[60 * 60];

    /// <summary>
    /// A time span of <paramref name="seconds"/> rounded to the nearest millisecond (halves away from zero), shown
    /// by its magnitude's minutes and seconds parts. Not a number, or a span too long to hold, shows "00:00".
    /// </summary>
    public static string MinSec(double seconds)
    {
        if (!double.IsFinite(seconds)) return MinSecOfWhole(0);
        var ms = Math.Abs(Math.Round(seconds * 1000.0, MidpointRounding.AwayFromZero));
        if (ms >= TimeSpan.MaxValue.TotalMilliseconds) return MinSecOfWhole(0);
        return MinSecOfWhole((long)ms / 1000);
    }

    /// <summary>A whole number of seconds (the clear screen's seconds used, the lobby's heart countdown).</summary>
    public static string MinSec(long seconds) => MinSecOfWhole(seconds == long.MinValue ? 0 : Math.Abs(seconds));

    static string MinSecOfWhole(long totalSeconds)
    {
        var idx = (int)(totalSeconds % 3600);
        return Cache[idx] ??= string.Create(5, idx, static (span, i) =>
        {
            int m = i / 60, s = i % 60;
            span[0] = (char)('0' + m / 10);
            span[1] = (char)('0' + m % 10);
            span[2] = ':';
            span[3] = (char)('0' + s / 10);
            span[4] = (char)('0' + s % 10);
        });
    }
}
