using System.Numerics;
using Gobble.Engine.Logging;
using Gobble.Engine.Loop;
using Gobble.Engine.Platform;
using Gobble.Engine.Scenes;
using Input = Gobble.Engine.Input.Input;

namespace Gobble;

/// <summary>
/// The built-in player: starts the play from the lobby, steers with a finger on the joystick toward the objects that
/// fit (goal kinds first, near ones first), and goes on after each result. Given an exit, it plays one stage and
/// ends the run with 0 on a clear and 3 on a game over, after printing a one-line result. Its
/// <see cref="AutoplaySkill"/> says how well it plays; the casual player stands for a new player.
/// </summary>
public sealed class Autoplayer : Component, IUpdate
{
    public const int ExitCleared = 0;
    public const int ExitGameOver = 3;

    /// <summary>How far the finger drags the lever, in pixels: well past the drag threshold.</summary>
    const float LeverPixels = 60f;

    /// <summary>An object counts as fitting when its footprint is at most this many hole radii (measured: 1.5 to 1.9 fall).</summary>
    public const float FitRatio = 1.5f;

    /// <summary>How sure a new player is that something fits before going for it.</summary>
    const float CasualFitRatio = 1.25f;

    /// <summary>Seconds spent over an object that will not drop before it is left alone for a while.</summary>
    const float GiveUpSeconds = 1.2f;

    /// <summary>Seconds before an object given up is tried again (it may have settled, or the hole grown).</summary>
    const float RetrySeconds = 5f;

    const float RethinkSeconds = 0.25f;
    const float CasualRethinkSeconds = 1.1f;

    /// <summary>The casual player's aim is off by up to this angle, in radians, drawn anew at each choice.</summary>
    const float CasualAimError = 0.45f;

    /// <summary>The casual player picks among this many of the best targets, not always the best one.</summary>
    const int CasualChoices = 3;

    const float StartDelaySeconds = 0.5f;
    const float ResultPauseSeconds = 2f;
    const float ContinueAfterSeconds = 0.5f;

    enum State { WaitingForStage, Starting, Playing, Result }

    Action<int>? exit;
    AutoplaySkill skill;
    Random random = new(1);
    float aimError;
    float wanderIn;
    float wanderFor;
    Vector2 wanderHeading;
    readonly Obstacle?[] best = new Obstacle?[CasualChoices];
    readonly float[] bestScores = new float[CasualChoices];
    State state;
    float timer;
    float pausedFor;
    Game? game;
    Stage? resultStage;
    bool lastCleared;
    uint lastUsed;
    bool pointerDown;
    bool clicking;
    int startTries;
    Vector2 heading;
    Obstacle? target;
    float overTargetFor;
    float rethinkIn;
    ushort giveUpLevel;
    readonly List<Obstacle> obstacles = new();
    readonly Dictionary<Obstacle, float> givenUp = new();
    readonly List<Obstacle> retry = new();
    Action<uint> onCleared = null!;
    Action onOver = null!;

    /// <summary>
    /// Adds the player to the run. With <paramref name="exitAfterOnePlay"/> it plays once and exits through it. The
    /// casual player's slips come from <paramref name="seed"/>, so a run plays the same way each time.
    /// </summary>
    public static Autoplayer Attach(Action<int>? exitAfterOnePlay = null, AutoplaySkill skill = AutoplaySkill.Strong, int seed = 1)
    {
        var obj = new SceneObject("Autoplayer");
        SceneObject.DontDestroyOnLoad(obj);
        var player = obj.AddComponent<Autoplayer>();
        player.exit = exitAfterOnePlay;
        player.skill = skill;
        player.random = new Random(seed);
        player.wanderIn = player.NextWander();
        var name = skill == AutoplaySkill.Casual ? "casual" : "strong";
        Log.Info(exitAfterOnePlay == null ? $"autoplay on ({name})" : $"autoplay ({name}): one play, then exit");
        return player;
    }

    bool Casual => skill == AutoplaySkill.Casual;

    /// <summary>Seconds of play before the casual player's mind wanders next.</summary>
    float NextWander() => 7f + (float)random.NextDouble() * 6f;

    protected override void Awake()
    {
        onCleared = used => OnResult(true, used);
        onOver = () => OnResult(false, 0);
    }

