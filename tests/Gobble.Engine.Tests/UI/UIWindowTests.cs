/*
 * Draws UI canvases through the raylib renderer and checks the result by sampling single pixels. A
 * test builds a WindowedUI, adds widgets to it, calls Shoot and probes the returned Picture at
 * canvas points. The widgets must be fully set up before Shoot, since the picture is a snapshot.
 * Raylib keeps one window per process, so the class sits in the window test collection, whose
 * tests xUnit runs one after another. The probe points follow from the widgets' sizes and
 * positions, so moving a widget means moving its probes.
 */
using System.Numerics;
using Gobble.Engine.Backends.Raylib;
using Gobble.Engine.Logging;
using Gobble.Engine.Platform;
using Gobble.Engine.Rendering;
using Gobble.Engine.Scenes;
using Gobble.Engine.UI;
using Xunit;
using RL = Raylib_cs.Raylib;
using Gobble.TestSupport;

namespace Gobble.Engine.Tests.UI;

/// <summary>Draws real canvases in a hidden window (skipped where no display exists) and reads the pixels back.</summary>
[Collection(TestCollections.Window)]
public class UIWindowTests
{
    // One folder per test process: runs side by side on one machine would write and read each other's pictures.
    static readonly string ShotDir = Path.Combine(Path.GetTempPath(), $"gobble-ui-shots-{Environment.ProcessId}");

    /// <summary>A UI fixture drawing into a hidden 405 x 720 window.</summary>
    sealed class WindowedUI : IDisposable
    {
        readonly UIFixture _ui = new();
        readonly RaylibWindow _window = new();
        readonly RaylibRenderer _renderer;

        /// <summary>
        /// The window opens first because the renderer needs its graphics context. Raylib's window
        /// and the engine's Screen get the same size, so that the layout and the saved picture
        /// agree.
        /// </summary>
        public WindowedUI()
        {
            _window.Open("ui test", hidden: true);
            RL.SetWindowSize(405, 720);
            Screen.SetSize(405, 720);
            _renderer = RaylibBackend.InstallDrawing(_ui.host.loop);
        }

        public IGraphicsDevice device => RenderPipeline.device!;

        public T Add<T>(string name, Transform? parent = null, Vector2? size = null, Vector2? position = null) where T : Component, new() =>
            _ui.Add<T>(name, parent, size, position);

        /// <summary>Draws two frames, keeps the second as a PNG (left in the temp folder to look at) and reads it back.</summary>
        public Picture Shoot(string name)
        {
            Directory.CreateDirectory(ShotDir);
            var path = Path.Combine(ShotDir, name + ".png");
            _ui.host.Step();
            // Set between the two steps, so the file has to be written during the second Step; the
            // assert after it fails if that frame saved nothing.
            _renderer.screenshotPath = path;
            _ui.host.Step();
            Assert.True(File.Exists(path));
            // The Picture takes over the loaded image, which lives in raylib's unmanaged memory,
            // so the caller has to dispose it.
            return new Picture(RL.LoadImage(path));
        }

        public void Dispose()
        {
            _window.Dispose();
            _ui.Dispose();
        }
    }

    sealed class Picture(Raylib_cs.Image image) : IDisposable
    {
        /// <summary>The pixel at a canvas point (units from the centre, y up).</summary>
        public Raylib_cs.Color At(Vector2 canvas)
        {
            // Screen y grows upwards here while image rows grow downwards, so the row is flipped:
            // in a picture 720 rows high, y 0 is row 719 and y 719 is row 0. The casts cut the
            // fraction off.
            var s = UIFixture.ScreenOf(canvas);
            return RL.GetImageColor(image, (int)s.X, image.Height - 1 - (int)s.Y);
        }

        public void Dispose() => RL.UnloadImage(image);
    }

