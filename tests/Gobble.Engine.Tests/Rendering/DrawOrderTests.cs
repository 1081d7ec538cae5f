/*
 * Checks which draws DrawList.Build produces for a camera, in what order, and with which mesh,
 * sub-mesh and material. Each test creates a HeadlessHost, a camera and some renderers, then
 * passes Renderers.all to Build and reads the entries by index. The list is a snapshot: after a
 * renderer, object or bone changes, Build has to run again before the entries show it. The second
 * class covers skinned renderers, whose sub-meshes are placed by bones.
 */
using System.Numerics;
using Gobble.Engine.Loop;
using Gobble.Engine.Rendering;
using Gobble.Engine.Scenes;
using Xunit;
using static Gobble.Engine.Tests.Rendering.RenderFixture;

namespace Gobble.Engine.Tests.Rendering;

public sealed class DrawOrderTests
{
    /// <summary>
    /// Reduces each draw to "renderer:material", so one assertion compares both the order and the
    /// set of draws.
    /// </summary>
    static List<string> Order(DrawList list)
    {
        var names = new List<string>();
        for (var i = 0; i < list.count; i++) names.Add(list[i].renderer!.name + ":" + list[i].material.name);
        return names;
    }

    [Fact]
    public void Opaque_queues_draw_first_by_queue_then_transparent_ones_far_to_near()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(new Vector3(0, 0, 10), Vector3.Zero);
        var cube = Cube();
        var ground = Mat("ground", 1990);
        var solid = Mat("solid");
        var glass = Mat("glass", RenderQueue.Transparent);
        var overlay = Mat("overlay", 3200);
        // The camera is at z = 10 looking towards lower z, so the glass cubes are 6, 16 and 10
        // units away. They are created out of order so that creation order cannot pass for
        // sorting.
        MakeRenderer("near", cube, new Vector3(0, 0, 4), glass);
        MakeRenderer("far", cube, new Vector3(0, 0, -6), glass);
        MakeRenderer("mid", cube, new Vector3(0, 0, 0), glass);
        // This cube is the nearest of the transparent ones and also has the highest queue, so it
        // must come last.
        MakeRenderer("top", cube, new Vector3(1, 0, 5), overlay);
        MakeRenderer("box", cube, new Vector3(2, 0, 0), solid);
        MakeRenderer("floor", cube, new Vector3(0, -2, 0), ground);

