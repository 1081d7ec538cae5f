/*
 * Tells how a body moves; the default value is Static.
 */
namespace Gobble.Engine.Physics;

public enum BodyType
{
    Static,
    Kinematic,
    Dynamic,
}
