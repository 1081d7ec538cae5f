/*
 * Runs the start-up loaders as a chain and keeps what they produce: atlases, object pools, the
 * stage count and the outline material. LoadResource fills the queue and calls LoadResources,
 * which starts the next loader as a routine; each loader calls LoadResources again as its last
 * step, so only one runs at a time. The chain ends when the queue is empty and progress 1 is
 * reported. Until its loader has run, a pool field is null.
 */
using System.Collections;
using System.Globalization;
using Gobble.Engine.Assets;
using Gobble.Engine.Async;
using Gobble.Engine.Logging;
using Gobble.Engine.Pooling;
using Gobble.Engine.Rendering;
using Gobble.Engine.Scenes;
using Gobble.Engine.UI;

namespace Gobble;

/// <summary>
/// Loads, once at start-up, what the lobby and every stage share, one loader after another, reporting progress;
/// then serves the atlas and the object pools.
/// </summary>
public sealed partial class ResourceManager : Component
{
    public enum ATLAS
    {
        UI = 0,
    }

    public Queue<IEnumerator> loadQueue = new();
    public int totalResourceLoadCount;
    public Action<float>? resourceLoadProgressCallback;
    public Dictionary<ATLAS, SpriteAtlas> atlasDic = new();
    public ObjectPool<EffectExp> effectExpPool = null!;
    public ObjectPool<FlyObject> flyObjectPool = null!;
    public ObjectPool<ParticleSystem> getBBobbiEffectPool = null!;
    /// <summary>
    /// Keyed by character id. LoadBbobbi fills it, and SetBBobbi adds a pool when an object comes
    /// back under an id that has none.
    /// </summary>
    public Dictionary<ushort, ObjectPool<SceneObject>> bbobisPool = new();
    public Material? outlineMaterial;

    public void LoadResource(Action<float>? progressCallback)
    {
        resourceLoadProgressCallback = progressCallback;
        loadQueue = new Queue<IEnumerator>();
        loadQueue.Enqueue(LoadAtlas());
        loadQueue.Enqueue(LoadStageList());
        loadQueue.Enqueue(LoadEffectExp());
        loadQueue.Enqueue(LoadFlyObject());
        loadQueue.Enqueue(LoadBbobbi());
        loadQueue.Enqueue(LoadGetBbobbiEffect());
        loadQueue.Enqueue(LoadOutlineMaterial());
        // Taken after the last Enqueue, because it is the fixed divisor of the progress while the
        // queue shrinks.
        totalResourceLoadCount = loadQueue.Count;
        LoadResources();
    }

    public void LoadResources()
    {
        if (loadQueue.Count > 0)
        {
            // Counts finished loaders only, since the next one is still in the queue: with seven
            // loaders the reports run 0, 1/7, up to 6/7, and then 1 from the call that finds the
            // queue empty.
            resourceLoadProgressCallback?.Invoke((float)(totalResourceLoadCount - loadQueue.Count) / totalResourceLoadCount);
            this.StartRoutine(loadQueue.Dequeue());
            return;
        }
        resourceLoadProgressCallback?.Invoke(1f);
    }

    public IEnumerator LoadAtlas()
    {
        // The index doubles as the enum value and the name as the address, so UI = 0 loads
        // "Atlas_UI". A new member must continue the values from 0 without a gap, or its atlas is
        // stored under the wrong key.
        var names = Enum.GetNames<ATLAS>();
        for (var i = 0; i < names.Length; i++)
        {
            var request = AssetCatalog.LoadAsset<SpriteAtlas>("Atlas_" + names[i]);
            while (!request.isDone) yield return null;
            if (request.result != null) atlasDic.Add((ATLAS)i, request.result);
        }
        // A loader that ended without this call would stall the chain: later loaders would not
        // start and progress would not reach 1.
        LoadResources();
    }

    public IEnumerator LoadStageList()
    {
        var request = AssetCatalog.LoadResourceLocations("Stage");
        while (!request.isDone) yield return null;
        // Counts locations and loads no stage. Stage files are registered as 1, 2, 3 without gaps,
        // so the count is also the last stage number; no result gives 0.
        Config.TOTAL_STAGE_COUNT = request.result?.Count ?? 0;
        Log.Info($"{Config.TOTAL_STAGE_COUNT} stages");
        LoadResources();
    }

    public IEnumerator LoadEffectExp() => LoadTemplate<EffectExp>("EffectExp", pool => effectExpPool = pool);

