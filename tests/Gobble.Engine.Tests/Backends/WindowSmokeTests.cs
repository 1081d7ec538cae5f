/*
 * Runs the real raylib renderer end to end: a pass draws a red square over a blue clear colour in
 * a hidden window, one frame is saved as a screenshot, and two of its pixels are read back. The
 * test is skipped, with the reason given, where no display is available.
 */
using Gobble.Engine.Backends.Raylib;
using Gobble.Engine.Loop;
using Gobble.Engine.Rendering;
using Xunit;
using RL = Raylib_cs.Raylib;
using Gobble.TestSupport;

namespace Gobble.Engine.Tests.Backends;

[Collection(TestCollections.Window)]
public sealed class WindowSmokeTests
{
    sealed class SquarePass : IRenderPass
    {
        public int order => 50;
        public void Render() => RL.DrawRectangle(10, 10, 60, 60, new Raylib_cs.Color(255, 0, 0, 255));
    }

    [SkippableFact]
    public void A_hidden_window_draws_the_frame_it_is_given()
    {
        Skip.IfNot(RaylibWindow.DisplayAvailable(out var reason), reason);
        using var host = new HeadlessHost();
        using var window = new RaylibWindow();
        window.Open("smoke", hidden: true);
        RenderPipeline.clearColor = new Color(0, 0, 1);
        RenderPipeline.Add(new SquarePass());
        var renderer = new RaylibRenderer();
        host.loop.renderer = renderer;
        var path = Path.Combine(Path.GetTempPath(), $"gobble-smoke-{Environment.ProcessId}.png");
        host.Step(3);                      // let the window settle at its size
        // Set only after the settling steps, so that the next step is the one that writes the
        // image.
        renderer.screenshotPath = path;
        host.Step();

        var image = RL.LoadImage(path);
        try
        {
            // The square spans 10 to 70 on both axes, so (30, 30) is well inside it, while the
            // second point, near the bottom right corner, shows only the clear colour.
            var inSquare = RL.GetImageColor(image, 30, 30);
            var outside = RL.GetImageColor(image, image.Width - 5, image.Height - 5);
            Assert.True(inSquare.R > 200 && inSquare.B < 50, $"square pixel was {inSquare.R},{inSquare.G},{inSquare.B}");
            Assert.True(outside.B > 200 && outside.R < 50, $"background pixel was {outside.R},{outside.G},{outside.B}");
        }
        finally
        {
            RL.UnloadImage(image);
            File.Delete(path);
        }
    }
}
