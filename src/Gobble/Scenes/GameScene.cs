using Gobble.Engine.Rendering;
using Gobble.Engine.Scenes;

namespace Gobble;

/// <summary>The game scene, loaded beside the root scene: the lobby, the game controller, the stage container and the settings panel.</summary>
public static class GameScene
{
    public static IEnumerator<float> Build(Scene scene)
    {
        var lobby = ScreenBuilders.BuildLobby(null);
        yield return 0.5f;

        var gameObj = new SceneObject("Game");
        var stageBox = new SceneObject("StageBox", gameObj.transform);
        var game = gameObj.AddComponent<Game>();
        game.stageBoxTR = stageBox.transform;
        PlayObjects.Build(game);
        game.hole.holeCamera = BuildHoleCamera(game.hole);
        BuildLobbyCamera(lobby, game.hole);

        var settings = SettingsBuilders.BuildSettings(null);
        lobby.ui.uiManager = settings;
        game.ui.pause.uiManager = settings;
        SdkObjects.Build();
    }

    /// <summary>
    /// While the lobby shows, a camera higher and further back frames the stage around the hole under the title;
    /// it lives under the lobby, so it is off whenever the lobby is.
    /// </summary>
    static void BuildLobbyCamera(Lobby lobby, Hole hole)
    {
        var obj = new SceneObject("LobbyCamera", lobby.transform) { tag = "MainCamera" };
        var camera = obj.AddComponent<Camera>();
        camera.fieldOfView = 50f;
        camera.farClipPlane = 120f;
        var follow = obj.AddComponent<FollowCamera>();
        follow.target = hole.transform;
        follow.followOffset = new System.Numerics.Vector3(0f, 7f, -6.5f);
        follow.lookAtOffset = new System.Numerics.Vector3(0f, 0f, 1.2f);
    }

    /// <summary>The play camera: it keeps the hole's follow offset and looks at the hole.</summary>
    static SceneObject BuildHoleCamera(Hole hole)
    {
        var obj = new SceneObject("HoleCamera");
        var camera = obj.AddComponent<Camera>();
        camera.fieldOfView = 60f;
        camera.farClipPlane = 120f;
        var follow = obj.AddComponent<FollowCamera>();
        follow.target = hole.transform;
        follow.followOffset = hole.FollowOffset;
        obj.AddComponent<PlayFraming>();
        return obj;
    }
}
