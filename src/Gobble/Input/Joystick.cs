using System.Numerics;
using Gobble.Engine.Input;
using Gobble.Engine.Platform;
using Gobble.Engine.Reactive;
using Gobble.Engine.Scenes;
using Gobble.Engine.UI;
using R3;

namespace Gobble;

/// <summary>
/// The on-screen stick. Where the finger goes down the base appears; dragging moves the lever within
/// <see cref="leverRange"/>, and while the drag lasts the direction goes to <see cref="callback"/> once per
/// physics step. Only the direction counts, not how far the lever is pushed. On the desktop the arrow keys and
/// WASD steer the same way while held, and so do a gamepad's d-pad and left stick.
/// </summary>
public sealed class Joystick : Component, IFixedUpdate,
    IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerUpHandler
{
    const float Epsilon = 0.00001f;

    public RectTransform bgRT = null!;
    public RectTransform leverRT = null!;
    public float leverRange = 100f;
    public Vector2 inputVector;
    public Action<Vector2>? callback;
    public Vector2 screenSize;
    public Vector2 pressPos;
    public IDisposable? fixedUpdateDisposal;

    public bool dragging => fixedUpdateDisposal != null;

    protected override void Awake() => bgRT?.sceneObject.SetActive(false);

    protected override void Start() => screenSize = GetComponent<RectTransform>()!.rect.size;

    public void OnPointerDown(PointerEventData eventData)
    {
        pressPos = eventData.position;
        // The window may have been resized since Start; the knob must still land under the finger.
        screenSize = GetComponent<RectTransform>()!.rect.size;
        var viewport = new Vector2(pressPos.X / Screen.width, pressPos.Y / Screen.height);
        bgRT.anchoredPosition = viewport * screenSize;
        bgRT.sceneObject.SetActive(true);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        fixedUpdateDisposal ??= Observable.EveryUpdate(Frames.FixedStep).Subscribe(this, static (_, j) => j.Report());
        ControlJoystickLever(eventData);
    }

    public void OnDrag(PointerEventData eventData) => ControlJoystickLever(eventData);

    public void OnEndDrag(PointerEventData eventData)
    {
    }

    public void OnPointerUp(PointerEventData eventData) => ControllOff();

    public void ControlJoystickLever(PointerEventData eventData) => ControlJoystickLever(eventData.position);

    /// <summary>The lever follows the finger at <paramref name="position"/> (screen pixels, y up), held within its range.</summary>
    public void ControlJoystickLever(Vector2 position)
    {
        var d = position - pressPos;
        var m = d.Length();
        if (m >= leverRange) d = m > Epsilon ? d / m * leverRange : Vector2.Zero;
        leverRT.anchoredPosition = d;
        inputVector = d / leverRange;
    }

    /// <summary>Lets go: no more reports, base hidden, lever centred. <see cref="inputVector"/> keeps its value.</summary>
    public void ControllOff()
    {
        fixedUpdateDisposal?.Dispose();
        fixedUpdateDisposal = null;
        bgRT.sceneObject.SetActive(false);
        leverRT.anchoredPosition = Vector2.Zero;
    }

    void Report()
    {
        if (callback == null) return;
        var length = inputVector.Length();
        callback(length > Epsilon ? inputVector / length : Vector2.Zero);
    }

    /// <summary>The keys and the gamepad steer whenever no finger does, once per physics step as a drag would.</summary>
    public void FixedUpdate()
    {
        if (dragging || callback == null) return;
        var keys = HeldDirection();
        if (keys != Vector2.Zero) callback(Vector2.Normalize(keys));
    }

    static Vector2 HeldDirection()
    {
        var d = Vector2.Zero;
        if (Input.GetKey(Key.Up) || Input.GetKey(Key.W)) d.Y += 1;
        if (Input.GetKey(Key.Down) || Input.GetKey(Key.S)) d.Y -= 1;
        if (Input.GetKey(Key.Right) || Input.GetKey(Key.D)) d.X += 1;
        if (Input.GetKey(Key.Left) || Input.GetKey(Key.A)) d.X -= 1;
        if (Input.GetGamepadButton(GamepadButton.DPadUp)) d.Y += 1;
        if (Input.GetGamepadButton(GamepadButton.DPadDown)) d.Y -= 1;
        if (Input.GetGamepadButton(GamepadButton.DPadRight)) d.X += 1;
        if (Input.GetGamepadButton(GamepadButton.DPadLeft)) d.X -= 1;
        // The stick steers in any direction, not only the eight of the keys; keys held at the same time win.
        return d != Vector2.Zero ? d : Input.gamepadStick;
    }

    protected override void OnDestroy()
    {
        fixedUpdateDisposal?.Dispose();
        fixedUpdateDisposal = null;
    }
}
