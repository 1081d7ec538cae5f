using System.Numerics;
using Gobble.Engine.Assets;
using Gobble.Engine.Input;
using Gobble.Engine.Loop;
using Gobble.Engine.UI;
using Gobble.Tests.Play;
using Xunit;

namespace Gobble.Tests.UI;

/// <summary>
/// The real game booted headless with two small stages of the test's own, run to the lobby with stage 1 ready
/// behind it. Buttons are pressed the way a player presses them: the synthetic pointer goes down and up over
/// them and the event system turns that into a click.
/// </summary>
public sealed class ScreenFixture : IDisposable
{
    readonly GameFixture game;

    public ScreenFixture(StageData? stage1 = null, StageData? stage2 = null, string language = "en", bool newPlayer = false)
    {
        game = new GameFixture(language: language, newPlayer: newPlayer);
        AssetCatalog.RegisterPrefab("Stage1", parent => StageLoader.Build(stage1 ?? Plain(), parent), StageLoader.Label);
        AssetCatalog.RegisterPrefab("Stage2", parent => StageLoader.Build(stage2 ?? Plain(), parent), StageLoader.Label);
        game.RunToLobby();
        WaitForStage(1);
    }

    /// <summary>A 10 × 10 stage with the hole in the middle, a cherry just ahead of it as the one goal, 60 s.</summary>
    public static StageData Plain()
    {
        var stage = PlayFixture.Square(10, PlayFixture.At(Config.OBSTACLE_TYPE.Cherry_6, 0, 1.2f),
            PlayFixture.At(Config.OBSTACLE_TYPE.Strawberry_1, -3, -3));
        stage.goals = new[] { (Config.OBSTACLE_TYPE.Cherry_6, (ushort)1), (Config.OBSTACLE_TYPE.Strawberry_1, (ushort)1) };
        return stage;
    }

    public HeadlessHost host => game.host;
    public Root root => game.root;
    public Game Game => Root.Game;
    public GameUI UI => Root.Game.ui;
    public UIGameHUD Hud => Root.Game.ui.hud;
    public LobbyUI Lobby => Root.Lobby.ui;

    public void WaitForStage(int idx)
    {
        if (!host.RunUntil(() => Game.stage != null && Game.stageIdx == idx && Game.hole.sceneObject.activeSelf && !root.uiLoading.sceneObject.activeSelf, 10))
            throw new TimeoutException($"stage {idx} did not get ready");
    }

    /// <summary>Presses and releases the pointer over the button's centre; it must be the top-most element there.</summary>
    public void Click(Button button)
    {
        Assert.True(UiPointer.IsClickable(button), $"{button.name} is not clickable");
        var at = UiPointer.PointerPositionOf(button);
        Engine.Input.Input.Synthetic.SetPointer(at, true);
        host.Step();
        Engine.Input.Input.Synthetic.SetPointer(at, false);
        host.Step();
    }

    public void Tap(Key key)
    {
        Engine.Input.Input.Synthetic.TapKey(key);
        host.Step();
    }

    /// <summary>Starts a play with the start button and runs until the countdown runs.</summary>
    public void StartPlay()
    {
        Click(Lobby.startBtn);
        Assert.True(host.RunUntil(() => Game.isPlaying, 5), "the play did not start");
    }

    /// <summary>Lets the clock run out.</summary>
    public void RunOutOfTime()
    {
        Game.sec.Value = 0.05;
        Assert.True(host.RunUntil(() => UI.over.sceneObject.activeSelf, 2), "no game over");
    }

    public void Dispose()
    {
        Engine.Input.Input.Synthetic.ReleasePointer();
        game.Dispose();
    }
}
