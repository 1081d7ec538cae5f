using System.Numerics;
using Gobble.Engine;
using Gobble.Engine.Loop;
using Gobble.Engine.Scenes;
using Gobble.Engine.Tweening;
using Gobble.Engine.UI;
using R3;

namespace Gobble;

/// <summary>
/// The in-play HUD: time left (text and gauge, with a warning at 30 s), the hole's level label and experience
/// bar, the goal cells, and the rising "+N" texts and flying icons of swallowed objects.
/// </summary>
public sealed class UIGameHUD : Component, ILateUpdate
{
    // Layout of the HUD scene that the placement rules rely on: the goal cells' parent sits 28 units right of and
    // 120 below the HUD's top-left corner; the level label stands at 47 % of the height and sinks 40 per level.
    public const float GoalRowLeft = 28f, GoalRowTop = 120f;
    public const float LevelLabelHeight = 0.47f, LevelLabelStep = 40f;
    public const float RiseHeight = 100f, EffectSeconds = 0.5f;

    /// <summary>
    /// Gains that come close together (several objects falling at once) start this much higher each, up to
    /// <see cref="GainStackDepth"/> steps, so their texts do not draw over each other.
    /// </summary>
    public const float GainStackStep = 48f, GainStackSeconds = 0.25f;
    public const int GainStackDepth = 3;

    float _lastGainTime = float.NegativeInfinity;
    int _gainStack;

    public Button pauseBtn = null!;
    public CellGoalObject[] cellGoalObjects = Array.Empty<CellGoalObject>();
    public Label timeText = null!;
    public Slider timeGauge = null!;
    public RectTransform levelRT = null!;
    public Label nameText = null!;
    public Label levelText = null!;

    /// <summary>Gives the level label its words ("Lv.{0}") in the player's language.</summary>
    public Shared.LanguagePack? levelTextPack;
    public Slider expSlider = null!;
    public RectTransform expPointContainer = null!;
    public IDisposable? timeDisposal;
    public double totalSec;
    public IDisposable? levelDisposal;
    public IDisposable? expDisposal;
    public Vector2 screenSize;
    public bool isWarnning;

    /// <summary>The time gauge's fill, turned pale pink with the warning (a look of ours under the red text).</summary>
    public Image? timeGaugeFill;
    public Color timeGaugeColor = UiPalette.timeFill;

    Action? _onPause;
    Action<string>? _onUserName;

    protected override void Start()
    {
        pauseBtn.onClick.AddListener(_onPause ??= OnClickPauseBtn);
        // A name set from the pause screen's settings shows at once.
        if (Root.Instance is { } root) root.userNameChangeCallback += _onUserName ??= OnChangeUserName;
        _rt = sceneObject.GetComponent<RectTransform>();
        screenSize = _rt == null ? Vector2.Zero : _rt.rect.size;
    }

    RectTransform? _rt;

    /// <summary>
    /// Follows the window: a resize (F11, a dragged edge) changes the HUD's size in units, and the level label and
    /// the effects are placed in those units.
    /// </summary>
    void RefreshScreenSize()
    {
        if (_rt == null) return;
        var size = _rt.rect.size;
        if (size == screenSize) return;
        screenSize = size;
        if (Root.Instance is { game.hole: { } hole }) OnChangeLevel(hole.level.Value);
    }

    protected override void OnEnable()
    {
        if (Root.Instance is { game: { } game } && game.hole != null) OnChangeLevel(game.hole.level.Value);
    }

    public void Initialize(GoalInfo[] goals, ReactiveProperty<double> timeSec)
    {
        Dispose();
        foreach (var cell in cellGoalObjects)
        {
            cell.sceneObject.SetActive(false);
            cell.SetData(null);
        }
        for (var i = 0; i < goals.Length && i < cellGoalObjects.Length; i++)
        {
            cellGoalObjects[i].SetData(goals[i]);
            cellGoalObjects[i].sceneObject.SetActive(true);
        }
        totalSec = timeSec.Value;
        timeDisposal = timeSec.Subscribe(this, static (v, hud) => hud.DrawTime(v));
        isWarnning = false;
        OnChangeUserName(Root.Instance?.UserName() ?? "");
        var hole = Root.Instance?.game?.hole;
        if (hole == null) return;
        expDisposal ??= hole.exp.Subscribe(this, static (v, hud) => hud.DrawExp(v));
        DrawExp(0);
        levelDisposal ??= hole.level.Subscribe(this, static (v, hud) => hud.OnChangeLevel(v));
        OnChangeLevel(hole.level.Value);
    }

    public void OnChangeLevel(ushort level)
    {
        if (levelTextPack != null) levelTextPack.SetArgument(NumberText.Of(level));
        else levelText.text = NumberText.LevelOf(level);
        PlaceLevelLabel(level);
    }

    PlayFraming? _framing;

    /// <summary>The layout's place, lowered by as much as the play's framing lowers the hole on screen.</summary>
    void PlaceLevelLabel(ushort level)
    {
        var radius = Root.Instance?.game?.hole?.radius ?? 0f;
        var drop = _framing?.NearRimDrop(radius) ?? 0f;
        levelRT.anchoredPosition = LevelLabelPosition(screenSize, level) - new Vector2(0f, drop * screenSize.Y);
    }