    [SkippableFact]
    public void Panels_text_and_gauges_reach_the_screen()
    {
        Skip.IfNot(RaylibWindow.DisplayAvailable(out var why), why);
        using var ui = new WindowedUI();
        var errors = new List<string>();
        // Attached before the first widget, so that errors from setting up count as well as those
        // from drawing. The finally below detaches it even when an assert fails.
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

            using var shot = ui.Shoot("panels");
            Assert.Empty(errors);
            // The panel spans x -280 to 280 and y 50 to 350, and its top left arc has radius 40
            // around (-240, 310). This point lies about 22 units from that centre, so it shows the
            // panel; the next one, (-279, 349), lies about 55 units away and must show the
            // background.
            var panelColor = shot.At(new Vector2(-250, 330));
            Assert.Equal((255, 244, 214), (panelColor.R, panelColor.G, panelColor.B));
            var corner = shot.At(new Vector2(-279, 349));   // inside the rectangle, outside the rounded corner
            Assert.Equal((43, 45, 92), (corner.R, corner.G, corner.B));
            // The gauge spans x -300 to 300 and the slider stands at 0.5, so the fill ends at x 0.
            // At -200 the fill #5BE37A gives G 227 and R 91. At 200 only black at 40 % lies over
            // the background, which leaves G at about 45 * 0.6 = 27.
            var filled = shot.At(new Vector2(-200, -300));
            Assert.True(filled.G > 150 && filled.R < 150, $"gauge fill {filled}");
            var empty = shot.At(new Vector2(200, -300));
            Assert.True(empty.G < 100, $"gauge back {empty}");
            // The title's row holds dark text pixels.
            var dark = 0;
            // The row is the title's middle: 200 for the panel plus 60 for the label inside it.
            // The title colour #3A2E5C (58, 46, 92) counts as dark, while the cream panel and the
            // orange word both have R 255 and do not.
            for (var x = -250; x < 250; x += 2)
            {
                var c = shot.At(new Vector2(x, 260));
                if (c.R < 120 && c.B < 150) dark++;
            }
            Assert.True(dark > 10, $"only {dark} text pixels on the title's row");
        }
        finally { Log.Written -= OnLog; }

