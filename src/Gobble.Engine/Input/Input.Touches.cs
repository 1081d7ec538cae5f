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
    static readonly List<Touch> Touches = new();
    static readonly List<(int id, Vector2 position)> Down = new(), WasDown = new();

    /// <summary>Fingers on the screen this frame, those that ended in it included.</summary>
    public static int touchCount => Touches.Count;

    /// <summary>The touches by finger number, lowest first.</summary>
    public static Touch GetTouch(int index) => Touches[index];

    public static readonly SyntheticTouches SyntheticTouches = new();

    static void UpdateTouches()
    {
        Swap();
        if (SyntheticTouches.active) SyntheticTouches.CopyTo(Down);
        else if (_pointerHeld) Down.Add((0, RectTransformUtility.PointerToScreen(pointerPosition)));
        Down.Sort(static (a, b) => a.id.CompareTo(b.id));

        Touches.Clear();
        int i = 0, j = 0;
        // Merge the sorted lists: fingers only before have ended, fingers only now have begun.
        while (i < WasDown.Count || j < Down.Count)
        {
            if (j >= Down.Count || (i < WasDown.Count && WasDown[i].id < Down[j].id))
            {
                Touches.Add(new Touch(WasDown[i].id, WasDown[i].position, Vector2.Zero, TouchPhase.Ended));
                i++;
            }
            else if (i >= WasDown.Count || Down[j].id < WasDown[i].id)
            {
                Touches.Add(new Touch(Down[j].id, Down[j].position, Vector2.Zero, TouchPhase.Began));
                j++;
            }
            else
            {
                var delta = Down[j].position - WasDown[i].position;
                Touches.Add(new Touch(Down[j].id, Down[j].position, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
                i++;
                j++;
            }
        }
    }

    static void Swap()
    {
        WasDown.Clear();
        WasDown.AddRange(Down);
        Down.Clear();
    }

    static void ResetTouches()
    {
        Touches.Clear();
        Down.Clear();
        WasDown.Clear();
        SyntheticTouches.Release();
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
