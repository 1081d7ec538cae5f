using Gobble.Engine.Scenes;

namespace Gobble;

/// <summary>The scene opened at launch: Root, its resource manager and the loading screen.</summary>
public static class RootScene
{
    public static void Build(Scene scene)
    {
        // First, so the music already plays under the loading screen and the lobby.
        new SceneObject("SoundManager").AddComponent<Shared.SoundManager>();
        var rootObj = new SceneObject("Root");
        var resources = new SceneObject("ResourceManager", rootObj.transform).AddComponent<ResourceManager>();
        var loading = LoadingScreen.Build(rootObj.transform);
        var root = rootObj.AddComponent<Root>();
        root.resources = resources;
        root.uiLoading = loading;
    }
}
