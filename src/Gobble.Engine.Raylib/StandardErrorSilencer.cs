using System.Runtime.InteropServices;

namespace Gobble.Engine.Backends.Raylib;

/// <summary>
/// Points the process's standard error at /dev/null for a moment: the native audio libraries print dozens of lines
/// of their own when no sound card exists, and the game says it once, in its own log.
/// </summary>
internal static partial class StandardErrorSilencer
{
    public static IDisposable Silence()
    {
        if (!OperatingSystem.IsLinux()) return Restore.None;
        Console.Error.Flush();
        var saved = dup(2);
        var sink = open("/dev/null", 1);
        if (saved < 0 || sink < 0) return Restore.None;
        dup2(sink, 2);
        close(sink);
        return new Restore(saved);
    }

    sealed class Restore(int saved) : IDisposable
    {
        public static readonly Restore None = new(-1);

        public void Dispose()
        {
            if (saved < 0) return;
            dup2(saved, 2);
            close(saved);
        }
    }

    [LibraryImport("libc")] private static partial int dup(int fd);
    [LibraryImport("libc")] private static partial int dup2(int from, int to);
    [LibraryImport("libc")] private static partial int close(int fd);
    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)] private static partial int open(string path, int flags);
}