    public void Update()
    {
        if (game == null)
        {
            game = Root.Instance?.game;
            if (game == null) return;
            game.Cleared += onCleared;
            game.Over += onOver;
        }
        timer += Time.unscaledDeltaTime;
        // A click is a press in one frame and the release over the same spot in the next.
        if (clicking)
        {
            Input.Synthetic.SetPointer(Input.Synthetic.pointer, false);
            clicking = false;
            return;
        }
        switch (state)
        {
            case State.WaitingForStage:
                if (game.isPlaying) Enter(State.Playing);
                else if (IsReady()) Enter(State.Starting);
                break;
            case State.Starting:
                if (game.isPlaying) Enter(State.Playing);
                else if (timer >= StartDelaySeconds && IsReady())
                {
                    timer = 0;
                    // A new player is offered the name popup: the built-in player closes it, as a player may.
                    if (Shared.PopupManager.Instance is { ActivePopups: [.., var popup] })
                    {
                        Click(popup.closeBtn);
                        break;
                    }
                    // The lobby's button may still be on its way in; after a few tries start as it would.
                    if (!Click(Root.Lobby.StartButton) && ++startTries > 4) Root.Instance!.PlayGame();
                }
                break;
            case State.Playing:
                // The built-in player never pauses: a pause came from elsewhere (the window lost the focus), so it
                // continues as a player coming back would, once the pause screen can take the click.
                if (game.ui.pause.isShown)
                {
                    pausedFor += Time.unscaledDeltaTime;
                    if (pausedFor >= ContinueAfterSeconds) Click(game.ui.pause.continueBtn);
                }
                else
                {
                    pausedFor = 0;
                    if (game.isPlaying) Steer();
                }
                break;
            case State.Result:
                if (timer >= ResultPauseSeconds) Continue();
                break;
        }
    }

    /// <summary>Presses the button with the synthetic pointer, when a press there would reach it.</summary>
    bool Click(Engine.UI.Button? button)
    {
        if (button == null || !UiPointer.IsClickable(button)) return false;
        Input.Synthetic.SetPointer(UiPointer.PointerPositionOf(button), true);
        clicking = true;
        return true;
    }

    bool IsReady()
    {
        var lobby = Root.Instance?.lobby;
        return game!.stage is { IsAlive: true } stage && stage != resultStage && game.hole.sceneObject.activeSelf
               && !game.isPlaying && lobby != null && lobby.sceneObject.activeSelf;
    }

    void Enter(State next)
    {
        state = next;
        startTries = 0;
        timer = 0;
        target = null;
        givenUp.Clear();
    }

    void OnResult(bool cleared, uint used)
    {
        Lift();
        lastCleared = cleared;
        lastUsed = used;
        resultStage = game!.stage;
        Log.Info(ResultLine());
        if (exit is { } quit)
        {
            Console.WriteLine(ResultLine());
            exit = null;
            enabled = false;
            quit(cleared ? ExitCleared : ExitGameOver);
            return;
        }
        Enter(State.Result);
    }

    /// <summary>
    /// "result: stage 2 cleared in 48 s of 60, level 5, 131 swallowed, 40 standing", or at a game over the goals
    /// still open after "left". The stage table reads these lines.
    /// </summary>
    public string ResultLine()
    {
        var g = game!;
        var level = g.hole.level.Value;
        var standing = StandingCount();
        if (lastCleared) return $"result: stage {g.stageIdx} cleared in {lastUsed} s of {g.totalSec}, level {level}, {g.swallowedCount} swallowed, {standing} standing";
        var left = new List<string>();
        foreach (var goal in g.goals)
            if (goal.count.Value > 0) left.Add($"{goal.count.Value} {goal.type}");
        return $"result: stage {g.stageIdx} game over after {g.totalSec} s, level {level}, {g.swallowedCount} swallowed, {standing} standing, left {string.Join(", ", left)}";
    }

    /// <summary>Objects still on the stage's ground.</summary>
    int StandingCount()
    {
        obstacles.Clear();
        game!.stage?.itemContainer?.GetComponentsInChildren(obstacles);
        var n = 0;
        foreach (var o in obstacles)
            if (o.transform.position.Y >= -0.05f) n++;
        return n;
    }

    /// <summary>
    /// Presses on from the result screen: next after a clear, retry after a loss (quit when no heart is left for a
    /// retry). Without a screen to press, does what its button would.
    /// </summary>
    void Continue()
    {
        var root = Root.Instance!;
        var ui = game!.ui;
        var retry = !lastCleared && root.GetHeartCount() > 0;
        if (retry) resultStage = null;
        if (!Click(ui.ScreenButton(quit: !lastCleared && !retry)))
        {
            if (retry) root.Retry();
            else root.ShowLobby();
        }
        Enter(State.WaitingForStage);
    }

