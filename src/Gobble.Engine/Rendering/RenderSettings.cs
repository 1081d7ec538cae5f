using System.Numerics;

namespace Gobble.Engine.Rendering;

/// <summary>The light, ambient, rim, fog, background and shadow settings every lit material shares.</summary>
public static class RenderSettings
{
    /// <summary>The values of one engine context.</summary>
    internal sealed class Lighting
    {
        public Vector3 lightDirection;
        public Color lightColor;
        public Color ambientSky;
        public Color ambientGround;
        public Color rimColor;
        public Color fogColor;
        public Vector2 fogCenter;
        public float fogStart;
        public float fogEnd;
        public (Color top, Color bottom)? background;
        public float shadowStrength;
        public float groundHeight;

        public Lighting() => Reset();

        public void Reset()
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

    static Lighting L => EngineContext.Current.rendering.lighting;

    /// <summary>The way the sunlight travels: from above and a little from the camera's side.</summary>
    public static Vector3 lightDirection { get => L.lightDirection; set => L.lightDirection = value; }
    public static Color lightColor { get => L.lightColor; set => L.lightColor = value; }

    /// <summary>Ambient from the sky (faces pointing up) and from the ground (faces pointing down).</summary>
    public static Color ambientSky { get => L.ambientSky; set => L.ambientSky = value; }
    public static Color ambientGround { get => L.ambientGround; set => L.ambientGround = value; }

    /// <summary>A soft bright edge on silhouettes, so objects stand off the ground.</summary>
    public static Color rimColor { get => L.rimColor; set => L.rimColor = value; }

    /// <summary>Fog grows with the distance (in the ground plane) from <see cref="fogCenter"/>: none before
    /// <see cref="fogStart"/>, full at <see cref="fogEnd"/>. <see cref="fogEnd"/> 0 turns it off.</summary>
    public static Color fogColor { get => L.fogColor; set => L.fogColor = value; }
    public static Vector2 fogCenter { get => L.fogCenter; set => L.fogCenter = value; }
    public static float fogStart { get => L.fogStart; set => L.fogStart = value; }
    public static float fogEnd { get => L.fogEnd; set => L.fogEnd = value; }

    /// <summary>The vertical gradient behind the stage; null keeps the pipeline's flat clear colour.</summary>
    public static (Color top, Color bottom)? background { get => L.background; set => L.background = value; }

    /// <summary>Darkness of blob shadows at their centre (0..1), and the height of the ground they lie on.</summary>
    public static float shadowStrength { get => L.shadowStrength; set => L.shadowStrength = value; }
    public static float groundHeight { get => L.groundHeight; set => L.groundHeight = value; }

    /// <summary>Back to the defaults.</summary>
    public static void Reset() => L.Reset();
}
