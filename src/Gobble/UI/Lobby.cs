using Gobble.Engine.Scenes;

namespace Gobble;

/// <summary>The lobby shown over the loaded stage between plays.</summary>
public sealed class Lobby : Component
{
    /// <summary>Scene references that no operation reads (the lobby's own camera and character).</summary>
    public SceneObject? lobbyCamera;
    public SceneObject? characterAnimator;
    public LobbyUI ui = null!;

    protected override void Awake() => Root.Instance?.SetLobby(this);

    protected override void Start() => ui.Initialize();

    public void Show()
    {
        sceneObject.SetActive(true);
        ui.Show();
    }

    public void Hide() => sceneObject.SetActive(false);

    /// <summary>The start button, for a player driven by code (press it through <see cref="UiPointer"/>).</summary>
    public Engine.UI.Button StartButton => ui.startBtn;
}
