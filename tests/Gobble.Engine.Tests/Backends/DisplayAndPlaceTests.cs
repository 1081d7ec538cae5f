using System.Net;
using System.Net.Sockets;
using Gobble.Engine.Backends.Raylib;
using Xunit;

namespace Gobble.Engine.Tests.Backends;

/// <summary>The display is asked before raylib touches it, and a saved window place is put back on the monitor.</summary>
public sealed class DisplayAndPlaceTests
{
    /// <summary>A TCP listener standing in for an X server on display localhost:N; it answers the greeting or stays silent.</summary>
    // On a thread of its own: on the thread pool, a run busy with other tests could leave the answer unsent past the check's wait.
    static (TcpListener listener, string display) FakeServer(bool answers)
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        new Thread(() =>
        {
            try
            {
                using var client = listener.AcceptTcpClient();
                var greeting = new byte[12];
                client.GetStream().ReadExactly(greeting);
                if (answers) client.GetStream().Write([0, 0, 11, 0, 0, 0, 0, 0]);
                Thread.Sleep(2000);
            }
            catch (Exception e) when (e is SocketException or IOException or ObjectDisposedException or InvalidOperationException) { }
        }) { IsBackground = true }.Start();
        return (listener, $"localhost:{port - 6000}");
    }

    [Fact]
    public void A_display_that_answers_is_there_one_that_does_not_or_is_malformed_is_not()
    {
        var (live, liveDisplay) = FakeServer(answers: true);
        var (mute, muteDisplay) = FakeServer(answers: false);
        try
        {
            // A server that answers is found as soon as it answers; the wait only bounds a machine too busy to run it.
            using (var connection = XDisplayConnection.Open(liveDisplay, out _, timeoutMs: 30_000)) Assert.NotNull(connection);

            Assert.Null(XDisplayConnection.Open(muteDisplay, out var why, timeoutMs: 300));
            Assert.StartsWith("no display: no X server answers at DISPLAY=", why);

            // Nothing listens on a display number this high; a missing server must not take the process down.
            Assert.Null(XDisplayConnection.Open(":59999", out why, timeoutMs: 300));
            Assert.Contains(":59999", why);
            Assert.Null(XDisplayConnection.Open("no-number", out why));
            Assert.StartsWith("no display:", why);
        }
        finally
        {
            live.Stop();
            mute.Stop();
        }
    }

    [Theory]
    [InlineData(100, 974, 0, 0, 1280, 1024, 100, 304)]        // saved off the bottom of a 1280 x 1024 screen
    [InlineData(-300, -50, 0, 0, 1280, 1024, 0, 0)]
    [InlineData(1200, 100, 0, 0, 1280, 1024, 875, 100)]
    [InlineData(300, 200, 0, 0, 1280, 1024, 300, 200)]        // already whole: left where it was
    [InlineData(3100, 900, 1280, 0, 1920, 1080, 2795, 360)]   // a second monitor right of the first
    public void A_saved_place_is_moved_until_the_whole_window_is_on_the_monitor(int x, int y, int mx, int my, int mw, int mh, int ex, int ey) =>
        Assert.Equal((ex, ey), RaylibWindow.PlaceOnMonitor(x, y, 405, 720, mx, my, mw, mh));
}
