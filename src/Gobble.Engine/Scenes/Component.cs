using Gobble.Engine.Loop;

namespace Gobble.Engine.Scenes;

/// <summary>Per-frame work, called in the update phase while the component is enabled and its object active.</summary>
public interface IUpdate { void Update(); }

/// <summary>Per-physics-step work, called before the physics world steps.</summary>
public interface IFixedUpdate { void FixedUpdate(); }

/// <summary>Work after every update and tween of the frame (cameras follow here).</summary>
public interface ILateUpdate { void LateUpdate(); }

/// <summary>Behaviour attached to a scene object. Lifecycle: Awake, OnEnable, Start, (per-frame interfaces), OnDisable, OnDestroy.</summary>
public abstract class Component
{
    bool _enabled = true;
    internal bool awoken;
    internal bool started;
    internal bool running;        // OnEnable called and not yet OnDisable
    internal bool destroyed;
    internal bool destroyQueued;

    public SceneObject sceneObject { get; internal set; } = null!;
    public Transform transform => sceneObject.transform;
    public string name => sceneObject.name;
    public string tag => sceneObject.tag;

    /// <summary>False once the component or its object has been destroyed.</summary>
    public bool IsAlive => !destroyed;

    /// <summary>
    /// True once the component is destroyed or queued for destruction, or sits under an object queued for it:
    /// nothing of it runs again (no enable, start, frame, trigger or collision call).
    /// </summary>
    internal bool finished
    {
        get
        {
            if (destroyed || destroyQueued) return true;
            for (var t = sceneObject.transform; t != null; t = t.parent)
                if (t.sceneObject.destroyQueued || !t.sceneObject.IsAlive) return true;
            return false;
        }
    }

    /// <summary>True while enabled and the object is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => running;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (destroyed || !awoken || !sceneObject.activeInHierarchy) return;
            if (value) Enable(); else Disable();
        }
    }

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    /// <summary>Called on a fresh clone after its fields were copied and remapped; deep-copy owned collections here.</summary>
    protected virtual void OnCloned(Component source) { }

    internal void RunOnCloned(Component source) => OnCloned(source);

    public T? GetComponent<T>() where T : class => sceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => sceneObject.GetComponentInParent<T>();

    internal void RunAwake()
    {
        if (awoken) return;
        awoken = true;
        Guard(Awake, "Awake");
    }

    internal void Enable()
    {
        if (running || finished) return;
        running = true;
        PlayerLoop.Current.Register(this);
        Guard(OnEnable, "OnEnable");
    }

    internal void Disable()
    {
        if (!running) return;
        running = false;
        PlayerLoop.Current.Unregister(this);
        Guard(OnDisable, "OnDisable");
    }

    internal void RunStart()
    {
        if (started || !running || finished) return;
        started = true;
        Guard(Start, "Start");
    }

    internal void RunDestroy()
    {
        if (destroyed) return;
        Disable();
        var wasAwake = awoken;
        destroyed = true;
        if (wasAwake) Guard(OnDestroy, "OnDestroy");
    }

    void Guard(Action callback, string what)
    {
        try { callback(); }
        catch (Exception e) { GameCode.Report(e, this, what); }
    }

    public override string ToString() => $"{GetType().Name} on '{sceneObject?.name}'";
}
