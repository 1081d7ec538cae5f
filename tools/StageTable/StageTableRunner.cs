using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Gobble.StageTable;

/// <summary>
/// Plays stages with the built-in player, each play a headless process of the built game with its own throw-away
/// settings, many at once, and lays the results out as one table.
/// </summary>
public static class StageTableRunner
{
    public static readonly string[] Skills = { "strong", "casual" };

    /// <summary>A play that has not ended by then has hung (a headless play runs well over 10 game seconds a second).</summary>
    static readonly TimeSpan PlayTimeout = TimeSpan.FromSeconds(90);

    /// <summary>Game seconds after which a play that never started (a stage that would not load) gives up by itself.</summary>
    const string GiveUpAfter = "400";

    /// <summary>The built game, found beside this repository's sources in the same configuration as this tool.</summary>
    public static string GameAssembly()
    {
#if DEBUG
        const string configuration = "Debug";
#else
        const string configuration = "Release";
#endif
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Gobble.slnx"))) dir = dir.Parent;
        if (dir == null) throw new FileNotFoundException($"no Gobble.slnx above {AppContext.BaseDirectory}");
        var bin = Path.Combine(dir.FullName, "src", "Gobble.Desktop", "bin", configuration);
        var found = Directory.Exists(bin)
            ? Directory.GetFiles(bin, "Gobble.Desktop.dll", SearchOption.AllDirectories).OrderByDescending(File.GetLastWriteTimeUtc).FirstOrDefault()
            : null;
        return found ?? throw new FileNotFoundException($"the game is not built in {bin}; build src/Gobble.Desktop -c {configuration}");
    }

    /// <summary>Every stage at every skill, in parallel; results in stage order, strong first.</summary>
    public static IReadOnlyList<StageRun> PlayAll(IEnumerable<int> stages, IEnumerable<string>? skills = null, int? parallel = null)
    {
        var game = GameAssembly();
        var jobs = (from stage in stages from skill in skills ?? Skills select (stage, skill)).ToArray();
        var results = new StageRun[jobs.Length];
        var options = new ParallelOptions { MaxDegreeOfParallelism = parallel ?? Math.Max(2, Environment.ProcessorCount / 2) };
        Parallel.For(0, jobs.Length, options, i => results[i] = Play(game, jobs[i].stage, jobs[i].skill));
        return results;
    }

    /// <summary>One play in its own process; a crash, a hang or a missing result line is an error naming the play.</summary>
    public static StageRun Play(string game, int stage, string skill)
    {
        var folder = Directory.CreateTempSubdirectory("gobble-stagetable-");
        try
        {
            var (exitCode, output, errors) = RunGame(game, new Dictionary<string, string> { ["XDG_STATE_HOME"] = folder.FullName },
                "--headless", "--autoplay", skill, "--stage", stage.ToString(CultureInfo.InvariantCulture), "--quit-after", GiveUpAfter,
                "--settings", Path.Combine(folder.FullName, "settings.json"));
            foreach (var line in output.Split('\n'))
                if (StageRun.Parse(line.Trim(), skill) is { } run) return run;
            throw new InvalidOperationException($"stage {stage} ({skill}) exited with {exitCode} and no result line:\n{Tail(errors)}");
        }
        finally { folder.Delete(recursive: true); }
    }

    /// <summary>Runs the built game with <paramref name="args"/> and extra environment; throws if it does not end in time.</summary>
    public static (int exitCode, string output, string errors) RunGame(string game, IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(game);
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var (k, v) in environment) start.Environment[k] = v;
        using var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(PlayTimeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"'{string.Join(' ', args)}' did not end within {PlayTimeout.TotalSeconds} s");
        }
        return (process.ExitCode, output.Result, errors.Result);
    }

    static string Tail(string text)
    {
        var lines = text.Split('\n');
        return string.Join('\n', lines.Skip(Math.Max(0, lines.Length - 15)));
    }

    /// <summary>One row a stage: limit, then clear time, margin, level and objects left for each skill.</summary>
    public static string Format(IReadOnlyList<StageRun> runs)
    {
        var skills = runs.Select(r => r.skill).Distinct().ToArray();
        var sb = new StringBuilder();
        sb.Append("| stage | limit |");
        foreach (var s in skills) sb.Append(CultureInfo.InvariantCulture, $" {s}: clear | margin | level | left |");
        sb.AppendLine();
        sb.Append("|---|---|");
        foreach (var _ in skills) sb.Append("---|---|---|---|");
        sb.AppendLine();
        foreach (var stage in runs.Select(r => r.stage).Distinct().Order())
        {
            var row = runs.Where(r => r.stage == stage).ToArray();
            sb.Append(CultureInfo.InvariantCulture, $"| {stage} | {row.Max(r => r.limit)} s |");
            foreach (var s in skills)
            {
                var r = row.FirstOrDefault(x => x.skill == s);
                if (r == null) sb.Append(" | | | |");
                else if (r.cleared) sb.Append(CultureInfo.InvariantCulture, $" {r.secondsUsed} s | {r.margin:P0} | {r.level} | {r.standing} |");
                else sb.Append(CultureInfo.InvariantCulture, $" lost ({r.goalsLeft}) | – | {r.level} | {r.standing} |");
            }
            sb.AppendLine();
        }
        return sb.ToString();
    }
}