        var list = new DrawList();
        list.Build(cam, Renderers.all);
        Assert.Equal(new[] { "floor:ground", "box:solid", "far:glass", "mid:glass", "near:glass", "top:overlay" }, Order(list));
    }

    [Fact]
    public void Opaque_draws_of_one_material_and_mesh_sit_together_so_they_batch()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(new Vector3(0, 0, 20), Vector3.Zero);
        var a = Cube();
        var b = Cube();
        var red = Mat("red");
        var blue = Mat("blue");
        // Makes eight draws from two meshes and two materials, two for each pairing, created in
        // alternation. Left in creation order, neighbours would keep changing mesh, and nothing
        // would batch.
        for (var i = 0; i < 4; i++)
        {
            MakeRenderer($"a{i}", a, new Vector3(i - 2, 0, 0), i % 2 == 0 ? red : blue);
            MakeRenderer($"b{i}", b, new Vector3(i - 2, 2, 0), i % 2 == 0 ? blue : red);
        }
        var list = new DrawList();
        list.Build(cam, Renderers.all);
        // Counts stretches of neighbours that share both material and mesh by reference. The first
        // draw opens run 1 and each change adds one, so four pairings give at least four runs, and
        // exactly four only when each pairing sits together.
        var runs = 1;
        for (var i = 1; i < list.count; i++)
            if (!ReferenceEquals(list[i].material, list[i - 1].material) || !ReferenceEquals(list[i].mesh, list[i - 1].mesh)) runs++;
        Assert.Equal(4, runs);
    }

    [Fact]
    public void A_mesh_steps_down_its_chain_of_builds_as_it_gets_smaller_on_screen_and_a_mesh_without_one_keeps_its_own()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(new Vector3(0, 0, 10), Vector3.Zero);
        cam.targetSize = (400, 720);
        // Near, middle below 200 px, far below 70 px.
        var full = Cube();
        var middle = Cube();
        full.lowDetail = middle;
        // Only this first threshold is set here; the middle mesh keeps its default one for the
        // step to the coarsest build.
        full.lowDetailBelowPixels = 200;
        middle.lowDetail = Cube();
        var plain = Cube();
        // A build that names itself as its coarser build must not hang the draw.
        var looped = Cube();
        looped.lowDetail = looped;
        var mat = Mat("solid");
        // A unit cube is about 370 px across at 4 units, about 150 px at 10 and about 37 px at 40 (60° view, 720 px tall).
        MakeRenderer("near", full, new Vector3(0, 0, 6), mat);
        MakeRenderer("middle", full, new Vector3(0, 0, 0), mat);
        MakeRenderer("far", full, new Vector3(0, 0, -30), mat);
        MakeRenderer("plainFar", plain, new Vector3(2, 0, -30), mat);
        MakeRenderer("looped", looped, new Vector3(-2, 0, -30), mat);

        var list = new DrawList();
        list.Build(cam, Renderers.all);
        // Finds the mesh chosen for a renderer by name. It throws when the renderer has no draw,
        // so a culled cube is reported as such and not as a wrong mesh.
        Mesh MeshOf(string name)
        {
            for (var i = 0; i < list.count; i++) if (list[i].renderer!.name == name) return list[i].mesh;
            throw new InvalidOperationException(name + " not drawn");
        }
        Assert.Same(full, MeshOf("near"));
        // About 150 px is below the first threshold of 200 but not below the second of 70, so the
        // walk stops at the middle build. The far cube, at about 37 px, passes both.
        Assert.Same(middle, MeshOf("middle"));
        Assert.Same(middle.lowDetail, MeshOf("far"));
        Assert.Same(plain, MeshOf("plainFar"));
        Assert.Same(looped, MeshOf("looped"));
    }

    [Fact]
    public void Extra_materials_draw_the_last_sub_mesh_again_and_every_slot_is_listed()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(new Vector3(0, 0, 10), Vector3.Zero);
        var r = MakeRenderer("character", Cube(), Vector3.Zero, Mat("body"), Mat("outline", 2100));
        var list = new DrawList();
        list.Build(cam, Renderers.all);
        Assert.Equal(2, list.count);
        Assert.Equal("body", list[0].material.name);
        Assert.True(list[0].castShadow);
        Assert.Equal("outline", list[1].material.name);
        // The cube has a single sub-mesh, so the second material draws index 0 again. That extra
        // draw casts no shadow, while the first one does.
        Assert.Equal(0, list[1].subMesh);
        Assert.False(list[1].castShadow);
        Assert.Same(r, list[1].renderer);
    }

    [Fact]
    public void Objects_out_of_view_behind_the_camera_or_on_a_hidden_layer_are_left_out()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(new Vector3(0, 0, 10), Vector3.Zero);
        var cube = Cube();
        var m = Mat("m");
        MakeRenderer("seen", cube, Vector3.Zero, m);
        MakeRenderer("behind", cube, new Vector3(0, 0, 20), m);
        MakeRenderer("aside", cube, new Vector3(100, 0, 0), m);
        var hidden = MakeRenderer("hidden", cube, new Vector3(1, 0, 0), m);
        hidden.sceneObject.layer = 5;
        // Clears bit 5 and leaves the other layer bits set, so only objects on layer 5 are hidden
        // from this camera.
        cam.cullingMask = ~(1 << 5);
        var list = new DrawList();
        list.Build(cam, Renderers.all);
        Assert.Equal(new[] { "seen:m" }, Order(list));
        // Counts the cube behind the camera and the one far to the side. The cube on the hidden
        // layer is left out without being counted as culled.
        Assert.Equal(2, list.culled);
    }

    [Fact]
    public void A_disabled_renderer_or_inactive_object_is_not_drawn()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(new Vector3(0, 0, 10), Vector3.Zero);
        var a = MakeRenderer("a", Cube(), Vector3.Zero, Mat("m"));
        var b = MakeRenderer("b", Cube(), Vector3.One, Mat("m"));
        a.enabled = false;
        b.sceneObject.SetActive(false);
        var list = new DrawList();
        list.Build(cam, Renderers.all);
        Assert.Equal(0, list.count);
        b.sceneObject.SetActive(true);
        // Builds into the same list again. The count of 1 shows that Build picks up the
        // reactivated object, while the disabled renderer stays out.
        list.Build(cam, Renderers.all);
        Assert.Equal(1, list.count);
    }
}

