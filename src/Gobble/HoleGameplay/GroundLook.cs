using Gobble.Engine;
using Gobble.Engine.Rendering;
using Gobble.Engine.Scenes;

namespace Gobble;

/// <summary>How a stage's ground is drawn: the pattern of its top and the colour of its side. Sits on the stage's ground.</summary>
public sealed class GroundLook : Component
{
    public GroundStyle style = GroundStyle.Gingham;

    static readonly Dictionary<GroundStyle, Material> Materials = new();

    /// <summary>The stage looks by the names stage files use.</summary>
    public static bool TryParse(string name, out GroundStyle style) => Enum.TryParse(name, ignoreCase: true, out style) && Enum.IsDefined(style);

    /// <summary>The lit, patterned material of the ground's top (one per style, shared).</summary>
    public static Material TopMaterial(GroundStyle style)
    {
        if (Materials.TryGetValue(style, out var m)) return m;
        m = BuiltinMaterials.Lit($"Ground_{style}");
        m.mainTexture = GroundTextures.Create(style);
        Materials[style] = m;
        return m;
    }

    /// <summary>The colour of the platform's side: a deeper tone of the top.</summary>
    public static Color SideColor(GroundStyle style) => style switch
    {
        GroundStyle.Gingham => Color.FromHex("#C8434F"),
        GroundStyle.Wood => Color.FromHex("#9A6A3E"),
        GroundStyle.Pastel => Color.FromHex("#E6A3B8"),
        GroundStyle.Sand => Color.FromHex("#CDAA72"),
        _ => Color.FromHex("#6E8F3A"),
    };
}
