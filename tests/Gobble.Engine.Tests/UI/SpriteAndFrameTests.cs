/*
 * Covers the path from code-drawn pixels to sprites in an atlas, the blending of drawn shapes, and
 * the memory cost of a running UI. PixelCanvas draws, SpriteAtlasBuilder packs the canvases into
 * pages, and the atlas hands out sprites by name. The last test needs no picture: it warms a small
 * UI up, then counts what its repeated per-frame work allocates.
 */
using System.Numerics;
using Gobble.Engine.UI;
using Xunit;
using Gobble.TestSupport;

namespace Gobble.Engine.Tests.UI;

[Collection(TestCollections.Alone)]
public class SpriteAndFrameTests
{
    [Fact]
    public void Code_drawn_images_pack_into_an_atlas_by_name()
    {
        // The small page makes the packer use more than one shelf for the three images.
        using var builder = new SpriteAtlasBuilder(pageSize: 128);
        var colours = new[] { Color.FromHex("#FF0000"), Color.FromHex("#00FF00"), Color.FromHex("#0000FF") };
        for (var i = 0; i < 3; i++)
        {
            // Heights of 40, 50 and 60 let the size check below tell the sprites apart.
            var pc = new PixelCanvas(50, 40 + i * 10);
            pc.FillRoundedRect(0, 0, 50, 40 + i * 10, 8, colours[i]);
            builder.Add($"Obstacle_{i}", pc, border: new Vector4(8, 8, 8, 8));
        }
        // A name already taken and an image wider than the page are both refused, and the builder
        // stays usable: the atlas below still holds three sprites.
        Assert.Throws<ArgumentException>(() => builder.Add("Obstacle_0", new PixelCanvas(4, 4)));
        Assert.Throws<ArgumentException>(() => builder.Add("Huge", new PixelCanvas(200, 10)));
        var atlas = builder.Build("Atlas_UI");
        try
        {
            Assert.Equal(3, atlas.spriteCount);
            Assert.Null(atlas.GetSprite("Obstacle_12"));
            var rects = new List<Rect>();
            for (var i = 0; i < 3; i++)
            {
                var s = atlas.GetSprite($"Obstacle_{i}")!;
                Assert.Equal(new Vector2(50, 40 + i * 10), s.nativeSize);
                Assert.Equal(new Vector4(8, 8, 8, 8), s.border);
                rects.Add(s.textureRect);
            }
            // Three 54-pixel-wide cells do not fit one 128-pixel shelf: no two rectangles overlap.
            for (var i = 0; i < 3; i++)
            for (var j = i + 1; j < 3; j++)
                Assert.False(rects[i].xMin < rects[j].xMax && rects[j].xMin < rects[i].xMax &&
                             rects[i].yMin < rects[j].yMax && rects[j].yMin < rects[i].yMax, $"{rects[i]} overlaps {rects[j]}");
        }
        finally { atlas.Unload(); }
    }

    [Fact]
    public void Shapes_are_anti_aliased_and_blend()
    {
        var pc = new PixelCanvas(20, 20);
        pc.FillCircle(10, 10, 6.5f, Color.white);
        Assert.Equal(1f, pc.GetPixel(10, 10).a, 3);
        Assert.Equal(0f, pc.GetPixel(0, 0).a, 3);
        // The edge lies at 10 + 6.5 = 16.5, halfway through pixel 16, so its coverage should be
        // near one half.
        var edge = pc.GetPixel(16, 10).a;            // the circle's edge crosses this pixel
        Assert.True(edge > 0.2f && edge < 0.8f, $"edge coverage {edge}");
        pc.FillRect(0, 0, 20, 20, new Color(1, 0, 0, 0.5f));
        // Half-transparent red over opaque white keeps red at 1, takes green to 1 * (1 - 0.5) =
        // 0.5, and leaves alpha at 0.5 + 1 * 0.5 = 1.
        var mixed = pc.GetPixel(10, 10);
        Assert.Equal(1f, mixed.a, 3);
        Assert.Equal(0.5f, mixed.g, 2);
        Assert.Equal(255, pc.ToPixels().GetPixel(10, 10).r);
    }

    [Fact]
    public void A_steady_frame_of_UI_allocates_nothing()
    {
        using var ui = new UIFixture();
        var gauge = ui.Rect("Gauge", size: new Vector2(400, 30));
        var fill = ui.Add<Image>("Fill", gauge.transform);
        fill.rectTransform.Stretch();
        var slider = gauge.sceneObject.AddComponent<Slider>();
        slider.fillRect = fill.rectTransform;
        var label = ui.Add<Label>("Time", size: new Vector2(300, 60), position: new Vector2(0, 200));
        label.text = "<color=#FF0000>00:29</color>";
        var button = ui.Add<Image>("Pause", size: new Vector2(80, 80), position: new Vector2(300, 600)).sceneObject.AddComponent<Button>();
        var group = ui.Rect("Group").sceneObject.AddComponent<CanvasGroup>();
        var field = ui.Add<Image>("Field", size: new Vector2(300, 60), position: new Vector2(0, -200)).sceneObject.AddComponent<InputField>();
        field.textComponent = ui.Add<Label>("FieldText", field.transform, new Vector2(280, 50));
        field.text = "Gobble";
        // The field is active during the count, so the work of a field being edited is included.
        field.ActivateInputField();
        var pointer = UIFixture.ScreenOf(new Vector2(0, -400));
        ui.Pointer(pointer, true);                    // a held pointer over nothing

        // Full frames run first, so that one-time costs such as the first layout fall outside the
        // count.
        for (var i = 0; i < 30; i++) { slider.value = i / 30f; group.alpha = i / 30f; ui.host.Step(); }
        // The UI's own per-frame work, called as the loop calls it (the loop's own bookkeeping is measured elsewhere).
        var events = EventSystem.current!;
        void Frame(int i)
        {
            // The slider and group values change from call to call, so the paths that react to a
            // change are measured, not just an idle UI.
            slider.value = (i % 100) / 100f;
            group.alpha = (i % 10) / 10f;
            events.Poll();
            field.Update();
            button.LateUpdate();
            label.EnsureLayout();
        }
        // A dry run of the same 300 calls goes through every slider and group value before the
        // counted run repeats them.
        for (var i = 0; i < 300; i++) Frame(i);
        Assert.Equal(0L, Allocations.Of(() =>
        {
            for (var i = 0; i < 300; i++) Frame(i);
        }));
    }
}
