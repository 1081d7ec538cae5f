using System.Numerics;
using Gobble.Engine.Scenes;

namespace Gobble.Engine.UI;

/// <summary>
/// What a pointer event carries. Positions are screen pixels with the origin at the lower left and y up, like
/// every UI position (the engine's <c>Input.pointerPosition</c> is y down: see <see cref="RectTransformUtility.PointerToScreen"/>).
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Where the pointer is now.</summary>
    public Vector2 position { get; internal set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 delta { get; internal set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 pressPosition { get; internal set; }

    /// <summary>True once the pointer moved the drag threshold away from the press position.</summary>
    public bool dragging { get; internal set; }

    /// <summary>The object whose handler received the pointer-down (or that would take the click).</summary>
    public SceneObject? pointerPress { get; internal set; }

    /// <summary>The object receiving the drag events.</summary>
    public SceneObject? pointerDrag { get; internal set; }

    /// <summary>The top-most ray-cast hit under the pointer this frame.</summary>
    public SceneObject? pointerCurrentRaycast { get; internal set; }

    /// <summary>The top-most element hit when the pointer went down.</summary>
    public SceneObject? rawPointerPress { get; internal set; }

    /// <summary>False after a drag began on another object than the pressed one: no click follows.</summary>
    public bool eligibleForClick { get; internal set; }

    /// <summary>Clicks in a row on the same object within a short time (1 for a single click).</summary>
    public int clickCount { get; internal set; }

    internal float clickTime;

    /// <summary>The object under the pointer that received the enter event.</summary>
    public SceneObject? pointerEnter { get; internal set; }
}

public interface IEventSystemHandler { }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData eventData); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }

/// <summary>One element under a point, as a UI ray cast lists it (top-most first).</summary>
public readonly record struct RaycastResult(SceneObject sceneObject, Graphic graphic, Canvas canvas, int depth, Vector2 screenPosition);
