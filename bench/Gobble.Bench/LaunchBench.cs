/*
 * Starts the built game as a child process, waits for it to quit, and picks the figures out of its
 * captured output with two regular expressions. Run finds the executable, writes a temporary
 * settings file that every launch shares, does the headless launches first and the window ones
 * only if DISPLAY is set, then prints medians against goals. A launch without a lobby line throws
 * and ends the benchmark, while a window play without a frame line only loses its goals.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Gobble.Bench;

/// <summary>
/// The built game as a player starts it: launch to lobby, headless and in a window (three runs each after one
/// that fills the cache), and a window play of the built-in player at the 60 fps cap (start-to-start frame
/// times). Reads the figures from the game's own log lines. Needs the Release build of the game.
/// </summary>
internal static partial class LaunchBench
{
    public static int Run(string[] args)
    {
        // A first argument that is missing or does not parse as a number gives 20 seconds; it sets
        // the length of the window play only.
        var seconds = args.Length > 0 && double.TryParse(args[0], System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : 20;
        var game = FindGame();
        if (game == null)
        {
            Console.Error.WriteLine("launch: no Release build of the game; build it first: dotnet build -c Release src/Gobble.Desktop");
            return 2;
        }
        var window = Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 };
        // The process id in the name keeps two benchmarks running at once from sharing, and
        // deleting, one settings file.
        var settings = Path.Combine(Path.GetTempPath(), $"gobble-launch-bench-{Environment.ProcessId}.json");
        try
        {
            File.WriteAllText(settings, "{ \"UserName\": \"Bench\" }");
            Console.WriteLine($"launch: {game}");
            Launch(game, settings, headless: true);                  // fills the cache
            var headless = Runs(3, () => Launch(game, settings, headless: true));
            Print("launch to lobby, headless", headless);
            double[]? windowed = null;
            string? frames = null;
            if (window)
            {
                Launch(game, settings, headless: false);
                windowed = Runs(3, () => Launch(game, settings, headless: false));
                Print("launch to lobby, window", windowed);
                frames = WindowPlay(game, settings, seconds);
                Console.WriteLine($"window play, built-in player, {seconds:0} s: {frames ?? "no frame line in the log"}");
            }
            else Console.WriteLine("launch: no DISPLAY, the window figures are left out");

            Console.WriteLine("goals (medians of three runs):");
            Goal.AtMost("launch to lobby, headless", Median(headless), 300, "ms", "0");
            if (windowed != null) Goal.AtMost("launch to lobby, window", Median(windowed), 500, "ms", "0");
            // WindowPlay hands back only the matched text, so it is matched again here to reach
            // the named groups.
            if (frames != null && FrameLine().Match(frames) is { Success: true } m)
            {
                Goal.AtMost("window frame p99 at the 60 fps cap", Num(m.Groups["p99"].Value), 17, "ms", "0.0");
                Goal.AtMost("window frame, longest", Num(m.Groups["max"].Value), 25, "ms", "0.0");
            }
            return 0;
        }
        finally { File.Delete(settings); }
    }

    static double Num(string s) => double.Parse(s, System.Globalization.CultureInfo.InvariantCulture);

    static double[] Runs(int n, Func<double> run)
    {
        var values = new double[n];
        for (var i = 0; i < n; i++) values[i] = run();
        return values;
    }

    static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        // With an odd count this is the true median: 310, 240, 260 sorts to 240, 260, 310 and
        // index 1 gives 260. An even count gives the upper of the two middle values.
        return sorted[sorted.Length / 2];
    }

    static void Print(string what, double[] ms)
    {
        var sorted = (double[])ms.Clone();
        Array.Sort(sorted);
        Console.WriteLine($"{what}: min {sorted[0]:0} / median {Median(ms):0} / max {sorted[^1]:0} ms");
    }

    /// <summary>
    /// Returns the game's own count of milliseconds from launch to lobby, not the life of the
    /// process, so the time spent waiting for --quit-after does not enter the figure.
    /// </summary>
    static double Launch(string game, string settings, bool headless)
    {
        var output = RunGame(game, settings, headless ? "--headless --quit-after 1" : "--quit-after 4");
        var m = LobbyLine().Match(output);
        if (!m.Success) throw new InvalidOperationException($"the game logged no lobby line:\n{output}");
        return Num(m.Groups[1].Value);
    }

    static string? WindowPlay(string game, string settings, double seconds)
    {
        // The invariant culture keeps a point in a fraction such as 2.5, where some cultures would
        // write a comma into the argument.
        var output = RunGame(game, settings, $"--autoplay --stage 1 --quit-after {seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        var m = FrameLine().Match(output);
        return m.Success ? m.Value : null;
    }

    static string RunGame(string game, string settings, string arguments)
    {
        var start = new ProcessStartInfo(game, $"{arguments} --settings {settings}")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{game} did not start");
        // Standard error is drained in the background while standard output is read to its end.
        // Reading one after the other could hang: the child blocks once the unread pipe is full,
        // and the pipe being read then never closes.
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return stdout + stderr.Result;
    }

    /// <summary>
    /// Climbs from the benchmark's own folder to the first one holding Gobble.slnx and looks for
    /// the Release build below it. The search ends at that folder, so a missing executable gives
    /// null, as does reaching the root.
    /// </summary>
    static string? FindGame()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Gobble.slnx"))) continue;
            var exe = Path.Combine(dir.FullName, "src", "Gobble.Desktop", "bin", "Release", "net10.0", OperatingSystem.IsWindows() ? "Gobble.Desktop.exe" : "Gobble.Desktop");
            return File.Exists(exe) ? exe : null;
        }
        return null;
    }

    /// <summary>
    /// Group 1 takes whole milliseconds only; the wording has to stay in step with the line the
    /// game logs.
    /// </summary>
    [GeneratedRegex(@"lobby up (\d+) ms after launch")]
    private static partial Regex LobbyLine();

    [GeneratedRegex(@"\d+ frames: p50 (?<p50>[\d.]+) ms, p99 (?<p99>[\d.]+) ms, longest (?<max>[\d.]+) ms")]
    private static partial Regex FrameLine();
}
