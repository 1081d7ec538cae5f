/*
 * Writes far more to the log than it may keep and then reads the files back from a temporary
 * directory. The constructor silences the console and opens the file; disposal closes it, restores
 * the level and deletes the directory. Each test also closes the log itself before reading, so
 * closing twice has to work.
 */
using Gobble.Engine.Logging;
using Gobble.TestSupport;
using Xunit;

namespace Gobble.Engine.Tests.Logging;

/// <summary>The log file stays bounded however long the game runs and however often a fault repeats.</summary>
[Collection(TestCollections.Alone)]   // the log file is the process's one
public sealed class LogFileTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("gobble-log-").FullName;
    /// <summary>
    /// Captured by the field initialiser, which runs before the constructor body changes the level.
    /// </summary>
    readonly LogLevel _console = Log.ConsoleLevel;
    string FilePath => Path.Combine(_dir, "gobble.log");

    public LogFileTests()
    {
        Log.ConsoleLevel = (LogLevel)99;       // keep the test output quiet
        Log.OpenFile(FilePath);
    }

    public void Dispose()
    {
        Log.CloseFile();
        Log.ConsoleLevel = _console;
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void A_long_run_keeps_one_capped_file_and_one_older_one()
    {
        var filler = new string('x', 200);
        // Each line is over 200 characters, so the run produces more than 3 MB of text.
        for (var i = 0; i < 15000; i++) Log.Info($"line {i} {filler}");
        Log.CloseFile();

        Assert.Equal(new[] { "gobble.log", "gobble.log.1" }, Directory.GetFiles(_dir).Select(Path.GetFileName).Order());
        Assert.InRange(new FileInfo(FilePath).Length, 1, Log.MaxFileBytes);
        Assert.InRange(new FileInfo(FilePath + ".1").Length, Log.MaxFileBytes / 2, Log.MaxFileBytes);
        // The newest line must be in the current file, not in the older one.
        Assert.Contains("line 14999 ", File.ReadLines(FilePath).Last());
    }

    [Fact]
    public void An_error_repeated_every_frame_is_written_once_then_counted()
    {
        var heard = 0;
        var host = new Engine.Loop.HeadlessHost();     // the log's listeners belong to an engine context
        void OnLog(LogLevel level, string m) { if (level == LogLevel.Error) heard++; }
        Log.Written += OnLog;
        for (var i = 0; i < 1234; i++)
        {
            Log.Error("Spinner.Update on 'wheel': boom");
            // Runs for i = 0, 100, up to 1200, which is 13 warnings. They fall between the errors
            // without restarting the errors' count.
            if (i % 100 == 0) Log.Warning("a different fault");
        }
        // Without this the logged errors would make disposing the host throw.
        host.ExpectError("boom");
        host.Dispose();
        Log.CloseFile();

        Assert.Equal(1234, heard);                 // listeners still hear each one
        // Cuts everything up to the first closing bracket and the character after it, leaving the
        // bare message.
        var lines = File.ReadAllLines(FilePath).Where(l => l.Contains("boom")).Select(l => l[(l.IndexOf(']') + 2)..]).ToArray();
        Assert.Equal(new[]
        {
            "Spinner.Update on 'wheel': boom",
            "(repeated 10 times) Spinner.Update on 'wheel': boom",
            "(repeated 100 times) Spinner.Update on 'wheel': boom",
            "(repeated 1000 times) Spinner.Update on 'wheel': boom",
            "(repeated 1234 times in all) Spinner.Update on 'wheel': boom",
        }, lines);
        Assert.Equal(3, File.ReadAllLines(FilePath).Count(l => l.Contains("a different fault")));   // 1st, 10th, 13 in all
    }
}
