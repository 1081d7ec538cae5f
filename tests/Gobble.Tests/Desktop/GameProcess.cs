/*
 * Copies the built game into a fresh temp folder, runs it there as a child process and returns its
 * exit code with all its output. The constructor lays out bin, config, state and tmp, Run points
 * the child's environment at them, and Dispose deletes the whole tree. Files changed between
 * construction and Run affect this copy alone, and several runs of one instance share the same
 * settings and state.
 */
using System.Diagnostics;

namespace Gobble.Tests.Desktop;

/// <summary>
/// The real executable in a folder of its own, with a copy of the content a test may break, and its own settings,
/// state and temp folders; runs end within a time limit.
/// </summary>
public sealed class GameProcess : IDisposable
{
    public GameProcess()
    {
        root = Directory.CreateTempSubdirectory("gobble-run-").FullName;
        bin = Path.Combine(root, "bin");
        var source = DesktopBuild();
        Copy(source, bin, skipContent: true);
        Copy(Path.Combine(source, "content"), content, skipContent: false);
        foreach (var d in new[] { "config", "state", "tmp" }) Directory.CreateDirectory(Path.Combine(root, d));
    }

    public string root { get; }
    public string bin { get; }
    public string content => Path.Combine(bin, "content");
    public string stateFolder => Path.Combine(root, "state", "gobble");

    /// <summary>The executable's own build beside this test build (same configuration), with its native libraries.</summary>
    static string DesktopBuild()
    {
        // The base directory ends in bin/configuration/framework, so four parents above the
        // configuration folder (bin, the test project, tests, the repository) lead to the root.
        // Moving the test project to another depth breaks this walk.
        var tfm = new DirectoryInfo(AppContext.BaseDirectory);
        var configuration = tfm.Parent!;
        var repo = configuration.Parent!.Parent!.Parent!.Parent!;
        var dir = Path.Combine(repo.FullName, "src", "Gobble.Desktop", "bin", configuration.Name, tfm.Name);
        return File.Exists(Path.Combine(dir, "Gobble.Desktop.dll")) ? dir : throw new DirectoryNotFoundException($"no build of the game at {dir}");
    }

    static void Copy(string from, string to, bool skipContent)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from))
        {
            var name = Path.GetFileName(f);
            File.Copy(f, Path.Combine(to, name));
        }
        foreach (var d in Directory.GetDirectories(from))
        {
            var name = Path.GetFileName(d);
            // The skip covers both names, and just at the top level, since the recursive call
            // passes false.
            if (skipContent && name is "content" or "TestResults") continue;
            Copy(d, Path.Combine(to, name), skipContent: false);
        }
    }

    public sealed record Result(int code, string output)
    {
        /// <summary>
        /// Matches lines that begin with the tag, so a tag in the middle of a line is not counted.
        /// </summary>
        public string[] Lines(string tag) => output.Split('\n').Where(l => l.StartsWith($"[{tag}]", StringComparison.Ordinal)).ToArray();
    }

    /// <summary>Runs the game with <paramref name="args"/>; <paramref name="env"/> adds or (with null) removes variables.</summary>
    public Result Run(string args, IReadOnlyDictionary<string, string?>? env = null, double timeoutSeconds = 90)
    {
        // The arguments are one string that is split at spaces, so a path with spaces inside args
        // needs its own quotes.
        var psi = new ProcessStartInfo("dotnet", $"\"{Path.Combine(bin, "Gobble.Desktop.dll")}\" {args}")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = root,
        };
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(root, "config");
        psi.Environment["XDG_STATE_HOME"] = Path.Combine(root, "state");
        psi.Environment["TMPDIR"] = Path.Combine(root, "tmp");
        // Applied after the defaults above, so a caller can replace or remove those as well.
        if (env != null)
            foreach (var (k, v) in env)
                if (v == null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the process runs; otherwise a full pipe would block the
        // child and the wait below would time out.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"gobble {args} did not end within {timeoutSeconds} s");
        }
        // Error output follows all of the normal output, so the text does not show how the two
        // were interleaved in time.
        return new Result(p.ExitCode, stdout.Result + stderr.Result);
    }

    public void Dispose()
    {
        // A file still in use leaves the folder behind rather than failing a test that passed.
        try { Directory.Delete(root, recursive: true); }
        catch (IOException) { }
    }
}
