using System.Numerics;
using Gobble.Engine.Loop;
using Gobble.Engine.Scenes;

namespace Gobble.Engine.UI;

/// <summary>An element that keeps the keyboard while selected (text fields).</summary>
public interface ISelectHandler : IEventSystemHandler { void OnSelect(); }
public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(); }

/// <summary>
/// Turns the pointer into UI events, once per frame in the input phase (after the input source):
/// enter and exit as the pointer moves over elements; down on press; begin-drag once the pointer is
/// <see cref="pixelDragThreshold"/> pixels from where it went down, then drag; up and end-drag on release, and a
/// click when the pointer is released over the element that took the press. Each event goes to the nearest
/// object, from the top-most ray-cast hit upward, with an enabled component handling it.
/// </summary>
public sealed class EventSystem : IInputSystem
{
    public const float defaultDragThreshold = 10f;
    const float DoubleClickSeconds = 0.3f;

    readonly PointerEventData _data = new();
    readonly List<RaycastResult> _hits = new();
    bool _hasLastPosition;
    Vector2 _lastPosition;

    /// <summary>The event system of the current context, made when its first canvas is enabled.</summary>
    public static EventSystem? current => EngineContext.Current.ui.eventSystem;

    /// <summary>Distance in pixels the pointer must travel from the press before a drag begins.</summary>
    public float pixelDragThreshold { get; set; } = defaultDragThreshold;

    /// <summary>The selected object (a focused text field), or nothing.</summary>
    public SceneObject? currentSelectedGameObject { get; private set; }

    /// <summary>The pointer's state as last processed.</summary>
    public PointerEventData pointer => _data;

    internal static void EnsureInstalled()
    {
        var context = EngineContext.Current;
        if (context.ui.eventSystem != null) return;
        context.ui.eventSystem = new EventSystem();
        context.loop.AddInputSystem(context.ui.eventSystem);
    }

    /// <summary>True when the pointer is over any element that catches it.</summary>
    public bool IsPointerOverGameObject() => _data.pointerCurrentRaycast != null;

    public void Poll()
    {
        var position = RectTransformUtility.PointerToScreen(Input.Input.pointerPosition);
        UIGraph.Build();
        Collect(position, _hits);
        var top = _hits.Count > 0 ? _hits[0].sceneObject : null;

        _data.delta = _hasLastPosition ? position - _lastPosition : Vector2.Zero;
        _data.position = position;
        _data.pointerCurrentRaycast = top;
        _lastPosition = position;
        _hasLastPosition = true;

        HandleEnterExit(top);
        if (Input.Input.GetPointerDown()) Press(top);
        if (Input.Input.GetPointer()) Drag();
        if (Input.Input.GetPointerUp()) Release(top);
    }

    void Press(SceneObject? top)
    {
        _data.pressPosition = _data.position;
        _data.delta = Vector2.Zero;
        _data.eligibleForClick = true;
        _data.dragging = false;
        _data.rawPointerPress = top;

        if (currentSelectedGameObject != null && (top == null || !IsSelfOrAncestor(currentSelectedGameObject, top))) SetSelectedGameObject(null);

        var press = ExecuteHierarchy(top, Events.Down);
        press ??= GetEventHandler(top, Events.Click);
        var now = Time.unscaledTime;
        if (press != null && press == _data.pointerPress && now - _data.clickTime < DoubleClickSeconds) _data.clickCount++;
        else _data.clickCount = 1;
        _data.clickTime = now;
        _data.pointerPress = press;
        _data.pointerDrag = GetEventHandler(top, Events.Drag);
    }

    void Drag()
    {
        var drag = _data.pointerDrag;
        if (drag == null) return;
        if (!_data.dragging && (_data.position - _data.pressPosition).LengthSquared() >= pixelDragThreshold * pixelDragThreshold)
        {
            Execute(drag, Events.BeginDrag);
            _data.dragging = true;
            // A drag taken by another object than the pressed one ends the press: no click follows.
            if (_data.pointerPress != null && _data.pointerPress != drag)
            {
                Execute(_data.pointerPress, Events.Up);
                _data.eligibleForClick = false;
                _data.pointerPress = null;
            }
        }
        if (_data.dragging && _data.delta != Vector2.Zero) Execute(drag, Events.Drag);
    }

    void Release(SceneObject? top)
    {
        var press = _data.pointerPress;
        if (press != null) Execute(press, Events.Up);
        var clickHandler = GetEventHandler(top, Events.Click);
        if (press != null && press == clickHandler && _data.eligibleForClick) Execute(press, Events.Click);
        if (_data.dragging && _data.pointerDrag != null) Execute(_data.pointerDrag, Events.EndDrag);
        _data.eligibleForClick = false;
        _data.pointerPress = null;
        _data.rawPointerPress = null;
        _data.pointerDrag = null;
        _data.dragging = false;
    }

    void HandleEnterExit(SceneObject? target)
    {
        var old = _data.pointerEnter;
        if (target == old) return;
        var common = CommonAncestor(old, target);
        for (var o = old; o != null && o != common; o = o.transform.parent?.sceneObject) Execute(o, Events.Exit);
        _data.pointerEnter = target;
        for (var o = target; o != null && o != common; o = o.transform.parent?.sceneObject) Execute(o, Events.Enter);
    }

