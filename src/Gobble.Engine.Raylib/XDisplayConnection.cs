using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Gobble.Engine.Backends.Raylib;

/// <summary>
/// A plain connection to the X server named by DISPLAY, made before raylib's window code (which crashes the process
/// when no server answers). Held open while the window opens, it also keeps an X server that resets when its last
/// client leaves from resetting between this check and the window's own connection.
/// </summary>
public sealed class XDisplayConnection : IDisposable
{
    readonly Socket _socket;

    XDisplayConnection(Socket socket) => _socket = socket;

    /// <summary>Connects and greets the server; null, with the reason, when no X server answers there.</summary>
    public static XDisplayConnection? Open(string display, out string reason, int timeoutMs = 3000)
    {
        reason = "";
        if (!TryParse(display, out var host, out var number))
        {
            reason = $"no display: DISPLAY={display} is not of the form [host]:number[.screen]";
            return null;
        }
        foreach (var endPoint in EndPoints(host, number))
        {
            var socket = endPoint is UnixDomainSocketEndPoint
                ? new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified)
                : new Socket(SocketType.Stream, ProtocolType.Tcp);
            try
            {
                if (!socket.ConnectAsync(endPoint).Wait(timeoutMs)) throw new TimeoutException();
                // The connection setup: little-endian, protocol 11.0, no authorization. Any answer (accepted,
                // refused for want of a cookie, or asking to authenticate) means a server is there.
                socket.Send([(byte)'l', 0, 11, 0, 0, 0, 0, 0, 0, 0, 0, 0]);
                socket.ReceiveTimeout = timeoutMs;
                var answer = new byte[1];
                if (socket.Receive(answer) == 1 && answer[0] <= 2) return new XDisplayConnection(socket);
            }
            catch (Exception e) when (e is SocketException or TimeoutException or AggregateException or IOException) { }
            socket.Dispose();
        }
        reason = $"no display: no X server answers at DISPLAY={display} (run under a desktop session, or Xvfb, or use --headless)";
        return null;
    }

    static bool TryParse(string display, out string host, out int number)
    {
        host = "";
        number = 0;
        var colon = display.LastIndexOf(':');
        if (colon < 0) return false;
        host = display[..colon];
        var rest = display[(colon + 1)..];
        var dot = rest.IndexOf('.');
        if (dot >= 0) rest = rest[..dot];
        return int.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out number) && number < 60000;
    }

    static IEnumerable<EndPoint> EndPoints(string host, int number)
    {
        if (host is "" or "unix")
        {
            var path = $"/tmp/.X11-unix/X{number}";
            if (File.Exists(path)) yield return new UnixDomainSocketEndPoint(path);
            if (OperatingSystem.IsLinux()) yield return new UnixDomainSocketEndPoint("\0" + path);   // the abstract name
            if (host == "unix") yield break;
            host = "localhost";
        }
        if (6000 + number <= IPEndPoint.MaxPort) yield return new DnsEndPoint(host, 6000 + number);
    }

    public void Dispose() => _socket.Dispose();
}
