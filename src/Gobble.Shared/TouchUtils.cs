using System.Numerics;
using Gobble.Engine.Geometry2D;
using Gobble.Engine.Logging;
using Gobble.Engine.Rendering;
using Gobble.Engine.Scenes;
using Gobble.Engine.UI;
using EngineInput = Gobble.Engine.Input.Input;
using TouchPhase = Gobble.Engine.Input.TouchPhase;

namespace Gobble.Shared;

/// <summary>
/// Classifies the first touch on the screen and finds what lies under it: UI elements through the event system's
/// ray casts, 2D colliders through 2D ray casts. Screen points are UI screen points (pixels, origin lower left).
/// </summary>
public static class TouchUtils
{
    public enum E_TOUCH_TYPE { NONE = 0, DOWN = 1, UP = 2, HELD = 3 }

    /// <summary>Where the touch point is reported when no finger is on the screen.</summary>
    public static readonly Vector3 NoTouchPoint = new(1, 1, 1);

    public static bool IsSingleTouch() => EngineInput.touchCount < 2;

    public static bool IsTouchDown() => EngineInput.touchCount == 1 && EngineInput.GetTouch(0).phase == TouchPhase.Began;

    /// <summary>One finger that moved this frame; a finger resting in place does not count.</summary>
    public static bool IsTouchHeld() => EngineInput.touchCount == 1 && EngineInput.GetTouch(0).phase == TouchPhase.Moved;

    public static bool IsTouchUp() => EngineInput.touchCount >= 1 && EngineInput.GetTouch(0).phase == TouchPhase.Ended;

    /// <summary>Whether touch 0 is over a UI element of the event system.</summary>
    public static bool IsUITouch()
    {
        if (EngineInput.touchCount == 0) return false;
        var p = EngineInput.GetTouch(0).position;
        EventSystem.RaycastAll(p, Hits);
        return Hits.Count > 0;
    }

    public static Vector3 GetTouchPoint()
    {
        if (EngineInput.touchCount == 0) return NoTouchPoint;
        var p = EngineInput.GetTouch(0).position;
        return new Vector3(p.X, p.Y, 0);
    }

    public static Vector3 GetTouchScreenPoint() => GetTouchPoint();

    public static bool MatchingTouchType(E_TOUCH_TYPE touchType) => touchType switch
    {
        E_TOUCH_TYPE.DOWN => IsTouchDown(),
        E_TOUCH_TYPE.UP => IsTouchUp(),
        E_TOUCH_TYPE.HELD => IsTouchHeld(),
        _ => false,
    };

    [ThreadStatic] static List<RaycastResult>? _hits;   // scratch, per thread (engine contexts on other threads)
    static List<RaycastResult> Hits => _hits ??= new();

    /// <summary>Every UI element under the point, top-most first, as a new list.</summary>
    public static List<RaycastResult> GetRayCastResultList(Vector3 screenTouchPos)
    {
        var list = new List<RaycastResult>();
        EventSystem.RaycastAll(new Vector2(screenTouchPos.X, screenTouchPos.Y), list);
        return list;
    }

    /// <summary>On a new touch over the UI: logs the name of every element under it, one line each.</summary>
    public static void PrintTouchedObjs()
    {
        if (!IsTouchDown() || !IsUITouch()) return;
        foreach (var hit in GetRayCastResultList(GetTouchPoint())) Log.Info(hit.sceneObject.name);
    }

    /// <summary>A new touch that lands on none of <paramref name="objs"/> (or on no UI at all). False without a new touch.</summary>
    public static bool IsTouchOtherAreaOfTarget(List<SceneObject> objs)
    {
        if (!IsTouchDown()) return false;
        if (!IsUITouch()) return true;
        var hits = GetRayCastResultList(GetTouchPoint());
        if (hits.Count == 0) return true;
        foreach (var hit in hits)
            if (objs.Contains(hit.sceneObject)) return false;
        return true;
    }

    public static bool IsTouchOtherAreaOfTarget(SceneObject obj) => IsTouchOtherAreaOfTarget(new List<SceneObject> { obj });

    /// <summary>The UI elements at the touch point when the touch is of <paramref name="touchType"/>; otherwise none.</summary>
    public static void GetObjectsOnTouchPoint(E_TOUCH_TYPE touchType, out List<SceneObject> objs)
    {
        objs = new List<SceneObject>();
        if (!MatchingTouchType(touchType)) return;
        foreach (var hit in GetRayCastResultList(GetTouchPoint())) objs.Add(hit.sceneObject);
    }

    public static void GetUIOnMousePoint(out SceneObject[] objs)
    {
        var hits = GetRayCastResultList(GetTouchPoint());
        objs = new SceneObject[hits.Count];
        for (var i = 0; i < hits.Count; i++) objs[i] = hits[i].sceneObject;
    }

    /// <summary>
    /// The objects of the 2D colliders under the touch point, seen through the main camera. The layer mask applies
    /// (every layer by default).
    /// </summary>
    public static void GetGameObjectOnMousePoint(out SceneObject[] objs, int layerMask = -1)
    {
        var found = new List<PolygonCollider2D>();
        if (Camera.main is { } camera)
        {
            var world = camera.ScreenToWorldPoint(GetTouchPoint());
            Physics2D.RaycastAll(new Vector2(world.X, world.Y), Vector2.Zero, 1000f, found, unchecked((uint)layerMask));
        }
        objs = new SceneObject[found.Count];
        for (var i = 0; i < found.Count; i++) objs[i] = found[i].sceneObject;
    }

    /// <summary>
    /// On a touch of <paramref name="touchType"/>: whether a 2D collider named <paramref name="objName"/> lies along the
    /// ray through the touch point of the last enabled camera.
    /// </summary>
    public static bool IsTouchObject(E_TOUCH_TYPE touchType, string objName)
    {
        if (!MatchingTouchType(touchType)) return false;
        var cameras = Camera.allCameras;
        if (cameras.Count == 0) return false;
        var camera = cameras[^1];
        var p = GetTouchPoint();
        var ray = camera.ScreenPointToRay(new Vector2(p.X, p.Y));
        var forward = camera.transform.forward;
        var found = new List<PolygonCollider2D>();
        Physics2D.RaycastAll(new Vector2(ray.origin.X, ray.origin.Y), new Vector2(forward.X, forward.Y), float.PositiveInfinity, found);
        foreach (var c in found)
            if (c.sceneObject.name == objName) return true;
        return false;
    }

    /// <summary>On a touch of <paramref name="touchType"/>: whether the touch point lies in the object's UI rectangle on the screen.</summary>
    public static bool IsTouchObjectByScreenPoint(E_TOUCH_TYPE touchType, SceneObject obj)
    {
        if (!MatchingTouchType(touchType)) return false;
        if (obj.GetComponent<RectTransform>() is not { } rt) return false;
        var p = GetTouchPoint();
        return rt.screenRect.Contains(new Vector2(p.X, p.Y));
    }
}
