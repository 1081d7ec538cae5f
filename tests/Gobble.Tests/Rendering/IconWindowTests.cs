using Gobble.Engine.Backends.Raylib;
using Gobble.Engine.Loop;
using Gobble.Engine.UI;
using Gobble.Models;
using Xunit;
using RL = Raylib_cs.Raylib;
using OBSTACLE_TYPE = Gobble.Config.OBSTACLE_TYPE;

namespace Gobble.Tests.Rendering;

public sealed class IconWindowTests
{
    [SkippableFact]
    public void Every_kind_gets_an_icon_showing_its_model_on_a_clear_background()
    {
        Skip.IfNot(RaylibWindow.DisplayAvailable(out var reason), reason);
        using var host = new HeadlessHost();
        using var window = new RaylibWindow();
        window.Open("icons", hidden: true);
        var sheet = ObstacleIcons.RenderAll(64);
        var image = RL.LoadImageFromTexture(sheet.texture);
        try
        {
            Assert.Equal(60, sheet.rects.Count);
            Raylib_cs.Color Centre(OBSTACLE_TYPE kind, float fx = 0.5f, float fy = 0.5f)
            {
                var r = sheet.rects[ObstacleIcons.SpriteName(kind)];
                return RL.GetImageColor(image, (int)(r.X + r.Width * fx), (int)(r.Y + r.Height * fy));
            }
            var berry = Centre(OBSTACLE_TYPE.Strawberry_1, 0.5f, 0.6f);
            Assert.True(berry.R > 150 && berry.G < 90, $"strawberry {berry.R},{berry.G},{berry.B}");
            var melon = Centre(OBSTACLE_TYPE.WaterMelon_7);
            Assert.True(melon.G > melon.R + 30, $"watermelon {melon.R},{melon.G},{melon.B}");
            // The Bbobbi's icon is its first character, pink.
            var momo = Centre(OBSTACLE_TYPE.BBobbi_5, 0.5f, 0.45f);
            Assert.True(momo.R > 200 && momo.B > momo.G, $"Bbobbi {momo.R},{momo.G},{momo.B}");
            var star = Centre(OBSTACLE_TYPE.StarFish_Blue_32);
            Assert.True(star.B > star.R + 60, $"blue starfish {star.R},{star.G},{star.B}");
            // Corners are see-through, so the icon sits on any cell colour.
            Assert.Equal(0, Centre(OBSTACLE_TYPE.Cherry_6, 0.02f, 0.02f).A);

            var atlas = new SpriteAtlas("Atlas_UI");
            sheet.AddTo(atlas);
            Assert.Equal(60, atlas.spriteCount);
            Assert.NotNull(atlas.GetSprite("Obstacle_60"));
        }
        finally { RL.UnloadImage(image); }
    }
}