    static SceneObject? CommonAncestor(SceneObject? a, SceneObject? b)
    {
        if (a == null || b == null) return null;
        for (var x = a; x != null; x = x.transform.parent?.sceneObject)
            if (IsSelfOrAncestor(x, b)) return x;
        return null;
    }

    static bool IsSelfOrAncestor(SceneObject ancestor, SceneObject o)
    {
        for (var t = o.transform; t != null; t = t.parent)
            if (t.sceneObject == ancestor) return true;
        return false;
    }

    /// <summary>Gives the keyboard to an object (its select handlers run); nothing clears the selection.</summary>
    public void SetSelectedGameObject(SceneObject? selected)
    {
        if (selected == currentSelectedGameObject) return;
        var old = currentSelectedGameObject;
        currentSelectedGameObject = selected;
        if (old != null && old.IsAlive) Execute(old, Events.Deselect);
        if (selected != null) Execute(selected, Events.Select);
    }

    // --- ray casts ---

    /// <summary>
    /// Every element under a screen point (pixels, origin lower left, y up), top-most first: canvases by
    /// descending sorting order, inside a canvas the later-drawn first. Only ray-cast targets count, and not
    /// below a canvas group that lets the pointer through.
    /// </summary>
    public static void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        UIGraph.Build();
        Collect(screenPoint, results);
    }

    static void Collect(Vector2 screenPoint, List<RaycastResult> results)
    {
        results.Clear();
        var batches = UIGraph.batches;
        for (var b = batches.Count - 1; b >= 0; b--)
        {
            var items = batches[b].items;
            for (var i = items.Count - 1; i >= 0; i--)
            {
                var item = items[i];
                if (!item.raycastable) continue;
                if (!Matrix3x2.Invert(item.toScreen, out var inverse)) continue;
                var local = Vector2.Transform(screenPoint, inverse);
                if (!item.graphic.rectTransform.rect.Contains(local)) continue;
                results.Add(new RaycastResult(item.graphic.sceneObject, item.graphic, batches[b], i, screenPoint));
            }
        }
    }

    // --- dispatch ---

    enum Events { Down, Up, Click, Enter, Exit, BeginDrag, Drag, EndDrag, Select, Deselect }

    static string HandlerName(Events e) => e switch
    {
        Events.Down or Events.Up or Events.Click or Events.Enter or Events.Exit => "OnPointer" + e,
        _ => "On" + e,
    };

    static bool Handles(Component c, Events e) => e switch
    {
        Events.Down => c is IPointerDownHandler,
        Events.Up => c is IPointerUpHandler,
        Events.Click => c is IPointerClickHandler,
        Events.Enter => c is IPointerEnterHandler,
        Events.Exit => c is IPointerExitHandler,
        Events.BeginDrag => c is IBeginDragHandler,
        Events.Drag => c is IDragHandler,
        Events.EndDrag => c is IEndDragHandler,
        Events.Select => c is ISelectHandler,
        _ => c is IDeselectHandler,
    };

    /// <summary>The nearest object from <paramref name="o"/> upward with an enabled handler of the event.</summary>
    static SceneObject? GetEventHandler(SceneObject? o, Events e)
    {
        for (var t = o?.transform; t != null; t = t.parent)
        {
            var comps = t.sceneObject.components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i].isActiveAndEnabled && Handles(comps[i], e)) return t.sceneObject;
        }
        return null;
    }

    SceneObject? ExecuteHierarchy(SceneObject? o, Events e)
    {
        var target = GetEventHandler(o, e);
        if (target != null) Execute(target, e);
        return target;
    }

    void Execute(SceneObject o, Events e)
    {
        if (!o.IsAlive) return;
        var comps = o.components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.isActiveAndEnabled || c.finished || !Handles(c, e)) continue;
            try
            {
                switch (e)
                {
                    case Events.Down: ((IPointerDownHandler)c).OnPointerDown(_data); break;
                    case Events.Up: ((IPointerUpHandler)c).OnPointerUp(_data); break;
                    case Events.Click: ((IPointerClickHandler)c).OnPointerClick(_data); break;
                    case Events.Enter: ((IPointerEnterHandler)c).OnPointerEnter(_data); break;
                    case Events.Exit: ((IPointerExitHandler)c).OnPointerExit(_data); break;
                    case Events.BeginDrag: ((IBeginDragHandler)c).OnBeginDrag(_data); break;
                    case Events.Drag: ((IDragHandler)c).OnDrag(_data); break;
                    case Events.EndDrag: ((IEndDragHandler)c).OnEndDrag(_data); break;
                    case Events.Select: ((ISelectHandler)c).OnSelect(); break;
                    default: ((IDeselectHandler)c).OnDeselect(); break;
                }
            }
            catch (Exception ex) { GameCode.Report(ex, c, HandlerName(e)); }
            if (comps.Count <= i) break;
        }
    }
}
