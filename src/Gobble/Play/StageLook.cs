using Gobble.Engine;
using Gobble.Engine.Rendering;

namespace Gobble;

/// <summary>How a stage looks by its theme: the ground's pattern and the sky behind the platform.</summary>
public static class StageLook
{
    // Themes in the order of the stage levels: breakfast table, desk, bakery, beach, farm, park; later stages repeat.
    static readonly GroundStyle[] Grounds = { GroundStyle.Gingham, GroundStyle.Wood, GroundStyle.Pastel, GroundStyle.Sand, GroundStyle.Grass, GroundStyle.Park };

    static readonly (Color top, Color bottom)[] Skies =
    {
        (Color.FromHex("#8FD3FF"), Color.FromHex("#EAF7FF")),
        (Color.FromHex("#A9C7F5"), Color.FromHex("#F1F4FF")),
        (Color.FromHex("#B9B4F5"), Color.FromHex("#EEF0FF")),   // lavender, so the pink bakery top keeps its edge
        (Color.FromHex("#6FD6F0"), Color.FromHex("#E8FBFF")),
        (Color.FromHex("#9BD7FF"), Color.FromHex("#F3FCE8")),
        (Color.FromHex("#7CC8F2"), Color.FromHex("#EAF8EF")),
    };

    static readonly Dictionary<GroundStyle, Material> Materials = new();

    public static GroundStyle GroundStyleFor(int level) => Grounds[ThemeIndex(level)];

    /// <summary>The sky over a ground: a stage that mixes themes takes the sky of the ground it is played on.</summary>
    public static (Color top, Color bottom) SkyFor(GroundStyle ground) => Skies[Array.IndexOf(Grounds, ground) is var i and >= 0 ? i : 0];

    /// <summary>The lit, textured ground material of a style, made once.</summary>
    public static Material GroundMaterial(GroundStyle style)
    {
        // Shared by every engine context in the process.
        lock (Materials)
        {
            if (Materials.TryGetValue(style, out var m)) return m;
            m = BuiltinMaterials.FlatLit($"Ground_{style}");
            m.mainTexture = GroundTextures.Create(style);
            Materials[style] = m;
            return m;
        }
    }

    /// <summary>Puts the sky of the stage's ground behind the play.</summary>
    public static void ApplySky(GroundStyle ground) => RenderSettings.background = SkyFor(ground);

    static int ThemeIndex(int level) => (Math.Max(1, level) - 1) % Grounds.Length;
}
