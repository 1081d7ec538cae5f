using System.Numerics;
using Gobble.Engine;
using Gobble.Engine.Rendering;
using Gobble.Engine.Scenes;

namespace Gobble.Models;

/// <summary>
/// The hole's visible parts. The opening itself is the cut in the drawn ground; under it hangs a dark pit that
/// swallows falling objects from view, and a thin bright rim marks the edge. Built as the hole's <c>body</c>
/// (scaled by the level) with a <c>mask</c> child (local x scale 1): at scale 1 the opening's radius is
/// <see cref="radius"/>, so body × mask × 0.3 is the hole radius, as the hole computes it.
/// </summary>
public static class HoleLook
{
    public const float radius = 0.3f;

    /// <summary>How deep the pit reaches below the ground, in units of the opening's radius.</summary>
    public const float depthInRadii = 2.4f;

    // Made once and shared by every engine context in the process.
    static readonly object Gate = new();
    static Mesh? _pit, _rim;
    static Material? _pitMaterial, _rimMaterial;

    public static (Transform body, Transform mask) Build(Transform parent)
    {
        var body = new SceneObject("body", parent);
        var mask = new SceneObject("mask", body.transform);
        Material pit, rim;
        lock (Gate)
        {
            pit = _pitMaterial ??= BuiltinMaterials.Unlit("HolePit");
            rim = _rimMaterial ??= BuiltinMaterials.Unlit("HoleRim");
        }
        Add(mask.transform, "Pit", PitMesh, pit);
        Add(mask.transform, "Rim", RimMesh, rim);
        return (body.transform, mask.transform);
    }

    static void Add(Transform parent, string name, Func<Mesh> mesh, Material material)
    {
        var o = new SceneObject(name, parent);
        var r = o.AddComponent<MeshRenderer>();
        r.mesh = mesh();
        r.sharedMaterial = material;
        r.castShadows = false;
    }

    /// <summary>An open tube seen from inside, a little wider than the cut so its top edge hides under the ground.</summary>
    public static Mesh PitMesh()
    {
        lock (Gate) return _pit ??= BuildPit();
    }

    static Mesh BuildPit()
    {
        var r = radius * 1.04f;
        var depth = radius * depthInRadii;
        var b = new MeshBuilder();
        var profile = new List<Vector2>();
        // Walking down the wall and in across the floor keeps the solid outside: the faces look inward.
        for (var i = 0; i <= 6; i++) profile.Add(new Vector2(r, -depth * i / 6f));
        profile.Add(new Vector2(r, -depth));
        profile.Add(new Vector2(0, -depth));
        Shapes.Lathe(b, profile, 40);
        var top = new Color(0.22f, 0.20f, 0.30f);
        var deep = new Color(0.01f, 0.01f, 0.02f);
        b.ColorVertices(0, p =>
        {
            var t = Math.Clamp(-p.Y / (depth * 0.45f), 0f, 1f);
            return Rgba32.From(Color.Lerp(top, deep, MathF.Sqrt(t)));
        });
        return b.ToMesh("HolePit");
    }

    public static Mesh RimMesh()
    {
        lock (Gate) return _rim ??= BuildRim();
    }

    static Mesh BuildRim()
    {
        var b = new MeshBuilder { color = Rgba32.From(new Color(0.96f, 0.97f, 1f)) };
        b.transform = Matrix4x4.CreateScale(1f, 0.35f, 1f) * Matrix4x4.CreateTranslation(0, 0.004f, 0);
        // The cut is a polygon with its corners on the radius; the rim sits over its edges (0.98 of the radius for
        // 16 sides) so the ground between edge and circle does not show as a sliver inside the ring.
        Shapes.Torus(b, radius * 0.99f, 0.013f, 48, 6);
        return b.ToMesh("HoleRim");
    }
}
