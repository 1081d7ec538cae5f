namespace Gobble.Bench;

/// <summary>Prints a measured figure beside its goal, with the ratio, so every run says how far from the budget it is.</summary>
internal static class Goal
{
    /// <summary>A figure that should stay at or under <paramref name="goal"/>.</summary>
    public static void AtMost(string figure, double value, double goal, string unit, string format = "0.000")
    {
        var ratio = goal > 0 ? value / goal : value > 0 ? double.PositiveInfinity : 0;
        var verdict = value <= goal ? "ok" : "OVER";
        Console.WriteLine($"  {figure,-44} {value.ToString(format),10} {unit,-6} goal <= {goal.ToString(format),-8} {unit,-6} x {ratio,5:0.00}  {verdict}");
    }

    /// <summary>A figure that should reach at least <paramref name="goal"/>.</summary>
    public static void AtLeast(string figure, double value, double goal, string unit, string format = "0.0")
    {
        var ratio = goal > 0 ? value / goal : 0;
        var verdict = value >= goal ? "ok" : "UNDER";
        Console.WriteLine($"  {figure,-44} {value.ToString(format),10} {unit,-6} goal >= {goal.ToString(format),-8} {unit,-6} x {ratio,5:0.00}  {verdict}");
    }

    public static double Percentile(double[] values, double p)
    {
        if (values.Length == 0) return 0;
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * p))];
    }
}
