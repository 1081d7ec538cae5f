using Gobble.Engine.Scenes;

namespace Gobble;

/// <summary>The follower troupe that stands in a ring around the hole, as the hole and the game drive it.</summary>
public interface IHoleFollowers
{
    SceneObject sceneObject { get; }
    Transform transform { get; }
    int characterCount { get; }
    void Initialize();
    void AddCharactor(ushort id);
    void DrawCharacters();
    void SetScale(float scale);
    void PlayIdle();
    void PlayRun();
}

/// <summary>A character the hole pulls in along a spiral instead of letting it drop (the Bbobbis).</summary>
public interface IHoleCharacter
{
    SceneObject sceneObject { get; }
    Transform transform { get; }

    /// <summary>Its character id: a swallowed one joins the followers with it.</summary>
    ushort id { get; }

    void GoToHole();
    void StartDetectHole();
}
