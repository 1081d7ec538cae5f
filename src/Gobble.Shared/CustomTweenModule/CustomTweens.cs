/*
 * Each component here animates one property of its own object: world y, group opacity, image
 * colour, anchored y or scale. The inherited Play clears the previous tween and calls StartTween,
 * which looks up Target, writes the start value and hands a start-to-target tween to Run. Without
 * the target component StartTween returns early, so isPlaying stays false and no end event comes.
 * SetTargetState writes the end value directly, without a tween.
 */
using System.Numerics;
using Gobble.Engine;
using Gobble.Engine.Tweening;
using Gobble.Engine.UI;

namespace Gobble.Shared;

/// <summary>Moves the object's world y (z is set to 0, x kept).</summary>
public sealed class CustomTweenMoveY : CustomTween<RectTransform>
{
    /// <summary>
    /// Only Y is read: a start of (5, 100, 0) and a target of (9, 0, 0) move y from 100 to 0 and
    /// leave x where it is.
    /// </summary>
    public Vector3 startPosition, targetPosition;
    Action<float>? _set;

    public RectTransform? targetTransform => Target;

    protected override void StartTween()
    {
        var t = targetTransform;
        if (t == null) return;
        // Written before the tween exists, so the object is at its start without waiting for the
        // first tween step.
        SetY(startPosition.Y);
        Run(Tweens.FromTo(_set ??= SetY, startPosition.Y, targetPosition.Y, duration));
    }

    public override void SetTargetState()
    {
        if (targetTransform != null) SetY(targetPosition.Y);
    }

    void SetY(float y)
    {
        // X is read back on each step, so sideways movement made by other code during the tween is
        // kept.
        var tr = transform;
        tr.position = new Vector3(tr.position.X, y, 0);
    }
}

/// <summary>Fades the object's canvas group.</summary>
public sealed class CustomTweenUIAlpha : CustomTween<CanvasGroup>
{
    public float startAlpha, targetAlpha;
    Action<float>? _set;

    public CanvasGroup? cg => Target;

    protected override void StartTween()
    {
        var g = cg;
        if (g == null) return;
        g.alpha = startAlpha;
        // The setter asks for the group on each step instead of capturing g, so one cached
        // delegate serves later plays and a step with no group is skipped.
        Run(Tweens.FromTo(_set ??= a => { if (cg is { } c) c.alpha = a; }, startAlpha, targetAlpha, duration));
    }

    public override void SetTargetState()
    {
        if (cg is { } g) g.alpha = targetAlpha;
    }
}

/// <summary>Tints the object's image.</summary>
public sealed class CustomTweenUIColor : CustomTween<Image>
{
    public Color startValue = Color.white, targetValue = Color.white;
    Action<Color>? _set;

    public Image? img => Target;

    protected override void StartTween()
    {
        var i = img;
        if (i == null) return;
        i.color = startValue;
        Run(Tweens.FromTo(_set ??= c => { if (img is { } im) im.color = c; }, startValue, targetValue, duration));
    }

    public override void SetTargetState()
    {
        if (img is { } i) i.color = targetValue;
    }
}

/// <summary>Moves the object's anchored y (x kept).</summary>
public sealed class CustomTweenUIMoveY : CustomTween<RectTransform>
{
    public Vector3 startPosition, targetPosition;
    Action<float>? _set;

    public RectTransform? targetTransform => Target;

    protected override void StartTween()
    {
        if (targetTransform == null) return;
        SetY(startPosition.Y);
        Run(Tweens.FromTo(_set ??= SetY, startPosition.Y, targetPosition.Y, duration));
    }

    public override void SetTargetState()
    {
        if (targetTransform != null) SetY(targetPosition.Y);
    }

    void SetY(float y)
    {
        if (targetTransform is not { } rt) return;
        rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, y);
    }
}

/// <summary>Scales the object.</summary>
public sealed class CustomTweenUIScale : CustomTween<RectTransform>
{
    public Vector3 startScale = Vector3.One, targetScale = Vector3.One;
    Action<Vector3>? _set;

    public RectTransform? rt => Target;

    protected override void StartTween()
    {
        // The RectTransform serves only as a condition here; the scale itself is written through
        // transform.
        if (rt == null) return;
        transform.localScale = startScale;
        Run(Tweens.FromTo(_set ??= s => transform.localScale = s, startScale, targetScale, duration));
    }

    public override void SetTargetState()
    {
        if (rt != null) transform.localScale = targetScale;
    }
}
