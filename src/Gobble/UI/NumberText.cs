namespace Gobble;

/// <summary>Decimal texts of small counts ("12", "+3", "Lv.4"), made once each so that redrawing a count allocates nothing.</summary>
public static class NumberText
{
    const int Cached = 1000;
    static readonly string?[] Plain = new string?[Cached];
    static readonly string?[] Plus = new string?[Cached];
    static readonly string?[] Level = new string?[Cached];
    static readonly string?[] Obstacle = new string?[ushort.MaxValue + 1];

    public static string Of(int value) =>
        value is >= 0 and < Cached ? Plain[value] ??= value.ToString(System.Globalization.CultureInfo.InvariantCulture) : value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>"+{0}": the rising text of a swallowed object.</summary>
    public static string PlusOf(int value) => value is >= 0 and < Cached ? Plus[value] ??= "+" + Of(value) : "+" + Of(value);

    /// <summary>"Lv.{0}": the hole's level label.</summary>
    public static string LevelOf(int value) => value is >= 0 and < Cached ? Level[value] ??= "Lv." + Of(value) : "Lv." + Of(value);

    /// <summary>"Obstacle_{0}" with the kind's number, the name of its icon in the UI atlas.</summary>
    public static string ObstacleSprite(Config.OBSTACLE_TYPE type) => Obstacle[(ushort)type] ??= "Obstacle_" + Of((ushort)type);
}
