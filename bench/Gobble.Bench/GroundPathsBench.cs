/*
 * Walks the stage files, skips stages without paths, and for the others paints the ground texture
 * twice over the bounding box of the outline. Both paints are timed and the second supplies the
 * texture whose memory is worked out. The figures go to Goal, which only prints, so a missed goal
 * still returns 0.
 */
using System.Diagnostics;
using Gobble.Engine.Loop;

namespace Gobble.Bench;

/// <summary>Each shipped stage with paths: the time to paint its ground texture once and the texture's memory with its mip chain.</summary>
internal static class GroundPathsBench
{
    public static int Run(string[] args)
    {
        using var host = new HeadlessHost();
        foreach (var (n, file) in StageLoader.StageFiles(StageLoader.DefaultDirectory))
        {
            var data = StageData.Load(file, ObstacleKinds.All);
            if (data.paths.Length == 0) continue;
            var tile = StageLook.GroundMaterial(data.look).mainTexture!;
            var (min, max) = (data.outline[0], data.outline[0]);
            foreach (var p in data.outline) { min = System.Numerics.Vector2.Min(min, p); max = System.Numerics.Vector2.Max(max, p); }
            var watch = Stopwatch.StartNew();
            // The result is dropped: this call only takes the one-time costs, so that the next one
            // times the painting alone.
            PathedGround.Paint(tile, 0.5f, min, max - min, data.paths);
            var first = watch.Elapsed.TotalMilliseconds;
            watch.Restart();
            var texture = PathedGround.Paint(tile, 0.5f, min, max - min, data.paths);
            var ms = watch.Elapsed.TotalMilliseconds;
            // Four bytes a pixel, times 4/3 for the mip chain: 1024x1024 gives 5.33 MiB.
            var mib = texture.width * texture.height * 4 * 4 / 3.0 / (1024 * 1024);
            Console.WriteLine($"stage {n} ({data.title}): {texture.width}x{texture.height}, {data.paths.Length} paths");
            Goal.AtMost($"stage {n}: first paint (with compiling)", first, 120, "ms", "0.0");
            Goal.AtMost($"stage {n}: paint once", ms, 50, "ms", "0.0");
            Goal.AtMost($"stage {n}: texture with mips", mib, 8, "MiB", "0.0");
        }
        return 0;
    }
}
