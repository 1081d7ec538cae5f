/*
 * Renders the obstacle icons on a real graphics device in a hidden window, then samples texels to
 * see that the model shows and the corner is clear. Where no display is available the test is
 * skipped, not failed. The finished sheet is last added to a sprite atlas, which must hold one
 * sprite for each icon.
 */
using Gobble.Engine.Backends.Raylib;
using Gobble.Engine.Loop;
using Gobble.Engine.Rendering;
using Gobble.Engine.UI;
using Gobble.Models;
using Xunit;
using OBSTACLE_TYPE = Gobble.Config.OBSTACLE_TYPE;
using Gobble.TestSupport;

namespace Gobble.Tests.Rendering;

[Collection(TestCollections.Window)]
public sealed class IconWindowTests
{
    [SkippableFact]
    public void Every_kind_gets_an_icon_showing_its_model_on_a_clear_background()
    {
        Skip.IfNot(RaylibWindow.DisplayAvailable(out var reason), reason);
        using var host = new HeadlessHost();
        using var window = new RaylibWindow();
        window.Open("icons", hidden: true);
        var sheet = ObstacleIcons.RenderAll(new RaylibGraphicsDevice(), 64);
        Assert.Equal(60, sheet.rects.Count);
        // The position is a fraction of the icon's own rectangle within the sheet: an icon 64 wide
        // that starts at column 128 is read at column 160 for 0.5.
        Rgba32 Centre(OBSTACLE_TYPE kind, float fx = 0.5f, float fy = 0.5f)
        {
            var r = sheet.rects[ObstacleIcons.SpriteName(kind)];
            return sheet.pixels.GetPixel((int)(r.x + r.width * fx), (int)(r.y + r.height * fy));
        }
        var berry = Centre(OBSTACLE_TYPE.Strawberry_1, 0.5f, 0.6f);
        Assert.True(berry.r > 150 && berry.g < 90, $"strawberry {berry}");
        var melon = Centre(OBSTACLE_TYPE.WaterMelon_7);
        Assert.True(melon.g > melon.r + 30, $"watermelon {melon}");
        // The Bbobbi's icon is its first character, pink.
        var momo = Centre(OBSTACLE_TYPE.BBobbi_5, 0.5f, 0.45f);
        Assert.True(momo.r > 200 && momo.b > momo.g, $"Bbobbi {momo}");
        var star = Centre(OBSTACLE_TYPE.StarFish_Blue_32);
        Assert.True(star.b > star.r + 60, $"blue starfish {star}");
        // Corners are see-through, so the icon sits on any cell colour.
        Assert.Equal(0, Centre(OBSTACLE_TYPE.Cherry_6, 0.02f, 0.02f).a);

        // Finding Obstacle_60 by name shows that the sprites keep the names the sheet gave them,
        // up to the last kind.
        var atlas = new SpriteAtlas("Atlas_UI");
        UiAtlasBuilder.AddIcons(atlas, sheet);
        Assert.Equal(60, atlas.spriteCount);
        Assert.NotNull(atlas.GetSprite("Obstacle_60"));
    }
}
