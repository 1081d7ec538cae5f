using System.Text.Json;
using System.Text.Json.Nodes;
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
        if (path == null) return;
        var json = new JsonObject();
        foreach (var (k, v) in _ints.OrderBy(p => p.Key, StringComparer.Ordinal)) json[k] = v;
        foreach (var (k, v) in _strings.OrderBy(p => p.Key, StringComparer.Ordinal)) json[k] = v;
        var tmp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true }))
                    json.WriteTo(writer);
                fs.Flush(flushToDisk: true);
            }
            beforeRename?.Invoke();
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"settings could not be saved to {path}: {e.Message}");
        }
    }

    void Load()
    {
        if (path == null || !File.Exists(path)) return;
        try
        {
            var node = JsonNode.Parse(File.ReadAllText(path)) as JsonObject
                       ?? throw new JsonException("the top level is not an object");
            foreach (var (k, v) in node)
            {
                if (v is not JsonValue value) throw new JsonException($"'{k}' is neither a number nor a text");
                if (value.TryGetValue<int>(out var i)) _ints[k] = i;
                else if (value.TryGetValue<string>(out var s)) _strings[k] = s;
                else throw new JsonException($"'{k}' is neither a whole number nor a text");
            }
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException or FormatException)
        {
            _ints.Clear();
            _strings.Clear();
            var aside = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMddHHmmss}";
            try
            {
                File.Move(path, aside, overwrite: true);
                Log.Warning($"settings file {path} is unreadable ({e.Message}); moved it to {aside} and started from defaults");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"settings file {path} is unreadable ({e.Message}) and could not be moved aside ({moveError.Message}); using defaults");
            }
        }
    }
}

/// <summary>The game's settings store (like a device's preferences): one per run.</summary>
public static class Settings
{
    static SettingsStore? _store;

    /// <summary>The current store; an in-memory one until a host opens a file.</summary>
    public static SettingsStore Store
    {
        get => _store ??= new SettingsStore();
        set => _store = value;
    }

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void Save() => Store.Save();

    internal static void Reset() => _store = null;
}
