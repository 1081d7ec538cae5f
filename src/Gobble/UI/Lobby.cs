using Gobble.Engine.Scenes;

namespace Gobble;

/// <summary>The lobby shown over the loaded stage between plays.</summary>
public sealed class Lobby : Component
{
    protected override void Awake() => Root.Instance!.SetLobby(this);

    public void Show() => sceneObject.SetActive(true);

    public void Hide() => sceneObject.SetActive(false);
}
