using Gobble.Engine;
using Gobble.Engine.Scenes;

namespace Gobble.Shared;

/// <summary>A component of which one live instance exists; it survives scene loads and a second one destroys itself.</summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    // One instance per engine context: two contexts side by side each have their own.
    static readonly ContextLocal<T?> Instances = new();

    static T? _Instance
    {
        get => Instances.Value;
        set => Instances.Value = value;
    }

    public static T? Instance => _Instance is { IsAlive: true } instance ? instance : null;

    protected override void Awake()
    {
        if (Instance != null)
        {
            SceneObject.Destroy(this);
            return;
        }
        _Instance = (T)this;
        if (transform.parent != null) transform.SetParent(null, true);
        SceneObject.DontDestroyOnLoad(sceneObject);
    }

    /// <summary>Hook for subclasses; the creation step does not call it.</summary>
    protected virtual void OnAwake() { }

    protected override void OnDestroy()
    {
        if (_Instance != null && _Instance.sceneObject == sceneObject)
        {
            SceneObject.Destroy(_Instance);
            _Instance = null;
        }
        if (sceneObject.IsAlive) SceneObject.Destroy(sceneObject);
    }
}
