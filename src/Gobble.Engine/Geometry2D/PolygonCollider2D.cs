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

    /// <summary>
    /// Whether a world ray from <paramref name="origin"/> along <paramref name="direction"/> (x, y) meets the shape
    /// within <paramref name="distance"/>: it starts inside, or crosses an edge. A zero direction tests the origin only.
    /// </summary>
    public bool Raycast(Vector2 origin, Vector2 direction, float distance)
    {
        if (OverlapPoint(origin)) return true;
        if (direction == Vector2.Zero || distance <= 0f) return false;
        var end = origin + Vector2.Normalize(direction) * MathF.Min(distance, 1e6f);
        for (var p = 0; p < _shape.PathCount; p++)
        {
            var path = _shape.GetPath(p);
            for (int i = 0, j = path.Length - 1; i < path.Length; j = i++)
                if (SegmentsCross(origin, end, World(path[j]), World(path[i]))) return true;
        }
        return false;
    }

    Vector2 World(Vector2 local)
    {
        var w = transform.TransformPoint(new Vector3(local, 0f));
        return new Vector2(w.X, w.Y);
    }

    static bool SegmentsCross(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        var r = b - a;
        var s = d - c;
        var den = Triangle2D.Cross(r, s);
        if (MathF.Abs(den) < 1e-12f) return false;
        var t = Triangle2D.Cross(c - a, s) / den;
        var u = Triangle2D.Cross(c - a, r) / den;
        return t is >= 0f and <= 1f && u is >= 0f and <= 1f;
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
    internal static void Register(PolygonCollider2D collider)
    {
        var colliders = EngineContext.Current.colliders2D;
        if (!colliders.Contains(collider)) colliders.Add(collider);
    }

    internal static void Unregister(PolygonCollider2D collider) => EngineContext.Current.colliders2D.Remove(collider);

    /// <summary>The most recently enabled collider containing the point, or null.</summary>
    public static PolygonCollider2D? OverlapPoint(Vector2 worldPoint, uint layerMask = uint.MaxValue)
    {
        var colliders = EngineContext.Current.colliders2D;
        for (int i = colliders.Count - 1; i >= 0; i--)
        {
            PolygonCollider2D c = colliders[i];
            if ((layerMask & (1u << c.sceneObject.layer)) != 0 && c.OverlapPoint(worldPoint)) return c;
        }
        return null;
    }

    /// <summary>Every enabled collider a ray meets (see <see cref="PolygonCollider2D.Raycast"/>), most recently enabled first.</summary>
    public static void RaycastAll(Vector2 origin, Vector2 direction, float distance, List<PolygonCollider2D> results, uint layerMask = uint.MaxValue)
    {
        ArgumentNullException.ThrowIfNull(results);
        var colliders = EngineContext.Current.colliders2D;
        for (int i = colliders.Count - 1; i >= 0; i--)
        {
            PolygonCollider2D c = colliders[i];
            if ((layerMask & (1u << c.sceneObject.layer)) != 0 && c.Raycast(origin, direction, distance)) results.Add(c);
        }
    }

    /// <summary>Every enabled collider containing the point, most recently enabled first.</summary>
    public static void OverlapPointAll(Vector2 worldPoint, List<PolygonCollider2D> results, uint layerMask = uint.MaxValue)
    {
        ArgumentNullException.ThrowIfNull(results);
        var colliders = EngineContext.Current.colliders2D;
        for (int i = colliders.Count - 1; i >= 0; i--)
        {
            PolygonCollider2D c = colliders[i];
            if ((layerMask & (1u << c.sceneObject.layer)) != 0 && c.OverlapPoint(worldPoint)) results.Add(c);
        }
    }
}
