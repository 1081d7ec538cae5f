/*
 * Checks the resource manager's pools at their edges: one that is full, and an id that has no pool
 * yet. Both tests run the game to the lobby first, take objects out and give them back, and then
 * compare identity, parent, active state and the count of idle objects.
 */
using Gobble.Engine.Scenes;
using Xunit;

namespace Gobble.Tests.UI;

/// <summary>The resource manager's pools as the HUD and the characters use them, after a real start-up.</summary>
public sealed class PoolTests
{
    [Fact]
    public void A_release_into_a_full_pool_leaves_the_object_inactive_under_the_manager_and_out_of_the_pool()
    {
        using var game = new GameFixture().RunToLobby();
        var rm = game.root.resources;
        var held = rm.GetEffectExp();
        var extra = rm.GetEffectExp();
        Assert.NotSame(held, extra);
        Assert.Null(extra.transform.parent);                    // a new clone stands at the top level, inactive
        Assert.False(extra.sceneObject.activeSelf);
        // Releasing the same object again and again fills the pool without 10000 clones; the pool
        // takes duplicates, and the loop further down gets this one object back each time.
        for (var i = 0; i < rm.effectExpPool.maxSize; i++) rm.effectExpPool.Release(held);
        Assert.Equal(10000, rm.effectExpPool.CountInactive);

        extra.sceneObject.SetActive(true);
        rm.SetEffectExp(extra);
        Assert.False(extra.sceneObject.activeSelf);
        Assert.Same(rm.transform, extra.transform.parent);
        Assert.Equal(10000, rm.effectExpPool.CountInactive);
        for (var i = 0; i < 10000; i++) Assert.Same(held, rm.GetEffectExp());
        Assert.NotSame(extra, rm.GetEffectExp());               // never handed out again
    }

    [Fact]
    public void SetBBobbi_for_an_unknown_id_makes_the_object_the_template_of_a_new_pool()
    {
        using var game = new GameFixture().RunToLobby();
        var rm = game.root.resources;
        // Asking for an unknown id gives null and must not create a pool on the way.
        Assert.Null(rm.GetBBobbi(42));
        Assert.False(rm.bbobisPool.ContainsKey(42));

        var model = new SceneObject("Model");
        new SceneObject("Mesh", model.transform);
        rm.SetBBobbi(42, model);
        Assert.False(model.activeSelf);
        Assert.Same(rm.transform, model.transform.parent);
        // The model serves as the template and is not itself counted as idle, so the first request
        // makes a clone, child included.
        Assert.Equal(0, rm.bbobisPool[42].CountInactive);

        var clone = rm.GetBBobbi(42)!;
        Assert.NotSame(model, clone);
        Assert.Equal(1, clone.transform.childCount);
        Assert.False(clone.activeSelf);
        rm.SetBBobbi(42, clone);                                 // a known id: back into its pool
        Assert.Equal(1, rm.bbobisPool[42].CountInactive);
        Assert.Same(clone, rm.GetBBobbi(42));
    }
}
