using System.Numerics;

namespace Gobble;

/// <summary>
/// A path painted on the ground: a polyline of ground points (x, z) and its full width. It is only looked at:
/// nothing stands on it differently and the hole cuts through it like the rest of the ground.
/// </summary>
public sealed record GroundPath(Vector2[] points, float width, GroundPathKind kind);
