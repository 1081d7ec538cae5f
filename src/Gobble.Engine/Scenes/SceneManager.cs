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
    /// <summary>The scenes of one engine context.</summary>
    internal sealed class State
    {
        public readonly Dictionary<int, (string name, SceneBuilder builder)> builders = new();
        public readonly List<Scene> loaded = new();
        public readonly List<(SceneLoadOperation op, IEnumerator<float> steps)> pending = new();
        public Scene? building, active, persistent, untitled;
    }

    static State S => EngineContext.Current.scenes;

    public static IReadOnlyList<Scene> loadedScenes => S.loaded;

    /// <summary>The scene that receives new top-level objects when no load is building one (an untitled one at first).</summary>
    public static Scene activeScene
    {
        get
        {
            var s = S;
            if (s.active != null) return s.active;
            s.untitled = new Scene("Untitled", -2) { isLoaded = true };
            s.loaded.Add(s.untitled);
            return s.active = s.untitled;
        }
    }

    internal static Scene persistentScene
    {
        get
        {
            var s = S;
            if (s.persistent == null)
            {
                s.persistent = new Scene("DontDestroyOnLoad", -1) { isLoaded = true };
                s.loaded.Add(s.persistent);
            }
            return s.persistent;
        }
    }

    internal static Scene sceneForNewObjects => S.building ?? activeScene;

    public static void Register(int buildIndex, string name, SceneBuilder builder) => S.builders[buildIndex] = (name, builder);

    public static void Register(int buildIndex, string name, Action<Scene> build) =>
        Register(buildIndex, name, s => Once(build, s));

    static IEnumerator<float> Once(Action<Scene> build, Scene s)
    {
        build(s);
        yield break;
    }

    public static Scene? GetSceneByBuildIndex(int buildIndex)
    {
        foreach (var s in S.loaded)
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
        S.pending.Add((op, steps));
        return op;
    }

    static SceneLoadOperation Begin(int buildIndex, LoadSceneMode mode, out IEnumerator<float> steps)
    {
        var s = S;
        if (!s.builders.TryGetValue(buildIndex, out var entry))
            throw new ArgumentException($"no scene is registered under build index {buildIndex}", nameof(buildIndex));
        if (mode == LoadSceneMode.Single) UnloadAllButPersistent(s);
        var scene = new Scene(entry.name, buildIndex);
        s.loaded.Add(scene);
        if (mode == LoadSceneMode.Single || s.active == null || s.active == s.untitled) s.active = scene;
        steps = entry.builder(scene);
        Log.Info($"loading scene {entry.name} ({buildIndex})");
        return new SceneLoadOperation(scene);
    }

    /// <summary>Runs the next builder step; false when the load has finished.</summary>
    static bool Advance(SceneLoadOperation op, IEnumerator<float> steps)
    {
        var s = S;
        var previous = s.building;
        s.building = op.scene;
        bool more;
        try { more = steps.MoveNext(); }
        catch (Exception e)
        {
            Log.Exception(e, $"building scene {op.scene.name}");
            more = false;
        }
        finally { s.building = previous; }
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
        var pending = S.pending;
        for (var i = 0; i < pending.Count; i++)
        {
            var (op, steps) = pending[i];
            if (!Advance(op, steps)) { pending.RemoveAt(i); i--; }
        }
    }

    static void UnloadAllButPersistent(State state)
    {
        foreach (var s in state.loaded.ToArray())
        {
            if (s == state.persistent) continue;
            foreach (var r in s.rootObjects.ToArray()) r.DestroyNow();
            state.loaded.Remove(s);
            s.isLoaded = false;
        }
        state.active = null;
        state.untitled = null;
    }

    /// <summary>Destroys every object of every scene (the context's teardown).</summary>
    internal static void Reset()
    {
        var state = S;
        foreach (var s in state.loaded.ToArray())
            foreach (var r in s.rootObjects.ToArray()) r.DestroyNow();
        state.loaded.Clear();
        state.pending.Clear();
        state.builders.Clear();
        state.building = state.active = state.persistent = state.untitled = null;
    }
}
