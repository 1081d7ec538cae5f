namespace Gobble.Engine.Logging;

public enum LogLevel { Information, Warning, Error }

/// <summary>The engine's log: information, warning and error lines to standard error and to the log file.</summary>
public static class Log
{
    static readonly object Gate = new();
    static StreamWriter? _file;

    /// <summary>Raised for every line (tests listen to it).</summary>
    public static event Action<LogLevel, string>? Written;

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
            try
            {
                _file?.Dispose();
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
                FilePath = path;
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
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
            FilePath = null;
        }
    }

    static void Write(LogLevel level, string message)
    {
        var tag = level switch { LogLevel.Information => "info", LogLevel.Warning => "warning", _ => "error" };
        lock (Gate)
        {
            if (level >= ConsoleLevel) Console.Error.WriteLine($"[{tag}] {message}");
            _file?.WriteLine($"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss.fff} [{tag}] {message}");
        }
        Written?.Invoke(level, message);
    }
}
