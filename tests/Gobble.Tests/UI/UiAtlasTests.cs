/*
 * Builds the UI atlas for real and checks it against the names in UiSprites. Stretching sprites
 * must have a border, the heart must not, and an unknown name must give null. The atlas is
 * unloaded even when an assertion fails.
 */
using Gobble.Engine.UI;
using Xunit;

namespace Gobble.Tests.UI;

public sealed class UiAtlasTests
{
    [Fact]
    public void The_UI_atlas_holds_every_sprite_the_screens_name_with_slicing_where_they_stretch()
    {
        var atlas = UiAtlasBuilder.Build();
        try
        {
            Assert.Equal(UiAtlasBuilder.Address, atlas.name);
            // Reflection picks up new public fields by itself; each must be a static string, or
            // the read or cast throws.
            foreach (var f in typeof(UiSprites).GetFields())
            {
                var name = (string)f.GetValue(null)!;
                Assert.True(atlas.GetSprite(name) != null, $"atlas lacks {name}");
            }
            foreach (var sliced in new[] { UiSprites.Panel, UiSprites.Button, UiSprites.Pill, UiSprites.Ribbon })
                Assert.True(atlas.GetSprite(sliced)!.hasBorder, $"{sliced} should be sliced");
            Assert.False(atlas.GetSprite(UiSprites.Heart)!.hasBorder);
            Assert.Null(atlas.GetSprite("Obstacle_999"));
        }
        finally { atlas.Unload(); }
    }
}
