/*
 * Checks how pointer input becomes events on UI elements: which element is hit, which ancestor
 * handles the event, when a drag begins and when a release counts as a click. A test builds
 * elements through UIFixture, feeds it pointer positions with the button held or released, and
 * compares the result with the shared log. Recorder implements all the handler interfaces used
 * here, so bubbling stops at the first element that carries one.
 */
using System.Numerics;
using Gobble.Engine.Scenes;
using Gobble.Engine.UI;
using Xunit;

namespace Gobble.Engine.Tests.UI;

/// <summary>Records the pointer events it receives, as "name:event".</summary>
public sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Shared by all recorders so that one list shows the order of events across elements. It
    /// outlives a test, so the test class clears it in its constructor.
    /// </summary>
    public static readonly List<string> log = new();
    public Vector2 lastDelta, lastPress;
    void Add(string e) => log.Add($"{name}:{e}");
    /// <summary>
    /// The press position is stored before logging so that a test can compare it after later moves.
    /// </summary>
    public void OnPointerDown(PointerEventData d) { lastPress = d.pressPosition; Add("down"); }
    public void OnPointerUp(PointerEventData d) => Add("up");
    public void OnPointerClick(PointerEventData d) => Add("click");
    public void OnBeginDrag(PointerEventData d) => Add("begin");
    public void OnDrag(PointerEventData d) { lastDelta = d.delta; Add("drag"); }
    public void OnEndDrag(PointerEventData d) => Add("end");
}

public class EventSystemTests
{
    public EventSystemTests() => Recorder.log.Clear();

    [Fact]
    public void Events_go_to_the_top_most_element_and_bubble_to_its_handler()
    {
        using var ui = new UIFixture(720, 1280);
        var back = ui.Add<Image>("Back", size: new Vector2(400, 400));
        back.sceneObject.AddComponent<Recorder>();
        // A button-like panel with a label child: the label is hit, the panel handles.
        var front = ui.Add<Image>("Front", size: new Vector2(200, 200));
        front.sceneObject.AddComponent<Recorder>();
        ui.Add<Label>("Caption", front.transform, new Vector2(100, 40)).text = "x";
        // A later canvas with a higher order covers the corner; its group lets the pointer through.
        var overlay = new SceneObject("Overlay").AddComponent<Canvas>();
        overlay.sortingOrder = 5;
        var glass = ui.Add<Image>("Glass", overlay.transform, new Vector2(720, 1280));
        glass.sceneObject.AddComponent<Recorder>();
        var group = glass.sceneObject.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;

        var centre = UIFixture.ScreenOf(Vector2.Zero);
        var hits = new List<RaycastResult>();
        EventSystem.RaycastAll(centre, hits);
        // Hits come top-most first. Glass lies above all three but is missing because its group
        // doesn't block raycasts.
        Assert.Equal(new[] { "Caption", "Front", "Back" }, hits.Select(h => h.sceneObject.name));

        ui.Pointer(centre, true);
        ui.Pointer(centre, false);
        // Caption is hit but has no handler, so its parent Front receives the events; Back, lying
        // underneath, gets none.
        Assert.Equal(new[] { "Front:down", "Front:up", "Front:click" }, Recorder.log);

        // Off the front panel but on the back one.
        Recorder.log.Clear();
        // 150 to the side is outside Front, which reaches 100 from the centre, and inside Back,
        // which reaches 200.
        var side = UIFixture.ScreenOf(new Vector2(150, 0));
        ui.Pointer(side, true);
        ui.Pointer(side, false);
        Assert.Equal(new[] { "Back:down", "Back:up", "Back:click" }, Recorder.log);

        // The overlay now blocks: everything goes to it.
        Recorder.log.Clear();
        group.blocksRaycasts = true;
        ui.Pointer(centre, true);
        ui.Pointer(centre, false);
        Assert.Equal(new[] { "Glass:down", "Glass:up", "Glass:click" }, Recorder.log);

        // Nothing under the pointer: no events, no errors.
        Recorder.log.Clear();
        // Glass fills the whole screen, so it must be switched off before any point can be empty.
        // (300, 500) lies beyond Back's edge at 200.
        overlay.sceneObject.SetActive(false);
        var empty = UIFixture.ScreenOf(new Vector2(300, 500));
        ui.Pointer(empty, true);
        ui.Pointer(empty, false);
        Assert.Empty(Recorder.log);
        Assert.False(EventSystem.current!.IsPointerOverGameObject());
    }

