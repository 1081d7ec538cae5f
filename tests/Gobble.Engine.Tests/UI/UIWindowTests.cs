using System.Numerics;
using Gobble.Engine.Backends.Raylib;
using Gobble.Engine.Logging;
using Gobble.Engine.Platform;
using Gobble.Engine.Scenes;
using Gobble.Engine.UI;
using Xunit;
using RL = Raylib_cs.Raylib;

namespace Gobble.Engine.Tests.UI;

/// <summary>Draws real canvases in a hidden window (skipped where no display exists) and reads the pixels back.</summary>
public class UIWindowTests
{
    static readonly string ShotDir = Path.Combine(Path.GetTempPath(), "gobble-ui-shots");

    [SkippableFact]
    public void Panels_text_and_gauges_reach_the_screen()
    {
        Skip.IfNot(RaylibWindow.DisplayAvailable(out var why), why);
        using var ui = new UIFixture();
        using var window = new RaylibWindow();
        window.Open("ui test", hidden: true);
        RL.SetWindowSize(405, 720);
        Screen.SetSize(405, 720);
        var renderer = new RaylibRenderer();
        ui.host.loop.renderer = renderer;
        var errors = new List<string>();
        Log.Written += OnLog;
        try
        {
            var bg = ui.Add<Image>("Background");
            bg.rectTransform.Stretch();
            bg.color = Color.FromHex("#2B2D5C");

            var panel = ui.Add<Image>("Panel", size: new Vector2(560, 300), position: new Vector2(0, 200));
            panel.color = Color.FromHex("#FFF4D6");
            panel.cornerRadius = 40;

            var title = ui.Add<Label>("Title", panel.transform, new Vector2(520, 120), new Vector2(0, 60));
            title.text = "Gobble <color=#FF5A36>레벨</color> 5 あ";
            title.fontSize = 56;
            title.bold = true;
            title.alignment = TextAnchor.MiddleCenter;
            title.color = Color.FromHex("#3A2E5C");

            var name = ui.Add<Label>("Name", panel.transform, new Vector2(520, 80), new Vector2(0, -60));
            name.text = "Ünïcødé 名前 \U0001F600";
            name.fontSize = 40;
            name.alignment = TextAnchor.MiddleCenter;
            name.color = Color.black;

            var gaugeBack = ui.Add<Image>("GaugeBack", size: new Vector2(600, 40), position: new Vector2(0, -300));
            gaugeBack.color = new Color(0, 0, 0, 0.4f);
            gaugeBack.cornerRadius = 20;
            var fill = ui.Add<Image>("Fill", gaugeBack.transform);
            fill.rectTransform.Stretch();
            fill.color = Color.FromHex("#5BE37A");
            fill.cornerRadius = 20;
            var slider = gaugeBack.sceneObject.AddComponent<Slider>();
            slider.fillRect = fill.rectTransform;
            slider.value = 0.5f;

            renderer.screenshotPath = Path.Combine(ShotDir, "panels.png");
            Directory.CreateDirectory(ShotDir);
            ui.host.Step(2);
            Assert.True(File.Exists(renderer.screenshotPath ?? Path.Combine(ShotDir, "panels.png")));
        }
        finally { Log.Written -= OnLog; }
        Assert.Empty(errors);

        var img = RL.LoadImage(Path.Combine(ShotDir, "panels.png"));
        try
        {
            // Sample in UI screen points (y up) → image rows (y down).
            Raylib_cs.Color At(Vector2 canvas)
            {
                var s = UIFixture.ScreenOf(canvas);
                return RL.GetImageColor(img, (int)s.X, img.Height - 1 - (int)s.Y);
            }
            var panelColor = At(new Vector2(-250, 330));
            Assert.Equal((255, 244, 214), (panelColor.R, panelColor.G, panelColor.B));
            var corner = At(new Vector2(-279, 349));   // inside the rectangle, outside the rounded corner
            Assert.Equal((43, 45, 92), (corner.R, corner.G, corner.B));
            var filled = At(new Vector2(-200, -300));
            Assert.True(filled.G > 150 && filled.R < 150, $"gauge fill {filled}");
            var empty = At(new Vector2(200, -300));
            Assert.True(empty.G < 100, $"gauge back {empty}");
            // The title's row holds dark text pixels.
            var dark = 0;
            for (var x = -250; x < 250; x += 2)
            {
                var c = At(new Vector2(x, 260));
                if (c.R < 120 && c.B < 150) dark++;
            }
            Assert.True(dark > 10, $"only {dark} text pixels on the title's row");
        }
        finally { RL.UnloadImage(img); }

        void OnLog(LogLevel level, string message)
        {
            if (level == LogLevel.Error) errors.Add(message);
        }
    }
}
