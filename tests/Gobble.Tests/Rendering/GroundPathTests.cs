/*
 * Paints paths into a ground material and reads colours back at world positions, to show that
 * texture, scale and offset agree on where each path lies. At maps a world point to a texel, and
 * the first test tells dirt, grass and stone apart by comparing colour channels. The second test
 * builds a play with and without a path and compares the material and block count of its ground
 * view.
 */
using System.Numerics;
using Gobble.Engine;
using Gobble.Engine.Rendering;
using Xunit;

namespace Gobble.Tests.Rendering;

/// <summary>Paths painted into a stage's own ground texture, read back through the material's mapping of the ground mesh.</summary>
public sealed class GroundPathTests
{
    // Off centre and not square, so a swapped axis or a lost offset moves the paths off their places.
    static readonly Vector2[] Outline = { new(-6, -3), new(4, -3), new(4, 9), new(-6, 9) };

    /// <summary>
    /// The dirt runs along z = 6 and the stone along x = 2, so they cross at (2, 6). The samples
    /// stay clear of the crossing: dirt is read up to x = 0.5 and stone below z = 5.
    /// </summary>
    static readonly GroundPath[] Paths =
    {
        new(new[] { new Vector2(-5, 6), new Vector2(3, 6) }, 1f, GroundPathKind.Dirt),
        new(new[] { new Vector2(2, -2), new Vector2(2, 8) }, 1.2f, GroundPathKind.Stone),
    };

    const float MeshTextureScale = 0.5f;

    static Color At(Material m, Vector2 world)
    {
        var t = m.mainTexture!;
        // The mesh supplies world times MeshTextureScale, then the material applies its own scale
        // and offset. Clamping keeps a coordinate of exactly 1 on the last texel instead of one
        // past it.
        var uv = world * MeshTextureScale * m.textureScale + m.textureOffset;
        return t.GetPixel(Math.Clamp((int)(uv.X * t.width), 0, t.width - 1), Math.Clamp((int)(uv.Y * t.height), 0, t.height - 1)).ToColor();
    }

    [Fact]
    public void Dirt_and_stone_lie_where_the_stage_puts_them_and_grass_stays_elsewhere()
    {
        var m = PathedGround.Material(GroundStyle.Grass, Outline, Paths, MeshTextureScale);
        // The same arguments must return the same material object, not a second painted copy.
        Assert.Same(m, PathedGround.Material(GroundStyle.Grass, Outline, Paths, MeshTextureScale));
        Assert.InRange(Math.Max(m.mainTexture!.width, m.mainTexture.height), 64, PathedGround.MaxSide);

        foreach (var x in new[] { -4.5f, -1f, 0.5f })
        {
            var dirt = At(m, new Vector2(x, 6.1f));
            Assert.True(dirt.r > dirt.g && dirt.g > dirt.b, $"dirt at ({x}, 6.1) is {dirt}");
        }
        // Each of these points is at least 1.5 from both centre lines.
        foreach (var p in new[] { new Vector2(-3, 0), new Vector2(0, 3), new Vector2(-5, 8.5f), new Vector2(3.5f, -2.5f) })
        {
            var grass = At(m, p);
            Assert.True(grass.g > grass.r + 0.15f && grass.g > grass.b + 0.15f, $"grass at {p} is {grass}");
        }
        // Flagstones are grey, light or dark at a joint, never green: sample along the walk.
        var light = 0;
        for (var z = -1.5f; z < 5f; z += 0.1f)
        {
            var s = At(m, new Vector2(2f, z));
            Assert.True(MathF.Abs(s.r - s.g) < 0.06f && MathF.Abs(s.g - s.b) < 0.08f, $"stone at (2, {z}) is {s}");
            if (s.r > 0.7f) light++;
        }
        // More than 40 light samples leaves room for about 24 on dark joints.
        Assert.True(light > 40, $"only {light} of 65 samples on the walk are light stone");
    }

    [Fact]
    public void The_holed_ground_itself_carries_the_painted_paths_in_as_many_blocks_as_without()
    {
        (int blocks, Material material) Ground(GroundPath[] paths)
        {
            var stage = Tests.Play.PlayFixture.Square(10f);
            stage.look = GroundStyle.Grass;
            stage.paths = paths;
            using var play = new Tests.Play.PlayFixture(stage);
            var view = play.Game.ColliderController.groundView!;
            var renderers = new List<MeshRenderer>();
            view.sceneObject.GetComponentsInChildren(renderers);
            // Single throws unless the renderers under the ground view all share one material.
            return (view.blockCount, renderers.Select(r => r.sharedMaterial!).Distinct().Single());
        }

        var plain = Ground(Array.Empty<GroundPath>());
        var pathed = Ground(new[] { new GroundPath(new[] { new Vector2(0, -4.5f), new Vector2(0, 4.5f) }, 1f, GroundPathKind.Dirt) });
        Assert.Same(StageLook.GroundMaterial(GroundStyle.Grass), plain.material);
        Assert.NotSame(plain.material, pathed.material);
        Assert.Equal(plain.blocks, pathed.blocks);   // no draws added: the blocks the opening cuts carry the paths
    }
}
