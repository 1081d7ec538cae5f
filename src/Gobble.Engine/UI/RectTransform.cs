using System.Numerics;
using Gobble.Engine.Scenes;

namespace Gobble.Engine.UI;

/// <summary>
/// The UI rectangle of a scene object, beside its <see cref="Transform"/>. Units are canvas units, x right, y up
/// (the UI's convention everywhere). The rectangle's corners follow its anchors (fractions of the parent
/// rectangle), its size is the anchored span plus <see cref="sizeDelta"/>, and <see cref="anchoredPosition"/>
/// places the pivot relative to the pivot's point between the anchors.
/// <para>
/// The transform's local position is derived: x and y are the pivot in the parent rectangle's space (whose
/// origin is the parent's pivot), z is left alone. Writing the transform's position (for example through a
/// tween of the world position) is picked up as a new anchored position; rotation and scale of the transform
/// apply to the drawing as they stand.
/// </para>
/// </summary>
public sealed class RectTransform : Component
{
    Vector2 _anchorMin = new(0.5f), _anchorMax = new(0.5f), _pivot = new(0.5f);
    Vector2 _anchoredPosition, _sizeDelta = new(100f, 100f);
    // What we last wrote to the transform, against which parent and reference point.
    Vector2 _writtenLocal, _writtenRef;
    Transform? _writtenParent;
    bool _written;

    /// <summary>Set by a root canvas, which places its own transform.</summary>
    internal bool drivenByCanvas;

    public Vector2 anchorMin { get => _anchorMin; set { Pull(); _anchorMin = value; Push(); } }
    public Vector2 anchorMax { get => _anchorMax; set { Pull(); _anchorMax = value; Push(); } }
    public Vector2 pivot { get => _pivot; set { Pull(); _pivot = value; Push(); } }
    public Vector2 sizeDelta { get => _sizeDelta; set { Pull(); _sizeDelta = value; Push(); } }

    public Vector2 anchoredPosition
    {
        get { Pull(); return _anchoredPosition; }
        set { Pull(); _anchoredPosition = value; Push(); }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get { Pull(); return _anchoredPosition - _sizeDelta * _pivot; }
        set
        {
            Pull();
            var shift = value - (_anchoredPosition - _sizeDelta * _pivot);
            _sizeDelta -= shift;
            _anchoredPosition += shift * (Vector2.One - _pivot);
            Push();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get { Pull(); return _anchoredPosition + _sizeDelta * (Vector2.One - _pivot); }
        set
        {
            Pull();
            var shift = value - (_anchoredPosition + _sizeDelta * (Vector2.One - _pivot));
            _sizeDelta += shift;
            _anchoredPosition += shift * _pivot;
            Push();
        }
    }

    /// <summary>The rectangle in its own space: the origin is the pivot, units are canvas units, y up.</summary>
    public Rect rect
    {
        get
        {
            var size = ComputeSize(ParentSize());
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The rectangle's bounds in the root canvas's space (origin at the canvas centre, y up).</summary>
    public Rect canvasRect => Bounds(UITransforms.ToCanvas(this));

    /// <summary>The rectangle's bounds in screen pixels, origin at the lower left, y up.</summary>
    public Rect screenRect => Bounds(UITransforms.ToScreen(this));

    /// <summary>The four corners in screen pixels (y up), counter-clockwise from the lower left.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("needs room for four corners", nameof(corners));
        var m = UITransforms.ToScreen(this);
        var r = rect;
        corners[0] = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
        corners[1] = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
    }

    Rect Bounds(Matrix3x2 m)
    {
        var r = rect;
        var a = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
        var b = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
        var c = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        var d = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        return Rect.MinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    /// <summary>Sets the size along one axis, whatever the anchors (the anchored span is taken into account).</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        Pull();
        var parent = ParentSize();
        var i = (int)axis;
        var span = (i == 0 ? _anchorMax.X - _anchorMin.X : _anchorMax.Y - _anchorMin.Y) * (i == 0 ? parent.X : parent.Y);
        if (i == 0) _sizeDelta.X = size - span; else _sizeDelta.Y = size - span;
        Push();
    }

    /// <summary>Fills the parent: anchors at the corners, no offsets.</summary>
    public void Stretch()
    {
        Pull();
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = Vector2.Zero;
        _anchoredPosition = Vector2.Zero;
        Push();
    }

    /// <summary>The parent's UI rectangle, or nothing when the parent is no UI object.</summary>
    public RectTransform? parentRect => transform.parent?.sceneObject.GetComponent<RectTransform>();

    Vector2 ParentSize() => ParentSize(parentRect);

    static Vector2 ParentSize(RectTransform? parent) => parent == null ? Vector2.Zero : parent.rect.size;

    internal Vector2 ComputeSize(Vector2 parentSize) => parentSize * (_anchorMax - _anchorMin) + _sizeDelta;

    /// <summary>Where the pivot would sit with a zero anchored position, in the parent rectangle's space.</summary>
    static Vector2 ReferencePoint(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, RectTransform? parent)
    {
        if (parent == null) return Vector2.Zero;
        var pr = parent.rect;
        return pr.min + pr.size * (anchorMin + (anchorMax - anchorMin) * pivot);
    }

    /// <summary>Takes over a position that someone else wrote to the transform.</summary>
    void Pull()
    {
        if (!_written || drivenByCanvas || sceneObject == null) return;
        var t = transform;
        var lp = t.localPosition;
        var local = new Vector2(lp.X, lp.Y);
        if (t.parent != _writtenParent)
        {
            // New parent: the local position stands (as the transform kept or recomputed it).
            _anchoredPosition = local - ReferencePoint(_anchorMin, _anchorMax, _pivot, parentRect);
            _written = false;
        }
        else if (local != _writtenLocal)
        {
            _anchoredPosition = local - _writtenRef;
            _written = false;
        }
    }

    /// <summary>Writes the pivot's place to the transform.</summary>
    void Push() => Push(parentRect);

    internal void Push(RectTransform? parent)
    {
        if (drivenByCanvas || sceneObject == null) return;
        var t = transform;
        var reference = ReferencePoint(_anchorMin, _anchorMax, _pivot, parent);
        var local = reference + _anchoredPosition;
        var lp = t.localPosition;
        if (lp.X != local.X || lp.Y != local.Y) t.localPosition = new Vector3(local, lp.Z);
        _writtenLocal = local;
        _writtenRef = reference;
        _writtenParent = t.parent;
        _written = true;
    }

    /// <summary>Brings the transform up to date with the parent's current size (the layout pass, top down).</summary>
    internal void Sync(RectTransform? parent)
    {
        Pull();
        Push(parent);
    }

    protected override void Awake() => Push();

    /// <summary>A root canvas's rectangle: the whole screen, pivot at the centre; the canvas places the transform.</summary>
    internal void DriveAsRoot(Vector2 size)
    {
        drivenByCanvas = true;
        _anchorMin = _anchorMax = Vector2.Zero;
        _pivot = new Vector2(0.5f);
        _sizeDelta = size;
        _anchoredPosition = Vector2.Zero;
    }
}

public enum Axis { Horizontal = 0, Vertical = 1 }
