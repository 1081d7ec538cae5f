/*
 * Drives the error screen inside the test process: ContentStop is told there is a window and gets
 * a callback that records the exit code instead of ending anything. Stop is given a message, one
 * host step follows, and the screen is then found by name and its button pressed.
 */
using Xunit;

namespace Gobble.Tests.Desktop;

/// <summary>In a window, broken content shows the error screen; its CLOSE ends the run with exit 1.</summary>
public sealed class ErrorScreenTests
{
    [Fact]
    public void The_error_screen_names_the_fault_and_the_log_and_its_close_exits_1()
    {
        using var host = new Engine.Loop.HeadlessHost();
        int? code = null;
        ContentStop.Configure(headless: false, exit: c => code = c);
        ContentStop.Stop("stage4.json: goal 0 asks for 9 Cherry_6, the stage has 2");
        host.Step();

        var screen = Engine.Scenes.SceneObject.Find("ErrorScreen")!;
        var labels = new List<Engine.UI.Label>();
        screen.GetComponentsInChildren(labels);
        Assert.Contains(labels, l => l.text.Contains("stage4.json: goal 0"));
        Assert.Contains(labels, l => l.text.Contains("log"));
        // Showing the screen must not end the run; the code stays null until the button is
        // clicked.
        Assert.Null(code);
        screen.GetComponentInChildren<Engine.UI.Button>()!.onClick.Invoke();
        Assert.Equal(ContentStop.ExitCode, code);
        Assert.True(ContentStop.stopped);
    }
}
