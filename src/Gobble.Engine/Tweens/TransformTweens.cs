using System.Numerics;
using Gobble.Engine.Scenes;

namespace Gobble.Engine.Tweening;

/// <summary>
/// Tweens of a transform's placement. Each takes the transform as its target, so <see cref="DOKill"/> (or
/// <see cref="Tweens.Kill"/> with the transform) stops them, and they stop by themselves once its object is destroyed.
/// </summary>
public static class TransformTweens
{
    // Static lambdas over the bound transform: cached once, so starting a tween allocates no closure.
    static readonly Func<object, Vector3> GetPosition = static o => ((Transform)o).position;
    static readonly Action<object, Vector3> SetPosition = static (o, v) => ((Transform)o).position = v;
    static readonly Func<object, Vector3> GetLocalPosition = static o => ((Transform)o).localPosition;
    static readonly Action<object, Vector3> SetLocalPosition = static (o, v) => ((Transform)o).localPosition = v;
    static readonly Func<object, float> GetLocalY = static o => ((Transform)o).localPosition.Y;
    static readonly Action<object, float> SetLocalY = static (o, y) =>
    {
        var t = (Transform)o;
        var p = t.localPosition;
        p.Y = y;
        t.localPosition = p;
    };
    static readonly Func<object, Vector3> GetLocalScale = static o => ((Transform)o).localScale;
    static readonly Action<object, Vector3> SetLocalScale = static (o, v) => ((Transform)o).localScale = v;
    static readonly Func<object, Quaternion> GetLocalRotation = static o => ((Transform)o).localRotation;
    static readonly Action<object, Quaternion> SetLocalRotation = static (o, q) => ((Transform)o).localRotation = q;

    public static Tweener<Vector3> DOMove(this Transform transform, Vector3 endValue, float duration) =>
        Bound(Checked(transform), Tweens.NewValue<Vector3, Vector3Math>(endValue, duration), GetPosition, SetPosition);

    public static Tweener<Vector3> DOLocalMove(this Transform transform, Vector3 endValue, float duration) =>
        Bound(Checked(transform), Tweens.NewValue<Vector3, Vector3Math>(endValue, duration), GetLocalPosition, SetLocalPosition);

    public static Tweener<float> DOLocalMoveY(this Transform transform, float endValue, float duration) =>
        Bound(Checked(transform), Tweens.NewValue<float, FloatMath>(endValue, duration), GetLocalY, SetLocalY);

    public static Tweener<Vector3> DOScale(this Transform transform, Vector3 endValue, float duration) =>
        Bound(Checked(transform), Tweens.NewValue<Vector3, Vector3Math>(endValue, duration), GetLocalScale, SetLocalScale);

    /// <summary>Scales uniformly to <paramref name="endValue"/> on every axis.</summary>
    public static Tweener<Vector3> DOScale(this Transform transform, float endValue, float duration) =>
        transform.DOScale(new Vector3(endValue), duration);

    public static Tweener<Quaternion> DOLocalRotateQuaternion(this Transform transform, Quaternion endValue, float duration) =>
        Bound(Checked(transform), Tweens.NewValue<Quaternion, QuaternionMath>(endValue, duration), GetLocalRotation, SetLocalRotation);

    /// <summary>Jumps the world position to <paramref name="endValue"/> in <paramref name="numJumps"/> hops of <paramref name="jumpPower"/>.</summary>
    public static Tweener<Vector3> DOJump(this Transform transform, Vector3 endValue, float jumpPower, int numJumps, float duration) =>
        Bound(Checked(transform), Tweens.NewJump(endValue, jumpPower, numJumps, duration), GetPosition, SetPosition);

    /// <summary>Jumps the local position to <paramref name="endValue"/>; the hops rise along the parent's +Y.</summary>
    public static Tweener<Vector3> DOLocalJump(this Transform transform, Vector3 endValue, float jumpPower, int numJumps, float duration) =>
        Bound(Checked(transform), Tweens.NewJump(endValue, jumpPower, numJumps, duration), GetLocalPosition, SetLocalPosition);

    /// <summary>Punches the local scale and lets it swing back (see <see cref="Tweens.Punch"/>).</summary>
    public static Tweener<Vector3> DOPunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Bound(Checked(transform), Tweens.NewPunch(punch, duration, vibrato, elasticity), GetLocalScale, SetLocalScale);

    /// <summary>Punches the local position and lets it swing back (see <see cref="Tweens.Punch"/>).</summary>
    public static Tweener<Vector3> DOPunchPosition(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Bound(Checked(transform), Tweens.NewPunch(punch, duration, vibrato, elasticity), GetLocalPosition, SetLocalPosition);

    /// <summary>Kills every tween whose target is this transform; returns how many.</summary>
    public static int DOKill(this Transform transform, bool complete = false) => Tweens.Kill(Checked(transform), complete);

    static Transform Checked(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return transform;
    }

    static Tweener<T> Bound<T>(Transform transform, Tweener<T> tween, Func<object, T> get, Action<object, T> set) where T : struct
    {
        tween.Bind(transform, get, set);
        tween.target = transform;
        return Tweens.Start(tween);
    }
}