    [Theory]
    [InlineData(9f, 0f, false)]
    [InlineData(0f, -9f, false)]
    [InlineData(10f, 0f, true)]
    [InlineData(6f, 8f, true)]     // 10 px on the diagonal
    [InlineData(30f, 0f, true)]
    public void A_drag_begins_at_ten_pixels_from_the_press(float dx, float dy, bool drags)
    {
        using var ui = new UIFixture();
        ui.Add<Image>("Pad", size: new Vector2(720, 1280)).sceneObject.AddComponent<Recorder>();
        var p = new Vector2(200, 300);
        ui.Pointer(p, true);
        ui.Pointer(p + new Vector2(dx, dy), true);
        ui.Pointer(p + new Vector2(dx, dy), true);   // no movement: no drag event
        ui.Pointer(p + new Vector2(dx, dy), false);
        // The threshold is a distance and includes 10 itself: (6, 8) is exactly 10 long and drags,
        // while 9 doesn't. The move that crosses it sends both begin and drag. A drag doesn't
        // cancel the click, because the release is still over Pad; the end event comes last.
        var expected = drags
            ? new[] { "Pad:down", "Pad:begin", "Pad:drag", "Pad:up", "Pad:click", "Pad:end" }
            : new[] { "Pad:down", "Pad:up", "Pad:click" };
        Assert.Equal(expected, Recorder.log);
    }

    [Fact]
    public void Drag_events_carry_the_press_position_and_the_movement()
    {
        using var ui = new UIFixture();
        var pad = ui.Add<Image>("Pad", size: new Vector2(720, 1280)).sceneObject.AddComponent<Recorder>();
        var p = new Vector2(100, 100);
        ui.Pointer(p, true);
        // 12 px is past the threshold, so the drag has begun before the move that is measured.
        ui.Pointer(p + new Vector2(12, 0), true);
        ui.Pointer(p + new Vector2(12, 20), true);   // y up: moving up is +y
        Assert.Equal(p, pad.lastPress);
        // The delta counts from the previous pointer position, not from the press, which would
        // give (12, 20).
        Assert.Equal(new Vector2(0, 20), pad.lastDelta);
        Assert.Equal(new[] { "Pad:down", "Pad:begin", "Pad:drag", "Pad:drag" }, Recorder.log);
    }

    [Fact]
    public void A_click_needs_the_release_over_the_pressed_element()
    {
        using var ui = new UIFixture(720, 1280);
        var a = ui.Add<Image>("A", size: new Vector2(100, 100), position: new Vector2(-200, 0));
        a.sceneObject.AddComponent<Recorder>();
        var b = ui.Add<Image>("B", size: new Vector2(100, 100), position: new Vector2(200, 0));
        b.sceneObject.AddComponent<Recorder>();
        var button = ui.Add<Image>("Btn", size: new Vector2(100, 100), position: new Vector2(0, 300)).sceneObject.AddComponent<Button>();
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // The hook adds 100 and the listener 1, so a single total shows how often each ran: 101
        // means once each.
        Button.clickSoundHook = _ => clicks += 100;

        // Pressed on A, released on B: A gets down, drag and up; nobody a click.
        ui.Pointer(UIFixture.ScreenOf(new Vector2(-200, 0)), true);
        // The pointer moves to B while still held. Events stay with A, where the press began, so B
        // must log nothing, not even the release.
        ui.Pointer(UIFixture.ScreenOf(new Vector2(200, 0)), true);
        ui.Pointer(UIFixture.ScreenOf(new Vector2(200, 0)), false);
        Assert.DoesNotContain(Recorder.log, e => e.EndsWith(":click"));
        Assert.Equal("A:down", Recorder.log[0]);
        Assert.Contains("A:up", Recorder.log);
        Assert.DoesNotContain(Recorder.log, e => e.StartsWith("B:"));

        // Button: pressed look while held inside, click with sound hook first on release inside.
        var btnCentre = UIFixture.ScreenOf(new Vector2(0, 300));
        ui.Pointer(btnCentre, true);
        Assert.True(button.isPressed);
        Assert.Equal(button.pressedColor, button.targetGraphic!.tint);
        // 3 px off centre is still inside the 100 px button, so the release counts as a click and
        // the tint returns to white.
        ui.Pointer(btnCentre + new Vector2(3, 3), false);
        Assert.Equal(101, clicks);
        Assert.Equal(Color.white, button.targetGraphic.tint);

        // Leaving the button before release: no click. Not interactable: no click.
        ui.Pointer(btnCentre, true);
        // (0, 0) is 300 below the button's centre, well outside it, so the pressed state ends
        // while the pointer is still held.
        ui.Pointer(UIFixture.ScreenOf(new Vector2(0, 0)), true);
        Assert.False(button.isPressed);
        ui.Pointer(UIFixture.ScreenOf(new Vector2(0, 0)), false);
        button.interactable = false;
        ui.Pointer(btnCentre, true);
        ui.Pointer(btnCentre, false);
        Assert.Equal(101, clicks);
        button.interactable = true;
        // The button's own flag is back on here, so only the CanvasGroup on the same object can be
        // what stops the click.
        button.sceneObject.AddComponent<CanvasGroup>().interactable = false;
        ui.Pointer(btnCentre, true);
        ui.Pointer(btnCentre, false);
        Assert.Equal(101, clicks);
    }
}
