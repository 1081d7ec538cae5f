using System.Text.Json;
using Gobble.Engine.Logging;

namespace Gobble.Engine.Settings;

/// <summary>
/// Persistent key-value settings (integers and texts) kept in memory and written to a JSON file on <see cref="Save"/>.
/// The file is replaced atomically, so a crash mid-save keeps the previous file.
/// </summary>
public sealed class SettingsStore
{
    readonly Dictionary<string, int> _ints = new();
    readonly Dictionary<string, string> _strings = new();

    /// <summary>A store that lives in memory only (tests, or a file that cannot be written).</summary>
    public SettingsStore() { }

    /// <summary>Opens the store at <paramref name="path"/>; a missing file is an empty store.</summary>
    public SettingsStore(string path)
    {
        this.path = Path.GetFullPath(path);
        Load();
    }

    public string? path { get; }

    /// <summary>Writes before each rename, so tests can interrupt a save between the two.</summary>
    internal Action? beforeRename;

    public bool HasKey(string key) => _ints.ContainsKey(key) || _strings.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;

    public string GetString(string key, string defaultValue = "") => _strings.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        _strings.Remove(key);
        _ints[key] = value;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        _ints.Remove(key);
        _strings[key] = value;
    }

    public void DeleteKey(string key)
    {
        _ints.Remove(key);
        _strings.Remove(key);
    }

    /// <summary>Writes the store to its file: temp file, flush to disk, rename over the old one.</summary>
    public void Save()
    {
        if (path == null || _memoryOnly) return;
        var tmp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true }))
                {
                    writer.WriteStartObject();
                    foreach (var (k, v) in _ints.OrderBy(p => p.Key, StringComparer.Ordinal)) writer.WriteNumber(k, v);
                    foreach (var (k, v) in _strings.OrderBy(p => p.Key, StringComparer.Ordinal)) writer.WriteString(k, v);
                    writer.WriteEndObject();
                }
                fs.Flush(flushToDisk: true);
            }
            beforeRename?.Invoke();
            File.Move(tmp, path, overwrite: true);
            _saveFailureReported = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(tmp); } catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
            // Every setting change saves: one line says it, not one line per change.
            if (_saveFailureReported) return;
            _saveFailureReported = true;
            Log.Error($"settings could not be saved to {path}: {e.Message} (later saves that fail are not logged again)");
        }
    }

    bool _memoryOnly;
    bool _saveFailureReported;

    void Load()
    {
        if (path == null) return;
        if (Directory.Exists(path))
        {
            _memoryOnly = true;
            Log.Warning($"settings path {path} is a folder, not a file: settings are kept for this run only");
            return;
        }
        if (!File.Exists(path)) return;
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            MoveAside($"cannot be read ({e.Message})");
            return;
        }
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text); }
        catch (JsonException e)
        {
            MoveAside($"is not valid JSON ({e.Message})");
            return;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                MoveAside("does not hold an object of settings");
                return;
            }
            var bad = new List<string>();
            var index = 0;
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                index++;
                // A name or text escaping half a character pair (\ud800) cannot be read back as text.
                string name;
                try { name = p.Name; }
                catch (InvalidOperationException)
                {
                    bad.Add($"key {index}");
                    continue;
                }
                // A key written twice: the later value wins, as it would in any JSON object.
                _ints.Remove(name);
                _strings.Remove(name);
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var i)) _ints[name] = i;
                else if (p.Value.ValueKind == JsonValueKind.String && TryGetText(p.Value, out var t)) _strings[name] = t;
                else bad.Add($"'{name}'");
            }
            if (bad.Count == 0) return;
            var copy = KeepCopy(text);
            foreach (var key in bad)
                Log.Warning($"settings file {path}: {key} is neither a whole number nor a text; it is reset to its default{copy}");
        }
    }

    static bool TryGetText(JsonElement value, out string text)
    {
        try
        {
            text = value.GetString()!;
            return true;
        }
        catch (InvalidOperationException)
        {
            text = "";
            return false;
        }
    }

    /// <summary>A name beside the file for a copy kept aside; never one that exists already.</summary>
    string AsideName()
    {
        var stem = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMddHHmmss}";
        var name = stem;
        for (var n = 2; File.Exists(name) || Directory.Exists(name); n++) name = $"{stem}-{n}";
        return name;
    }

    void MoveAside(string problem)
    {
        for (var attempt = 0; ; attempt++)
        {
            var aside = AsideName();
            try
            {
                // Moving without overwrite: a copy made by another launch in the same instant is never replaced.
                File.Move(path!, aside, overwrite: false);
                Log.Warning($"settings file {path} {problem}; moved it to {aside} and started from defaults");
                return;
            }
            catch (IOException) when (attempt < 5 && File.Exists(aside)) { }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"settings file {path} {problem} and could not be moved aside ({e.Message}); using defaults");
                return;
            }
        }
    }

    string KeepCopy(string text)
    {
        var aside = AsideName();
        try
        {
            using var fs = new FileStream(aside, FileMode.CreateNew, FileAccess.Write);
            fs.Write(System.Text.Encoding.UTF8.GetBytes(text));
            return $" (the file as it was is kept as {aside})";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return ""; }
    }
}

/// <summary>The game's settings store (like a device's preferences): one per run.</summary>
public static class Settings
{
    /// <summary>The current context's store; an in-memory one until a host opens a file.</summary>
    public static SettingsStore Store
    {
        get => EngineContext.Current.settings;
        set => EngineContext.Current.settings = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void Save() => Store.Save();
}
