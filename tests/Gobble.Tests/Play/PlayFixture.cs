using System.Numerics;
using Gobble.Engine.Assets;

namespace Gobble.Tests.Play;

/// <summary>
/// The real game booted headless, with stage 1 replaced by a small stage of the test's own when one is given,
/// run until that stage stands ready behind the lobby.
/// </summary>
public sealed class PlayFixture : IDisposable
{
    public PlayFixture(StageData? stage = null)
    {
        game = new GameFixture();
        if (stage != null) AssetCatalog.RegisterPrefab("Stage1", parent => StageLoader.Build(stage, parent), StageLoader.Label);
        game.RunToLobby();
        if (!host.RunUntil(() => Game.stage != null && Game.hole.sceneObject.activeSelf, 10))
            throw new TimeoutException("stage 1 did not get ready");
    }

    readonly GameFixture game;

    public Engine.Loop.HeadlessHost host => game.host;
    public Root root => game.root;
    public Game Game => Root.Game;
    public Hole Hole => Game.hole;

    /// <summary>A square stage of side <paramref name="side"/> around the origin with the hole starting at the centre.</summary>
    public static StageData Square(float side, params Placement[] objects) => new()
    {
        title = "test",
        outline = new[] { new Vector2(-side / 2, -side / 2), new Vector2(side / 2, -side / 2), new Vector2(side / 2, side / 2), new Vector2(-side / 2, side / 2) },
        sec = 60,
        startLevel = 1,
        holdPosition = Vector2.Zero,
        objects = objects,
    };

    public static Placement At(Config.OBSTACLE_TYPE type, float x, float z, float yaw = 0) => new(type, new Vector2(x, z), yaw);

    /// <summary>The obstacles standing on the stage now.</summary>
    public List<Obstacle> Obstacles()
    {
        var list = new List<Obstacle>();
        Game.stage!.sceneObject.GetComponentsInChildren(list);
        return list;
    }

    public Obstacle Only(Config.OBSTACLE_TYPE type) => Obstacles().Single(o => o.type == type);

    /// <summary>Starts the play the way the lobby's start button does.</summary>
    public void Start()
    {
        root.PlayGame();
        host.Step();
    }

    /// <summary>Where a finger goes down to steer (screen pixels, origin top left, as the pointer reports them).</summary>
    public static readonly Vector2 PressPoint = new(200, 450);

    /// <summary>
    /// Steers the hole straight to <paramref name="target"/> (x, z) with a finger on the joystick: down, drag the
    /// lever toward the target each frame, lift when there.
    /// </summary>
    public bool DriveTo(Vector2 target, float maxSeconds = 20)
    {
        var pointer = Engine.Input.Input.Synthetic;
        pointer.SetPointer(PressPoint, true);
        host.Step();
        var reached = false;
        for (var frame = 0; frame < maxSeconds * 60 && !reached; frame++)
        {
            var p = Hole.transform.position;
            var to = target - new Vector2(p.X, p.Z);
            if (to.Length() < 0.05f)
            {
                reached = true;
                break;
            }
            pointer.SetPointer(PressPoint + LeverFor(Vector2.Normalize(to)), true);
            host.Step();
        }
        pointer.SetPointer(pointer.pointer, false);
        host.Step();
        pointer.ReleasePointer();
        return reached;
    }

    /// <summary>The lever offset (pointer pixels, y down) that steers the hole along a ground direction (x, z) as the camera shows it.</summary>
    public static Vector2 LeverFor(Vector2 ground)
    {
        var stick = Game.GroundToStick(ground);
        return new Vector2(stick.X, -stick.Y) * 60f;
    }

    public void Dispose() => game.Dispose();
}
