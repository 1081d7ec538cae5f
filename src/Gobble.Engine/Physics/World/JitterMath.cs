using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace Gobble.Engine.Physics;

/// <summary>Conversions between System.Numerics and Jitter2 math types (same memory layout).</summary>
internal static class JitterMath
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 ToNumerics(this JVector v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion ToNumerics(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static JMatrix ToMatrix(Quaternion q) => JMatrix.CreateFromQuaternion(q.ToJ());

    /// <summary>Jitter2 damping is a factor taken off every step; ours is a rate per second.</summary>
    public static float DampingFactor(float perSecond, float dt)
    {
        if (perSecond <= 0f || dt <= 0f) return 0f;
        return Math.Clamp(1f - MathF.Exp(-perSecond * dt), 0f, 1f);
    }
}
