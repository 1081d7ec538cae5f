using System.Numerics;

namespace Gobble.Engine.Rendering;

/// <summary>The light, ambient, rim, fog, background and shadow settings every lit material shares.</summary>
public static class RenderSettings
{
    static RenderSettings()
    {
        Reset();
        Loop.EngineState.Resetting += Reset;
    }

    /// <summary>The way the sunlight travels: from above and a little from the camera's side.</summary>
    public static Vector3 lightDirection { get; set; }
    public static Color lightColor { get; set; }

    /// <summary>Ambient from the sky (faces pointing up) and from the ground (faces pointing down).</summary>
    public static Color ambientSky { get; set; }
    public static Color ambientGround { get; set; }

    /// <summary>A soft bright edge on silhouettes, so objects stand off the ground.</summary>
    public static Color rimColor { get; set; }

    /// <summary>Fog grows with the distance (in the ground plane) from <see cref="fogCenter"/>: none before
    /// <see cref="fogStart"/>, full at <see cref="fogEnd"/>. <see cref="fogEnd"/> 0 turns it off.</summary>
    public static Color fogColor { get; set; }
    public static Vector2 fogCenter { get; set; }
    public static float fogStart { get; set; }
    public static float fogEnd { get; set; }

    /// <summary>The vertical gradient behind the stage; null keeps the pipeline's flat clear colour.</summary>
    public static (Color top, Color bottom)? background { get; set; }

    /// <summary>Darkness of blob shadows at their centre (0..1), and the height of the ground they lie on.</summary>
    public static float shadowStrength { get; set; }
    public static float groundHeight { get; set; }

    public static void Reset()
    {
        lightDirection = Vector3.Normalize(new Vector3(-0.25f, -1f, 0.45f));
        lightColor = new Color(0.56f, 0.54f, 0.50f);
        ambientSky = new Color(0.50f, 0.52f, 0.58f);
        ambientGround = new Color(0.30f, 0.27f, 0.28f);
        rimColor = new Color(1f, 1f, 1f, 0.30f);
        fogColor = new Color(0.80f, 0.88f, 0.97f);
        fogCenter = Vector2.Zero;
        fogStart = 0f;
        fogEnd = 0f;
        background = (new Color(0.62f, 0.80f, 0.98f), new Color(0.93f, 0.95f, 1.0f));
        shadowStrength = 0.42f;
        groundHeight = 0f;
    }
}
