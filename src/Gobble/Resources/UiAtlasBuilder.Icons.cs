/*
 * Draws three white icons on 64 by 64 canvases and queues them on the atlas builder that Build
 * passes in, before the caller's extra images and the final packing.
 */
using System.Numerics;
using Gobble.Engine;
using Gobble.Engine.UI;

namespace Gobble;

/// <summary>The icons of the settings panel and the name popup: a gear, a pencil and a close cross, white on clear.</summary>
public static partial class UiAtlasBuilder
{
    static void AddSettingsIcons(SpriteAtlasBuilder b)
    {
        b.Add(UiSprites.Gear, GearIcon());
        b.Add(UiSprites.Pencil, PencilIcon());
        b.Add(UiSprites.Close, CloseIcon());
    }

    /// <summary>A ring with eight square teeth.</summary>
    static PixelCanvas GearIcon()
    {
        var c = new PixelCanvas(64, 64);
        var centre = new Vector2(32, 32);
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.Tau / 8;
            // Angle 0 points up because y grows downwards. For i = 2, a is a quarter turn and d is
            // (1, 0), so the tooth runs from (52, 32) to (56, 32).
            var d = new Vector2(MathF.Sin(a), -MathF.Cos(a));
            c.DrawLine(centre + d * 20, centre + d * 24, 10, Color.white);
        }
        c.StrokeCircle(32, 32, 22, 12, Color.white);
        return c;
    }

    static PixelCanvas PencilIcon()
    {
        var c = new PixelCanvas(64, 64);
        Span<Vector2> body = stackalloc Vector2[] { new(44, 8), new(56, 20), new(24, 52), new(12, 40) };
        c.FillPolygon(body, Color.white);
        // The tip's long edge runs parallel to the body's lower edge, about 3.5 pixels away, which
        // leaves a clear slit between them.
        Span<Vector2> tip = stackalloc Vector2[] { new(10, 43), new(21, 54), new(6, 58) };
        c.FillPolygon(tip, Color.white);
        return c;
    }

    static PixelCanvas CloseIcon()
    {
        var c = new PixelCanvas(64, 64);
        c.DrawLine(new Vector2(16, 16), new Vector2(48, 48), 10, Color.white);
        c.DrawLine(new Vector2(48, 16), new Vector2(16, 48), 10, Color.white);
        return c;
    }
}
