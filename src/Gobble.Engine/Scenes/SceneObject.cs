/*
 * Keeps a node's components and turns changes in the hierarchy into Awake, OnEnable, OnDisable and
 * OnDestroy calls on them. A change of the active switch or of the parent ends in
 * OnHierarchyActiveMaybeChanged, which refreshes a cached flag from the parent's and then walks
 * down the children. The Destroy overloads put their target in the player loop's queue, while
 * DestroyNow does the teardown itself, children first. A top-level object is listed in its scene's
 * roots; a child is reached through its parent's transform and shares the parent's scene.
 */
using Gobble.Engine.Loop;

namespace Gobble.Engine.Scenes;

/// <summary>A node of the scene graph: a transform, components, an active flag, a layer, a tag and a name.</summary>
public sealed class SceneObject
{
    readonly List<Component> _components = new();
    /// <summary>
    /// The object's own switch. It is kept while an ancestor is off, so the object returns to its
    /// former state when the ancestor turns on.
    /// </summary>
    bool _activeSelf = true;
    /// <summary>
    /// Cached combination of the own switch and the ancestors' switches. Children compute theirs
    /// from it, so it must be updated from the top down.
    /// </summary>
    bool _activeInHierarchy;
    int _layer;

    public SceneObject(string name = "SceneObject", Transform? parent = null)
    {
        this.name = name;
        transform = new Transform(this);
        if (parent != null)
        {
            scene = parent.sceneObject.scene;
            transform.SetParent(parent, false);
        }
        else
        {
            scene = SceneManager.sceneForNewObjects;
            scene.AddRoot(this);
        }
        _activeInHierarchy = ComputeActiveInHierarchy();
    }

    public string name { get; set; }
    public string tag { get; set; } = "Untagged";
    public Transform transform { get; }
    public Scene scene { get; private set; }

