namespace Gobble.Engine.Rendering;

/// <summary>A vertex or pixel colour as four bytes, the layout the GPU takes.</summary>
public readonly record struct Rgba32(byte r, byte g, byte b, byte a = 255)
{
    public static readonly Rgba32 white = new(255, 255, 255);

    public static Rgba32 From(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    public Color ToColor() => Color.FromBytes(r, g, b, a);

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
