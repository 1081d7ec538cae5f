/*
 * Checks how materials are shared, copied and sorted into queues, and that shaders load by name. A
 * renderer starts out with the shared material it was given, and reading its material or materials
 * property swaps in a private copy that later reads return. The tests change such copies and then
 * look at the source and at other renderers, which must stay as they were.
 */
using System.Numerics;
using Gobble.Engine.Loop;
using Gobble.Engine.Rendering;
using Gobble.Engine.Scenes;
using Xunit;
using static Gobble.Engine.Tests.Rendering.RenderFixture;

namespace Gobble.Engine.Tests.Rendering;

public sealed class MaterialTests
{
    [Fact]
    public void Per_renderer_copies_change_without_touching_the_shared_asset_or_its_other_users()
    {
        using var host = new HeadlessHost();
        var shared = Mat("shared");
        shared.SetFloat("gloss", 0.2f);
        var cube = Cube();
        var a = MakeRenderer("a", cube, Vector3.Zero, shared);
        var b = MakeRenderer("b", cube, Vector3.One, shared);

        // This read is what makes the copy, so it has side effects. Code that only needs to look
        // at a material should read sharedMaterial.
        var own = a.material!;
        own.color = new Color(1, 0, 0);
        own.renderQueue = 3100;
        own.SetFloat("gloss", 0.9f);

        Assert.NotSame(shared, own);
        Assert.Same(own, a.sharedMaterial);           // the copy is now what the renderer draws with
        Assert.Same(own, a.material);                 // and it is made once
        Assert.Equal(Color.white, shared.color);
        Assert.Equal(RenderQueue.Geometry, shared.renderQueue);
        Assert.Equal(0.2f, shared.GetFloat("gloss"));
        Assert.Same(shared, b.sharedMaterial);
        Assert.Equal(0.9f, own.GetFloat("gloss"));
    }

    [Fact]
    public void A_copy_keeps_every_setting_of_its_source()
    {
        var tex = new Texture(2, 2);
        // Sets values that a freshly made material would be unlikely to have, so a setting missed
        // by the copy shows up below.
        var src = new Material(TestShader, "src")
        {
            color = new Color(0.1f, 0.2f, 0.3f, 0.4f), mainTexture = tex, renderQueue = 2450, blend = BlendMode.Additive,
            cull = CullMode.Front, zWrite = false, textureScale = new Vector2(2, 3),
        };
        src.SetColor("tint", new Color(1, 0, 1));
        var copy = new Material(src);
        Assert.Equal(src.color, copy.color);
        Assert.Same(tex, copy.mainTexture);
        Assert.Equal((2450, BlendMode.Additive, CullMode.Front, false), (copy.renderQueue, copy.blend, copy.cull, copy.zWrite));
        Assert.Equal(new Vector2(2, 3), copy.textureScale);
        // The colour was given without alpha, which reads back as 1 in the fourth component.
        Assert.Equal(new Vector4(1, 0, 1, 1), copy.GetVector("tint"));
        Assert.NotEqual(src.id, copy.id);
        // Changes the copy after the fact: the named values must be copied too, not held in a
        // table that both materials use.
        copy.SetColor("tint", new Color(0, 0, 0));
        Assert.Equal(new Vector4(1, 0, 1, 1), src.GetVector("tint"));
    }

    [Fact]
    public void The_queue_follows_the_shader_until_set_and_transparency_starts_above_geometry_last()
    {
        // Empty sources are enough here, since the test only reads the queue that the material
        // takes from its shader.
        var shader = new Shader("s", "", "", RenderQueue.AlphaTest);
        var m = new Material(shader);
        Assert.Equal(RenderQueue.AlphaTest, m.renderQueue);
        Assert.False(m.isTransparent);
        // Tests both sides of the limit: GeometryLast itself is still opaque, and one above it is
        // transparent.
        m.renderQueue = RenderQueue.GeometryLast;
        Assert.False(m.isTransparent);
        m.renderQueue = RenderQueue.GeometryLast + 1;
        Assert.True(m.isTransparent);
    }

    [Fact]
    public void A_cloned_renderer_shares_the_materials_but_makes_its_own_copies()
    {
        using var host = new HeadlessHost();
        var shared = Mat("shared");
        var original = MakeRenderer("o", Cube(), Vector3.Zero, shared, Mat("second"));
        var clone = SceneObject.Instantiate(original.sceneObject).GetComponent<MeshRenderer>()!;
        Assert.Same(shared, clone.sharedMaterials[0]);
        // Reading materials on the clone makes the clone's copies, so the new queue reaches
        // neither the original renderer nor the shared asset.
        clone.materials[0].renderQueue = 3300;
        Assert.Same(shared, original.sharedMaterials[0]);
        Assert.Equal(RenderQueue.Geometry, shared.renderQueue);
        // The clone registers itself as a renderer alongside the original.
        Assert.Equal(2, Renderers.all.Count);
    }

    [Fact]
    public void Unknown_shaders_fail_with_the_files_they_need()
    {
        var e = Assert.Throws<FileNotFoundException>(() => Shader.Find("no_such_shader"));
        // The message must name both files, so that whoever adds a shader can see what is missing.
        Assert.Contains("no_such_shader.vs", e.Message);
        Assert.Contains("no_such_shader.fs", e.Message);
    }

    [Fact]
    public void The_built_in_shaders_load_from_the_content()
    {
        foreach (var name in new[] { Shader.Lit, Shader.Unlit, Shader.Outline, Shader.BlobShadow })
        {
            var s = Shader.Find(name);
            // Each built-in shader's sources must contain these two names.
            Assert.Contains("instanceTransform", s.vertexSource);
            Assert.Contains("finalColor", s.fragmentSource);
        }
        var outline = BuiltinMaterials.Outline(Color.black, 0.02f);
        // With front faces culled, only the back faces of the outline are drawn.
        Assert.Equal(CullMode.Front, outline.cull);
        Assert.Equal(0.02f, outline.GetFloat("outlineWidth"));
    }
}