    /// <summary>Physics layer, 0 to 31.</summary>
    public int layer
    {
        get => _layer;
        set
        {
            // The cast turns negative values into large ones (-1 becomes 4294967295), so one
            // comparison rejects both ends.
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "layers run from 0 to 31");
            _layer = value;
        }
    }

    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => _activeInHierarchy;

    /// <summary>False once destroyed (at the end of the frame of the destroy call).</summary>
    public bool IsAlive { get; private set; } = true;

    internal bool destroyQueued;
    internal IReadOnlyList<Component> components => _components;

    public bool CompareTag(string t) => tag == t;

    /// <summary>
    /// Under an inactive parent this just records the switch: the combined state stays false and no
    /// callback runs.
    /// </summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || !IsAlive) return;
        var was = _activeInHierarchy;
        _activeSelf = value;
        OnHierarchyActiveMaybeChanged(was);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Attaches a constructed component; Awake and OnEnable run now if the object is active.</summary>
    public Component AddComponent(Component component)
    {
        if (component.sceneObject != null) throw new InvalidOperationException($"{component} is already attached");
        if (!IsAlive) throw new InvalidOperationException($"'{name}' has been destroyed");
        component.sceneObject = this;
        _components.Add(component);
        // On an inactive object Awake waits until OnHierarchyActiveMaybeChanged turns the object
        // on.
        if (_activeInHierarchy)
        {
            component.RunAwake();
            // Awake is game code that may have disabled or destroyed the component or switched the
            // object off, so all three are checked before OnEnable.
            if (component.enabled && !component.destroyed && _activeInHierarchy) component.Enable();
        }
        return component;
    }

    /// <summary>
    /// A cloned component still carries the source's sceneObject, which AddComponent would refuse,
    /// so it is overwritten here. Callbacks wait until the cloner restores the active flags.
    /// </summary>
    internal void AttachCloned(Component component)
    {
        component.sceneObject = this;
        _components.Add(component);
    }

    public T? GetComponent<T>() where T : class
    {
        // A component queued for destruction is still found; it drops out once RunDestroy has
        // marked it destroyed.
        for (var i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (var i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].destroyed) results.Add(t);
    }

    /// <summary>
    /// Searches depth-first, own components before the children's. Without includeInactive, an
    /// inactive object hides its whole branch.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var ch = transform.children;
        for (var i = 0; i < ch.Count; i++)
        {
            var found = ch[i].sceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        GetComponents(results);
        var ch = transform.children;
        for (var i = 0; i < ch.Count; i++) ch[i].sceneObject.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.sceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Destroys the object with its children at the end of the frame.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj == null || !obj.IsAlive || obj.destroyQueued) return;
        // From here on the components' finished check is true for this object and everything below
        // it, so none of them is enabled or started while the object waits in the queue.
        obj.destroyQueued = true;
        PlayerLoop.Current.QueueDestroy(obj);
    }

    /// <summary>Destroys one component at the end of the frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component == null || component.destroyed || component.destroyQueued) return;
        component.destroyQueued = true;
        PlayerLoop.Current.QueueDestroy(component);
    }

    /// <summary>Destroys at once: for teardown paths that must not wait for the frame's end.</summary>
    public static void DestroyImmediate(SceneObject obj) => obj.DestroyNow();

    public static SceneObject Instantiate(SceneObject original, Transform? parent = null, bool worldPositionStays = false) =>
        SceneObjectCloner.Clone(original, parent, worldPositionStays);

    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var clone = SceneObjectCloner.Clone(original.sceneObject, parent, false);
        return (T)SceneObjectCloner.Counterpart(original, clone);
    }

    /// <summary>Keeps a top-level object alive across scene loads.</summary>
    public static void DontDestroyOnLoad(SceneObject obj)
    {
        // A child is destroyed with its root, so the whole hierarchy has to move. RemoveRoot comes
        // first, while top.scene still refers to the old scene.
        var top = obj.transform.root.sceneObject;
        top.scene.RemoveRoot(top);
        SceneManager.persistentScene.AddRoot(top);
        top.MoveToScene(SceneManager.persistentScene);
    }

    /// <summary>The first active object with this name in any loaded scene.</summary>
    public static SceneObject? Find(string name)
    {
        foreach (var s in SceneManager.loadedScenes)
            foreach (var r in s.rootObjects)
            {
                var found = FindIn(r, name);
                if (found != null) return found;
            }
        return null;
    }

    static SceneObject? FindIn(SceneObject o, string name)
    {
        if (!o._activeInHierarchy) return null;
        if (o.name == name) return o;
        foreach (var c in o.transform.children)
        {
            var f = FindIn(c.sceneObject, name);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>
    /// Changes the scene reference of the subtree and nothing else; callers keep the scenes' root
    /// lists in step.
    /// </summary>
    internal void MoveToScene(Scene target)
    {
        scene = target;
        foreach (var c in transform.children) c.sceneObject.MoveToScene(target);
    }

    bool ComputeActiveInHierarchy() => _activeSelf && (transform.parent?.sceneObject._activeInHierarchy ?? true);

    internal void OnHierarchyActiveMaybeChanged(bool wasActive)
    {
        var now = ComputeActiveInHierarchy();
        // Ends the walk where nothing changed: a child whose own switch is off stays false when
        // its parent turns on, so its subtree is left alone.
        if (now == wasActive && now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        if (now)
        {
            // Callbacks may add components, which would break a foreach. One added here was
            // already awoken by AddComponent, and RunAwake ignores the second call.
            for (var i = 0; i < _components.Count; i++)
            {
                var c = _components[i];
                if (c.destroyed) continue;
                c.RunAwake();
                // An earlier callback may have switched the object off again; the remaining
                // components then get Awake but no OnEnable.
                if (c.enabled && _activeInHierarchy) c.Enable();
            }
        }
        else
        {
            for (var i = 0; i < _components.Count; i++) _components[i].Disable();
        }
        var ch = transform.children;
        for (var i = 0; i < ch.Count; i++)
        {
            var child = ch[i].sceneObject;
            child.OnHierarchyActiveMaybeChanged(child._activeInHierarchy);
        }
    }

    internal void DestroyComponentNow(Component c)
    {
        // OnDestroy runs while the component is still in the list, yet lookups skip it because
        // destroyed is already set.
        c.RunDestroy();
        _components.Remove(c);
    }

    internal void DestroyNow()
    {
        if (!IsAlive) return;
        // Runs backwards because each child removes itself from the children list as it is
        // destroyed.
        for (var i = transform.childCount - 1; i >= 0; i--) transform.GetChild(i).sceneObject.DestroyNow();
        for (var i = 0; i < _components.Count; i++) _components[i].RunDestroy();
        if (transform.parent != null) transform.parent.children.Remove(transform);
        else scene.RemoveRoot(this);
        // Set directly, since RunDestroy has already disabled the components and no further
        // callback is due.
        _activeInHierarchy = false;
        IsAlive = false;
    }

    public override string ToString() => $"SceneObject '{name}'";
}
