using System.Numerics;
using Gobble.Engine.Input;
using Gobble.Engine.Reactive;
using Gobble.Engine.Scenes;
using R3;

namespace Gobble;

/// <summary>
/// The on-screen stick. Where the finger goes down the base appears; dragging moves the lever within
/// <see cref="leverRange"/>, and while the drag lasts the direction goes to <see cref="callback"/> once per
/// physics step. Only the direction counts, not how far the lever is pushed. On the desktop the arrow keys and
/// WASD steer the same way while held.
/// </summary>
public sealed class Joystick : Component, IFixedUpdate
{
    const float Epsilon = 0.00001f;

    public float leverRange = 100f;
    public Vector2 inputVector;
    public Action<Vector2>? callback;
    public Vector2 screenSize;
    public Vector2 pressPos;
    public IDisposable? fixedUpdateDisposal;

    /// <summary>Where the base sits, from the panel's lower-left corner; shown only while a finger is down.</summary>
    public Vector2 baseAnchoredPosition { get; private set; }
    public bool baseShown { get; private set; }

    /// <summary>The lever's offset from the base's centre.</summary>
    public Vector2 leverAnchoredPosition { get; private set; }

    public bool dragging => fixedUpdateDisposal != null;

    protected override void Awake() => baseShown = false;

    protected override void Start()
    {
        if (screenSize == Vector2.Zero) screenSize = new Vector2(Engine.Platform.Screen.width, Engine.Platform.Screen.height);
    }

    /// <summary>A finger went down at <paramref name="position"/> (screen pixels, origin lower left).</summary>
    public void PointerDown(Vector2 position)
    {
        pressPos = position;
        var viewport = new Vector2(position.X / Engine.Platform.Screen.width, position.Y / Engine.Platform.Screen.height);
        baseAnchoredPosition = new Vector2(viewport.X * screenSize.X, viewport.Y * screenSize.Y);
        baseShown = true;
    }

    public void BeginDrag(Vector2 position)
    {
        fixedUpdateDisposal ??= Observable.EveryUpdate(Frames.FixedStep).Subscribe(this, static (_, j) => j.Report());
        ControlJoystickLever(position);
    }

    public void Drag(Vector2 position) => ControlJoystickLever(position);

    public void PointerUp() => ControllOff();

    public void ControlJoystickLever(Vector2 position)
    {
        var d = position - pressPos;
        var m = d.Length();
        if (m >= leverRange) d = m > Epsilon ? d / m * leverRange : Vector2.Zero;
        leverAnchoredPosition = d;
        inputVector = d / leverRange;
    }

    /// <summary>Releases the lever: no more reports, base hidden, lever centred. <see cref="inputVector"/> keeps its value.</summary>
    public void ControllOff()
    {
        fixedUpdateDisposal?.Dispose();
        fixedUpdateDisposal = null;
        baseShown = false;
        leverAnchoredPosition = Vector2.Zero;
    }

    void Report()
    {
        if (callback == null) return;
        var length = inputVector.Length();
        callback(length > Epsilon ? inputVector / length : Vector2.Zero);
    }

    /// <summary>The keyboard steers whenever no finger does.</summary>
    public void FixedUpdate()
    {
        if (dragging || callback == null) return;
        var keys = KeyDirection();
        if (keys != Vector2.Zero) callback(Vector2.Normalize(keys));
    }

    static Vector2 KeyDirection()
    {
        var d = Vector2.Zero;
        if (Input.GetKey(Key.Up) || Input.GetKey(Key.W)) d.Y += 1;
        if (Input.GetKey(Key.Down) || Input.GetKey(Key.S)) d.Y -= 1;
        if (Input.GetKey(Key.Right) || Input.GetKey(Key.D)) d.X += 1;
        if (Input.GetKey(Key.Left) || Input.GetKey(Key.A)) d.X -= 1;
        return d;
    }

    protected override void OnDestroy()
    {
        fixedUpdateDisposal?.Dispose();
        fixedUpdateDisposal = null;
    }
}
