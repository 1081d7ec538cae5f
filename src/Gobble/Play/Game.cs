/*
 * Runs a play from loading to its end. Load or RetryAsync brings in the stage through LoadStage,
 * then GameSetting copies its goals and time; GameStart may follow only then, and its animation
 * ends in OnGameStart, which starts the countdown. From there TimeCountdown can end the play as
 * lost and SetGoalObject as cleared, both through Dispose. The subscription in timeDisposal is the
 * mark of a running play.
 */
using Gobble.Engine.Assets;
using Gobble.Engine.Async;
using Gobble.Engine.Logging;
using Gobble.Engine.Loop;
using Gobble.Engine.Reactive;
using Gobble.Engine.Scenes;
using R3;

namespace Gobble;

/// <summary>The controller of one play of one stage: loading it, the countdown, goals, clear and game over.</summary>
public sealed partial class Game : Component
{
    public Transform stageBoxTR = null!;
    public Stage? stage;
    public int stageIdx;
    public GoalInfo[] goals = Array.Empty<GoalInfo>();
    public readonly ReactiveProperty<double> sec = new(0);
    public uint totalSec;
    /// <summary>
    /// Not null only while the countdown runs; isPlaying and SetGoalObject depend on this.
    /// </summary>
    public IDisposable? timeDisposal;
    public int clearCount;

    protected override void Start() => Root.Instance!.SetGame(this);

    /// <summary>
    /// Returns before the stage is loaded, because the load is not awaited.
    /// </summary>
    public void Show(int idx, bool showLoading)
    {
        sceneObject.SetActive(true);
        Load(idx, showLoading).Forget();
    }

    public void Hide() => sceneObject.SetActive(false);

    public async Task Load(int idx, bool showLoading)
    {
        stageIdx = idx;
        HideHoleForLoad();
        await LoadStage(idx, showLoading);
        GameSetting();
    }

    /// <summary>
    /// Unlike Load, it does not hide the hole or show the loading screen. The callback runs once
    /// the new goals are set.
    /// </summary>
    public async Task RetryAsync(int idx, Action? completeCallback)
    {
        stageIdx = idx;
        await LoadStage(idx, false);
        GameSetting();
        completeCallback?.Invoke();
    }

    public async Task LoadStage(int idx, bool showLoading)
    {
        if (showLoading) Root.Instance!.uiLoading.Show(false);
        if (stage != null)
        {
            var old = stage.sceneObject;
            for (var i = old.transform.childCount - 1; i >= 0; i--) SceneObject.Destroy(old.transform.GetChild(i).sceneObject);
            SceneObject.Destroy(old);
            // Cleared before the wait, so a GameStart during the load finds no stage and does
            // nothing.
            stage = null;
            // Destroys land at the end of the frame; unload once they have.
            await Frame.EndOfFrame();
            AssetCatalog.UnloadUnusedAssets();
        }

        var address = $"Stage{idx}";
        // RefuseStage does not complete, so the lines after it run only for a stage without a
        // fault.
        if (ContentCheck.StageFault(idx) is { } broken) await RefuseStage(broken, logged: true);
        var request = AssetCatalog.Instantiate(address, stageBoxTR);
        while (!request.isDone) await Frame.NextFrame();
        var obj = request.result;
        if (obj == null) await RefuseStage($"stage '{address}' could not be loaded", logged: true);   // the catalogue named the fault
        stage = obj!.GetComponent<Stage>() ?? throw new InvalidOperationException($"stage '{address}' has no Stage component at its root");
        obj.transform.localScale = System.Numerics.Vector3.One;
        obj.transform.position = System.Numerics.Vector3.Zero;
        Log.Info($"stage {idx} loaded");
        if (showLoading) Root.Instance!.HideLoading();
    }

    /// <summary>A stage that cannot be played stops the game; the load waits for the exit and goes no further.</summary>
    static async Task RefuseStage(string why, bool logged)
    {
        // The flag is inverted: a fault that is already logged must not be logged again.
        ContentStop.Stop(why, log: !logged);
        await Frame.WaitUntil(static () => false);
    }

    public void GameSetting()
    {
        var s = stage!;
        // The shorter array decides: three types with two counts give two goals.
        var n = Math.Min(s.types.Length, s.counts.Length);
        clearCount = n;
        goals = new GoalInfo[n];
        // Each goal gets its own counter, so counting down leaves the stage's numbers unchanged.
        for (var i = 0; i < n; i++) goals[i] = new GoalInfo { type = s.types[i], count = new ReactiveProperty<ushort>(s.counts[i]) };
        totalSec = s.sec;
        // Must be set before SetUpPlay, which hands the goals and the time to the UI.
        sec.Value = s.sec;
        SetUpPlay();
    }

    public void GameStart() => stage?.PlayEnterAnimation(OnGameStart);

    public void OnGameStart()
    {
        // ??= keeps a second call from subscribing again, which would run the clock at double
        // speed.
        timeDisposal ??= Observable.EveryUpdate(Frames.Update).Subscribe(this, static (_, g) => g.TimeCountdown(Time.frameCount));
        StartPlay();
    }

    public void TimeCountdown(long obj)
    {
        sec.Value -= Time.deltaTime;
        if (sec.Value <= 0) GameOver();
    }

    /// <summary>Counts a swallowed object against the goals; outside a play it is ignored.</summary>
    public void SetGoalObject(Obstacle obstacle)
    {
        if (timeDisposal == null) return;
        var type = obstacle.type;
        var met = 0;
        foreach (var goal in goals)
        {
            // The test above 0 keeps the ushort from wrapping to 65535.
            if (goal.type == type && goal.count.Value > 0) goal.count.Value--;
            if (goal.count.Value == 0) met++;
        }
        // Comes before GameClear, which disposes the hole.
        if (type == Config.OBSTACLE_TYPE.BBobbi_5 && obstacle is IHoleCharacter character) AddFollower(character.id);
        if (met == clearCount) GameClear();
    }

    public void GameClear()
    {
        // Ends the play first, so objects that fall in later no longer count.
        Dispose();
        Root.Instance!.AddHeart(1);
        Root.Instance.SetStageLevel(stageIdx + 1);
        // Dropping the fraction of the time left rounds the used time up: 90 seconds with 30.7
        // left gives 60.
        var used = (uint)(totalSec - (uint)Math.Truncate(sec.Value));
        ShowClear(used);
    }

    /// <summary>A lost play costs a heart: that is what the retry gate and the lobby's refill countdown are for.</summary>
    public void GameOver()
    {
        Dispose();
        Root.Instance?.UseHeart();
        ShowOver();
    }

    public void Dispose()
    {
        ClearJoystick();
        timeDisposal?.Dispose();
        // Null lets the next OnGameStart subscribe again.
        timeDisposal = null;
        StopPlay();
    }

    public bool isPlaying => timeDisposal != null;
}
