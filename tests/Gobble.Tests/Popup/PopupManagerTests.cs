/*
 * Exercises PopupManager on a headless loop with four small popup classes and templates built in
 * code. The constructor registers a template for each class, then sets up a manager with its
 * canvas and container. Tests open popups through ShowPopup or the ShowNow helper, step the host
 * so that loading and the fade-out can proceed, and check visibility, drawing order and callbacks.
 * A hiding popup stays in the active list until its fade ends, which is why many checks come in
 * pairs, during and after the fade.
 */
using System.Numerics;
using Gobble.Engine.Assets;
using Gobble.Engine.Loop;
using Gobble.Engine.Scenes;
using Gobble.Engine.UI;
using Gobble.Shared;
using Xunit;

namespace Gobble.Tests.Popup;

/// <summary>
/// The address in each attribute must equal the one the constructor registers for that class, since
/// ShowPopup is given only the type.
/// </summary>
[UIPopup("TestPopupA")] public class PopupA : UIPopupBase { }
[UIPopup("TestPopupB")] public sealed class PopupB : UIPopupBase { }
[UIPopup("TestPopupC")] public sealed class PopupC : UIPopupBase { }
/// <summary>
/// Derives from PopupA but has its own address, so that a lookup accepting subclasses would be
/// noticed.
/// </summary>
[UIPopup("TestPopupDerived")] public sealed class PopupDerived : PopupA { }

