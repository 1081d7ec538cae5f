using System.Buffers;
using System.Text;
using System.Text.Json;
using Gobble.Engine.Logging;

namespace Gobble;

/// <summary>
/// The local record of service events: one JSON object a line in a file, appended. Each line goes out in one write,
/// so a crash can cut at most the last line short; the next write drops that torn line first, and readers skip one
/// until then. Past <see cref="maxBytes"/> the newest half is kept, swapped in by an atomic rename.
/// </summary>
public sealed class EventLog
{
    public const string FileName = "events.jsonl";
    public const long DefaultMaxBytes = 1 << 20;

    bool _warned;

    public EventLog(string path, long maxBytes = DefaultMaxBytes)
    {
        this.path = Path.GetFullPath(path);
        this.maxBytes = maxBytes;
    }

    public string path { get; }
    public long maxBytes { get; }

    /// <summary>True when the file's folder exists (or can be made) and the file can be opened for appending.</summary>
    public bool CanWrite()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using var fs = OpenLocked();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>Appends one event; a file that cannot be written costs the event, with one warning a run.</summary>
    public void Append(DateTime utc, string service, string name, IReadOnlyList<KeyValuePair<string, object>>? parameters)
    {
        var line = Encode(utc, service, name, parameters);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using var fs = OpenLocked();
            DropTornLine(fs);
            fs.Seek(0, SeekOrigin.End);
            fs.Write(line);
            fs.Flush(flushToDisk: true);
            if (fs.Length > maxBytes) KeepNewestHalf(fs);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (_warned) return;
            _warned = true;
            Log.Warning($"service events cannot be written to {path} ({e.Message}); they are not kept this run");
        }
    }

    /// <summary>A file that does not end in a line break ends in a line a crash cut short: it goes before the next one.</summary>
    static void DropTornLine(FileStream fs)
    {
        var end = fs.Length;
        if (end == 0) return;
        fs.Seek(-1, SeekOrigin.End);
        if (fs.ReadByte() == '\n') return;
        var chunk = new byte[4096];
        for (var pos = end; pos > 0;)
        {
            var size = (int)Math.Min(chunk.Length, pos);
            pos -= size;
            fs.Seek(pos, SeekOrigin.Begin);
            fs.ReadExactly(chunk, 0, size);
            var at = Array.LastIndexOf(chunk, (byte)'\n', size - 1);
            if (at < 0) continue;
            fs.SetLength(pos + at + 1);
            return;
        }
        fs.SetLength(0);
    }

    // How long a writer waits for another to let go of the file: a write holds it only for one line and a flush,
    // but on a busy machine a flush alone can take far longer than that suggests; only a stuck holder costs the event.
    static readonly TimeSpan LockWait = TimeSpan.FromSeconds(10);

    // One writer at a time: two game processes appending together must not interleave or rotate under each other.
    FileStream OpenLocked()
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            FileStream fs;
            try { fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
            catch (IOException) when (waited.Elapsed < LockWait && File.Exists(path) && !Directory.Exists(path)) { Thread.Sleep(5); continue; }
            if (!Replaced(fs) || waited.Elapsed >= LockWait) return fs;
            fs.Dispose();
        }
    }

    // A writer that opened the file just before another kept its newest half holds the old file, no longer at the
    // path: what it wrote there would be lost. Only lock holders change the file, and keeping half always shrinks it,
    // so the file at the path differs in length exactly when it is another file.
    bool Replaced(FileStream fs)
    {
        var atPath = new FileInfo(path);
        return !atPath.Exists || atPath.Length != fs.Length;
    }

    void KeepNewestHalf(FileStream fs)
    {
        var keepFrom = fs.Length - maxBytes / 2;
        fs.Seek(keepFrom, SeekOrigin.Begin);
        var rest = new byte[fs.Length - keepFrom];
        fs.ReadExactly(rest);
        var start = Array.IndexOf(rest, (byte)'\n') + 1;   // drop the line the cut went through
        var tmp = path + ".tmp";
        using (var outFile = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            outFile.Write(rest.AsSpan(start));
            outFile.Flush(flushToDisk: true);
        }
        File.Move(tmp, path, overwrite: true);
    }

    static byte[] Encode(DateTime utc, string service, string name, IReadOnlyList<KeyValuePair<string, object>>? parameters)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", utc.ToUniversalTime().ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteString("service", service);
            w.WriteString("name", name);
            w.WriteStartObject("parameters");
            if (parameters != null)
                foreach (var (key, value) in parameters) WriteValue(w, key, value);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        var line = new byte[buffer.WrittenCount + 1];
        buffer.WrittenSpan.CopyTo(line);
        line[^1] = (byte)'\n';
        return line;
    }

    static void WriteValue(Utf8JsonWriter w, string key, object value)
    {
        switch (value)
        {
            case long l: w.WriteNumber(key, l); break;
            case int i: w.WriteNumber(key, i); break;
            case uint u: w.WriteNumber(key, u); break;
            case ushort s: w.WriteNumber(key, s); break;
            case double d when double.IsFinite(d): w.WriteNumber(key, d); break;
            case float f when float.IsFinite(f): w.WriteNumber(key, f); break;
            case bool b: w.WriteBoolean(key, b); break;
            default: w.WriteString(key, Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)); break;
        }
    }

    /// <summary>Every whole event of a file, and how many lines could not be read (a torn or foreign line).</summary>
    public static (List<RecordedEvent> events, int skipped) Read(string path)
    {
        var events = new List<RecordedEvent>();
        var skipped = 0;
        foreach (var line in File.ReadLines(path, Encoding.UTF8))
        {
            if (line.Length == 0) continue;
            if (RecordedEvent.TryParse(line, out var e)) events.Add(e);
            else skipped++;
        }
        return (events, skipped);
    }
}

/// <summary>One event read back from the file.</summary>
public sealed record RecordedEvent(string time, string service, string name, IReadOnlyDictionary<string, JsonElement> parameters)
{
    public static bool TryParse(string line, out RecordedEvent e)
    {
        e = null!;
        try
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("time", out var time) || time.ValueKind != JsonValueKind.String
                || !root.TryGetProperty("service", out var service) || service.ValueKind != JsonValueKind.String
                || !root.TryGetProperty("name", out var name) || name.ValueKind != JsonValueKind.String)
                return false;
            var parameters = new Dictionary<string, JsonElement>();
            if (root.TryGetProperty("parameters", out var p) && p.ValueKind == JsonValueKind.Object)
                foreach (var prop in p.EnumerateObject()) parameters[prop.Name] = prop.Value.Clone();
            e = new RecordedEvent(time.GetString()!, service.GetString()!, name.GetString()!, parameters);
            return true;
        }
        catch (JsonException) { return false; }
    }

    public long? Whole(string key) =>
        parameters.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var l) ? l : null;
}