    public IEnumerator LoadFlyObject() => LoadTemplate<FlyObject>("FlyObject", pool => flyObjectPool = pool);

    /// <summary>
    /// Instantiates the asset once under this manager and keeps that instance, inactive, as the
    /// template; the pool hands out clones of it. A missing asset or component does not stop the
    /// loading: the pool is stored anyway, and its factory throws when it first has to create an
    /// object.
    /// </summary>
    IEnumerator LoadTemplate<T>(string address, Action<ObjectPool<T>> store) where T : Component
    {
        var request = AssetCatalog.Instantiate(address, transform);
        while (!request.isDone) yield return null;
        var instance = request.result;
        var component = instance?.GetComponent<T>();
        if (instance != null && component == null) Log.Error($"asset '{address}' has no {typeof(T).Name}");
        instance?.SetActive(false);
        store(CreatePool(() => component == null ? MissingTemplate<T>(address) : SceneObject.Instantiate(component)));
        LoadResources();
    }

    public IEnumerator LoadBbobbi()
    {
        var locations = AssetCatalog.LoadResourceLocations("Bbobbi");
        while (!locations.isDone) yield return null;
        var request = AssetCatalog.LoadAssets<SceneObject>(locations.result ?? Array.Empty<AssetLocation>());
        while (!request.isDone) yield return null;
        foreach (var asset in request.result ?? Array.Empty<SceneObject>())
        {
            // Declared inside the loop, so each pool's factory captures its own template. A
            // rejected asset's clone is destroyed, as no pool will refer to it.
            var clone = SceneObject.Instantiate(asset, transform);
            clone.SetActive(false);
            if (!TryReadCharacterId(asset.name, out var id))
            {
                Log.Error($"character asset '{asset.name}' has no two-digit id at positions 9 and 10 of its name; skipped");
                SceneObject.Destroy(clone);
                continue;
            }
            if (bbobisPool.ContainsKey(id))
            {
                Log.Error($"character asset '{asset.name}' repeats id {id}; the first one is kept");
                SceneObject.Destroy(clone);
                continue;
            }
            bbobisPool.Add(id, CreatePool(() => SceneObject.Instantiate(clone)));
        }
        LoadResources();
    }

    /// <summary>The character id sits at positions 9 and 10 of a character asset's name ("Bbobbi_0_03..." style names).</summary>
    public static bool TryReadCharacterId(string assetName, out ushort id)
    {
        // Positions count from 0: in "Bbobbi_0_03" they hold '0' and '3', giving id 3.
        // "Bbobbi_0_3" has only 10 characters and is refused, and the length test comes first so
        // that the indexing stays in range. Ids run from 0 to 99.
        id = 0;
        return assetName.Length >= 11
               && char.IsAsciiDigit(assetName[9]) && char.IsAsciiDigit(assetName[10])
               && ushort.TryParse(assetName.AsSpan(9, 2), NumberStyles.None, CultureInfo.InvariantCulture, out id);
    }

    public IEnumerator LoadGetBbobbiEffect()
    {
        var request = AssetCatalog.LoadAsset<SceneObject>("EF_GetBBobbi");
        while (!request.isDone) yield return null;
        var template = request.result?.GetComponent<ParticleSystem>();
        if (request.result != null && template == null) Log.Error("asset 'EF_GetBBobbi' has no particle system");
        // Clones straight from the loaded asset, without an instance of its own under this manager
        // as LoadTemplate makes.
        getBBobbiEffectPool = CreatePool(() => template == null ? MissingTemplate<ParticleSystem>("EF_GetBBobbi") : SceneObject.Instantiate(template));
        LoadResources();
    }

    public IEnumerator LoadOutlineMaterial()
    {
        var request = AssetCatalog.LoadAsset<Material>("Character_Outline");
        while (!request.isDone) yield return null;
        outlineMaterial = request.result;
        LoadResources();
    }

    static ObjectPool<T> CreatePool<T>(Func<T> create) where T : class => new(create, defaultCapacity: 10, maxSize: 10000);

    /// <summary>
    /// Declared to return T although it always throws, so that it can be one branch of the
    /// conditional in a pool's factory.
    /// </summary>
    static T MissingTemplate<T>(string address) where T : Component =>
        throw new InvalidOperationException($"'{address}' was not loaded at start-up, so there is nothing to clone");
}