/// <summary>The popup manager on the real loop, with templates of the test's own: a card that fades out in 0.2 s.</summary>
public sealed class PopupManagerTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly PopupManager manager;

    public PopupManagerTests()
    {
        Register<PopupA>("TestPopupA");
        Register<PopupB>("TestPopupB");
        Register<PopupC>("TestPopupC");
        Register<PopupDerived>("TestPopupDerived");
        var o = new SceneObject("PopupManager");
        // Base of the drawing orders: the shown popups are expected at 11, 12, 13 and so on above
        // it.
        o.AddComponent<Canvas>().sortingOrder = 10;
        var container = UiKit.Fill("Container", o.transform);
        manager = o.AddComponent<PopupManager>();
        manager.container = container;
    }

    public void Dispose() => host.Dispose();

    static void Register<T>(string address) where T : UIPopupBase, new() => AssetCatalog.RegisterPrefab(address, parent =>
    {
        var rt = UiKit.Fill(address, parent);
        var o = rt.sceneObject;
        o.AddComponent<Canvas>();
        o.AddComponent<CanvasGroup>();
        // Fades the group from opaque to clear. The waits in the tests rest on its length: 0.1 s
        // lands in the middle, and 0.3 s more is past the end.
        var hide = o.AddComponent<CustomTweenUIAlpha>();
        hide.startAlpha = 1;
        hide.targetAlpha = 0;
        var close = new SceneObject("Close", o.transform).AddComponent<Button>();
        var popup = o.AddComponent<T>();
        popup.hideTween = hide;
        popup.closeBtn = close;
        return o;
    });

    T ShowNow<T>(Action? closed = null, Action? back = null) where T : UIPopupBase
    {
        manager.ShowPopup<T>(null, closed, back);
        // A first show has to load its template, and GetPopup would have nothing to return before
        // these frames have run.
        host.Step(2);
        return manager.GetPopup<T>()!;
    }

    static int Order(UIPopupBase p) => p.canvas.sortingOrder;

    [Fact]
    public void First_show_waits_for_the_template_and_later_shows_are_at_once()
    {
        PopupA? opened = null;
        manager.ShowPopup<PopupA>(p => opened = p);
        Assert.Null(opened);
        Assert.False(manager.IsShowPopup<PopupA>());
        host.Step(2);
        Assert.NotNull(opened);
        Assert.Same(opened, manager.GetPopup<PopupA>());
        Assert.True(opened!.sceneObject.activeSelf);
        Assert.True(opened.canvas.overrideSorting);
        var rt = opened.GetComponent<RectTransform>()!;
        Assert.Equal(Vector2.Zero, rt.offsetMin);
        Assert.Equal(Vector2.One, rt.offsetMax);

        manager.ShowPopup<PopupA>(_ => Assert.Fail("a shown popup ignores a second show"));
        // Hiding with true skips the fade: the popup counts as hidden on the next line, with no
        // frame in between.
        opened.Hide(true);
        Assert.False(manager.IsShowPopup<PopupA>());
        PopupA? again = null;
        manager.ShowPopup<PopupA>(p => again = p);
        Assert.Same(opened, again);                         // reused, at once

        manager.Preload<PopupB>();
        host.Step(2);
        var b = manager.GetPopup<PopupB>()!;
        // Preloading creates the popup but leaves it inactive; the show that follows then needs no
        // frame to take effect.
        Assert.False(b.sceneObject.activeSelf);
        manager.ShowPopup<PopupB>();
        Assert.True(b.sceneObject.activeSelf);
    }

    [Fact]
    public void Drawing_orders_follow_the_show_order_and_close_up_after_a_hide()
    {
        var closed = 0;
        var a = ShowNow<PopupA>();
        var b = ShowNow<PopupB>(() => closed++);
        var c = ShowNow<PopupC>();
        Assert.Equal(new[] { 11, 12, 13 }, new[] { Order(a), Order(b), Order(c) });

        b.OnClickCloseBtn();
        host.RunFor(0.1);
        Assert.Equal(13, Order(c));                         // still hiding: still in the list
        host.RunFor(0.3);
        Assert.Equal(1, closed);
        // Orders follow the place in the list, so once the middle popup is gone the third moves
        // from 13 to 12 and leaves no gap.
        Assert.Equal(new[] { 11, 12 }, new[] { Order(a), Order(c) });
        Assert.Equal(new UIPopupBase[] { a, c }, manager.ActivePopups);

        manager.HidePopup<PopupB>();                        // loaded but hidden: nothing, no callback
        host.RunFor(0.3);
        Assert.Equal(1, closed);
    }

    [Fact]
    public void Back_button_goes_to_the_top_popup_its_callback_first()
    {
        // False means that no popup took the press, leaving it to the caller.
        Assert.False(manager.BackButton());

        var backs = 0;
        var a = ShowNow<PopupA>(back: () => backs++);
        Assert.True(manager.BackButton());
        Assert.Equal(1, backs);
        host.RunFor(0.5);
        Assert.True(manager.IsShowPopup<PopupA>());         // the callback did not hide it

        var closed = 0;
        var b = ShowNow<PopupB>(() => closed++);
        Assert.True(manager.BackButton());                  // no callback: its close button
        host.RunFor(0.1);
        var midway = b.GetComponent<CanvasGroup>()!.alpha;
        Assert.InRange(midway, 0.01f, 0.99f);
        Assert.Same(b, manager.ActivePopups[^1]);           // the top entry until the hide completes
        Assert.True(manager.BackButton());                  // so a second press restarts its hide
        Assert.Equal(1f, b.GetComponent<CanvasGroup>()!.alpha, 0.05f);
        // PopupA's callback count is still 1, so neither press reached the popup underneath.
        Assert.Equal(1, backs);
        host.RunFor(0.5);
        // The close button was pressed twice, but the restarted hide completes once and reports
        // once.
        Assert.Equal(1, closed);
        Assert.False(b.sceneObject.activeSelf);
        Assert.Same(a, manager.ActivePopups[^1]);
    }

    [Fact]
    public void Class_lookups_match_the_exact_class_only()
    {
        ShowNow<PopupDerived>();
        Assert.Null(manager.GetPopup<PopupA>());
        Assert.False(manager.IsShowPopup<PopupA>());
        Assert.True(manager.IsShowPopup<PopupDerived>());
    }

    [Fact]
    public void Popups_open_and_close_while_the_game_clock_stands_still()
    {
        // The fade has to run on unscaled time to finish here. The scale is static, so it is put
        // back even when an assertion fails; otherwise later tests would start with a stopped
        // clock.
        Time.timeScale = 0;
        try
        {
            var closed = 0;
            ShowNow<PopupA>(() => closed++).OnClickCloseBtn();
            host.RunFor(0.5);
            Assert.Equal(1, closed);
        }
        finally { Time.timeScale = 1; }
    }
}
