/*
 * Checks that SetRenderQueue changes the queues of its own object's materials while the assets
 * handed in keep theirs. Object builds a box with a renderer and the component, and its queue list
 * is filled in before host.Step lets the component act. The asserts then compare the renderer's
 * materials with the original assets.
 */
using System.Numerics;
using Gobble.Engine.Loop;
using Gobble.Engine.Rendering;
using Gobble.Engine.Scenes;
using Xunit;

namespace Gobble.Tests.Rendering;

public sealed class SetRenderQueueTests
{
    static readonly Shader Plain = new("plain", "", "");

    static (MeshRenderer renderer, Material[] assets) Object(int materials, int[]? queues, Material[]? assets = null)
    {
        // Slots start at 2000, 2001 and so on, so an untouched slot can be told from one that was
        // set. When assets are passed in, the materials count is not used.
        assets ??= Enumerable.Range(0, materials).Select(i => new Material(Plain, $"m{i}") { renderQueue = 2000 + i }).ToArray();
        var o = new SceneObject("obj");
        var r = o.AddComponent<MeshRenderer>();
        var b = new MeshBuilder();
        Shapes.Box(b, Vector3.One);
        r.mesh = b.ToMesh();
        r.sharedMaterials = assets;
        var s = o.AddComponent<SetRenderQueue>();
        // A null list leaves the component's default in place, which is the single entry 3200.
        if (queues != null) s.m_queues = queues;
        return (r, assets);
    }

    static int[] Queues(Renderer r) => r.sharedMaterials.Select(m => m.renderQueue).ToArray();

    [Theory]
    [InlineData(3, null, new[] { 3200, 2001, 2002 })]          // the default sets the first slot only
    [InlineData(1, new[] { 3100, 3300 }, new[] { 3100 })]      // extra entries are ignored
    [InlineData(2, new int[0], new[] { 2000, 2001 })]          // an empty list changes nothing
    [InlineData(3, new[] { 1990, 2450, 4000 }, new[] { 1990, 2450, 4000 })]
    public void Sets_the_queue_of_each_slot_it_names(int materials, int[]? queues, int[] expected)
    {
        using var host = new HeadlessHost();
        var (r, assets) = Object(materials, queues);
        host.Step();
        Assert.Equal(expected, Queues(r));
        // The assets keep their starting queues, so the new values must sit on other material
        // objects than these.
        for (var i = 0; i < assets.Length; i++) Assert.Equal(2000 + i, assets[i].renderQueue);
    }

    [Fact]
    public void Other_objects_using_the_same_asset_keep_the_assets_queue()
    {
        using var host = new HeadlessHost();
        var shared = new Material(Plain, "shared");
        var (a, _) = Object(1, new[] { 3500 }, new[] { shared });
        var other = new SceneObject("other").AddComponent<MeshRenderer>();
        other.sharedMaterial = shared;
        host.Step();
        Assert.Equal(3500, a.sharedMaterial!.renderQueue);
        Assert.NotSame(shared, a.sharedMaterial);
        Assert.Same(shared, other.sharedMaterial);
        // This material was created without a queue, so Geometry is the value it began with.
        Assert.Equal(RenderQueue.Geometry, shared.renderQueue);
    }

    [Fact]
    public void Without_a_renderer_it_does_nothing_and_a_clone_keeps_its_own_list()
    {
        using var host = new HeadlessHost();
        // With no renderer beside it, the component must get through the step without throwing and
        // keep its default list.
        var bare = new SceneObject("bare").AddComponent<SetRenderQueue>();
        host.Step();
        var (r, _) = Object(1, new[] { 3000 });
        var clone = SceneObject.Instantiate(r.sceneObject);
        // Only the clone's list is changed, before the step that applies it. If both components
        // held the same array, the first object would end at 3600 too.
        clone.GetComponent<SetRenderQueue>()!.m_queues[0] = 3600;
        host.Step();
        Assert.Equal(3000, r.sharedMaterial!.renderQueue);
        Assert.Equal(3600, clone.GetComponent<MeshRenderer>()!.sharedMaterial!.renderQueue);
        Assert.Equal(new[] { 3200 }, bare.m_queues);
    }
}
