using Gobble.Engine.Rendering;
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
        game.hole.holeCamera = BuildHoleCamera(game.hole);
    }

    /// <summary>The play camera: it keeps the hole's follow offset and looks at the hole.</summary>
    static SceneObject BuildHoleCamera(Hole hole)
    {
        var obj = new SceneObject("HoleCamera");
        var camera = obj.AddComponent<Camera>();
        camera.fieldOfView = 50f;
        camera.farClipPlane = 120f;
        var follow = obj.AddComponent<FollowCamera>();
        follow.target = hole.transform;
        follow.followOffset = hole.FollowOffset;
        return obj;
    }
}
