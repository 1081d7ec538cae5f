/*
 * Checks the look of the hole in two ways: as scene objects scaled the way levels scale them, and
 * as raw mesh data. HoleLook.Build hangs the mask under the body and the pit and rim under the
 * mask, so scaling the body alone must resize both. The mesh test then reads PitMesh's normals and
 * vertex colours directly.
 */
using System.Numerics;
using Gobble.Engine.Loop;
using Gobble.Engine.Rendering;
using Gobble.Engine.Scenes;
using Gobble.Models;
using Xunit;

namespace Gobble.Tests.Rendering;

public sealed class HoleLookTests
{
    [Fact]
    public void The_pit_and_rim_hang_under_body_and_mask_and_cover_the_opening_at_every_level()
    {
        using var host = new HeadlessHost();
        var hole = new SceneObject("Hole");
        var (body, mask) = HoleLook.Build(hole.transform);
        Assert.Equal(("body", "mask"), (body.name, mask.name));
        Assert.Same(body, mask.parent);
        Assert.Equal(Vector3.One, mask.localScale);
        var pit = mask.Find("Pit")!.sceneObject.GetComponent<MeshRenderer>()!;
        var rim = mask.Find("Rim")!.sceneObject.GetComponent<MeshRenderer>()!;
        Assert.False(pit.castShadows || rim.castShadows);

        foreach (var level in new[] { 1, 3, 10 })
        {
            var scale = 1f + 0.84f * (level - 1);
            body.localScale = new Vector3(scale);
            // At level 3 the scale is 1 + 0.84 * 2 = 2.68 and the radius 0.804, so the pit may
            // reach out to 0.884 and must go down at least 1.608.
            var radius = body.localScale.X * mask.localScale.X * 0.3f;
            var b = pit.bounds;
            // Wider than the cut (so its top edge hides under the ground) and deep enough to swallow what falls.
            Assert.InRange(b.extents.X, radius, radius * 1.1f);
            Assert.True(b.max.Y <= 0.001f && b.min.Y <= -radius * 2f, $"pit {b} at level {level}");
            Assert.True(rim.bounds.max.Y > 0f && rim.bounds.max.Y < 0.05f * scale);
        }
    }

    [Fact]
    public void The_pit_shows_its_inside_and_darkens_with_depth()
    {
        var mesh = HoleLook.PitMesh();
        var p = mesh.positions;
        var n = mesh.normals;
        var c = mesh.colors;
        for (var i = 0; i < p.Length; i++)
        {
            var outward = new Vector2(p[i].X, p[i].Z);
            // Only walls are tested: floor normals point mostly up or down, and close to the axis
            // the outward direction means little.
            if (outward.Length() > 0.1f && MathF.Abs(n[i].Y) < 0.5f)
                Assert.True(Vector2.Dot(outward, new Vector2(n[i].X, n[i].Z)) < 0, "a wall faces away from the hole's middle");
        }
        int Brightness(Rgba32 x) => x.r + x.g + x.b;
        // The two extremes start at opposite ends so that the first matching vertex replaces them.
        // A gap of 60 is about 20 for each colour channel.
        var top = 0; var bottom = int.MaxValue;
        for (var i = 0; i < p.Length; i++)
        {
            if (p[i].Y > -0.001f) top = Math.Max(top, Brightness(c[i]));
            if (p[i].Y < mesh.bounds.min.Y + 0.001f) bottom = Math.Min(bottom, Brightness(c[i]));
        }
        Assert.True(top > bottom + 60, $"rim of the pit {top}, floor {bottom}");
    }
}
