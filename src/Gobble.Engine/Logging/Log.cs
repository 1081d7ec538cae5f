namespace Gobble.Engine.Logging;

public enum LogLevel { Information, Warning, Error }

/// <summary>
/// The engine's log: information, warning and error lines to standard error and to the log file. The file is
/// capped: past <see cref="MaxFileBytes"/> it becomes <c>NAME.1</c> (the one older file kept) and a new one starts.
/// A warning or error repeated word for word is written once, then counted: a line at the 10th, 100th, 1000th ...
/// time, and the last count when the file closes, so a fault in every frame cannot flood the disk.
/// </summary>
public static class Log
{
    public const long MaxFileBytes = 1 << 20;
    const int MaxRemembered = 512;

    static readonly object Gate = new();
    static StreamWriter? _file;
    static long _fileBytes;
    static readonly Dictionary<(LogLevel, string), long> Repeats = new();

    /// <summary>The listeners of one engine context.</summary>
    internal sealed class Listeners
    {
        public Action<LogLevel, string>? written;
    }

    /// <summary>Raised for every line written in the current engine context, repeated or not (tests listen to it).</summary>
    public static event Action<LogLevel, string>? Written
    {
        add => EngineContext.Current.log.written += value;
        remove => EngineContext.Current.log.written -= value;
    }

    /// <summary>Lines below this level are not written to standard error (the file gets everything).</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Information;

    public static string? FilePath { get; private set; }

    public static void Info(string message) => Write(LogLevel.Information, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Exception(Exception e, string context) => Write(LogLevel.Error, $"{context}: {e}");

    /// <summary>Opens (appends to) the log file; a file that cannot be opened only costs the file, never the run.</summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            CloseLocked();
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                OpenLocked(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _file = null;
                FilePath = null;
                Console.Error.WriteLine($"[warning] log file {path} cannot be opened: {e.Message}");
            }
        }
    }

    public static void CloseFile()
    {
        lock (Gate) CloseLocked();
    }

    static void OpenLocked(string path)
    {
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        _fileBytes = stream.Length;
        _file = new StreamWriter(stream) { AutoFlush = true };
        FilePath = path;
    }

    static void CloseLocked()
    {
        foreach (var ((level, message), count) in Repeats)
            if (count > 1 && !IsReported(count)) WriteLocked(level, $"(repeated {count} times in all) {message}");
        Repeats.Clear();
        _file?.Dispose();
        _file = null;
        FilePath = null;
    }

    static bool IsReported(long count)
    {
        while (count >= 10 && count % 10 == 0) count /= 10;
        return count == 1;
    }

    static void Write(LogLevel level, string message)
    {
        lock (Gate)
        {
            var text = message;
            if (level != LogLevel.Information)
            {
                var key = (level, message);
                Repeats.TryGetValue(key, out var count);
                if (count == 0 && Repeats.Count >= MaxRemembered) Repeats.Clear();
                Repeats[key] = ++count;
                if (count > 1) text = IsReported(count) ? $"(repeated {count} times) {message}" : null!;
            }
            if (text != null) WriteLocked(level, text);
        }
        EngineContext.CurrentOrNull?.log.written?.Invoke(level, message);
    }

    static void WriteLocked(LogLevel level, string text)
    {
        var tag = level switch { LogLevel.Information => "info", LogLevel.Warning => "warning", _ => "error" };
        if (level >= ConsoleLevel) Console.Error.WriteLine($"[{tag}] {text}");
        if (_file == null) return;
        var line = $"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss.fff} [{tag}] {text}";
        try
        {
            if (_fileBytes + line.Length + 1 > MaxFileBytes && _fileBytes > 0) Rotate();
            _file?.WriteLine(line);
            _fileBytes += System.Text.Encoding.UTF8.GetByteCount(line) + 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _file = null;
            Console.Error.WriteLine($"[warning] the log file stopped: {e.Message}");
        }
    }

    static void Rotate()
    {
        var path = FilePath!;
        _file!.Dispose();
        _file = null;
        File.Move(path, path + ".1", overwrite: true);
        OpenLocked(path);
    }
}
