/*
 * Paints the tiling ground patterns: Create picks one colour function per theme and hands it to
 * Texture.Paint, to be called with u and v. The patterns rest on shared helpers: Hash gives a
 * repeatable pseudo-random number per lattice corner, Noise blends four of them, and Smooth
 * softens edges. Nothing is kept between calls, so a point gets the same colour each time, and
 * PathedGround can call the helpers from its parallel rows.
 */
using Gobble.Engine;
using Gobble.Engine.Rendering;

namespace Gobble;

/// <summary>The stages' ground themes.</summary>
public enum GroundStyle { Gingham, Wood, Pastel, Sand, Grass, Park }

/// <summary>Calm ground patterns drawn in code, one per stage theme; they tile.</summary>
public static class GroundTextures
{
    /// <summary>
    /// The patterns scale u and v by whole numbers, so opposite edges of the tile meet; a
    /// fractional factor would leave a visible break. Park takes the default arm.
    /// </summary>
    public static Texture Create(GroundStyle style, int size = 512) => Texture.Paint($"Ground_{style}", size, (u, v) => style switch
    {
        GroundStyle.Gingham => Gingham(u, v),
        GroundStyle.Wood => Wood(u, v),
        GroundStyle.Pastel => Pastel(u, v),
        GroundStyle.Sand => Sand(u, v),
        GroundStyle.Grass => Grass(u, v, new Color(0.45f, 0.74f, 0.33f)),
        _ => Grass(u, v, new Color(0.50f, 0.78f, 0.40f)),
    });

    // Two crossing bands of soft red over white: white, pink where one band lies, red where both cross.
    static Color Gingham(float u, float v)
    {
        var bu = Band(u * 4f);
        var bv = Band(v * 4f);
        // The mean of both bands gives three levels: 0 is white, 0.5 pink, 1 red.
        var k = (bu + bv) * 0.5f;
        var c = Color.Lerp(new Color(0.98f, 0.96f, 0.94f), new Color(0.90f, 0.30f, 0.32f), k);
        return Shade(c, Noise(u, v, 64) * 0.03f);
    }

    static float Band(float x)
    {
        // Only the fraction counts, so the band repeats each whole step: it is full from 0.06 to
        // 0.46 and gone from 0.50 on, as at 2.3 and 2.8.
        var f = x - MathF.Floor(x);
        return Smooth(0.02f, 0.06f, f) * (1f - Smooth(0.46f, 0.50f, f));
    }

    static Color Wood(float u, float v)
    {
        var plank = MathF.Floor(v * 4f);
        var f = v * 4f - plank;
        var grain = MathF.Sin((u * 6f + Noise(u, v, 4) * 2.5f + plank * 1.7f) * MathF.PI * 2f) * 0.5f + 0.5f;
        var c = Color.Lerp(new Color(0.87f, 0.70f, 0.49f), new Color(0.80f, 0.61f, 0.41f), grain * 0.35f + Hash((int)plank, 3, 4) * 0.5f);
        // Reaches 1 at both borders of a plank (f near 0 or 1) and 0 between 0.03 and 0.97.
        var seam = 1f - Smooth(0f, 0.03f, f) * (1f - Smooth(0.97f, 1f, f));
        return Shade(c, -seam * 0.18f);
    }

    static Color Pastel(float u, float v)
    {
        var c = new Color(0.99f, 0.83f, 0.87f);
        // A faint grid of small dots.
        float du = u * 8f - MathF.Floor(u * 8f) - 0.5f, dv = v * 8f - MathF.Floor(v * 8f) - 0.5f;
        var dot = 1f - Smooth(0.08f, 0.12f, MathF.Sqrt(du * du + dv * dv));
        return Color.Lerp(c, new Color(1f, 0.93f, 0.95f), dot * 0.8f);
    }

    static Color Sand(float u, float v)
    {
        var n = Noise(u, v, 16) * 0.6f + Noise(u, v, 64) * 0.4f;
        return Shade(new Color(0.95f, 0.86f, 0.64f), (n - 0.5f) * 0.12f);
    }

    static Color Grass(float u, float v, Color baseColor)
    {
        var n = Noise(u, v, 12) * 0.5f + Noise(u, v, 48) * 0.5f;
        return Shade(baseColor, (n - 0.5f) * 0.14f);
    }

    internal static Color Shade(Color c, float d) => new(Math.Clamp(c.r + d, 0, 1), Math.Clamp(c.g + d, 0, 1), Math.Clamp(c.b + d, 0, 1), c.a);

    /// <summary>
    /// Needs a below b, as equal bounds would divide by zero.
    /// </summary>
    internal static float Smooth(float a, float b, float x)
    {
        var t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    // Value noise over the unit square with <paramref name="freq"/> cells a side; it wraps, so the texture tiles.
    internal static float Noise(float u, float v, int freq)
    {
        float x = u * freq, y = v * freq;
        var period = freq;
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        // Floor, not a bare cast, keeps these fractions in 0 to 1 for negative coordinates too,
        // which PathedGround passes from world positions.
        float fx = x - xi, fy = y - yi;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        float a = Hash(xi, yi, period), b = Hash(xi + 1, yi, period), c = Hash(xi, yi + 1, period), d = Hash(xi + 1, yi + 1, period);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    internal static float Hash(int x, int y, int period)
    {
        // The second remainder lifts negatives: with period 4, -1 becomes 3 and 4 becomes 0, so
        // the cells at both edges share corners.
        x = ((x % period) + period) % period;
        y = ((y % period) + period) % period;
        var h = (uint)(x * 374761393 + y * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        return (h ^ (h >> 16)) / (float)uint.MaxValue;
    }
}
