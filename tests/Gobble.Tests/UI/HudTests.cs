/*
 * Checks the in-play display of the booted game: label placement, time and warning, goal cells,
 * and gains that rise as text while icons fly to their cells. Tests on the live screen build a
 * ScreenFixture, which starts in the lobby, and call StartPlay when they need a running play. They
 * then write the game's values or call ShowExpPoint, run the host on, and read positions, texts
 * and scales back. LabelStaysBelowTheOpening projects the hole's rim to pixels to compare it with
 * the label.
 */
using System.Numerics;
using Gobble.Engine;
using Gobble.Engine.Platform;
using Gobble.Engine.UI;
using Xunit;
using static Gobble.Config.OBSTACLE_TYPE;
using Gobble.TestSupport;

namespace Gobble.Tests.UI;

/// <summary>The HUD's placement and drawing rules, on the HUD that the game scene builds.</summary>
[Collection(TestCollections.Alone)]
public sealed class HudTests
{
    /// <summary>
    /// The tolerance is the length of the whole offset, not a limit per axis: (0.4, 0.4) off is
    /// 0.57 away and fails at the default 0.5.
    /// </summary>
    static void Near(Vector2 expected, Vector2 actual, float tol = 0.5f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// Checks level 1 in canvas units and in pixels, then writes level 3 straight to the game's
    /// value: two levels above the first lower the label by 2 × 40 = 80 units, with x left at 360.
    /// </summary>
    [Fact]
    public void The_level_label_stands_at_mid_width_and_47_percent_height_and_sinks_40_units_a_level()
    {
        using var s = new ScreenFixture();
        s.StartPlay();
        var hud = s.Hud;
        Assert.Equal(Canvas.referenceSize, hud.screenSize);
        Assert.Equal("Lv.1", hud.levelText.text);
        Near(new Vector2(360, hud.screenSize.Y * 0.47f), hud.levelRT.anchoredPosition, 0.01f);
        // On screen too: the label hangs from those fractions of the window, its top edge there.
        var label = hud.levelRT.screenRect;
        Near(new Vector2(Screen.width * 0.5f, Screen.height * 0.47f), new Vector2(label.center.X, label.yMax));
        s.host.Step(120);
        LabelStaysBelowTheOpening(s);

        s.Game.hole.level.Value = 3;
        Assert.Equal("Lv.3", hud.levelText.text);
        Near(new Vector2(360, hud.screenSize.Y * 0.47f - 80), hud.levelRT.anchoredPosition, 0.01f);
        s.host.Step(30);
        LabelStaysBelowTheOpening(s);
    }

    /// <summary>
    /// The label's place must be worked out anew from the window size: at 1280 × 720 its top middle
    /// belongs at (640, 338.4).
    /// </summary>
    [Fact]
    public void The_level_label_follows_a_resized_window()
    {
        using var s = new ScreenFixture();
        s.StartPlay();
        var (w, h) = (Screen.width, Screen.height);
        try
        {
            Screen.SetSize(1280, 720);   // F11 on a landscape monitor
            s.host.Step(2);
            var label = s.Hud.levelRT.screenRect;
            Near(new Vector2(640, 720 * 0.47f), new Vector2(label.center.X, label.yMax));
        }
        finally
        {
            // Restored even when an assertion fails, so that the fixture is disposed at the size
            // it was built with.
            Screen.SetSize(w, h);
        }
    }

    [Fact]
    public void Near_the_front_edge_the_screen_shows_ground_the_label_hangs_under_the_opening_and_gains_rise_clear_of_it()
    {
        // The square's outline is replaced by one reaching from z = -8 to 8, and the hold position
        // at z = -6.5 leaves the hole's centre 1.5 units from the front edge.
        var stage = Play.PlayFixture.Square(10, Play.PlayFixture.At(Strawberry_1, 3, 3));
        stage.outline = new[] { new Vector2(-5, -8), new Vector2(5, -8), new Vector2(5, 8), new Vector2(-5, 8) };
        stage.holdPosition = new Vector2(0, -6.5f);
        using var s = new ScreenFixture(stage);
        s.StartPlay();
        s.host.Step(60);
        var camera = Engine.Rendering.Camera.main!;
        foreach (var level in new ushort[] { 1, 2 })
        {
            if (level == 2) s.Game.hole.AddExp(10);
            s.host.Step(40);
            // The ray leaves through the bottom middle of the screen. Its height is zero at t =
            // -origin.Y / direction.Y: from 10 units up with a direction Y of -0.5, t is 20. The
            // camera must look downwards there, since a level ray has no such point.
            var ray = camera.ViewportPointToRay(new Vector2(0.5f, 0f));
            var ground = ray.origin + ray.direction * (-ray.origin.Y / ray.direction.Y);
            // At the start the screen is the stage; a hole grown right at the edge stays on screen first.
            if (level == 1) Assert.True(ground.Z >= -8f, $"the bottom of the screen meets the ground at z = {ground.Z}, beyond the front edge at -8");
            Assert.True(camera.WorldToViewportPoint(s.Game.hole.transform.position).Y >= PlayFraming.LowestHoleViewport - 0.01f, $"level {level}: the hole sank off its zone");
            LabelStaysBelowTheOpening(s);
        }

        // Right at the front edge the camera aims furthest ahead: the label still hangs under the opening.
        s.Game.hole.transform.position = new Vector3(0f, 0f, -8f + Hole.EdgeKeep * s.Game.hole.radius);
        s.host.Step(5);
        LabelStaysBelowTheOpening(s);

        // A swallowed object counts once it is below the ground, where the camera sees it low in the opening.
        var hole = s.Game.hole.transform.position;
        s.Hud.ShowExpPoint(Strawberry_1, hole + new Vector3(0.1f, -0.4f, -0.3f), 2);
        var text = s.Hud.expPointContainer.GetComponentInChildren<EffectExp>()!;
        var pill = s.Hud.levelText.transform.parent!.sceneObject.GetComponent<RectTransform>()!.screenRect;
        s.host.Step();
        Assert.True(text.rectTransform.screenRect.yMin >= pill.yMax, $"the +2 starts at {text.rectTransform.screenRect.yMin} px, over the level pill up to {pill.yMax} px");
    }

    /// <summary>The label (name, level, bar) must not cover the hole: the name and the pill sit under the opening's lowest rim point.</summary>
    static void LabelStaysBelowTheOpening(ScreenFixture s)
    {
        var camera = Engine.Rendering.Camera.main;
        Assert.NotNull(camera);
        var hole = s.Game.hole;
        var centre = hole.transform.position;
        var lowest = float.MaxValue;
        // Sixteen points, 22.5 degrees apart, stand for the rim. Each is projected and turned from
        // a viewport fraction into pixels, the unit of screenRect: 0.5 on a window 1280 pixels
        // high is 640.
        for (var i = 0; i < 16; i++)
        {
            var a = i * MathF.PI / 8f;
            var rim = centre + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * hole.radius;
            lowest = MathF.Min(lowest, camera.WorldToViewportPoint(rim).Y * Screen.height);
        }
        var name = s.Hud.nameText.rectTransform.screenRect.center.Y;
        var pill = s.Hud.levelText.transform.parent!.sceneObject.GetComponent<RectTransform>()!.screenRect.yMax;
        Assert.True(name <= lowest, $"the player's name stands at {name} px, over the opening's rim at {lowest} px");
        Assert.True(pill <= lowest, $"the level pill reaches up to {pill} px, over the opening's rim at {lowest} px");
    }

    /// <summary>
    /// The rows mark the edges. 90 s is above the 60 s limit, so the gauge stays at 1; the warning
    /// begins at exactly 30.0 and not at 30.01; 29.6 is cut down to 29, not rounded; and below zero
    /// the text and gauge stay at 0. At exactly 0.0 no warning is expected, at -0.02 it is.
    /// </summary>
    [Theory]
    [InlineData(90.0, "01:30", false)]
    [InlineData(30.01, "00:30", false)]
    [InlineData(30.0, "00:30", true)]
    [InlineData(29.6, "00:29", true)]
    [InlineData(0.0, "00:00", false)]
    [InlineData(-0.02, "00:00", true)]
    public void Time_text_gauge_and_warning(double secondsLeft, string text, bool warning)
    {
        using var s = new ScreenFixture();   // limit 60 s
        var hud = s.Hud;
        s.Game.sec.Value = secondsLeft;
        Assert.Equal(text, hud.timeText.text);
        Assert.Equal((float)Math.Clamp(secondsLeft / 60.0, 0, 1), hud.timeGauge.value, 5);
        Assert.Equal(warning, hud.isWarnning);
        Assert.Equal(warning ? new Color(1, 0, 0) : Color.white, hud.timeText.color);
    }

    [Fact]
    public void The_warning_starts_once_pulses_the_time_text_and_ends_with_the_play()
    {
        using var s = new ScreenFixture();
        var hud = s.Hud;
        s.Game.sec.Value = 30;
        s.Game.sec.Value = 29;
        s.host.RunFor(0.25);
        // A quarter of a second into the pulse the text is enlarged, by at most a fifth. This
        // scale is the mark below which the next write must not set it back.
        var scale = hud.timeText.transform.localScale.X;
        Assert.InRange(scale, 1.01f, 1.2f);
        s.Game.sec.Value = 28;                 // a second start would restart the pulse from 1
        s.host.Step();
        Assert.True(hud.timeText.transform.localScale.X >= scale);
        // Disposing must put back scale and colour at once. The later 0.3 s shows that no pulse is
        // left running that would scale the text again.
        hud.Dispose();
        Assert.Equal(Vector3.One, hud.timeText.transform.localScale);
        Assert.Equal(Color.white, hud.timeText.color);
        s.host.RunFor(0.3);
        Assert.Equal(Vector3.One, hud.timeText.transform.localScale);
    }

    [Fact]
    public void Redrawing_the_time_every_frame_allocates_nothing()
    {
        using var s = new ScreenFixture();
        var hud = s.Hud;
        // The step of 0.016 s takes the time from 59 down to -0.184, through each whole second.
        // The measured second pass repeats the same values, so it must find everything ready.
        for (var i = 0; i < 3700; i++) hud.DrawTime(59.0 - i * 0.016);    // every text made once, warning started
        Assert.Equal(0, Allocations.Of(() =>
        {
            for (var i = 0; i < 3700; i++) hud.DrawTime(59.0 - i * 0.016);
        }));
    }

    /// <summary>
    /// At level 2 a full bar is 10 × 2² = 40, so 20 points fill half.
    /// </summary>
    [Fact]
    public void The_experience_bar_is_exp_over_ten_times_the_level_squared() =>
        Assert.Equal(0.5f, UIGameHUD.ExpFraction(20, 2));

    [Fact]
    public void Two_goals_fill_the_first_two_of_four_cells()
    {
        using var s = new ScreenFixture();
        var cells = s.Hud.cellGoalObjects;
        Assert.Equal(4, cells.Length);
        // The cells keep the order of the stage's goals; those left over have type None_0 and are
        // inactive, yet stay in the array.
        Assert.Equal(new[] { Cherry_6, Strawberry_1, None_0, None_0 }, cells.Select(c => c.type));
        Assert.Equal(new[] { true, true, false, false }, cells.Select(c => c.sceneObject.activeSelf));
        Assert.Equal("1", cells[0].countText.text);
        Assert.Same(cells[1], s.Hud.Goal(Strawberry_1));
        Assert.Null(s.Hud.Goal(Dish_18));
    }

    [Fact]
    public void A_goal_object_rises_as_plus_text_and_flies_to_its_cell_which_then_counts_and_jolts()
    {
        using var s = new ScreenFixture();
        s.StartPlay();
        var hud = s.Hud;
        var cell = hud.cellGoalObjects[1];
        var pools = s.root.resources;

        // The target rule lands the icon on the cell's centre, whatever the cell's place in its row.
        var container = hud.expPointContainer;
        // The conversion gives a point relative to the container's pivot, while the flight target
        // counts from its lower left corner; subtracting rect.min changes between them. With a
        // rect.min of x = -360, a local x of 100 becomes 460.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(container, cell.rectTransform.screenRect.center, out var local));
        Near(local - container.rect.min, hud.FlightTarget(cell), 0.01f);

        s.Game.goals[1].count.Value = 0;     // the game counts the goal when the object falls in
        hud.ShowExpPoint(Strawberry_1, s.Game.hole.transform.position, 3);
        var text = container.GetComponentInChildren<EffectExp>()!;
        var fly = container.GetComponentInChildren<FlyObject>()!;
        Assert.Equal("+3", text.text.text);
        var start = text.rectTransform.anchoredPosition;
        Assert.Equal(start, fly.rectTransform.anchoredPosition);
        // The game's count is already 0, but the cell keeps the old number until the icon arrives.
        Assert.Equal("1", cell.countText.text);

        // The checks stand on both sides of the landing: at 0.48 s the text has risen over 98
        // units and the icon is within 2 pixels of the cell, and at 0.53 s both are finished.
        s.host.RunFor(0.48);
        Assert.True(text.rectTransform.anchoredPosition.Y > start.Y + 98);
        Near(cell.rectTransform.screenRect.center, fly.rectTransform.screenRect.center, 2f);
        Assert.True(cell.sceneObject.activeSelf, "the cell waits for the icon");

        s.host.RunFor(0.05);
        Assert.False(cell.sceneObject.activeSelf, "met: hidden as the icon lands");
        Assert.False(text.sceneObject.activeSelf);
        Assert.False(fly.sceneObject.activeSelf);
        Assert.Same(pools.transform, text.transform.parent);
        Assert.Same(pools.transform, fly.transform.parent);
        Assert.Same(text, pools.GetEffectExp());      // back in the pools, handed out again
        Assert.Same(fly, pools.GetFlyObject());
    }

    [Fact]
    public void A_landing_that_leaves_a_count_redraws_it_and_jolts_the_cell()
    {
        using var s = new ScreenFixture();
        s.StartPlay();
        var cell = s.Hud.cellGoalObjects[0];
        // Seven still to go keeps the cell visible after the landing, so number and jolt can be
        // read.
        s.Game.goals[0].count.Value = 7;
        s.Hud.ShowExpPoint(Cherry_6, s.Game.hole.transform.position, 1);
        s.host.RunFor(0.55);
        Assert.Equal("7", cell.countText.text);
        Assert.NotEqual(Vector3.One, cell.bg.transform.localScale);
        s.host.RunFor(0.4);
        // The jolt ends with a z scale of 0, so the resting value here is (1, 1, 0) and not
        // Vector3.One.
        Assert.Equal(new Vector3(1, 1, 0), cell.bg.transform.localScale);
        // Objects of kinds that are no goal show only the text.
        s.Hud.ShowExpPoint(Dish_18, Vector3.Zero, 4);
        Assert.Null(s.Hud.expPointContainer.GetComponentInChildren<FlyObject>());
    }

    [Fact]
    public void Gains_that_come_together_rise_one_above_another_and_a_later_one_starts_low_again()
    {
        using var s = new ScreenFixture();
        s.StartPlay();
        var container = s.Hud.expPointContainer;
        var at = s.Game.hole.transform.position;
        var texts = new List<EffectExp>();
        // The three gains share one spot and one frame, so only the stacking can keep them apart.
        for (var i = 0; i < 3; i++) s.Hud.ShowExpPoint(Dish_18, at, (ushort)(i + 1));
        container.sceneObject.GetComponentsInChildren(texts);
        Assert.Equal(3, texts.Count);
        var starts = texts.Select(t => t.rectTransform.anchoredPosition.Y).Order().ToArray();
        for (var i = 1; i < starts.Length; i++)
            Assert.True(starts[i] - starts[i - 1] >= UIGameHUD.GainStackStep - 0.01f, $"gains start {starts[i] - starts[i - 1]} apart: their texts overlap");

        // Once the gains have risen away, the next pair stacks from the bottom again: one step apart, not wrapped.
        s.host.RunFor(UIGameHUD.EffectSeconds + 0.1);
        s.Hud.ShowExpPoint(Dish_18, at, 1);
        s.Hud.ShowExpPoint(Dish_18, at, 2);
        texts.Clear();
        container.sceneObject.GetComponentsInChildren(texts);
        var pair = texts.Select(t => t.rectTransform.anchoredPosition.Y).Order().ToArray();
        Assert.Equal(2, pair.Length);
        Assert.Equal(UIGameHUD.GainStackStep, pair[1] - pair[0], 0.01f);
    }
}