    public void LateUpdate()
    {
        if (Root.Instance?.game?.hole is not { } hole) return;
        _framing ??= hole.holeCamera?.GetComponent<PlayFraming>();
        if (_framing != null) PlaceLevelLabel(hole.level.Value);
    }

    /// <summary>Half the width across, 47 % of the height up, 40 units lower for each level above 1.</summary>
    public static Vector2 LevelLabelPosition(Vector2 screenSize, ushort level) =>
        new(screenSize.X * 0.5f, screenSize.Y * LevelLabelHeight - (level * 40 - 40));

    public void DrawExp(ushort exp)
    {
        var level = Root.Instance?.game?.hole?.level.Value ?? 1;
        expSlider.value = ExpFraction(exp, level);
    }

    /// <summary>Experience over the level's need of 10 × L².</summary>
    public static float ExpFraction(ushort exp, ushort level) => exp / ((float)(level * level) * 10f);

    public void DrawTime(double obj)
    {
        RefreshScreenSize();
        if (obj == 0)
        {
            timeGauge.value = 0;
            timeText.text = TimeText.MinSec(0L);
            return;
        }
        timeGauge.value = (float)(obj / totalSec);
        timeText.text = TimeText.MinSec(obj);
        if (obj <= 30) PlayWarning();
    }

    public void PlayWarning()
    {
        if (isWarnning) return;
        isWarnning = true;
        timeText.color = UiPalette.warning;
        if (timeGaugeFill != null) timeGaugeFill.color = UiPalette.warningFill;
        timeText.transform.DOScale(new Vector3(1.2f), 0.5f).SetLoops(-1, LoopType.Yoyo);
    }

    public void OnClickPauseBtn() => Root.Game.ui.ShowPause();

    /// <summary>The first cell showing <paramref name="type"/>, active or not.</summary>
    public CellGoalObject? Goal(Config.OBSTACLE_TYPE type)
    {
        foreach (var cell in cellGoalObjects)
            if (cell.type == type) return cell;
        return null;
    }

    /// <summary>Where an icon flying to <paramref name="cell"/> lands, in the effect container's space.</summary>
    public Vector2 FlightTarget(CellGoalObject cell)
    {
        var g = cell.rectTransform.anchoredPosition;
        return new Vector2(g.X + GoalRowLeft, g.Y + screenSize.Y - GoalRowTop);
    }

    public void ShowExpPoint(Config.OBSTACLE_TYPE type, Vector3 position, ushort value)
    {
        RefreshScreenSize();
        var resources = Root.Instance!.resources;
        var fx = resources.GetEffectExp();
        fx.SetText(value);
        var v = Gobble.Engine.Rendering.Camera.main?.WorldToViewportPoint(RisePoint(position)) ?? new Vector3(0.5f, 0.5f, 0);
        var p = new Vector2(v.X * screenSize.X, v.Y * screenSize.Y);
        var now = Time.time;
        _gainStack = now - _lastGainTime < GainStackSeconds ? (_gainStack + 1) % (GainStackDepth + 1) : 0;
        _lastGainTime = now;
        var start = p + new Vector2(0f, _gainStack * GainStackStep);
        Place(fx.rectTransform, start);
        fx.Rise(start.Y, start.Y + RiseHeight, EffectSeconds);

        var cell = Goal(type);
        if (cell == null) return;
        var fly = resources.GetFlyObject();
        fly.SetImg(type);
        Place(fly.rectTransform, p);
        fly.FlyTo(p, FlightTarget(cell), EffectSeconds, cell);
    }

    /// <summary>
    /// Where a gain starts to rise: on the opening's far rim at ground level, above the object's column. An object
    /// is already below the ground when it counts, and seen from there its text would start down on the level badge.
    /// </summary>
    static Vector3 RisePoint(Vector3 fell)
    {
        if (Root.Instance?.game?.hole is not { } hole) return fell;
        var c = hole.transform.position;
        var r = hole.radius;
        return new Vector3(Math.Clamp(fell.X, c.X - r, c.X + r), c.Y, c.Z + r);
    }

    void Place(RectTransform rt, Vector2 p)
    {
        var t = rt.transform;
        t.SetParent(expPointContainer.transform, false);
        t.localRotation = Quaternion.Identity;
        t.localScale = Vector3.One;
        rt.anchoredPosition = p;
        rt.sceneObject.SetActive(true);
    }

    /// <summary>The player's name over the level label, cut with an ellipsis when it is too wide.</summary>
    public void OnChangeUserName(string userName) => LabelFit.SetFitted(nameText, userName);

    protected override void OnDestroy()
    {
        if (Root.Instance is { } root && _onUserName != null) root.userNameChangeCallback -= _onUserName;
    }

    public void Dispose()
    {
        timeDisposal?.Dispose();
        timeDisposal = null;
        levelDisposal?.Dispose();
        levelDisposal = null;
        expDisposal?.Dispose();
        expDisposal = null;
        timeText.transform.DOKill();
        timeText.color = Color.white;
        timeText.transform.localScale = Vector3.One;
        if (timeGaugeFill != null) timeGaugeFill.color = timeGaugeColor;
    }
}
