/*
 * Compares the colour jump from the last column back to the first with the jumps between
 * neighbouring middle columns, for each ground style, so a pattern that would show a line when
 * repeated sideways fails.
 */
using Xunit;

namespace Gobble.Tests.Rendering;

public sealed class GroundTextureTests
{
    [Fact]
    public void Ground_patterns_tile_without_a_visible_seam()
    {
        foreach (var style in Enum.GetValues<GroundStyle>())
        {
            var t = GroundTextures.Create(style, 64);
            // The last column runs on into the first as smoothly as neighbouring columns do inside.
            float Step(int a, int b)
            {
                var d = 0f;
                for (var y = 0; y < 64; y++)
                {
                    var p = t.GetPixel(a, y); var q = t.GetPixel(b, y);
                    d += MathF.Abs(p.r - q.r) + MathF.Abs(p.g - q.g) + MathF.Abs(p.b - q.b);
                }
                return d / 64f;
            }
            var inside = Math.Max(Step(31, 32), Step(30, 31));
            // The allowance of 20 applies to the three channel differences added together.
            Assert.True(Step(63, 0) <= inside + 20f, $"{style}: seam step {Step(63, 0)} against {inside}");
        }
    }
}
