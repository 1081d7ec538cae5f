using Gobble.Engine;
using Gobble.Engine.Rendering;
using Gobble.Engine.Scenes;

namespace Gobble;

/// <summary>How a stage's ground is drawn, as its file names it: the pattern of its top and the colour of its side.</summary>
public sealed class GroundLook : Component
{
    public GroundStyle style = GroundStyle.Gingham;

    /// <summary>Paths painted into the ground's pattern.</summary>
    public GroundPath[] paths = Array.Empty<GroundPath>();

    /// <summary>The stage looks by the names stage files use.</summary>
    public static bool TryParse(string name, out GroundStyle style) => Enum.TryParse(name, ignoreCase: true, out style) && Enum.IsDefined(style);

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
