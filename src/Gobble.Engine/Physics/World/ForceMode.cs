namespace Gobble.Engine.Physics;

public enum ForceMode
{
    /// <summary>A force in newtons, integrated over the next step.</summary>
    Force,
    /// <summary>An acceleration, integrated over the next step whatever the mass.</summary>
    Acceleration,
    /// <summary>A momentum change applied at once.</summary>
    Impulse,
    /// <summary>A velocity change applied at once whatever the mass.</summary>
    VelocityChange,
}