    void Steer()
    {
        var hole = game!.hole;
        var here = new Vector2(hole.transform.position.X, hole.transform.position.Z);
        rethinkIn -= Time.deltaTime;
        if (hole.level.Value != giveUpLevel)
        {
            giveUpLevel = hole.level.Value;
            givenUp.Clear();
        }
        ExpireGivenUp();
        if (target is not { IsAlive: true } || rethinkIn <= 0)
        {
            rethinkIn = Casual ? CasualRethinkSeconds : RethinkSeconds;
            var next = Choose(here);
            if (next != target) overTargetFor = 0;
            target = next;
            if (Casual) aimError = ((float)random.NextDouble() * 2f - 1f) * CasualAimError;
        }

        var goal = target != null ? Ground(target) : Vector2.Zero;
        var to = goal - here;
        if (to.Length() < 0.1f)
        {
            overTargetFor += Time.deltaTime;
            if (target != null && overTargetFor > GiveUpSeconds)
            {
                givenUp[target] = timer + RetrySeconds;
                target = null;
                rethinkIn = 0;
            }
        }
        var press = new Vector2(Screen.width * 0.5f, Screen.height * 0.72f);
        if (!pointerDown)
        {
            Input.Synthetic.SetPointer(press, true);
            pointerDown = true;
            return;
        }
        // Right over the spot the hole keeps its heading and passes through: a tilted object on the rim drops
        // when the rim moves on, and the way back crosses it again.
        if (to.Length() > 0.05f) heading = Game.GroundToStick(Turn(Vector2.Normalize(to), Casual ? AimErrorAt(to.Length()) : 0f));
        var stick = target != null ? heading : Vector2.Zero;
        if (Casual && Wandering()) stick = wanderHeading;
        Input.Synthetic.SetPointer(press + new Vector2(stick.X, -stick.Y) * LeverPixels, true);
    }

    /// <summary>A new player aims loosely from afar and corrects as the target comes close.</summary>
    float AimErrorAt(float distance) => aimError * MathF.Min(1f, distance / 1.5f);

    static Vector2 Turn(Vector2 v, float angle)
    {
        var (s, c) = MathF.SinCos(angle);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    /// <summary>Now and then the casual player steers off somewhere for a second or two.</summary>
    bool Wandering()
    {
        if (wanderFor > 0f)
        {
            wanderFor -= Time.deltaTime;
            return true;
        }
        wanderIn -= Time.deltaTime;
        if (wanderIn > 0f) return false;
        wanderIn = NextWander();
        wanderFor = 1f + (float)random.NextDouble();
        var a = (float)(random.NextDouble() * Math.PI * 2);
        wanderHeading = new Vector2(MathF.Cos(a), MathF.Sin(a));
        return true;
    }

    void ExpireGivenUp()
    {
        if (givenUp.Count == 0) return;
        retry.Clear();
        foreach (var (o, until) in givenUp)
            if (until <= timer || !o.IsAlive) retry.Add(o);
        foreach (var o in retry) givenUp.Remove(o);
    }

    static Vector2 Ground(Obstacle o) => new(o.transform.position.X, o.transform.position.Z);

    /// <summary>
    /// The object worth most per second of travel among those that fit. Goal kinds still wanted count triple while
    /// the hole must grow for some of them, and ten times once every one of them fits. The casual player takes one
    /// of the few best at random.
    /// </summary>
    Obstacle? Choose(Vector2 here)
    {
        var g = game!;
        obstacles.Clear();
        g.stage!.itemContainer?.GetComponentsInChildren(obstacles);
        var reach = (Casual ? CasualFitRatio : FitRatio) * g.hole.radius;
        var speed = g.hole.MoveSpeed;
        var goalWeight = AllWantedFit(reach) ? 10f : 3f;
        var kept = Casual ? CasualChoices : 1;
        Array.Clear(best);
        Array.Clear(bestScores);
        foreach (var o in obstacles)
        {
            if (givenUp.ContainsKey(o) || o.transform.position.Y < -0.05f) continue;
            if (!ObstacleKinds.All.TryGetValue(o.type, out var kind) || kind.footprint > reach) continue;
            var worth = (float)o.GetLevel();
            if (IsWanted(o.type)) worth *= goalWeight;
            var score = worth / (Vector2.Distance(here, Ground(o)) / speed + 0.3f);
            for (var i = 0; i < kept; i++)
            {
                if (score <= bestScores[i]) continue;
                for (var j = kept - 1; j > i; j--)
                {
                    best[j] = best[j - 1];
                    bestScores[j] = bestScores[j - 1];
                }
                best[i] = o;
                bestScores[i] = score;
                break;
            }
        }
        if (!Casual) return best[0];
        var found = 0;
        while (found < kept && best[found] != null) found++;
        return found == 0 ? null : best[random.Next(found)];
    }

    bool AllWantedFit(float reach)
    {
        foreach (var goal in game!.goals)
            if (goal.count.Value > 0 && ObstacleKinds.All.TryGetValue(goal.type, out var kind) && kind.footprint > reach) return false;
        return true;
    }

    bool IsWanted(Config.OBSTACLE_TYPE type)
    {
        foreach (var goal in game!.goals)
            if (goal.type == type && goal.count.Value > 0) return true;
        return false;
    }

    void Lift()
    {
        if (!pointerDown) return;
        Input.Synthetic.SetPointer(Input.Synthetic.pointer, false);
        pointerDown = false;
    }

    protected override void OnDestroy()
    {
        if (game != null)
        {
            game.Cleared -= onCleared;
            game.Over -= onOver;
        }
    }
}
