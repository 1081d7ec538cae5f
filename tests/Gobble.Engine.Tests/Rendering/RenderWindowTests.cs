/*
 * Renders a small scene in a hidden window, saves a screenshot and checks single pixels against
 * broad colour limits. Solid builds each mesh object, the pipeline draws them through the 3D pass,
 * and the local function At maps a world point through the camera to an image pixel. The sampled
 * points are tied to the sizes and positions of the objects, so moving an object or the camera
 * means choosing new points.
 */
using System.Numerics;
using Gobble.Engine.Backends.Raylib;
using Gobble.Engine.Loop;
using Gobble.Engine.Rendering;
using Gobble.Engine.Scenes;
using Xunit;
using RL = Raylib_cs.Raylib;
using Gobble.TestSupport;

namespace Gobble.Engine.Tests.Rendering;

[Collection(TestCollections.Window)]
public sealed class RenderWindowTests
{
    static MeshRenderer Solid(string name, Action<MeshBuilder> shape, Vector3 at, Material m)
    {
        var b = new MeshBuilder();
        shape(b);
        var o = new SceneObject(name);
        o.transform.position = at;
        var r = o.AddComponent<MeshRenderer>();
        r.mesh = b.ToMesh(name);
        r.sharedMaterial = m;
        return r;
    }

    [SkippableFact]
    public void A_small_lit_scene_draws_its_objects_colours_shadows_and_sky()
    {
        // Without a display the test is reported as skipped, before any window is opened.
        Skip.IfNot(RaylibWindow.DisplayAvailable(out var reason), reason);
        using var host = new HeadlessHost();
        using var window = new RaylibWindow();
        window.Open("render smoke", hidden: true);
        // Window and engine screen get the same size, because pixels are looked up with points the
        // camera computes; a mismatch would sample the wrong place.
        RL.SetWindowSize(405, 720);
        Engine.Platform.Screen.SetSize(405, 720);
        var renderer = new RaylibRenderer();
        host.loop.renderer = renderer;
        // Using locals are disposed in reverse order, so the pass goes while its window is still
        // open.
        using var pass = new Raylib3DPass();
        RenderPipeline.Add(pass);

        // The box is 0.2 high and centred at -0.1, so its top lies at height 0, where the ball
        // rests and the ground samples are taken.
        var ground = Solid("ground", b => Shapes.Box(b, new Vector3(4, 0.2f, 6)), new Vector3(0, -0.1f, 0), BuiltinMaterials.Lit("ground", new Color(0.2f, 0.75f, 0.25f)));
        ground.castShadows = false;
        var ball = Solid("ball", b => Shapes.Sphere(b, 0.4f), new Vector3(0, 0.4f, 0), BuiltinMaterials.Lit("ball", new Color(0.15f, 0.35f, 0.95f)));
        // An outline drawn over the same mesh by another shader must leave the mesh's own colours alone.
        ball.sharedMaterials = new[] { ball.sharedMaterial!, BuiltinMaterials.Outline(Color.black, 0.03f) };
        var glass = BuiltinMaterials.Unlit("glass", new Color(0.2f, 0.3f, 1f, 0.5f));
        glass.blend = BlendMode.Alpha;
        glass.renderQueue = RenderQueue.Transparent;
        Solid("pane", b => Shapes.Box(b, new Vector3(0.8f, 0.8f, 0.05f)), new Vector3(0.7f, 0.4f, -1f), glass);

        var camObject = new SceneObject("camera") { tag = "MainCamera" };
        var cam = camObject.AddComponent<Camera>();
        camObject.transform.position = new Vector3(0, 3, -3.5f);
        camObject.transform.LookAt(Vector3.Zero);

        // The process id keeps test runs going on at the same time from writing to one file.
        var path = Path.Combine(Path.GetTempPath(), $"gobble-render-{Environment.ProcessId}.png");
        host.Step(3);
        // The path is set after three frames, and the next one writes the image.
        renderer.screenshotPath = path;
        host.Step();
        // Ground, ball, outline and pane need at least one call each.
        Assert.True(pass.drawCalls >= 4, $"{pass.drawCalls} draw calls");

        var image = RL.LoadImage(path);
        try
        {
            Raylib_cs.Color At(Vector3 world)
            {
                // Screen points count from the lower left; image rows from the top.
                var s = cam.WorldToScreenPoint(world);
                return RL.GetImageColor(image, (int)s.X, image.Height - 1 - (int)s.Y);
            }
            var ballPixel = At(new Vector3(0, 0.4f, 0));
            // At 0.415 from the centre the point is outside the 0.4 ball but within its 0.03
            // outline, which reaches 0.43.
            var rim = At(new Vector3(0.415f, 0.4f, 0));
            Assert.True(rim.R < 60 && rim.G < 60, $"outline {rim.R},{rim.G},{rim.B}");
            Assert.True(ballPixel.B > 150 && ballPixel.R < 90, $"ball {ballPixel.R},{ballPixel.G},{ballPixel.B}");
            var grass = At(new Vector3(-0.8f, 0, -1f));
            Assert.True(grass.G > 120 && grass.R < grass.G / 2 + 20, $"ground {grass.R},{grass.G},{grass.B}");
            // The blob shadow darkens the ground where the ball stands, here just in front of it.
            var shade = At(new Vector3(0.0f, 0, -0.3f));
            Assert.True(shade.G < grass.G - 8, $"shadow {shade.G} vs ground {grass.G}");
            // The glass pane tints what is behind it blue.
            var tinted = At(new Vector3(0.7f, 0.4f, -1f));
            Assert.True(tinted.B > tinted.R + 40, $"pane {tinted.R},{tinted.G},{tinted.B}");
            var sky = RL.GetImageColor(image, 200, 4);
            Assert.True(sky.B > 200 && sky.B > sky.R, $"sky {sky.R},{sky.G},{sky.B}");
        }
        finally
        {
            RL.UnloadImage(image);
            // Setting the variable to any value keeps the image for viewing; otherwise it is
            // deleted even when an assertion fails.
            if (Environment.GetEnvironmentVariable("GOBBLE_KEEP_SHOTS") == null) File.Delete(path);
        }
    }
}
