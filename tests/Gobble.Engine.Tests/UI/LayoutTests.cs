/*
 * Checks how canvas scale, anchors, pivots and offsets become rectangles, and how sliders, canvas
 * groups and sorting order act on what is drawn. Each test builds a small tree in its own
 * UIFixture, and the geometry tests compare through Near. Two spaces recur: canvas units measured
 * from the canvas centre, and screen pixels measured from the bottom-left corner with y up. In a
 * 720 x 1280 window the scale is 1, so lengths agree in both. The screen size and scale are
 * static, so the fixture has to exist before a rectangle is read.
 */
using System.Numerics;
using Gobble.Engine.Platform;
using Gobble.Engine.Scenes;
using Gobble.Engine.UI;
using Xunit;

namespace Gobble.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// Compares all four numbers with an absolute tolerance, because scaled layouts rarely give
    /// exact floats.
    /// </summary>
    static void Near(Rect expected, Rect actual, float tol = 1e-3f)
    {
        Assert.True(MathF.Abs(expected.x - actual.x) < tol && MathF.Abs(expected.y - actual.y) < tol &&
                    MathF.Abs(expected.width - actual.width) < tol && MathF.Abs(expected.height - actual.height) < tol,
            $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// The scale is the smaller of w / 720 and h / 1280, and the canvas size is the window divided
    /// by it. For 1920 x 1080 that is min(2.667, 0.84375) = 0.84375, so the canvas is 1920 /
    /// 0.84375 = 2275.56 units wide and 1280 high.
    /// </summary>
    [Theory]
    [InlineData(405, 720, 0.5625f, 720f, 1280f)]
    [InlineData(1080, 1920, 1.5f, 720f, 1280f)]
    [InlineData(405, 900, 0.5625f, 720f, 1600f)]
    [InlineData(1080, 1080, 0.84375f, 1280f, 1280f)]
    [InlineData(1920, 1080, 0.84375f, 2275.5557f, 1280f)]
    public void Canvas_fits_720_by_1280_units_inside_whatever_the_window(int w, int h, float scale, float wide, float units)
    {
        using var ui = new UIFixture(w, h);
        ui.host.Step();
        Assert.Equal(scale, Canvas.scaleFactor, 4);
        Near(new Rect(-wide / 2, -units / 2, wide, units), ui.canvas.rectTransform.rect);
        // The root canvas sits on the screen: world positions of UI are pixels (y up).
        Assert.Equal(new Vector3(w / 2f, h / 2f, 0), ui.canvas.transform.position);

        // A panel anchored to the top-right corner, 100 x 50 units, 10 units in from both edges.
        var panel = ui.Rect("Panel", size: new Vector2(100, 50));
        // With anchors and pivot all at the top-right, anchoredPosition places the panel's own
        // top-right corner. Its left edge is then 10 + 100 = 110 units from the right edge, and
        // its bottom 10 + 50 = 60 from the top.
        panel.anchorMin = panel.anchorMax = Vector2.One;
        panel.pivot = Vector2.One;
        panel.anchoredPosition = new Vector2(-10, -10);
        Near(new Rect(w - 110 * scale, h - 60 * scale, 100 * scale, 50 * scale), panel.screenRect, 1e-2f);
        Near(new Rect(wide / 2 - 110, units / 2 - 60, 100, 50), panel.canvasRect);
    }

    [Fact]
    public void Anchors_pivot_offsets_and_nesting_give_the_rectangles()
    {
        using var ui = new UIFixture(720, 1280);   // one unit = one pixel
        var bar = ui.Rect("Bar");
        // Stretched across the bottom 200 units, inset 20 left and right.
        bar.anchorMin = new Vector2(0, 0);
        bar.anchorMax = new Vector2(1, 0);
        bar.pivot = new Vector2(0.5f, 0);
        // sizeDelta is added to the span between the anchors: 720 - 40 = 680 wide. The vertical
        // anchors coincide, so 200 is the whole height.
        bar.sizeDelta = new Vector2(-40, 200);
        bar.anchoredPosition = Vector2.Zero;
        // rect is measured from the pivot, here the bottom centre, so x starts at -680 / 2 = -340.
        Near(new Rect(-340, 0, 680, 200), bar.rect);
        Near(new Rect(20, 0, 680, 200), bar.screenRect);
        Assert.Equal(new Vector2(20, 0), bar.offsetMin);
        Assert.Equal(new Vector2(-20, 200), bar.offsetMax);

        // A fill in the left 30 % of the bar, 10 units from its top and bottom.
        var fill = ui.Rect("Fill", bar.transform);
        fill.anchorMin = Vector2.Zero;
        fill.anchorMax = new Vector2(0.3f, 1);
        fill.offsetMin = new Vector2(0, 10);
        fill.offsetMax = new Vector2(0, -10);
        // The width is 0.3 * 680 = 204 and the height 200 - 10 - 10 = 180.
        Near(new Rect(20, 10, 204, 180), fill.screenRect);

        // Offsets written through the other properties read back the same.
        fill.offsetMax = new Vector2(-4, -10);
        Near(new Rect(20, 10, 200, 180), fill.screenRect);

        // The parent's scale and a child's pivot apply.
        bar.transform.localScale = new Vector3(0.5f, 0.5f, 1);
        var dot = ui.Rect("Dot", fill.transform, new Vector2(10, 10), new Vector2(5, 5));
        dot.pivot = Vector2.Zero;
        // fill's pivot (centre) in the bar: x = -340 + 100 = -240, y = 100; dot's corner 5 units further.
        var barOrigin = new Vector2(360, 0);
        var expected = barOrigin + (new Vector2(-240, 100) + new Vector2(5, 5)) * 0.5f;
        // At half scale the 10-unit dot is 5 pixels wide, and its corner lies at (360 - 235 * 0.5,
        // 105 * 0.5) = (242.5, 52.5).
        Near(new Rect(expected.X, expected.Y, 5, 5), dot.screenRect);

        // The anchored position stays when the parent resizes; the transform follows.
        bar.transform.localScale = Vector3.One;
        // Doubling the window doubles the scale, so the earlier (20, 10, 200, 180) becomes (40,
        // 20, 400, 360). The step lets the canvas take up the new size first.
        Screen.SetSize(1440, 2560);
        ui.host.Step();
        Near(new Rect(40, 20, 400, 360), fill.screenRect);
    }

    [Fact]
    public void Writing_the_transform_moves_the_rectangle_and_sets_its_anchored_position()
    {
        using var ui = new UIFixture(720, 1280);
        var rt = ui.Rect("Box", size: new Vector2(40, 40));
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.anchoredPosition = new Vector2(100, 100);
        // World positions are pixels with y up: a tween of the world y moves the box.
        rt.transform.position = new Vector3(100, 300, 0);
        // This equality needs the bottom-left anchors and a scale of 1; otherwise world and
        // anchored positions differ by an offset or a factor.
        Assert.Equal(new Vector2(100, 300), rt.anchoredPosition);
        Near(new Rect(80, 280, 40, 40), rt.screenRect);

        // Re-parenting keeps the anchored position when the caller sets it again, as the HUD effects do.
        var other = ui.Rect("Other", size: new Vector2(200, 200));
        // The anchors are still at the bottom-left, now of Other, whose corner lies at (360 - 100,
        // 640 - 100) = (260, 540). The last 20 in the sum below is half the box.
        rt.transform.SetParent(other.transform, false);
        rt.anchoredPosition = new Vector2(10, 10);
        Near(new Rect(260 + 10 - 20, 540 + 10 - 20, 40, 40), rt.screenRect);
    }

    [Fact]
    public void Native_size_of_a_sprite_and_the_slider_fill_follow_their_values()
    {
        using var ui = new UIFixture(720, 1280);
        var image = ui.Add<Image>("Icon");
        var pc = new PixelCanvas(64, 32);
        pc.Clear(Color.white);
        var atlas = new SpriteAtlas("Test");
        image.sprite = atlas.AddSprite("Wide", pc.ToPixels(), new Vector4(4, 4, 4, 4));
        image.SetNativeSize();
        Assert.Equal(new Vector2(64, 32), image.rectTransform.rect.size);

        var back = ui.Rect("Gauge", size: new Vector2(400, 20));
        var fill = ui.Rect("Fill", back.transform);
        // The stretched fill covers the whole gauge at first, so its width can be read as a share
        // of 400: 0.25 gives 100.
        fill.Stretch();
        var slider = back.sceneObject.AddComponent<Slider>();
        slider.fillRect = fill;
        float? seen = null;
        slider.onValueChanged.AddListener(v => seen = v);
        // Values outside 0 to 1 are clamped, and NaN has to end as 0 rather than reach the layout.
        foreach (var (set, want) in new[] { (0.25f, 0.25f), (1.5f, 1f), (-3f, 0f), (float.NaN, 0f) })
        {
            slider.value = set;
            Assert.Equal(want, slider.value);
            Assert.Equal(400 * want, fill.rect.width, 3);
        }
        // Listeners get the clamped value, not the -3 or NaN that was written.
        Assert.Equal(0f, seen);
        atlas.Unload();
    }

    [Fact]
    public void Canvas_groups_multiply_and_canvases_draw_by_sorting_order()
    {
        using var ui = new UIFixture();
        var outer = ui.Rect("Outer");
        outer.sceneObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var inner = ui.Rect("Inner", outer.transform);
        inner.sceneObject.AddComponent<CanvasGroup>().alpha = 0.4f;
        var img = ui.Add<Image>("Img", inner.transform);
        var free = inner.sceneObject.GetComponent<CanvasGroup>()!;

        var top = new SceneObject("Top").AddComponent<Canvas>();
        top.sortingOrder = 10;
        var topImg = ui.Add<Image>("TopImg", top.transform);
        // Nested lies under Outer in the tree but sorts on its own, so it becomes a separate batch
        // while still taking Outer's alpha.
        var nested = ui.Rect("Nested", outer.transform).sceneObject.AddComponent<Canvas>();
        nested.overrideSorting = true;
        nested.sortingOrder = 20;
        var nestedImg = ui.Add<Image>("NestedImg", nested.transform);

        UIGraph.Build();
        // Batches come in ascending sortingOrder: the fixture's canvas, then 10, then 20.
        Assert.Equal(new[] { ui.canvas, top, nested }, UIGraph.batches);
        // Alphas multiply up the tree: 0.5 * 0.4 = 0.2.
        Assert.Equal(0.2f, ui.canvas.items.Single(i => i.graphic == img).alpha, 5);
        Assert.Equal(0.5f, nested.items.Single(i => i.graphic == nestedImg).alpha, 5);
        Assert.Same(topImg, top.items.Single().graphic);

        // Ignoring parent groups cuts the product off at Inner, which leaves its own 0.4. The
        // graph is built again because the alphas are stored in its items.
        free.ignoreParentGroups = true;
        UIGraph.Build();
        Assert.Equal(0.4f, ui.canvas.items.Single(i => i.graphic == img).alpha, 5);
    }
}
