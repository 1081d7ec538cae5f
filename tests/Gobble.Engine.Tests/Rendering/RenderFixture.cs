/*
 * Builds the cameras, meshes, renderers and materials that rendering tests share, creating scene
 * objects directly, so a caller that needs an engine context must have it open first.
 */
using System.Numerics;
using Gobble.Engine.Rendering;
using Gobble.Engine.Scenes;

namespace Gobble.Engine.Tests.Rendering;

/// <summary>Small scenes for the rendering tests: a camera and meshes, no window.</summary>
internal static class RenderFixture
{
    /// <summary>
    /// One shader serves the materials from Mat, so they differ only by name and queue.
    /// </summary>
    public static readonly Shader TestShader = new("test", "", "");

    public static Camera MakeCamera(Vector3 position, Vector3 lookAt, float fov = 60f)
    {
        var o = new SceneObject("Camera") { tag = "MainCamera" };
        var cam = o.AddComponent<Camera>();
        cam.fieldOfView = fov;
        o.transform.position = position;
        o.transform.LookAt(lookAt);
        return cam;
    }

    public static Mesh Cube()
    {
        var b = new MeshBuilder();
        Shapes.Box(b, Vector3.One);
        return b.ToMesh("Cube");
    }

    public static MeshRenderer MakeRenderer(string name, Mesh mesh, Vector3 position, params Material[] materials)
    {
        var o = new SceneObject(name);
        o.transform.position = position;
        var r = o.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterials = materials;
        return r;
    }

    public static Material Mat(string name, int? queue = null)
    {
        var m = new Material(TestShader, name);
        // Null keeps the queue the material was created with; any given number, 0 included, is
        // set.
        if (queue is { } q) m.renderQueue = q;
        return m;
    }
}
