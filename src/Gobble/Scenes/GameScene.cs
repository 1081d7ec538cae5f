using Gobble.Engine.Scenes;

namespace Gobble;

/// <summary>The game scene, loaded beside the root scene: the lobby, the game controller and the stage container.</summary>
public static class GameScene
{
    public static IEnumerator<float> Build(Scene scene)
    {
        ScreenBuilders.BuildLobby(null);
        yield return 0.5f;

        var gameObj = new SceneObject("Game");
        var stageBox = new SceneObject("StageBox", gameObj.transform);
        var game = gameObj.AddComponent<Game>();
        game.stageBoxTR = stageBox.transform;
        PlayObjects.Build(game);
    }
}
