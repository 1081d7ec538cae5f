using System.Numerics;
using Gobble.Engine.Platform;
using Gobble.Engine.Scenes;

namespace Gobble.Engine.Rendering;

/// <summary>A line in space: where it starts and which way it runs (unit length).</summary>
public readonly record struct Ray(Vector3 origin, Vector3 direction)
{
    public Vector3 GetPoint(float distance) => origin + direction * distance;
}

/// <summary>
/// A perspective camera looking along its transform's forward (−z). Coordinates, as the UI's screen points:
/// screen points are pixels with the origin at the lower left and y up; viewport points are the same divided by
/// the pixel size (0..1); the z of both is the distance in front of the camera in world units. The pointer
/// reports top-left / y-down pixels: flip its y (height − y) before asking for a ray.
/// </summary>
public sealed class Camera : Component
{
    static List<Camera> Enabled => EngineContext.Current.rendering.cameras;

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView { get; set; } = 50f;
    public float nearClipPlane { get; set; } = 0.1f;
    public float farClipPlane { get; set; } = 200f;

    /// <summary>Layers drawn, one bit per layer.</summary>
    public int cullingMask { get; set; } = -1;

    /// <summary>Cameras draw by ascending depth.</summary>
    public float depth { get; set; }

    /// <summary>When set, the size of the image the camera renders to (an icon target) instead of the screen.</summary>
    public (int width, int height)? targetSize { get; set; }

    public int pixelWidth => targetSize?.width ?? Screen.width;
    public int pixelHeight => targetSize?.height ?? Screen.height;
    public float aspect => pixelHeight > 0 ? pixelWidth / (float)pixelHeight : 1f;

    /// <summary>The camera tagged "MainCamera", else the first enabled camera; null when there is none.</summary>
    public static Camera? main
    {
        get
        {
            var enabled = Enabled;
            for (var i = 0; i < enabled.Count; i++)
                if (enabled[i].sceneObject.CompareTag("MainCamera")) return enabled[i];
            return enabled.Count > 0 ? enabled[0] : null;
        }
    }

    public static IReadOnlyList<Camera> allCameras => Enabled;

    protected override void OnEnable() => Enabled.Add(this);
    protected override void OnDisable() => Enabled.Remove(this);

    /// <summary>World to camera space (the camera's transform without scale, inverted).</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var m = Matrix4x4.CreateFromQuaternion(transform.rotation) * Matrix4x4.CreateTranslation(transform.position);
            Matrix4x4.Invert(m, out var inv);
            return inv;
        }
    }

    /// <summary>OpenGL-style perspective (depth −1..1), for row vectors.</summary>
    public Matrix4x4 projectionMatrix
    {
        get
        {
            var f = 1f / MathF.Tan(fieldOfView * MathF.PI / 360f);
            float n = nearClipPlane, fa = farClipPlane;
            return new Matrix4x4(
                f / aspect, 0, 0, 0,
                0, f, 0, 0,
                0, 0, (fa + n) / (n - fa), -1,
                0, 0, 2f * fa * n / (n - fa), 0);
        }
    }

    public Matrix4x4 viewProjectionMatrix => worldToCameraMatrix * projectionMatrix;

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, worldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), projectionMatrix);
        var w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        return new Vector3((clip.X / w + 1f) * 0.5f, (clip.Y / w + 1f) * 0.5f, -view.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var tan = MathF.Tan(fieldOfView * MathF.PI / 360f);
        var ndcX = viewport.X * 2f - 1f;
        var ndcY = viewport.Y * 2f - 1f;
        var z = viewport.Z;
        var local = new Vector3(ndcX * tan * aspect * z, ndcY * tan * z, -z);
        return transform.position + Vector3.Transform(local, transform.rotation);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ScreenToViewportPoint(Vector3 screen) => new(screen.X / pixelWidth, screen.Y / pixelHeight, screen.Z);
    public Vector3 ViewportToScreenPoint(Vector3 viewport) => new(viewport.X * pixelWidth, viewport.Y * pixelHeight, viewport.Z);

    /// <summary>The ray from the camera through a viewport point.</summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var origin = transform.position;
        var through = ViewportToWorldPoint(new Vector3(viewport, 1f));
        return new Ray(origin, Vector3.Normalize(through - origin));
    }

    public Ray ScreenPointToRay(Vector2 screen) => ViewportPointToRay(new Vector2(screen.X / pixelWidth, screen.Y / pixelHeight));
}

/// <summary>
/// Keeps its camera at <see cref="followOffset"/> from the target and looks at the target, after every update and
/// tween of the frame (so it sees where things ended up).
/// </summary>
public sealed class FollowCamera : Component, ILateUpdate
{
    public Transform? target { get; set; }

    /// <summary>Camera position relative to the target, in world axes.</summary>
    public Vector3 followOffset { get; set; } = new(0, 3, -3.5f);

    /// <summary>Point looked at, relative to the target.</summary>
    public Vector3 lookAtOffset { get; set; }

    /// <summary>Seconds to close most of a gap to the wanted position; 0 follows rigidly.</summary>
    public float smoothTime { get; set; }

    /// <summary>The point followed, given the target's position; unset, the target itself (a game may frame its world).</summary>
    public Func<Vector3, Vector3>? focus { get; set; }

    Vector3 Focus => focus is { } f ? f(target!.position) : target!.position;

    public void LateUpdate()
    {
        if (target == null || !target.sceneObject.IsAlive) return;
        var focused = Focus;
        var goal = focused + followOffset;
        if (smoothTime > 0f)
        {
            var k = 1f - MathF.Exp(-Loop.Time.deltaTime * 3f / smoothTime);
            transform.position = Vector3.Lerp(transform.position, goal, k);
        }
        else transform.position = goal;
        transform.LookAt(focused + lookAtOffset);
    }

    /// <summary>Puts the camera where it belongs at once (after a teleport of the target).</summary>
    public void Snap()
    {
        if (target == null) return;
        var focused = Focus;
        transform.position = focused + followOffset;
        transform.LookAt(focused + lookAtOffset);
    }
}
