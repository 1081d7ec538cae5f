using Gobble.Engine;

namespace Gobble;

/// <summary>The colours of the game's screens: bright, soft and toy-like, with one deep ink for text outlines.</summary>
public static class UiPalette
{
    public static readonly Color ink = Color.FromHex("#3B2F5C");
    public static readonly Color inkSoft = Color.FromHex("#6B5E8C");
    public static readonly Color cream = Color.FromHex("#FFF8EC");
    public static readonly Color creamDeep = Color.FromHex("#FBE9CF");
    public static readonly Color skyTop = Color.FromHex("#7FD3FF");
    public static readonly Color skyBottom = Color.FromHex("#B8A4FF");
    public static readonly Color green = Color.FromHex("#5ED16A");
    public static readonly Color orange = Color.FromHex("#FF9F1C");
    public static readonly Color blue = Color.FromHex("#4AA8FF");
    public static readonly Color pink = Color.FromHex("#FF6F91");
    public static readonly Color coral = Color.FromHex("#FF7A59");
    public static readonly Color gold = Color.FromHex("#FFC93C");
    public static readonly Color grey = Color.FromHex("#AEB6C7");
    public static readonly Color dim = Color.FromHex("#1E1640").WithAlpha(0.6f);
    public static readonly Color gaugeBack = Color.FromHex("#2D2650").WithAlpha(0.45f);
    public static readonly Color timeFill = Color.FromHex("#FFD23F");
    public static readonly Color expFill = Color.FromHex("#6CF0C2");
    public static readonly Color warning = new(1, 0, 0, 1);
    /// <summary>The time gauge in the last 30 s: pale enough for the red time text on it to stay readable.</summary>
    public static readonly Color warningFill = Color.FromHex("#FFD3DA");
}
