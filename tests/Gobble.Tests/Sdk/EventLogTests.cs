/*
 * Exercises EventLog on a real file in a temporary folder; xUnit creates the class anew for each
 * test and disposes it afterwards, so tests never meet each other's files. Events go in through
 * Append and come back through EventLog.Read, which also counts the lines it had to skip.
 * PlayStats is then run on files made the same way and turns events into one row per stage and a
 * printed table. Torn and foreign text is written to disk directly, past the log.
 */
using System.Text;
using Gobble.Engine.Loop;
using Xunit;

namespace Gobble.Tests.Sdk;

/// <summary>The local event file: whole lines after a crash, a bounded size, one writer at a time, and the stats read from it.</summary>
public sealed class EventLogTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("gobble-events-").FullName;
    readonly DateTime t0 = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
    string File1 => Path.Combine(dir, EventLog.FileName);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Puts the stage first and any further fields after it. The number goes in as an int but is
    /// read back by Whole as a long, since it passes through text in between.
    /// </summary>
    static KeyValuePair<string, object>[] Stage(int stage, params (string, object)[] more) =>
        [new("stage", stage), .. more.Select(m => new KeyValuePair<string, object>(m.Item1, m.Item2))];

    [Fact]
    public void A_line_torn_by_a_crash_is_skipped_by_readers_and_dropped_by_the_next_write()
    {
        var log = new EventLog(File1);
        log.Append(t0, "firebase", "play_started", Stage(1));
        // What a process killed in the middle of a write leaves behind.
        File.AppendAllText(File1, "{\"time\":\"2026-01-01T12:00:01.000Z\",\"service\":\"fireb");
        // The torn piece has no line end. Reading must count it as one skipped line and still
        // return the event before it.
        var (before, skippedBefore) = EventLog.Read(File1);
        Assert.Single(before);
        Assert.Equal(1, skippedBefore);

        log.Append(t0.AddSeconds(2), "firebase", "play_cleared", Stage(1, ("seconds", 50L)));
        var (events, skipped) = EventLog.Read(File1);
        Assert.Equal(new[] { "play_started", "play_cleared" }, events.Select(e => e.name));
        Assert.Equal(0, skipped);
        Assert.Equal(50L, events[1].Whole("seconds"));
        // Two lines, not three: the next write must remove the torn piece, not just close it with
        // a line end.
        Assert.Equal(2, File.ReadAllLines(File1).Length);

        // Here there is no earlier line end to cut back to, so the whole content has to go.
        File.WriteAllText(File1, "torn without any line before it");
        log.Append(t0, "firebase", "play_started", Stage(2));
        Assert.Equal(0, EventLog.Read(File1).skipped);
    }

    [Fact]
    public void The_file_stays_bounded_keeping_the_newest_whole_lines()
    {
        // 400 events in 4096 bytes would leave about 10 bytes for each line, less than the time
        // alone takes, so old lines must be dropped on the way.
        var log = new EventLog(File1, maxBytes: 4096);
        for (var i = 0; i < 400; i++) log.Append(t0.AddSeconds(i), "firebase", "play_started", Stage(i));

        Assert.InRange(new FileInfo(File1).Length, 1, 4096);
        var (events, skipped) = EventLog.Read(File1);
        Assert.Equal(0, skipped);
        Assert.Equal(399L, events[^1].Whole("stage"));
        Assert.True(events.Count > 10);
        // The kept events must be an unbroken run up to the newest: if 45 remain, their stages are
        // 355 to 399.
        Assert.Equal(Enumerable.Range(400 - events.Count, events.Count).Select(i => (long?)i), events.Select(e => e.Whole("stage")));
        // Trimming may not leave a temporary or older file beside the log.
        Assert.Equal(new[] { EventLog.FileName }, Directory.GetFiles(dir).Select(Path.GetFileName));
    }

    [Fact]
    public void Two_writers_at_once_lose_no_line()
    {
        // Two objects on one path, so a lock held inside a single EventLog would not keep their
        // writes apart.
        var a = new EventLog(File1);
        var b = new EventLog(File1);
        void Write(EventLog log, string name)
        {
            for (var i = 0; i < 300; i++) log.Append(t0, "firebase", name, Stage(i));
        }
        var threads = new[] { new Thread(() => Write(a, "a")), new Thread(() => Write(b, "b")) };
        foreach (var t in threads) t.Start();
        // Both threads must have finished before the file is read, or the counts of 300 would
        // depend on timing.
        foreach (var t in threads) t.Join();

        var (events, skipped) = EventLog.Read(File1);
        Assert.Equal(0, skipped);
        Assert.Equal(300, events.Count(e => e.name == "a"));
        Assert.Equal(300, events.Count(e => e.name == "b"));
    }

    [Fact]
    public void A_folder_that_cannot_hold_the_file_costs_the_events_with_one_warning()
    {
        using var host = new HeadlessHost();
        var warnings = new List<string>();
        void OnLog(Engine.Logging.LogLevel level, string m) { if (level == Engine.Logging.LogLevel.Warning) warnings.Add(m); }
        // The event is static, so the handler is removed in the finally block; otherwise it would
        // go on collecting warnings from later tests.
        Engine.Logging.Log.Written += OnLog;
        try
        {
            // An ordinary file stands where the log's folder should be. That blocks the path even
            // for a user whom folder permissions would not stop.
            File.WriteAllText(Path.Combine(dir, "plain"), "");
            var log = new EventLog(Path.Combine(dir, "plain", EventLog.FileName));
            Assert.False(log.CanWrite());
            log.Append(t0, "firebase", "a", null);
            log.Append(t0, "firebase", "b", null);
            // The failed check and both lost events together may give only one warning, and none
            // of the calls may throw.
            Assert.Single(warnings);
        }
        finally { Engine.Logging.Log.Written -= OnLog; }
    }

    [Fact]
    public void Stats_count_plays_and_clears_per_stage_with_best_and_median_times()
    {
        var log = new EventLog(File1);
        // A null time stands for a lost play. Stage 1 is lost once and cleared once, stage 2 is
        // cleared three times, stage 3 is only lost.
        foreach (var (stage, seconds) in new (int, long?)[] { (1, null), (1, 50), (2, 30), (2, 40), (2, 20), (3, null) })
        {
            log.Append(t0, "firebase", "play_started", Stage(stage));
            if (seconds is { } s) log.Append(t0, "firebase", "play_cleared", Stage(stage, ("seconds", s)));
            else log.Append(t0, "firebase", "play_lost", Stage(stage, ("goals_left", 1L)));
        }
        log.Append(t0, "facebook", "play_started", Stage(9));        // another service's event of the same name
        // One line is not JSON and the other is JSON without an event's fields; both count as
        // skipped. The facebook event is readable, so it adds neither to that count nor a row for
        // stage 9.
        File.AppendAllText(File1, "not json\n{\"time\":1}\n", Encoding.UTF8);

        Assert.True(PlayStats.TryRead(File1, out var rows, out var skipped, out var error));
        Assert.Null(error);
        Assert.Equal(2, skipped);
        // The values are stage, plays, clears, best and median seconds. Stage 2 has times 30, 40
        // and 20, so best is 20 and median 30; a stage never cleared has null for both.
        Assert.Equal(new[]
        {
            new PlayStats.StageRow(1, 2, 1, 50, 50),
            new PlayStats.StageRow(2, 3, 3, 20, 30),
            new PlayStats.StageRow(3, 1, 0, null, null),
        }, rows);
        var table = PlayStats.Format(rows, skipped);
        Assert.Contains("    2      3       3   20 s    30 s", table);
        Assert.Contains("(2 unreadable lines skipped)", table);
    }

    [Fact]
    public void Stats_without_a_file_say_so_and_a_folder_in_its_place_is_an_error()
    {
        // A missing file is a normal start and reads as success with no rows.
        Assert.True(PlayStats.TryRead(File1, out var rows, out _, out _));
        Assert.Equal("No plays recorded yet.", PlayStats.Format(rows, 0).Trim());

        // A folder under the log's own name cannot be read as a file, so this must fail with a
        // reason and not pass for an empty log.
        Directory.CreateDirectory(File1);
        Assert.False(PlayStats.TryRead(File1, out _, out _, out var error));
        Assert.Contains("is a folder", error);
    }
}
