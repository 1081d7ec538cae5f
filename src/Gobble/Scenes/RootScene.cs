using Gobble.Engine.Scenes;

namespace Gobble;

/// <summary>The scene opened at launch: Root, its resource manager and the loading screen.</summary>
public static class RootScene
{
    public static void Build(Scene scene)
    {
        var rootObj = new SceneObject("Root");
        var resources = new SceneObject("ResourceManager", rootObj.transform).AddComponent<ResourceManager>();
        var loading = LoadingScreen.Build(rootObj.transform);
        var root = rootObj.AddComponent<Root>();
        root.resources = resources;
        root.uiLoading = loading;
    }
}
