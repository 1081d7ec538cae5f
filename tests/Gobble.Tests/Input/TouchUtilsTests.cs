/*
 * Checks the touch helpers against fingers and a mouse that the tests place themselves. Input is
 * set first and becomes visible to the helpers with the next host step, so each change is followed
 * by a step before anything is asked. A touch counts as down for one frame, as held only in frames
 * where it moves, and as up in the frame it ends. The last two tests ask what lies under the
 * touch, first through the UI event system and then through ray casts against 2D colliders.
 */
using System.Numerics;
using Gobble.Engine.Geometry2D;
using Gobble.Engine.Loop;
using Gobble.Engine.Rendering;
using Gobble.Engine.Scenes;
using Gobble.Engine.UI;
using Gobble.Shared;
using Xunit;
using static Gobble.Shared.TouchUtils;
using EngineInput = Gobble.Engine.Input.Input;

namespace Gobble.Tests.Input;

/// <summary>The touch helpers over the engine's touches, driven by test fingers and by the mouse, on the real loop.</summary>
public sealed class TouchUtilsTests : IDisposable
{
    readonly HeadlessHost host = new();
    /// <summary>
    /// Pointer pixels with y down, as the test fingers expect them.
    /// </summary>
    static readonly Vector2 A = new(100, 100), B = new(300, 400);

    public void Dispose() => host.Dispose();

    (bool down, bool held, bool up, bool single) Kinds() => (IsTouchDown(), IsTouchHeld(), IsTouchUp(), IsSingleTouch());

    [Fact]
    public void No_finger_one_finger_and_two_fingers()
    {
        var fingers = EngineInput.SyntheticTouches;
        host.Step();
        Assert.Equal(NoTouchPoint, GetTouchPoint());
        // No finger at all still counts as a single touch; only a second finger makes it false.
        Assert.Equal((false, false, false, true), Kinds());
        // Without a touch no type matches, not even NONE.
        foreach (var t in Enum.GetValues<E_TOUCH_TYPE>()) Assert.False(MatchingTouchType(t));

        fingers.Put(0, A);
        host.Step();
        Assert.Equal((true, false, false, true), Kinds());
        Assert.True(MatchingTouchType(E_TOUCH_TYPE.DOWN));
        Assert.Equal(new Vector3(A.X, Engine.Platform.Screen.height - A.Y, 0), GetTouchPoint());   // origin lower left
        host.Step();
        Assert.Equal((false, false, false, true), Kinds());                // resting: not held
        fingers.Put(0, A + new Vector2(5, 0));
        host.Step();
        Assert.Equal((false, true, false, true), Kinds());

        fingers.Put(1, B);                                                  // a second finger
        host.Step();
        // The new finger is touch 1, and since touch 0 is resting nothing counts as down.
        Assert.Equal((false, false, false, false), Kinds());
        // Touch 0 moves by 5 pixels, as it did above when it counted as held, so the second finger
        // alone makes the difference.
        fingers.Put(0, A);
        host.Step();
        Assert.False(IsTouchHeld());                                        // moved, but two fingers
        fingers.Lift(0);
        host.Step();
        Assert.Equal((false, false, true, false), Kinds());                 // touch 0's end still counts
        Assert.False(MatchingTouchType(E_TOUCH_TYPE.NONE));
        fingers.Release();
        host.Step(2);                                                       // the last finger ends, then none is left
        Assert.Equal(NoTouchPoint, GetTouchPoint());
    }

    [Fact]
    public void The_mouse_is_touch_0_while_its_button_is_down()
    {
        EngineInput.Synthetic.SetPointer(A, true);
        host.Step();
        Assert.True(IsTouchDown());
        // The pointer has to move, since a resting touch is not held.
        EngineInput.Synthetic.SetPointer(B, true);
        host.Step();
        Assert.True(IsTouchHeld());
        EngineInput.Synthetic.SetPointer(B, false);
        host.Step();
        Assert.True(IsTouchUp());
        // The end lasts one frame; after it the mouse gives no touch.
        host.Step();
        Assert.Equal(0, EngineInput.touchCount);
        EngineInput.Synthetic.ReleasePointer();
    }

