using System.Numerics;
using Gobble.Engine.Scenes;
using Gobble.Engine.UI;
using R3;

namespace Gobble;

/// <summary>The in-game UI: the joystick and the HUD, shown for a play and released at its end.</summary>
public sealed class GameUI : Component
{
    public Joystick joystick = null!;
    public UIGameHUD hud = null!;

    public UIGameHUD HUD => hud;

    /// <summary>Hides HUD and joystick and binds the HUD to the new play.</summary>
    public void Initialize(GoalInfo[] goals, ReactiveProperty<double> timeSec)
    {
        hud.sceneObject.SetActive(false);
        joystick.sceneObject.SetActive(false);
        hud.Initialize(goals, timeSec);
    }

    public void GameStart()
    {
        hud.sceneObject.SetActive(true);
        joystick.sceneObject.SetActive(true);
    }

    public void ShowOver() => joystick.ControllOff();

    public void ShowClear(uint useSec) => joystick.ControllOff();

    public void Dispose() => hud.Dispose();
}

/// <summary>What the player reads during a play: time left, level, and the goals still open.</summary>
public sealed class UIGameHUD : Component
{
    public Label timeText = null!;
    public Label levelText = null!;
    public Label goalText = null!;
    public IDisposable? timeDisposal;
    public IDisposable? levelDisposal;
    public IDisposable? expDisposal;
    public double totalSec;
    readonly List<IDisposable> goalDisposals = new();
    GoalInfo[] goals = Array.Empty<GoalInfo>();
    int shownSeconds = -1;

    public float timeGauge { get; private set; }
    public float expBar { get; private set; }

    /// <summary>The last "+{0}" gain shown, and where in the world it rose from.</summary>
    public (string text, Vector3 position) lastExpPoint { get; private set; }

    public void Initialize(GoalInfo[] goals, ReactiveProperty<double> timeSec)
    {
        Dispose();
        this.goals = goals;
        totalSec = timeSec.Value;
        shownSeconds = -1;
        timeDisposal = timeSec.Subscribe(this, static (s, hud) => hud.DrawTime(s));
        foreach (var goal in goals) goalDisposals.Add(goal.count.Subscribe(this, static (_, hud) => hud.DrawGoals()));
        var hole = Root.Game.Hole;
        expDisposal ??= hole.exp.Subscribe(this, static (e, hud) => hud.DrawExp(e));
        DrawExp(0);
        levelDisposal ??= hole.level.Subscribe(this, static (l, hud) => hud.OnChangeLevel(l));
    }

    public void DrawTime(double obj)
    {
        if (obj <= 0)
        {
            shownSeconds = 0;
            timeGauge = 0;
            timeText.text = "00:00";
            return;
        }
        timeGauge = (float)Math.Clamp(obj / totalSec, 0, 1);
        var span = TimeSpan.FromMilliseconds(Math.Round(obj * 1000));
        // The text changes once a second; build it only then.
        var whole = (int)span.TotalSeconds;
        if (whole == shownSeconds) return;
        shownSeconds = whole;
        timeText.text = span.ToString(@"mm\:ss");
    }

    public void OnChangeLevel(ushort level) => levelText.text = $"Lv.{level}";

    public void DrawExp(ushort exp)
    {
        var l = Root.Game.Hole.level.Value;
        expBar = exp / ((float)(l * l) * 10f);
    }

    void DrawGoals()
    {
        var text = new System.Text.StringBuilder();
        foreach (var goal in goals)
        {
            if (text.Length > 0) text.Append("   ");
            var name = goal.type.ToString();
            text.Append(name, 0, name.LastIndexOf('_')).Append(' ').Append(goal.count.Value);
        }
        goalText.text = text.ToString();
    }

    public void ShowExpPoint(Config.OBSTACLE_TYPE type, Vector3 position, ushort value) => lastExpPoint = ($"+{value}", position);

    public void Dispose()
    {
        timeDisposal?.Dispose();
        timeDisposal = null;
        levelDisposal?.Dispose();
        levelDisposal = null;
        expDisposal?.Dispose();
        expDisposal = null;
        foreach (var d in goalDisposals) d.Dispose();
        goalDisposals.Clear();
    }
}
