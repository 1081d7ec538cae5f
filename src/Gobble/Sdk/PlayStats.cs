/*
 * Turns the local event file into a text table with one row per stage. TryRead vets the path,
 * loads the events through EventLog.Read and passes them to Tabulate; Format then renders the rows
 * and the count of skipped lines. Tabulate and Format touch no file and share no state, so they
 * also work on events from elsewhere.
 */
using System.Globalization;
using System.Text;

namespace Gobble;

/// <summary>Per-stage plays, clears and clear times, read from the local event file.</summary>
public static class PlayStats
{
    /// <summary>Larger than any file the event log keeps: anything bigger is not ours.</summary>
    public const long MaxFileBytes = 16 * EventLog.DefaultMaxBytes;

    /// <summary>
    /// Both times are null when no clear of the stage has a known time.
    /// </summary>
    public sealed record StageRow(int stage, int plays, int clears, long? bestSeconds, double? medianSeconds);

    /// <summary>The table, or an error text when the file cannot be read. A missing file is no plays at all.</summary>
    public static bool TryRead(string path, out List<StageRow> rows, out int skipped, out string? error)
    {
        rows = new List<StageRow>();
        skipped = 0;
        error = null;
        // File.Exists is false for a folder, so without this test a folder would pass as a file
        // with no plays.
        if (Directory.Exists(path)) { error = $"{path} is a folder, not an event file"; return false; }
        if (!File.Exists(path)) return true;
        List<RecordedEvent> events;
        try
        {
            // Checked before reading, since Read keeps every event in memory; the limit is 16
            // times 1,048,576 bytes.
            if (new FileInfo(path).Length > MaxFileBytes) { error = $"{path} is too large to be an event file"; return false; }
            (events, skipped) = EventLog.Read(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"{path} cannot be read: {e.Message}";
            return false;
        }
        rows = Tabulate(events);
        return true;
    }

    public static List<StageRow> Tabulate(IEnumerable<RecordedEvent> events)
    {
        // Sorted by stage, which gives the rows their order.
        var plays = new SortedDictionary<int, int>();
        var times = new Dictionary<int, List<long>>();
        foreach (var e in events)
        {
            // The range test comes before the cast to int, so an oversized stage is skipped and
            // cannot wrap round to another one.
            if (e.service != "firebase" || e.Whole("stage") is not { } s || s < int.MinValue || s > int.MaxValue) continue;
            var stage = (int)s;
            if (e.name == "play_started") plays[stage] = plays.GetValueOrDefault(stage) + 1;
            else if (e.name == "play_cleared")
            {
                // Rows are built from plays alone, so a clear whose start is not in the file needs
                // an entry here to show up, with 0 plays.
                if (!plays.ContainsKey(stage)) plays[stage] = 0;
                if (!times.TryGetValue(stage, out var list)) times[stage] = list = new List<long>();
                // Minus one marks a clear without a whole number of seconds: it counts as a clear
                // but not towards the times. Clears of 40, unknown and 30 give 3 clears, best 30
                // and median 35.
                list.Add(e.Whole("seconds") ?? -1);
            }
        }
        var rows = new List<StageRow>();
        foreach (var (stage, count) in plays)
        {
            var cleared = times.GetValueOrDefault(stage) ?? new List<long>();
            var known = cleared.Where(t => t >= 0).OrderBy(t => t).ToList();
            rows.Add(new StageRow(stage, count, cleared.Count, known.Count > 0 ? known[0] : null, Median(known)));
        }
        return rows;
    }

    /// <summary>
    /// Needs ascending input. For 30, 40, 50, 70 the middle index is 2, giving (40 + 50) / 2.0 =
    /// 45; dividing by 2.0 keeps a half second.
    /// </summary>
    static double? Median(List<long> sorted)
    {
        if (sorted.Count == 0) return null;
        var mid = sorted.Count / 2;
        return sorted.Count % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2.0;
    }

    public static string Format(List<StageRow> rows, int skipped)
    {
        var sb = new StringBuilder();
        if (rows.Count == 0) sb.AppendLine("No plays recorded yet.");
        else
        {
            // The heading's spacing matches the column widths 5, 5, 6, 5 and 6 used for the rows;
            // change them together.
            sb.AppendLine("stage  plays  clears   best  median");
            foreach (var r in rows)
                sb.AppendLine(string.Create(CultureInfo.InvariantCulture,
                    $"{r.stage,5}  {r.plays,5}  {r.clears,6}  {Seconds(r.bestSeconds),5}  {Seconds(r.medianSeconds),6}"));
        }
        if (skipped > 0) sb.AppendLine(string.Create(CultureInfo.InvariantCulture, $"({skipped} unreadable lines skipped)"));
        return sb.ToString();
    }

    static string Seconds(double? s) => s is { } v ? string.Create(CultureInfo.InvariantCulture, $"{v:0.#} s") : "-";
    static string Seconds(long? s) => s is { } v ? string.Create(CultureInfo.InvariantCulture, $"{v} s") : "-";
}
