using System.Numerics;
using Gobble.Engine.Loop;
using Gobble.Engine.Scenes;

namespace Gobble.Engine.Geometry2D;

/// <summary>
/// A 2D polygon collider used as geometry: paths in its object's local x/y plane (see
/// <see cref="PolygonShape2D"/> for how paths combine), point queries in world x/y.
/// </summary>
public sealed class PolygonCollider2D : Component
{
    private PolygonShape2D _shape = new();

    public PolygonShape2D shape => _shape;

    public int pathCount
    {
        get => _shape.PathCount;
        set => _shape.PathCount = value;
    }

    public void SetPath(int index, ReadOnlySpan<Vector2> points) => _shape.SetPath(index, points);

    /// <summary>Copies path <paramref name="index"/> (local coordinates) into <paramref name="into"/>, replacing its contents.</summary>
    public void GetPath(int index, List<Vector2> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        foreach (Vector2 p in _shape.GetPath(index)) into.Add(p);
    }

    /// <summary>Whether a world point (x, y) lies in the shape, through this object's transform.</summary>
    public bool OverlapPoint(Vector2 worldPoint)
    {
        Vector3 local = transform.InverseTransformPoint(new Vector3(worldPoint, 0f));
        return _shape.OverlapPoint(new Vector2(local.X, local.Y));
    }

    protected override void OnEnable() => Physics2D.Register(this);

    protected override void OnDisable() => Physics2D.Unregister(this);

    protected override void OnCloned(Component source)
    {
        var copy = new PolygonShape2D { OutlinePathCount = _shape.OutlinePathCount };
        for (int i = 0; i < _shape.PathCount; i++) copy.SetPath(i, _shape.GetPath(i));
        copy.PathCount = _shape.PathCount;
        _shape = copy;
    }
}

/// <summary>Point queries over the enabled 2D polygon colliders (what a 2D ray cast at a point finds).</summary>
public static class Physics2D
{
    private static readonly List<PolygonCollider2D> colliders = new();

    static Physics2D()
    {
        EngineState.Resetting += colliders.Clear;
    }

    internal static void Register(PolygonCollider2D collider)
    {
        if (!colliders.Contains(collider)) colliders.Add(collider);
    }

    internal static void Unregister(PolygonCollider2D collider) => colliders.Remove(collider);

    /// <summary>The most recently enabled collider containing the point, or null.</summary>
    public static PolygonCollider2D? OverlapPoint(Vector2 worldPoint, uint layerMask = uint.MaxValue)
    {
        for (int i = colliders.Count - 1; i >= 0; i--)
        {
            PolygonCollider2D c = colliders[i];
            if ((layerMask & (1u << c.sceneObject.layer)) != 0 && c.OverlapPoint(worldPoint)) return c;
        }
        return null;
    }

    /// <summary>Every enabled collider containing the point, most recently enabled first.</summary>
    public static void OverlapPointAll(Vector2 worldPoint, List<PolygonCollider2D> results, uint layerMask = uint.MaxValue)
    {
        ArgumentNullException.ThrowIfNull(results);
        for (int i = colliders.Count - 1; i >= 0; i--)
        {
            PolygonCollider2D c = colliders[i];
            if ((layerMask & (1u << c.sceneObject.layer)) != 0 && c.OverlapPoint(worldPoint)) results.Add(c);
        }
    }
}
