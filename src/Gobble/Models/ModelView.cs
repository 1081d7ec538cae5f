using System.Numerics;
using Gobble.Engine.Rendering;
using Gobble.Engine.Scenes;
using Camera = Gobble.Engine.Rendering.Camera;
using OBSTACLE_TYPE = Gobble.Config.OBSTACLE_TYPE;

namespace Gobble.Models;

/// <summary>
/// Draws one kind's model into a rectangle of the current target, seen from the play camera's angle (above, from
/// the front, about 45°), framed to fill the rectangle. Used by the gallery and the goal icons.
/// </summary>
public sealed class ModelView : IDisposable
{
    readonly SceneObject _cameraObject;
    readonly Camera _camera;
    readonly DrawList _list = new();

    public ModelView()
    {
        _cameraObject = new SceneObject("ModelViewCamera");
        _camera = _cameraObject.AddComponent<Camera>();
        // Off, so it never becomes the main camera; its matrices still work.
        _camera.enabled = false;
        _camera.fieldOfView = 28f;
        _camera.nearClipPlane = 0.05f;
        _camera.farClipPlane = 60f;
    }

    /// <summary>The way the view looks: down and forward, as the hole's camera does.</summary>
    public static readonly Vector3 ViewDirection = Vector3.Normalize(new Vector3(0, -1f, 1.1f));

    /// <summary>Draws <paramref name="kind"/> turned by <paramref name="yawDegrees"/> into the pixel rectangle (origin top left) of the current target.</summary>
    public void Draw(IGraphicsDevice device, OBSTACLE_TYPE kind, int x, int y, int width, int height, float yawDegrees, bool shadow = true)
    {
        if (width <= 0 || height <= 0) return;
        var mesh = ModelLibrary.GetMesh(kind);
        var b = mesh.bounds;
        var pivot = new Vector3(b.center.X, 0, b.center.Z);
        var model = Matrix4x4.CreateTranslation(-pivot) * Matrix4x4.CreateRotationY(yawDegrees * MathF.PI / 180f);
        var size = b.size;
        // A sphere around the turning model frames it whatever its yaw.
        var radius = 0.5f * MathF.Sqrt(size.X * size.X + size.Y * size.Y + size.Z * size.Z);
        var centre = new Vector3(0, b.center.Y, 0);
        _camera.targetSize = (width, height);
        var half = _camera.fieldOfView * MathF.PI / 360f;
        var fit = MathF.Min(MathF.Tan(half), MathF.Tan(half) * _camera.aspect);
        var distance = radius / MathF.Sin(MathF.Atan(fit)) * 0.92f;
        _camera.transform.position = centre - ViewDirection * distance;
        _camera.transform.LookAt(centre);

        _list.Clear();
        _list.Add(mesh, ModelLibrary.material, model, shadow);
        _list.Sort();
        device.DrawScene(_camera, _list, x, y, width, height, shadow);
    }

    public void Dispose() => SceneObject.DestroyImmediate(_cameraObject);
}
