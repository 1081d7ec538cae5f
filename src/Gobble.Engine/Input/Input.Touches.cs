using System.Numerics;
using Gobble.Engine.UI;

namespace Gobble.Engine.Input;

public enum TouchPhase { Began, Moved, Stationary, Ended }

/// <summary>One finger in this frame. <see cref="position"/> is a UI screen point: pixels, origin at the lower left, y up.</summary>
public readonly record struct Touch(int fingerId, Vector2 position, Vector2 deltaPosition, TouchPhase phase);

/// <summary>
/// Touches: on the desktop the mouse is finger 0 while a button is held (and, in the frame it is let go, a touch
/// that ended); code can put down several fingers through <see cref="SyntheticTouches"/>, which then stand in
/// for the mouse.
/// </summary>
public static partial class Input
{
    /// <summary>Fingers on the screen this frame, those that ended in it included.</summary>
    public static int touchCount => S.touches.Count;

    /// <summary>The touches by finger number, lowest first.</summary>
    public static Touch GetTouch(int index) => S.touches[index];

    public static SyntheticTouches SyntheticTouches => S.syntheticTouches;

    static void UpdateTouches(State s)
    {
        var touches = s.touches;
        var down = s.down;
        var wasDown = s.wasDown;
        wasDown.Clear();
        wasDown.AddRange(down);
        down.Clear();
        if (s.syntheticTouches.active) s.syntheticTouches.CopyTo(down);
        else if (s.pointerHeld) down.Add((0, RectTransformUtility.PointerToScreen(s.pointerPosition)));
        down.Sort(static (a, b) => a.id.CompareTo(b.id));

        touches.Clear();
        int i = 0, j = 0;
        // Merge the sorted lists: fingers only before have ended, fingers only now have begun.
        while (i < wasDown.Count || j < down.Count)
        {
            if (j >= down.Count || (i < wasDown.Count && wasDown[i].id < down[j].id))
            {
                touches.Add(new Touch(wasDown[i].id, wasDown[i].position, Vector2.Zero, TouchPhase.Ended));
                i++;
            }
            else if (i >= wasDown.Count || down[j].id < wasDown[i].id)
            {
                touches.Add(new Touch(down[j].id, down[j].position, Vector2.Zero, TouchPhase.Began));
                j++;
            }
            else
            {
                var delta = down[j].position - wasDown[i].position;
                touches.Add(new Touch(down[j].id, down[j].position, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
                i++;
                j++;
            }
        }
    }

}

/// <summary>Fingers put down by code (tests); while any is in use they replace the mouse as the touch source.</summary>
public sealed class SyntheticTouches
{
    readonly List<(int id, Vector2 position)> _fingers = new();

    public bool active { get; private set; }

    /// <summary>Puts finger <paramref name="fingerId"/> down (or moves it) at a pointer position (pixels, origin top left), from the next frame on.</summary>
    public void Put(int fingerId, Vector2 pointerPosition)
    {
        active = true;
        var at = RectTransformUtility.PointerToScreen(pointerPosition);
        var i = _fingers.FindIndex(f => f.id == fingerId);
        if (i >= 0) _fingers[i] = (fingerId, at);
        else _fingers.Add((fingerId, at));
    }

    public void Lift(int fingerId) => _fingers.RemoveAll(f => f.id == fingerId);

    /// <summary>Lifts every finger and hands touches back to the mouse.</summary>
    public void Release()
    {
        _fingers.Clear();
        active = false;
    }

    internal void CopyTo(List<(int id, Vector2 position)> into) => into.AddRange(_fingers);
}
