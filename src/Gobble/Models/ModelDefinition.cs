using System.Numerics;

namespace Gobble.Models;

/// <summary>What a model file describes: a kind's look as primitives, and its colliders.</summary>
public sealed class ModelDefinition
{
    public required Config.OBSTACLE_TYPE kind { get; init; }
    public required string name { get; init; }
    /// <summary>The experience the kind gives (its level), as the content guide sets it.</summary>
    public required ushort level { get; init; }
    public required IReadOnlyList<ModelPart> parts { get; init; }
    /// <summary>The character id the kind is drawn as (standing, at a stage's scale) instead of parts; 0 for none.</summary>
    public ushort character { get; init; }
    public required IReadOnlyList<ColliderShape> colliders { get; init; }
    /// <summary>The file it came from, for messages.</summary>
    public required string source { get; init; }
}

public enum PartShape { Box, RoundedBox, Sphere, Hemisphere, Capsule, Cylinder, Cone, Torus, Lathe, Extrude, Tube }

/// <summary>One primitive of a model with its size, place and colour; repeated or mirrored copies included.</summary>
public sealed class ModelPart
{
    public PartShape shape { get; init; }
    public Vector3 size { get; init; } = Vector3.One;
    public float radius { get; init; } = 0.5f;
    public float radiusTop { get; init; } = -1f;
    public float height { get; init; } = 1f;
    public float tube { get; init; } = 0.1f;
    public float round { get; init; } = 0.05f;
    public float arc { get; init; } = 360f;
    public float topScale { get; init; } = 1f;
    public bool smoothSides { get; init; }
    public int segments { get; init; }
    public int rings { get; init; }
    public int smooth { get; init; }
    public IReadOnlyList<Vector3> points { get; init; } = Array.Empty<Vector3>();
    public IReadOnlyList<float> radii { get; init; } = Array.Empty<float>();
    public Vector3 position { get; init; }
    public Vector3 rotation { get; init; }
    public Vector3 scale { get; init; } = Vector3.One;
    public Engine.Color color { get; init; } = Engine.Color.white;
    public IReadOnlyList<PartRepeat> repeats { get; init; } = Array.Empty<PartRepeat>();
    /// <summary>Axis (0 x, 2 z) across which a mirrored copy is added; −1 for none.</summary>
    public int mirror { get; init; } = -1;
    /// <summary>Turn and move applied last, to the part with all its copies (a ring of petals tilted onto a flower head).</summary>
    public Vector3 placeRotation { get; init; }
    public Vector3 placePosition { get; init; }
}

/// <summary>Copies of a part: copy k is turned by k × <see cref="rotate"/> about <see cref="pivot"/> and moved by k × <see cref="step"/>.</summary>
public readonly record struct PartRepeat(int count, Vector3 step, Vector3 rotate, Vector3 pivot);

public enum ColliderKind { Box, Sphere, Capsule, Cylinder }

/// <summary>
/// A collider of a kind, for the physics: its centre and turn in the model's space, and its size
/// (box: full size; sphere: radius; capsule and cylinder: radius, height and axis 0 x, 1 y, 2 z).
/// </summary>
public readonly record struct ColliderShape(ColliderKind kind, Vector3 center, Vector3 rotation, Vector3 size, float radius, float height, int direction);

/// <summary>A model file that cannot be used; the message names the file and the place in it.</summary>
public sealed class ModelFormatException(string message) : Exception(message);