    [Fact]
    public void UI_under_the_touch_through_the_event_system()
    {
        var canvas = UiKit.Canvas("Canvas", null, 0);
        var panel = UiKit.Node("Panel", canvas.transform, UiKit.Centre, Vector2.Zero, new Vector2(200, 200));
        panel.sceneObject.AddComponent<Image>().raycastTarget = true;
        // The panel's rectangle is in screen coordinates with y up, while fingers are placed with
        // y down, so its centre is converted.
        var centre = RectTransformUtility.ScreenToPointer(panel.screenRect.center);
        var fingers = EngineInput.SyntheticTouches;

        fingers.Put(0, new Vector2(2, 2));                  // a corner far from the panel
        host.Step();
        Assert.False(IsUITouch());
        Assert.True(IsTouchOtherAreaOfTarget(panel.sceneObject));
        // Ends this touch, so that the next one begins anew and counts as down.
        fingers.Release();
        host.Step();

        fingers.Put(0, centre);
        host.Step();
        Assert.True(IsUITouch());
        Assert.False(IsTouchOtherAreaOfTarget(panel.sceneObject));
        // The object hit is the panel. The canvas is its parent, but a target must be hit itself,
        // so the touch is outside this list.
        Assert.True(IsTouchOtherAreaOfTarget(new List<SceneObject> { canvas.sceneObject }));
        GetObjectsOnTouchPoint(E_TOUCH_TYPE.DOWN, out var objs);
        Assert.Equal(new[] { panel.sceneObject }, objs);
        // The touch has just begun, so the wrong type gives an empty list, not null.
        GetObjectsOnTouchPoint(E_TOUCH_TYPE.UP, out objs);
        Assert.Empty(objs);
        Assert.True(IsTouchObjectByScreenPoint(E_TOUCH_TYPE.DOWN, panel.sceneObject));
        // In this second frame the touch rests and is neither down nor held, yet the panel is
        // still found under it.
        host.Step();
        GetUIOnMousePoint(out var under);                   // no touch-type test
        Assert.Equal(new[] { panel.sceneObject }, under);
        Assert.False(IsTouchOtherAreaOfTarget(new List<SceneObject>()));   // not a new touch any more
    }

    [Fact]
    public void Colliders_under_the_touch_through_2D_ray_casts()
    {
        var cam = new SceneObject("Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        // Stands over the origin, so the middle of the screen falls on the square's centre.
        cam.transform.position = new Vector3(0, 0, 10);
        var square = new SceneObject("Square");
        var collider = square.AddComponent<PolygonCollider2D>();
        collider.SetPath(0, new Vector2[] { new(-50, -50), new(50, -50), new(50, 50), new(-50, 50) });
        var far = new SceneObject("Far");
        // A second collider far from the ray shows that only what lies under the touch is
        // returned.
        far.AddComponent<PolygonCollider2D>().SetPath(0, new Vector2[] { new(900, 900), new(901, 900), new(901, 901) });

        EngineInput.SyntheticTouches.Put(0, new Vector2(Engine.Platform.Screen.width / 2f, Engine.Platform.Screen.height / 2f));
        host.Step();
        GetGameObjectOnMousePoint(out var hit);
        Assert.Equal(new[] { square }, hit);
        Assert.True(IsTouchObject(E_TOUCH_TYPE.DOWN, "Square"));
        Assert.False(IsTouchObject(E_TOUCH_TYPE.DOWN, "Far"));
        // The square is under the finger, but the touch is new, so the type does not match.
        Assert.False(IsTouchObject(E_TOUCH_TYPE.HELD, "Square"));
    }
}
