/*
 * Encloses points and other boxes in an axis-aligned box: start from Empty, grow it with
 * Encapsulate, then test it with Contains or carry it into another space with Transformed.
 */
using System.Numerics;

namespace Gobble.Engine.Rendering;

/// <summary>An axis-aligned box, by its minimum and maximum corners.</summary>
public struct Bounds
{
    public Vector3 min;
    public Vector3 max;

    public Bounds(Vector3 min, Vector3 max)
    {
        this.min = min;
        this.max = max;
    }

    /// <summary>
    /// The corners are inverted so that the first point encapsulated becomes both min and max. A
    /// default Bounds is not empty: it is a point at the origin.
    /// </summary>
    public static Bounds Empty => new(new Vector3(float.PositiveInfinity), new Vector3(float.NegativeInfinity));

    public readonly bool isEmpty => min.X > max.X;
    /// <summary>
    /// Gives NaN for Empty, whose corners are opposite infinities, so check isEmpty first.
    /// </summary>
    public readonly Vector3 center => (min + max) * 0.5f;
    public readonly Vector3 size => isEmpty ? Vector3.Zero : max - min;
    public readonly Vector3 extents => size * 0.5f;

    public void Encapsulate(Vector3 p)
    {
        min = Vector3.Min(min, p);
        max = Vector3.Max(max, p);
    }

    public void Encapsulate(Bounds b)
    {
        if (b.isEmpty) return;
        Encapsulate(b.min);
        Encapsulate(b.max);
    }

    public readonly bool Contains(Vector3 p) => p.X >= min.X && p.Y >= min.Y && p.Z >= min.Z && p.X <= max.X && p.Y <= max.Y && p.Z <= max.Z;

    /// <summary>The box around this box carried by <paramref name="m"/> (row-vector convention).</summary>
    public readonly Bounds Transformed(in Matrix4x4 m)
    {
        if (isEmpty) return this;
        // Arvo's method: per axis, the extreme of each matrix term.
        var c = Vector3.Transform(center, m);
        // Unit extents turned 45 degrees about z reach 0.707 + 0.707 = 1.414 along x and y; the
        // absolute values stop terms from cancelling.
        var e = extents;
        var x = MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z;
        var y = MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z;
        var z = MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z;
        var r = new Vector3(x, y, z);
        return new Bounds(c - r, c + r);
    }

    public override readonly string ToString() => isEmpty ? "Bounds(empty)" : $"Bounds({min} .. {max})";
}
