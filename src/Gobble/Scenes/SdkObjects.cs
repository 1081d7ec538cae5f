using Gobble.Engine.Scenes;

namespace Gobble;

/// <summary>The service manager with its two wrappers; the social one is found by its child's name at start-up.</summary>
public static class SdkObjects
{
    public static SDKManager Build()
    {
        var obj = new SceneObject("SDKManager");
        var manager = obj.AddComponent<SDKManager>();
        manager.Firebase = new SceneObject("FirebaseManager", obj.transform).AddComponent<FirebaseManager>();
        new SceneObject("FacebookManager", obj.transform).AddComponent<FacebookManager>();
        return manager;
    }
}
