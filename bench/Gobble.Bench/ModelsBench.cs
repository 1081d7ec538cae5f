/*
 * Follows each model's chain of lowDetail meshes, from near to middle to far, and tabulates the
 * triangle counts with a total row.
 */
using Gobble.Engine.Loop;
using Gobble.Models;

namespace Gobble.Bench;

/// <summary>Triangles of every kind's model in each of its builds (near, middle, far), most first: where draw time goes.</summary>
internal static class ModelsBench
{
    public static int Run(string[] args)
    {
        using var host = new HeadlessHost();
        var rows = new List<(string name, int near, int middle, int far)>();
        foreach (var kind in ModelLibrary.kinds)
        {
            var near = ModelLibrary.GetMesh(kind);
            // Either link of the chain may be null. A missing build counts as 0 triangles in its
            // row and in the totals, so 0 means that there is no such build.
            var middle = near.lowDetail;
            var far = middle?.lowDetail;
            rows.Add((ModelLibrary.GetDefinition(kind).name, near.triangleCount, middle?.triangleCount ?? 0, far?.triangleCount ?? 0));
        }
        // Comparing b with a puts the largest near build first.
        rows.Sort((a, b) => b.near.CompareTo(a.near));
        Console.WriteLine($"{"model",-22} {"near",6} {"middle",7} {"far",6}");
        foreach (var r in rows) Console.WriteLine($"{r.name,-22} {r.near,6} {r.middle,7} {r.far,6}");
        Console.WriteLine($"{"all kinds",-22} {rows.Sum(r => r.near),6} {rows.Sum(r => r.middle),7} {rows.Sum(r => r.far),6}");
        return 0;
    }
}
