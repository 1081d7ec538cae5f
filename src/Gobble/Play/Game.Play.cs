using System.Numerics;

namespace Gobble;

/// <summary>The play's neighbours: the hole, the ground collider, the game UI and the joystick.</summary>
public sealed partial class Game
{
    public GameUI ui = null!;
    public Hole hole = null!;
    public ColliderController colliderController = null!;

    public GameUI UI => ui;
    public Hole Hole => hole;
    public ColliderController ColliderController => colliderController;

    /// <summary>Where the hole waits, out of sight, while a stage loads.</summary>
    static readonly Vector3 HiddenHolePosition = new(0f, 1000f, 0f);

    /// <summary>Raised when a play ends cleared, with the seconds used.</summary>
    public event Action<uint>? Cleared;

    /// <summary>Raised when a play ends with the time run out.</summary>
    public event Action? Over;

    Action<Vector2>? joystickForwarder;

    /// <summary>Shows the gain where the object fell in, then gives it to the hole. Also after the play has ended.</summary>
    public void AddExp(Config.OBSTACLE_TYPE type, Vector3 position, ushort value)
    {
        swallowedCount++;
        ui.hud.ShowExpPoint(type, position, value);
        hole.AddExp(value);
    }

    /// <summary>
    /// The joystick's direction on the ground plane. The camera looks along +z from behind the hole, so in our
    /// right-handed world +x lies to the left of the screen: the stick's x is mirrored to keep right on the right.
    /// </summary>
    public void OnControllJoystick(Vector2 obj)
    {
        var ground = StickToGround(obj);
        hole.OnControllJoystick(new Vector3(ground.X, 0f, ground.Y));
    }

    /// <summary>The ground direction (x, z) a joystick direction steers along.</summary>
    public static Vector2 StickToGround(Vector2 stick) => new(-stick.X, stick.Y);

    /// <summary>The joystick direction that steers along a ground direction (x, z).</summary>
    public static Vector2 GroundToStick(Vector2 ground) => new(-ground.X, ground.Y);

    /// <summary>Objects swallowed since the play was set up.</summary>
    public int swallowedCount;

    void HideHoleForLoad()
    {
        hole.sceneObject.SetActive(false);
        hole.transform.position = HiddenHolePosition;
    }

    void SetUpPlay()
    {
        var s = stage!;
        swallowedCount = 0;
        hole.transform.position = s.holdPosition;
        hole.Initialize(s.startLevel);
        ui.Initialize(goals, sec);
        var ground = s.groundCollider as Engine.Physics.Collider
            ?? throw new InvalidOperationException($"stage {stageIdx} has no ground collider");
        colliderController.Initialized(ground);
        colliderController.ChangeHolePosition(hole.transform.position);
        ui.joystick.callback = joystickForwarder ??= OnControllJoystick;
    }

    void StartPlay()
    {
        ui.GameStart();
        hole.GameStart();
        PlayTracking.Started(this);
    }

    void StopPlay()
    {
        ui.Dispose();
        hole.Dispose();
    }

    void ClearJoystick() => ui.joystick.callback = null;

    void AddFollower(ushort id) => hole.AddCharacter(id);

    void ShowClear(uint secondsUsed)
    {
        ui.ShowClear(secondsUsed);
        PlayTracking.Cleared(this, secondsUsed);
        Cleared?.Invoke(secondsUsed);
    }

    void ShowOver()
    {
        ui.ShowOver();
        PlayTracking.Lost(this);
        Over?.Invoke();
    }
}
