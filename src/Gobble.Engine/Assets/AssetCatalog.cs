using Gobble.Engine.Logging;
using Gobble.Engine.Scenes;

namespace Gobble.Engine.Assets;

/// <summary>Where an asset lives: its address and the kind of thing it loads as.</summary>
public sealed record AssetLocation(string address, Type type);

/// <summary>
/// Assets by address and by label. Loaders either run in the background (file reading, parsing) or on the main
/// thread (anything that touches scenes or the GPU); either way the result is consumed on the main thread.
/// </summary>
public static class AssetCatalog
{
    internal sealed class Entry
    {
        public required string address;
        public required Type type;
        public required Func<object> load;
        public bool background;
        public string[] labels = Array.Empty<string>();
        public object? loaded;
        public int references;
    }

    /// <summary>The catalogue of one engine context.</summary>
    internal sealed class State
    {
        public readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
        public SceneObject? prefabShelf;
    }

    static Dictionary<string, Entry> Entries => EngineContext.Current.assets.entries;
    static readonly SceneObject? NoObject = null;

    public static bool Contains(string address) => Entries.ContainsKey(address);

    /// <summary>Registers an asset; <paramref name="background"/> loaders must not touch scenes or the GPU.</summary>
    public static void Register<T>(string address, Func<T> load, bool background = false, params string[] labels) where T : class
    {
        Entries[address] = new Entry { address = address, type = typeof(T), load = load, background = background, labels = labels };
    }

    /// <summary>Registers a prefab: a builder of a scene object, built once onto an inactive shelf and cloned on instantiate.</summary>
    public static void RegisterPrefab(string address, Func<Transform, SceneObject> build, params string[] labels) =>
        Register<SceneObject>(address, () => BuildPrefab(address, build), background: false, labels);

    static SceneObject BuildPrefab(string address, Func<Transform, SceneObject> build)
    {
        var state = EngineContext.Current.assets;
        if (state.prefabShelf is not { IsAlive: true })
        {
            state.prefabShelf = new SceneObject("[prefabs]");
            state.prefabShelf.SetActive(false);
            SceneObject.DontDestroyOnLoad(state.prefabShelf);
        }
        var shelf = state.prefabShelf;
        var o = build(shelf.transform);
        if (o.transform.parent != shelf.transform) o.transform.SetParent(shelf.transform, false);
        o.name = address;
        return o;
    }

    /// <summary>The locations of every asset that carries the label, of any type, in registration order.</summary>
    public static AssetRequest<IReadOnlyList<AssetLocation>> LoadResourceLocations(string label)
    {
        var list = new List<AssetLocation>();
        foreach (var e in Entries.Values)
            if (Array.IndexOf(e.labels, label) >= 0) list.Add(new AssetLocation(e.address, e.type));
        return AssetRequest<IReadOnlyList<AssetLocation>>.Completed(list);
    }

    /// <summary>Requests the asset at an address; a missing or failing asset completes with nothing and one error line.</summary>
    public static AssetRequest<T> LoadAsset<T>(string address) where T : class
    {
        if (!Entries.TryGetValue(address, out var e))
        {
            Log.Error($"asset '{address}' is not in the catalogue");
            return AssetRequest<T>.Completed(null);
        }
        if (!typeof(T).IsAssignableFrom(e.type))
        {
            Log.Error($"asset '{address}' is a {e.type.Name}, not a {typeof(T).Name}");
            return AssetRequest<T>.Completed(null);
        }
        e.references++;
        if (e.loaded != null) return AssetRequest<T>.Completed((T)e.loaded);
        if (!e.background) return AssetRequest<T>.Completed((T?)LoadNow(e));
        var task = Task.Run(() => e.load());
        return new AssetRequest<T>(task, result =>
        {
            e.loaded ??= result;
            return (T?)e.loaded;
        }, address);
    }

    /// <summary>Requests every asset at the locations, in their order.</summary>
    public static AssetRequest<IReadOnlyList<T>> LoadAssets<T>(IReadOnlyList<AssetLocation> locations) where T : class
    {
        var results = new List<T>();
        foreach (var l in locations)
        {
            var r = LoadAsset<T>(l.address);
            if (!r.isDone) r.Wait();
            if (r.result != null) results.Add(r.result);
        }
        return AssetRequest<IReadOnlyList<T>>.Completed(results);
    }

    /// <summary>Loads the prefab at the address and clones it under <paramref name="parent"/>.</summary>
    public static AssetRequest<SceneObject> Instantiate(string address, Transform? parent = null)
    {
        var prefab = LoadAsset<SceneObject>(address);
        if (prefab.result == null) return AssetRequest<SceneObject>.Completed(NoObject);
        var clone = SceneObject.Instantiate(prefab.result, parent);
        clone.name = address;
        return AssetRequest<SceneObject>.Completed(clone);
    }

    /// <summary>Gives back one reference taken by a load.</summary>
    public static void Release(string address)
    {
        if (Entries.TryGetValue(address, out var e) && e.references > 0) e.references--;
    }

    /// <summary>Drops loaded assets nobody references any more (disposing those that hold native resources).</summary>
    public static int UnloadUnusedAssets()
    {
        var count = 0;
        foreach (var e in Entries.Values)
        {
            if (e.loaded == null || e.references > 0 || e.type == typeof(SceneObject)) continue;
            (e.loaded as IDisposable)?.Dispose();
            e.loaded = null;
            count++;
        }
        return count;
    }

    static object? LoadNow(Entry e)
    {
        try
        {
            e.loaded = e.load();
            return e.loaded;
        }
        catch (Exception ex)
        {
            Log.Error($"asset '{e.address}' failed to load: {ex.Message}");
            return null;
        }
    }
}

/// <summary>A request that completes in the background; poll <see cref="isDone"/> once per frame, then read <see cref="result"/>.</summary>
public sealed class AssetRequest<T> where T : class
{
    readonly Task<object>? _task;
    readonly Func<object, T?>? _finish;
    readonly string _address = "";
    T? _result;
    bool _finished;

    internal AssetRequest(Task<object> task, Func<object, T?> finish, string address)
    {
        _task = task;
        _finish = finish;
        _address = address;
    }

    AssetRequest(T? result)
    {
        _result = result;
        _finished = true;
    }

    internal static AssetRequest<T> Completed(T? result) => new(result);

    public bool isDone => _finished || _task!.IsCompleted;

    /// <summary>The asset, or nothing when it failed; read it on the main thread once done.</summary>
    public T? result
    {
        get
        {
            if (_finished) return _result;
            if (!_task!.IsCompleted) throw new InvalidOperationException($"asset '{_address}' is still loading");
            Finish();
            return _result;
        }
    }

    internal void Wait()
    {
        if (_finished) return;
        try { _task!.Wait(); }
        catch (AggregateException) { }
        Finish();
    }

    void Finish()
    {
        if (_finished) return;
        _finished = true;
        if (_task!.IsFaulted)
        {
            Log.Error($"asset '{_address}' failed to load: {_task.Exception!.InnerException?.Message}");
            return;
        }
        _result = _finish!(_task.Result);
    }
}