        void OnLog(LogLevel level, string message)
        {
            if (level == LogLevel.Error) errors.Add(message);
        }
    }

    [SkippableFact]
    public void Sliced_sprites_fills_rotation_and_a_focused_field_draw()
    {
        Skip.IfNot(RaylibWindow.DisplayAvailable(out var why), why);
        using var ui = new WindowedUI();

        using var builder = new SpriteAtlasBuilder();
        var frame = new PixelCanvas(96, 96);
        frame.FillRoundedRect(0, 0, 96, 96, 30, Color.FromHex("#1E6FD9"));
        // Inset by 8 pixels on each side, which leaves a blue frame 8 wide. The radius 22 is the
        // outer 30 less that inset, so the frame keeps its width round the corners.
        frame.FillRoundedRect(8, 8, 80, 80, 22, PixelCanvas.Paint.Vertical(Color.FromHex("#FFFFFF"), Color.FromHex("#D8ECFF"), 8, 88));
        // The slice border of 32 is larger than the corner radius of 30, so the rounded corners
        // lie wholly in the corner slices and are not stretched with the middle.
        builder.Add("Panel", frame, new Vector4(32, 32, 32, 32));
        var disc = new PixelCanvas(128, 128);
        disc.FillCircle(64, 64, 60, Color.FromHex("#FFC83D"));
        builder.Add("Disc", disc);
        var atlas = builder.Build("Atlas_UI");

        var bg = ui.Add<Image>("Background");
        bg.rectTransform.Stretch();
        bg.color = Color.FromHex("#2B2D5C");
        var panel = ui.Add<Image>("Panel", size: new Vector2(600, 400), position: new Vector2(0, 300));
        panel.sprite = atlas.GetSprite("Panel");
        panel.type = ImageType.Sliced;
        var clock = ui.Add<Image>("Clock", size: new Vector2(200, 200), position: new Vector2(-180, -150));
        clock.sprite = atlas.GetSprite("Disc");
        clock.type = ImageType.Filled;
        clock.fillMethod = FillMethod.Radial360;
        clock.fillAmount = 0.7f;
        var tilted = ui.Add<Image>("Tilted", size: new Vector2(160, 60), position: new Vector2(180, -150));
        tilted.color = Color.FromHex("#FF5A36");
        tilted.cornerRadius = 30;
        tilted.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.4f);

        var box = ui.Add<Image>("NameBox", size: new Vector2(520, 90), position: new Vector2(0, -450));
        box.color = Color.white;
        box.cornerRadius = 20;
        var text = ui.Add<Label>("Text", box.transform, new Vector2(480, 80));
        text.fontSize = 44;
        text.color = Color.black;
        text.alignment = TextAnchor.MiddleLeft;
        var field = box.sceneObject.AddComponent<InputField>();
        field.textComponent = text;
        field.text = "홍길동 ごはん";
        field.ActivateInputField();
        var plus = ui.Add<Label>("Plus", size: new Vector2(300, 100), position: new Vector2(0, 0));
        plus.text = "+12";
        plus.fontSize = 72;
        plus.bold = true;
        plus.alignment = TextAnchor.MiddleCenter;
        plus.outlineWidth = 5;
        plus.outlineColor = Color.FromHex("#3A2E5C");

        // Drawn on the GPU off screen and read back: red on top, green below, as drawn.
        var pixels = ui.device.RenderToPixels(64, 64, () =>
        {
            ui.device.FillGradientVertical(0, 0, 64, 32, new Rgba32(255, 0, 0), new Rgba32(255, 0, 0));
            ui.device.FillGradientVertical(0, 32, 64, 32, new Rgba32(0, 255, 0), new Rgba32(0, 255, 0));
        });
        // Row 0 is the top: rows 0 to 31 are red and 32 to 63 green. A picture read back upside
        // down would swap the two values.
        Assert.Equal((new Rgba32(255, 0, 0), new Rgba32(0, 255, 0)), (pixels.GetPixel(10, 5), pixels.GetPixel(10, 60)));
        var drawn = ui.Add<Image>("Drawn", size: new Vector2(100, 100), position: new Vector2(0, -300));
        // The sprite joins an atlas that is already built, so the shot also shows that a late
        // addition can be drawn.
        drawn.sprite = atlas.AddSprite("Drawn", pixels);

        using var shot = ui.Shoot("widgets");
        // Unloaded only after the shot, since drawing needs the atlas; the probes below read the
        // saved picture alone.
        atlas.Unload();
        // The sprite spans y -350 to -250 around -300, so -270 is in its upper, red half and -330
        // in its lower, green half. This catches a flip between the pixels read back and the
        // sprite drawn from them.
        Assert.Equal((255, 0), (shot.At(new Vector2(0, -270)).R, shot.At(new Vector2(0, -270)).G));
        Assert.Equal((0, 255), (shot.At(new Vector2(0, -330)).R, shot.At(new Vector2(0, -330)).G));
        // The sliced frame keeps its 32-unit border: blue at the edge, white well inside.
        var edge = shot.At(new Vector2(-296, 300));
        // The panel's left edge is at x -300, so the probe sits 4 units inside it, within the 8
        // units of blue. The middle probe lies on the white to #D8ECFF gradient, whose R stays at
        // 216 or more.
        Assert.Equal((30, 111, 217), (edge.R, edge.G, edge.B));
        Assert.True(shot.At(new Vector2(0, 300)).R > 200);
        // 70 % of the dial from the top clockwise: the upper right is filled, just left of the top is not.
        Assert.Equal(255, shot.At(new Vector2(-180 + 50, -150 + 50)).R);
        // 0.7 of a turn is 252 degrees. The first probe is at 45 degrees and filled; this one is
        // at about 333 degrees and is not, so the background's R of 43 shows. It lies about 67
        // units from the centre, inside the disc's radius of 60 / 128 * 200 = 93.75, so only the
        // cut can explain the background.
        Assert.Equal(43, shot.At(new Vector2(-180 - 30, -150 + 60)).R);
    }
}