/// <summary>
/// Covers a renderer that draws each sub-mesh at the position of its own bone, and what happens to
/// those bones when the object is cloned.
/// </summary>
public sealed class SkinnedRendererTests
{
    [Fact]
    public void Each_part_is_drawn_at_its_bone_by_every_material_and_a_clone_follows_its_own_bones()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(new Vector3(0, 2, 10), Vector3.Zero);
        var b = new MeshBuilder();
        Shapes.Sphere(b, 0.3f);
        // Ends sub-mesh 0, the sphere, so that the box becomes sub-mesh 1. Without this call both
        // shapes would share one index range and could not follow separate bones.
        b.EndSubMesh();
        Shapes.Box(b, new Vector3(0.2f, 0.6f, 0.2f));
        var mesh = b.ToMesh("Bbobbi");
        var root = new SceneObject("Bbobbi");
        var head = new SceneObject("Head", root.transform);
        var arm = new SceneObject("Arm", root.transform);
        head.transform.localPosition = new Vector3(0, 1, 0);
        arm.transform.localPosition = new Vector3(0.5f, 0.5f, 0);
        var r = root.AddComponent<SkinnedMeshRenderer>();
        r.mesh = mesh;
        // The array index matches the sub-mesh index: the head carries the sphere and the arm
        // carries the box.
        r.bones = new[] { head.transform, arm.transform };
        r.sharedMaterials = new[] { Mat("body"), Mat("outline", 2010) };

        var list = new DrawList();
        list.Build(cam, Renderers.all);
        // Two sub-meshes times two materials. Here the second material covers both parts, not just
        // the last sub-mesh.
        Assert.Equal(4, list.count);
        var at = new List<(string, int, Vector3)>();
        for (var i = 0; i < list.count; i++) at.Add((list[i].material.name, list[i].subMesh, list[i].model.Translation));
        Assert.Contains(("body", 0, new Vector3(0, 1, 0)), at);
        Assert.Contains(("body", 1, new Vector3(0.5f, 0.5f, 0)), at);
        Assert.Contains(("outline", 0, new Vector3(0, 1, 0)), at);
        Assert.Contains(("outline", 1, new Vector3(0.5f, 0.5f, 0)), at);
        // The head bone lifts the sphere of radius 0.3 to height 1, so its top is near 1.3. Bounds
        // taken from the mesh without the bones would end far lower.
        Assert.True(r.bounds.max.Y > 1.25f);

        var clone = SceneObject.Instantiate(root);
        clone.transform.position = new Vector3(-2, 0, 0);
        var cr = clone.GetComponent<SkinnedMeshRenderer>()!;
        // Cloning must point the bones at the clone's own children; otherwise both characters
        // would move with the original's skeleton.
        Assert.Same(clone.transform.Find("Head"), cr.bones[0]);
        arm.transform.localPosition = new Vector3(0.5f, 0.9f, 0);     // the original's arm moves; the clone's stays
        list.Build(cam, Renderers.all);
        var cloneArm = 0;
        // The clone's arm is at -2 + 0.5 = -1.5 across and still 0.5 up, although the original's
        // arm has moved to 0.9. It is found twice, once per material.
        for (var i = 0; i < list.count; i++)
            if (list[i].renderer == cr && list[i].subMesh == 1 && list[i].model.Translation == new Vector3(-1.5f, 0.5f, 0)) cloneArm++;
        Assert.Equal(2, cloneArm);
    }
}
