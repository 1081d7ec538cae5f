using System.Numerics;

namespace Gobble.Engine.Input;

/// <summary>
/// Presses and releases of buttons (keys and the pointer) in the order they happened. Each frame takes at most one
/// transition per button and leaves the rest for the next frames, so a press and a release that both fall between
/// two frames are still seen: down in one frame, up in the next. Allocates nothing once its list has grown.
/// </summary>
public sealed class InputEventQueue
{
    readonly record struct Transition(int button, bool down, Vector2 at);

    readonly List<Transition> _pending = new(16);
    readonly bool[] _queued;    // each button's state once every queued transition is delivered
    readonly bool[] _held;      // each button's state as the frames have seen it so far
    readonly bool[] _taken;     // scratch: buttons that changed in the frame being delivered

    public InputEventQueue(int buttons)
    {
        _queued = new bool[buttons];
        _held = new bool[buttons];
        _taken = new bool[buttons];
    }

    /// <summary>The button's state as of the last <see cref="Deliver"/>.</summary>
    public bool IsHeld(int button) => _held[button];

    /// <summary>True while transitions of the button wait for a later frame.</summary>
    public bool HasPending(int button)
    {
        for (var i = 0; i < _pending.Count; i++)
            if (_pending[i].button == button) return true;
        return false;
    }

    /// <summary>Reports the button's state now; only a change from the last reported state is queued.</summary>
    public void Set(int button, bool down, Vector2 at = default)
    {
        if (_queued[button] == down) return;
        _queued[button] = down;
        _pending.Add(new Transition(button, down, at));
    }

    /// <summary>
    /// Starts a frame: at most one transition per button, the oldest first. True when a transition of
    /// <paramref name="pointerButton"/> was delivered, with the place it happened at.
    /// </summary>
    public bool Deliver(int pointerButton, out Vector2 pointerAt)
    {
        pointerAt = default;
        if (_pending.Count == 0) return false;
        Array.Clear(_taken);
        var pointerMoved = false;
        var kept = 0;
        for (var i = 0; i < _pending.Count; i++)
        {
            var t = _pending[i];
            if (_taken[t.button])
            {
                _pending[kept++] = t;
                continue;
            }
            _taken[t.button] = true;
            _held[t.button] = t.down;
            if (t.button == pointerButton)
            {
                pointerMoved = true;
                pointerAt = t.at;
            }
        }
        _pending.RemoveRange(kept, _pending.Count - kept);
        return pointerMoved;
    }
}
