/*
 * Checks the camera's conversions between world, viewport and screen, its choice of main camera,
 * and the follow camera. Each test creates a HeadlessHost first, then a camera from a position and
 * a point to look at, and compares results within a small tolerance. The conversion tests need no
 * frames, while the follow test steps the host so that update and late phases run.
 */
using System.Numerics;
using Gobble.Engine.Loop;
using Gobble.Engine.Platform;
using Gobble.Engine.Rendering;
using Gobble.Engine.Scenes;
using Xunit;
using static Gobble.Engine.Tests.Rendering.RenderFixture;

namespace Gobble.Engine.Tests.Rendering;

public sealed class CameraTests
{
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void The_point_looked_at_is_the_middle_of_the_view_at_its_distance()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(new Vector3(0, 3, -3.5f), Vector3.Zero);
        var vp = cam.WorldToViewportPoint(Vector3.Zero);
        // The viewport's middle is (0.5, 0.5), and Z carries the distance in world units, here the
        // square root of 9 + 12.25, about 4.61.
        Near(new Vector3(0.5f, 0.5f, new Vector3(0, 3, -3.5f).Length()), vp);
        Near(new Vector3(Screen.width / 2f, Screen.height / 2f, vp.Z), cam.WorldToScreenPoint(Vector3.Zero));
    }

    [Fact]
    public void Screen_points_have_their_origin_lower_left_with_y_up_as_the_UI_has_them()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(Vector3.Zero, new Vector3(0, 0, -1));
        var up = cam.WorldToScreenPoint(new Vector3(0, 1, -5));
        var right = cam.WorldToScreenPoint(cam.transform.right * 1 + new Vector3(0, 0, -5));
        Assert.True(up.Y > Screen.height / 2f, $"a point above the view's centre is drawn above it ({up})");
        Assert.True(right.X > Screen.width / 2f, $"a point to the camera's right is drawn right of centre ({right})");
        // At the edge of the vertical field of view a point sits on the screen's top edge.
        var half = cam.fieldOfView * MathF.PI / 360f;
        // fieldOfView is the full vertical angle in degrees, so multiplying by π/360 gives half of
        // it in radians. For 60 degrees at distance 5 the edge lies tan(30°) × 5, about 2.89,
        // above the centre.
        var top = cam.WorldToScreenPoint(new Vector3(0, MathF.Tan(half) * 5, -5));
        Assert.Equal(Screen.height, top.Y, 2);
    }

    /// <summary>
    /// The cases cover the screen's origin corner as well as inner points, at distances from 0.5 to
    /// 40.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 2f)]
    [InlineData(405f, 720f, 7.5f)]
    [InlineData(100f, 600f, 0.5f)]
    [InlineData(330f, 80f, 40f)]
    public void Screen_to_world_and_back_returns_the_same_point(float x, float y, float z)
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(new Vector3(1, 4, -5), new Vector3(0.5f, 0, 0.5f));
        var world = cam.ScreenToWorldPoint(new Vector3(x, y, z));
        Near(new Vector3(x, y, z), cam.WorldToScreenPoint(world), 2e-3f);
        // The distance is measured along the camera's forward.
        Assert.Equal(z, Vector3.Dot(world - cam.transform.position, cam.transform.forward), 3);
    }

    [Fact]
    public void A_ray_through_a_screen_point_passes_through_the_world_point_drawn_there()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(new Vector3(0, 3, -3.5f), Vector3.Zero);
        var target = new Vector3(0.7f, 0, 0.4f);
        var screen = cam.WorldToScreenPoint(target);
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // Solves origin.Y + t × direction.Y = 0, the point where the ray meets the ground plane.
        // This works because the target lies at height 0 and the camera looks down at it.
        var t = -ray.origin.Y / ray.direction.Y;
        Near(target, ray.GetPoint(t), 2e-3f);
    }

    [Fact]
    public void A_target_size_sets_the_aspect_and_the_pixel_size()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(Vector3.Zero, -Vector3.UnitZ);
        cam.targetSize = (200, 100);
        Assert.Equal(2f, cam.aspect);
        // A point straight ahead lands in the middle of the 200 × 100 target, not of the screen,
        // and keeps its distance of 3.
        Near(new Vector3(100, 50, 3), cam.WorldToScreenPoint(new Vector3(0, 0, -3)));
    }

    [Fact]
    public void Main_is_the_tagged_camera_else_the_first_enabled_one()
    {
        using var host = new HeadlessHost();
        Assert.Null(Camera.main);
        var plain = new SceneObject("plain").AddComponent<Camera>();
        Assert.Same(plain, Camera.main);
        var tagged = new SceneObject("tagged") { tag = "MainCamera" };
        var main = tagged.AddComponent<Camera>();
        Assert.Same(main, Camera.main);
        // Disabling the tagged camera must hand the role back to the plain one, so the tag alone
        // is not enough.
        main.enabled = false;
        Assert.Same(plain, Camera.main);
    }

    [Fact]
    public void The_follow_camera_keeps_its_offset_and_looks_at_the_target_after_the_target_moved()
    {
        using var host = new HeadlessHost();
        var target = new SceneObject("hole");
        var mover = target.AddComponent<Mover>();
        var cam = MakeCamera(Vector3.Zero, Vector3.UnitZ);
        var follow = cam.sceneObject.AddComponent<FollowCamera>();
        follow.target = target.transform;
        follow.followOffset = new Vector3(0, 3, -3.5f);
        host.Step(10);
        // The late phase runs after the target's update, so the camera sees this frame's position.
        Near(target.transform.position + follow.followOffset, cam.transform.position);
        // The camera sits at target + offset and looks at the target, so its forward is the offset
        // reversed and normalized.
        Near(Vector3.Normalize(-follow.followOffset), cam.transform.forward);
        Assert.True(mover.moved > 0);
        // A changed offset must take effect on the very next step.
        follow.followOffset = new Vector3(0, 5, -5.5f);
        host.Step();
        Near(target.transform.position + follow.followOffset, cam.transform.position);
    }

    /// <summary>
    /// Moves its object about 0.11 units per update. A camera that followed before this update
    /// would lag by that much, far beyond the tolerance of 0.001, and the test would fail.
    /// </summary>
    sealed class Mover : Component, IUpdate
    {
        public int moved;
        public void Update()
        {
            transform.position += new Vector3(0.1f, 0, 0.05f);
            moved++;
        }
    }
}
