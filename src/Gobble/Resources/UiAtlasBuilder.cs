using System.Numerics;
using Gobble.Engine;
using Gobble.Engine.Rendering;
using Gobble.Engine.UI;

namespace Gobble;

/// <summary>Names of the sprites that the screens take from "Atlas_UI" (besides the "Obstacle_{N}" icons).</summary>
public static class UiSprites
{
    public const string Panel = "UI_Panel";
    public const string Button = "UI_Button";
    public const string RoundButton = "UI_RoundButton";
    public const string Pill = "UI_Pill";
    public const string Circle = "UI_Circle";
    public const string Ribbon = "UI_Ribbon";
    public const string Glow = "UI_Glow";
    public const string Backdrop = "UI_Backdrop";
    public const string Heart = "Icon_Heart";
    public const string Clock = "Icon_Clock";
    public const string Pause = "Icon_Pause";
    public const string Play = "Icon_Play";
    public const string Retry = "Icon_Retry";
    public const string Home = "Icon_Home";
    public const string Star = "Icon_Star";
    public const string Hole = "Icon_Hole";
    public const string Gear = "Icon_Gear";
    public const string Pencil = "Icon_Pencil";
    public const string Close = "Icon_Close";
}

/// <summary>
/// Draws the UI sprites in code and packs them into the UI atlas. Shapes meant to be tinted (panels, buttons,
/// pills) are drawn in white and greys, so one sprite serves every colour; icons carry their own colours.
/// </summary>
public static partial class UiAtlasBuilder
{
    public const string Address = "Atlas_UI";

    static readonly Color Black = Color.black;
    static Color Grey(float v, float a = 1f) => new(v, v, v, a);

    /// <summary>
    /// The game's UI atlas: the drawn sprites, and with a window the goal icons "Obstacle_{N}" rendered from the
    /// models. Headless there is no GPU to render them, and the goal cells and flying icons show no picture.
    /// </summary>
    /// <param name="cacheDirectory">Where the atlas is kept between launches (see <see cref="SpriteAtlasCache"/>); none: made now.</param>
    public static SpriteAtlas BuildForGame(string? cacheDirectory = null)
    {
        var device = RenderPipeline.device;
        SpriteAtlas Make()
        {
            var atlas = Build();
            if (device != null) AddIcons(atlas, Models.ObstacleIcons.RenderAll(device));
            return atlas;
        }
        if (cacheDirectory == null) return Make();
        var icons = device != null;
        return SpriteAtlasCache.GetOrBuild(cacheDirectory, icons ? "ui+icons" : "ui", CacheKey(icons), Make);
    }

