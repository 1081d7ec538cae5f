using Gobble.Engine.Logging;
using Gobble.Engine;
using Gobble.Engine.Rendering;
using Gobble.Models;

namespace Gobble;

/// <summary>
/// Reads every content file once before the lobby, with each file's own reader, and logs each fault once as one
/// line naming the file and the place (the reader's own message; no stack trace for a content error). A model that
/// cannot be read leaves its kind out; a stage that cannot be read (its own fault, or a kind or character it needs)
/// is marked broken and refused when it is to be played; the other stages play on. Missing shaders, stage files
/// that cannot be numbered, or no playable stage at all stop the game at once.
/// </summary>
public static class ContentCheck
{
    sealed class State
    {
        public readonly List<string> faults = new();
        public readonly Dictionary<int, string> brokenStages = new();
        public string? fatal;
    }

    static readonly ContextLocal<State?> Checked = new();
    static State Current => Checked.Value ??= new State();
    static List<string> Faults => Current.faults;
    static Dictionary<int, string> BrokenStages => Current.brokenStages;

    /// <summary>Every fault found by this run's check.</summary>
    public static IReadOnlyList<string> faults => Faults;

    /// <summary>The fault that keeps the game from starting at all, if any.</summary>
    public static string? fatal
    {
        get => Current.fatal;
        private set => Current.fatal = value;
    }

    /// <summary>Why stage <paramref name="stage"/> cannot be played, or null when it can (or nothing was checked).</summary>
    public static string? StageFault(int stage) => Checked.Value?.brokenStages.GetValueOrDefault(stage);

    static readonly string[] ShaderNames = [Shader.Lit, Shader.Outline, Shader.Unlit, Shader.BlobShadow];

    /// <summary>Checks all content; true when the game can start.</summary>
    public static bool Run()
    {
        Checked.Value = new State();

        foreach (var name in ShaderNames)
            Try(() => Shader.Find(name), isFatal: true);

        if (!Try(() => _ = ModelLibrary.kinds, isFatal: true)) return Report();
        foreach (var kind in ModelLibrary.kinds.ToArray())
        {
            try { ModelLibrary.GetMesh(kind); }
            catch (ModelFormatException e) { ModelLibrary.Reject(kind, e.Message); }
        }
        Faults.AddRange(ModelLibrary.faults);

        // A fault of the characters is logged here; a stage that needs them then fails its own check. Sounds and
        // the language file are not read twice: their own loaders run before the lobby, name the file in one line
        // and go on without it.
        Try(() => _ = CharacterLibrary.characters);

        SortedDictionary<int, string> stages = new();
        if (!Try(() => stages = StageLoader.StageFiles(StageLoader.DefaultDirectory), isFatal: true)) return Report();
        foreach (var (n, path) in stages)
        {
            if (StageFaultOf(path) is not { } fault) continue;
            BrokenStages[n] = fault;
            Faults.Add(fault);
        }
        if (stages.Count > 0 && BrokenStages.Count == stages.Count) fatal ??= "no stage can be played";
        return Report();
    }

    // Every game booted in one process (the tests boot hundreds) reads the same files: each is checked once for
    // as long as neither it nor the models it names change.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<(string path, DateTime written, long length, int models), string> StageChecks = new();

    static string? StageFaultOf(string path)
    {
        var info = new FileInfo(path);
        var key = (path, info.LastWriteTimeUtc, info.Exists ? info.Length : -1, ModelLibrary.version);
        var fault = StageChecks.GetOrAdd(key, static k =>
        {
            try
            {
                StageData.Load(k.path, ObstacleKinds.All);
                return "";
            }
            catch (Exception e) when (IsContentError(e)) { return e.Message; }
        });
        return fault.Length == 0 ? null : fault;
    }

    static bool Report()
    {
        foreach (var f in Faults) Log.Error($"content: {f}");
        if (fatal != null && !Faults.Contains(fatal)) Log.Error($"content: {fatal}");
        return fatal == null;
    }

    static bool Try(Action read, bool isFatal = false)
    {
        try
        {
            read();
            return true;
        }
        catch (Exception e) when (IsContentError(e))
        {
            Faults.Add(e.Message);
            if (isFatal) fatal ??= e.Message;
            return false;
        }
    }

    /// <summary>The errors the content readers raise for a bad or missing file; anything else is a fault of the code.</summary>
    public static bool IsContentError(Exception e) =>
        e is ModelFormatException or InvalidDataException or IOException or UnauthorizedAccessException or KeyNotFoundException;
}
