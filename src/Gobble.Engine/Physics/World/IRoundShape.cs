namespace Gobble.Engine.Physics;

/// <summary>A collider sized by a radius and a height along an axis (capsule, cylinder).</summary>
internal interface IRoundShape
{
    float Radius { get; set; }
    float Height { get; set; }
}