    /// <summary>
    /// What the atlas is made from: the code that paints it (the build ids of the game and the engine) and, for
    /// the goal icons, every model and shader file.
    /// </summary>
    public static string CacheKey(bool icons)
    {
        var key = new System.Text.StringBuilder();
        key.Append(typeof(UiAtlasBuilder).Assembly.ManifestModule.ModuleVersionId).Append(' ')
            .Append(typeof(SpriteAtlas).Assembly.ManifestModule.ModuleVersionId);
        if (!icons) return key.ToString();
        using var hash = System.Security.Cryptography.IncrementalHash.CreateHash(System.Security.Cryptography.HashAlgorithmName.SHA256);
        foreach (var folder in new[] { Models.ModelLibrary.directory, Path.Combine(Engine.Platform.AppPaths.ContentDirectory, "shaders") })
        {
            if (!Directory.Exists(folder)) continue;
            var files = Directory.GetFiles(folder, "*", SearchOption.AllDirectories);
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var file in files)
            {
                hash.AppendData(System.Text.Encoding.UTF8.GetBytes(Path.GetRelativePath(folder, file)));
                hash.AppendData(File.ReadAllBytes(file));
            }
        }
        return key.Append(' ').Append(Convert.ToHexString(hash.GetHashAndReset())).ToString();
    }

    /// <summary>Size in canvas units at which a goal icon shows at its native size (a goal cell's icon).</summary>
    public const float IconUnits = 88f;

    /// <summary>Adds the rendered icons, scaled so that each one's native size is <see cref="IconUnits"/> across.</summary>
    public static void AddIcons(SpriteAtlas atlas, Models.ObstacleIconSheet sheet)
    {
        var texture = SpriteTexture.FromPixels(sheet.pixels);
        foreach (var (name, r) in sheet.rects)
            atlas.Add(new Sprite(name, texture, r, default, r.width / IconUnits));
    }

    /// <summary>The atlas with every drawn sprite; <paramref name="addMore"/> may queue further images.</summary>
    public static SpriteAtlas Build(Action<SpriteAtlasBuilder>? addMore = null)
    {
        using var b = new SpriteAtlasBuilder(1024);
        b.Add(UiSprites.Panel, Panel(), new Vector4(52));
        b.Add(UiSprites.Button, Button(), new Vector4(48));
        b.Add(UiSprites.RoundButton, RoundButton());
        b.Add(UiSprites.Pill, Pill(), new Vector4(35));
        b.Add(UiSprites.Circle, Circle());
        b.Add(UiSprites.Ribbon, Ribbon(), new Vector4(64, 0, 64, 0));
        b.Add(UiSprites.Glow, Glow());
        b.Add(UiSprites.Backdrop, Backdrop());
        b.Add(UiSprites.Heart, Heart());
        b.Add(UiSprites.Clock, Clock());
        b.Add(UiSprites.Pause, PauseIcon());
        b.Add(UiSprites.Play, PlayIcon());
        b.Add(UiSprites.Retry, RetryIcon());
        b.Add(UiSprites.Home, HomeIcon());
        b.Add(UiSprites.Star, Star());
        b.Add(UiSprites.Hole, Hole());
        AddSettingsIcons(b);
        addMore?.Invoke(b);
        return b.Build(Address);
    }

    /// <summary>A card with a soft shadow and a slightly darker bottom edge.</summary>
    static PixelCanvas Panel()
    {
        var c = new PixelCanvas(128, 128);
        for (var i = 0; i < 5; i++)
            c.FillRoundedRect(8 - i, 8 - i + 3, 112 + 2 * i, 112 + 2 * i, 44 + i, Black.WithAlpha(0.05f));
        c.FillRoundedRect(8, 6, 112, 112, 44, Grey(0.86f));
        c.FillRoundedRect(8, 6, 112, 104, 44, Grey(1f));
        return c;
    }

    /// <summary>A chunky toy button: a darker lip below a softly shaded body with a gloss band on top.</summary>
    static PixelCanvas Button()
    {
        var c = new PixelCanvas(128, 128);
        c.FillRoundedRect(4, 8, 120, 116, 42, Black.WithAlpha(0.12f));
        c.FillRoundedRect(4, 4, 120, 116, 40, Grey(0.62f));
        c.FillRoundedRect(4, 4, 120, 102, 40, PixelCanvas.Paint.Vertical(Grey(0.98f), Grey(0.84f), 4, 106));
        c.FillRoundedRect(20, 12, 88, 30, 15, Color.white.WithAlpha(0.55f));
        c.StrokeRoundedRect(4, 4, 120, 116, 40, 3, Grey(0.35f, 0.35f));
        return c;
    }

    static PixelCanvas RoundButton()
    {
        var c = new PixelCanvas(128, 128);
        c.FillCircle(64, 70, 60, Black.WithAlpha(0.12f));
        c.FillCircle(64, 67, 58, Grey(0.62f));
        c.FillCircle(64, 60, 58, PixelCanvas.Paint.Vertical(Grey(0.98f), Grey(0.84f), 2, 118));
        c.FillRoundedRect(34, 14, 60, 22, 11, Color.white.WithAlpha(0.5f));
        return c;
    }

    static PixelCanvas Pill()
    {
        var c = new PixelCanvas(72, 72);
        c.FillRoundedRect(0, 0, 72, 72, 36, Color.white);
        return c;
    }

    static PixelCanvas Circle()
    {
        var c = new PixelCanvas(128, 128);
        c.FillCircle(64, 64, 63, Color.white);
        return c;
    }

    /// <summary>A banner with notched ends, for screen titles.</summary>
    static PixelCanvas Ribbon()
    {
        var c = new PixelCanvas(256, 112);
        Span<Vector2> back = stackalloc Vector2[] { new(0, 30), new(70, 30), new(70, 100), new(0, 100), new(24, 65) };
        c.FillPolygon(back, Grey(0.7f));
        Span<Vector2> backR = stackalloc Vector2[] { new(256, 30), new(186, 30), new(186, 100), new(256, 100), new(232, 65) };
        c.FillPolygon(backR, Grey(0.7f));
        c.FillRoundedRect(30, 8, 196, 82, 18, Grey(1f));
        c.FillRoundedRect(30, 74, 196, 16, 8, Grey(0.86f));
        return c;
    }

    /// <summary>A soft white glow fading out from the centre.</summary>
    static PixelCanvas Glow()
    {
        var c = new PixelCanvas(128, 128);
        for (var r = 62; r > 4; r -= 4) c.FillCircle(64, 64, r, Color.white.WithAlpha(0.07f));
        return c;
    }

    /// <summary>The loading screen's sky: a gradient with soft bubbles.</summary>
    static PixelCanvas Backdrop()
    {
        var c = new PixelCanvas(360, 640);
        c.FillRect(0, 0, 360, 640, PixelCanvas.Paint.Vertical(UiPalette.skyTop, UiPalette.skyBottom, 0, 640));
        ReadOnlySpan<Vector3> bubbles = stackalloc Vector3[]
        {
            new(40, 80, 34), new(300, 140, 52), new(250, 40, 18), new(70, 300, 22), new(320, 420, 40),
            new(30, 520, 46), new(180, 600, 26), new(120, 200, 12), new(210, 330, 16), new(330, 580, 14),
        };
        foreach (var bub in bubbles) c.FillCircle(bub.X, bub.Y, bub.Z, Color.white.WithAlpha(0.16f));
        return c;
    }

    static PixelCanvas Heart()
    {
        var c = new PixelCanvas(96, 96);
        c.FillPolygon(HeartShape(48, 50, 2.95f), Color.white);
        c.FillPolygon(HeartShape(48, 50, 2.55f), Color.FromHex("#FF4D6D"));
        c.FillPolygon(HeartShape(48, 53, 1.6f), Color.FromHex("#FF6F86"));
        c.FillCircle(30, 32, 7, Color.white.WithAlpha(0.75f));
        return c;
    }

    /// <summary>The classic heart curve, scaled by <paramref name="s"/> and centred on (cx, cy), y down.</summary>
    static Vector2[] HeartShape(float cx, float cy, float s)
    {
        var pts = new Vector2[72];
        for (var i = 0; i < pts.Length; i++)
        {
            var t = i * MathF.Tau / pts.Length;
            var x = 16 * MathF.Pow(MathF.Sin(t), 3);
            var y = 13 * MathF.Cos(t) - 5 * MathF.Cos(2 * t) - 2 * MathF.Cos(3 * t) - MathF.Cos(4 * t);
            pts[i] = new Vector2(cx + x * s, cy - (y + 2f) * s);
        }
        return pts;
    }

    static PixelCanvas Clock()
    {
        var c = new PixelCanvas(96, 96);
        c.FillRoundedRect(40, 2, 16, 14, 5, Color.white);
        c.FillRoundedRect(43, 4, 10, 10, 3, UiPalette.coral);
        c.FillCircle(48, 52, 43, Color.white);
        c.FillCircle(48, 52, 38, UiPalette.coral);
        c.FillCircle(48, 52, 29, UiPalette.cream);
        for (var i = 0; i < 12; i += 3)
        {
            var a = i * MathF.Tau / 12;
            var d = new Vector2(MathF.Sin(a), -MathF.Cos(a));
            c.DrawLine(new Vector2(48, 52) + d * 22, new Vector2(48, 52) + d * 26, 4, UiPalette.inkSoft);
        }
        c.DrawLine(new(48, 52), new(48, 33), 6, UiPalette.ink);
        c.DrawLine(new(48, 52), new(61, 58), 6, UiPalette.ink);
        c.FillCircle(48, 52, 5, UiPalette.ink);
        return c;
    }

    static PixelCanvas PauseIcon()
    {
        var c = new PixelCanvas(64, 64);
        c.FillRoundedRect(14, 10, 13, 44, 6, Color.white);
        c.FillRoundedRect(37, 10, 13, 44, 6, Color.white);
        return c;
    }

    static PixelCanvas PlayIcon()
    {
        var c = new PixelCanvas(64, 64);
        Span<Vector2> tri = stackalloc Vector2[] { new(18, 8), new(56, 32), new(18, 56) };
        c.FillPolygon(tri, Color.white);
        return c;
    }

    /// <summary>An arrow bending round three quarters of a circle.</summary>
    static PixelCanvas RetryIcon()
    {
        var c = new PixelCanvas(64, 64);
        const int steps = 40;
        Span<Vector2> ring = stackalloc Vector2[2 * (steps + 1)];
        float a0 = 0.9f, a1 = MathF.Tau - 0.3f, ro = 25, ri = 15;
        var centre = new Vector2(32, 33);
        for (var i = 0; i <= steps; i++)
        {
            var a = a0 + (a1 - a0) * i / steps;
            var d = new Vector2(MathF.Sin(a), -MathF.Cos(a));
            ring[i] = centre + d * ro;
            ring[2 * steps + 1 - i] = centre + d * ri;
        }
        c.FillPolygon(ring, Color.white);
        var tip = a1 + 0.55f;
        var mid = new Vector2(MathF.Sin(a1), -MathF.Cos(a1));
        var along = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
        Span<Vector2> head = stackalloc Vector2[]
        {
            centre + mid * (ro + 8), centre + mid * (ri - 8),
            centre + new Vector2(MathF.Sin(tip), -MathF.Cos(tip)) * ((ro + ri) * 0.5f) + along * 4,
        };
        c.FillPolygon(head, Color.white);
        return c;
    }

    static PixelCanvas HomeIcon()
    {
        var c = new PixelCanvas(64, 64);
        Span<Vector2> roof = stackalloc Vector2[] { new(32, 6), new(60, 32), new(52, 32), new(32, 14), new(12, 32), new(4, 32) };
        c.FillPolygon(roof, Color.white);
        c.FillRoundedRect(13, 28, 38, 30, 4, Color.white);
        c.FillRoundedRect(27, 40, 10, 18, 3, Grey(0.72f));
        return c;
    }

    static PixelCanvas Star()
    {
        var c = new PixelCanvas(96, 96);
        c.FillPolygon(StarShape(48, 52, 46, 22), Color.white);
        c.FillPolygon(StarShape(48, 52, 40, 19), Color.FromHex("#FFB020"));
        c.FillPolygon(StarShape(48, 50, 32, 15), UiPalette.gold);
        c.FillCircle(38, 38, 5, Color.white.WithAlpha(0.7f));
        return c;
    }

    static Vector2[] StarShape(float cx, float cy, float outer, float inner)
    {
        var pts = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var a = i * MathF.PI / 5;
            var r = i % 2 == 0 ? outer : inner;
            pts[i] = new Vector2(cx + MathF.Sin(a) * r, cy - MathF.Cos(a) * r);
        }
        return pts;
    }

    /// <summary>The game's hole: a deep dark well with a bright rim.</summary>
    static PixelCanvas Hole()
    {
        var c = new PixelCanvas(128, 128);
        c.FillCircle(64, 64, 62, Color.FromHex("#C9B8FF"));
        c.FillCircle(64, 64, 56, PixelCanvas.Paint.Vertical(Color.FromHex("#2A1F4D"), Color.black, 8, 100));
        c.FillCircle(64, 72, 40, Color.black.WithAlpha(0.8f));
        return c;
    }
}
