using Gobble.Engine.UI;

namespace Gobble.Shared;

/// <summary>The font faces the text labels use, in order (regular, then bold): authored content that no behaviour reads.</summary>
public sealed class FontsDatabase
{
    public UIFont[] fontAssets = Array.Empty<UIFont>();

    public IReadOnlyList<UIFont> FontAssets => fontAssets;
}
