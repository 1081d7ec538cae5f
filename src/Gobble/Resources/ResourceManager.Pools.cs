/*
 * Lends out pooled effects and characters and takes them back, and looks up sprites in the loaded
 * atlases. The pools and atlases are filled by the start-up loaders, so the fixed pools must be
 * loaded before their first use. Returning an object deactivates it, parents it to this manager
 * and then releases it; the getters do not activate what they hand out, so that is left to the
 * caller.
 */
using Gobble.Engine.Pooling;
using Gobble.Engine.Rendering;
using Gobble.Engine.Scenes;
using Gobble.Engine.UI;

namespace Gobble;

/// <summary>What the loaded resources serve during play: sprites by name and the reusable effect and character objects.</summary>
public sealed partial class ResourceManager
{
    public Sprite? GetSprite(ATLAS atlas, string spriteName) =>
        atlasDic.TryGetValue(atlas, out var a) ? a.GetSprite(spriteName) : null;

    public EffectExp GetEffectExp() => effectExpPool.Get();

    public void SetEffectExp(EffectExp exp) => ReleaseInto(effectExpPool, exp);

    public FlyObject GetFlyObject() => flyObjectPool.Get();

    public void SetFlyObject(FlyObject flyObject) => ReleaseInto(flyObjectPool, flyObject);

    public ParticleSystem GetGetBBobbiEffect() => getBBobbiEffectPool.Get();

    /// <summary>
    /// Does the steps of ReleaseInto itself because the particle system must also be stopped before
    /// it goes back.
    /// </summary>
    public void SetGetBBobbiEffect(ParticleSystem ps)
    {
        ps.sceneObject.SetActive(false);
        ps.transform.SetParent(transform, true);
        ps.Stop();
        getBBobbiEffectPool.Release(ps);
    }

    public SceneObject? GetBBobbi(ushort id) => bbobisPool.TryGetValue(id, out var pool) ? pool.Get() : null;

    public void SetBBobbi(ushort id, SceneObject obj)
    {
        obj.SetActive(false);
        obj.transform.SetParent(transform, true);
        if (!bbobisPool.TryGetValue(id, out var pool))
        {
            // The released object becomes the template of a new pool and is never handed out itself.
            bbobisPool.Add(id, new ObjectPool<SceneObject>(() => SceneObject.Instantiate(obj), defaultCapacity: 10, maxSize: 10000));
            // Releasing here as well would let Get hand out the object that the factory clones
            // from.
            return;
        }
        pool.Release(obj);
    }

    void ReleaseInto<T>(ObjectPool<T> pool, T item) where T : Component
    {
        item.sceneObject.SetActive(false);
        item.transform.SetParent(transform, true);
        pool.Release(item);
    }
}
