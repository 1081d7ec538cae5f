using System.Collections;
using Gobble.Engine.Logging;

namespace Gobble.Engine.Scenes;

public enum LoadSceneMode { Single, Additive }

/// <summary>A scene built step by step: each yielded value is the load progress so far (0 to 1); a frame passes between steps.</summary>
public delegate IEnumerator<float> SceneBuilder(Scene scene);

/// <summary>Progress of a scene load, polled by whoever started it.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(Scene scene) => this.scene = scene;
    public Scene scene { get; }
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
}

/// <summary>Scenes by build index, built by registered C# builders, loaded alone or additively.</summary>
public static class SceneManager
{
    static readonly Dictionary<int, (string name, SceneBuilder builder)> Builders = new();
    static readonly List<Scene> Loaded = new();
    static readonly List<(SceneLoadOperation op, IEnumerator<float> steps)> Pending = new();
    static Scene? _building;
    static Scene? _active;
    static Scene? _persistent;
    static Scene? _default;

    public static IReadOnlyList<Scene> loadedScenes => Loaded;

    /// <summary>The scene that receives new top-level objects when no load is building one.</summary>
    public static Scene activeScene => _active ??= DefaultScene();

    internal static Scene persistentScene
    {
        get
        {
            if (_persistent == null)
            {
                _persistent = new Scene("DontDestroyOnLoad", -1) { isLoaded = true };
                Loaded.Add(_persistent);
            }
            return _persistent;
        }
    }

    internal static Scene sceneForNewObjects => _building ?? activeScene;

    static Scene DefaultScene()
    {
        _default = new Scene("Untitled", -2) { isLoaded = true };
        Loaded.Add(_default);
        return _default;
    }

    public static void Register(int buildIndex, string name, SceneBuilder builder) => Builders[buildIndex] = (name, builder);

    public static void Register(int buildIndex, string name, Action<Scene> build) =>
        Register(buildIndex, name, s => Once(build, s));

    static IEnumerator<float> Once(Action<Scene> build, Scene s)
    {
        build(s);
        yield break;
    }

    public static Scene? GetSceneByBuildIndex(int buildIndex)
    {
        foreach (var s in Loaded)
            if (s.buildIndex == buildIndex) return s;
        return null;
    }

    /// <summary>Loads a scene at once (its builder runs to the end within this call).</summary>
    public static Scene LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = Begin(buildIndex, mode, out var steps);
        while (Advance(op, steps)) { }
        return op.scene;
    }

    /// <summary>Starts a load that advances one builder step per frame in the update phase.</summary>
    public static SceneLoadOperation LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = Begin(buildIndex, mode, out var steps);
        Pending.Add((op, steps));
        return op;
    }

    static SceneLoadOperation Begin(int buildIndex, LoadSceneMode mode, out IEnumerator<float> steps)
    {
        if (!Builders.TryGetValue(buildIndex, out var entry))
            throw new ArgumentException($"no scene is registered under build index {buildIndex}", nameof(buildIndex));
        if (mode == LoadSceneMode.Single) UnloadAllButPersistent();
        var scene = new Scene(entry.name, buildIndex);
        Loaded.Add(scene);
        if (mode == LoadSceneMode.Single || _active == null || _active == _default) _active = scene;
        steps = entry.builder(scene);
        Log.Info($"loading scene {entry.name} ({buildIndex})");
        return new SceneLoadOperation(scene);
    }

    /// <summary>Runs the next builder step; false when the load has finished.</summary>
    static bool Advance(SceneLoadOperation op, IEnumerator<float> steps)
    {
        var previous = _building;
        _building = op.scene;
        bool more;
        try { more = steps.MoveNext(); }
        catch (Exception e)
        {
            Log.Exception(e, $"building scene {op.scene.name}");
            more = false;
        }
        finally { _building = previous; }
        if (more)
        {
            op.progress = Math.Clamp(steps.Current, 0f, 0.99f);
            return true;
        }
        op.progress = 1f;
        op.isDone = true;
        op.scene.isLoaded = true;
        Log.Info($"scene {op.scene.name} loaded");
        return false;
    }

    /// <summary>Called by the loop in the update phase.</summary>
    internal static void StepPendingLoads()
    {
        for (var i = 0; i < Pending.Count; i++)
        {
            var (op, steps) = Pending[i];
            if (!Advance(op, steps)) { Pending.RemoveAt(i); i--; }
        }
    }

    static void UnloadAllButPersistent()
    {
        foreach (var s in Loaded.ToArray())
        {
            if (s == _persistent) continue;
            foreach (var r in s.rootObjects.ToArray()) r.DestroyNow();
            Loaded.Remove(s);
            s.isLoaded = false;
        }
        _active = null;
        _default = null;
    }

    /// <summary>Forgets every scene and builder (between headless runs in one process).</summary>
    internal static void Reset()
    {
        foreach (var s in Loaded.ToArray())
            foreach (var r in s.rootObjects.ToArray()) r.DestroyNow();
        Loaded.Clear();
        Pending.Clear();
        Builders.Clear();
        _building = _active = _persistent = _default = null;
    }

    internal static IEnumerable AllObjects()
    {
        foreach (var s in Loaded)
            foreach (var r in s.rootObjects)
                yield return r;
    }
}
