/*
 * Stores a local position, rotation and scale and derives the world pose through the chain of
 * parents. A change of pose ends in MarkDirty, which flags the whole subtree; matrices are rebuilt
 * when next read, the parent's first. SetParent also keeps the scene's root list, the scene
 * reference and the active state in step with the new place. As usual in System.Numerics, the left
 * factor of a matrix product is applied first, but the right factor of a quaternion product.
 */
using System.Numerics;

namespace Gobble.Engine.Scenes;

/// <summary>Position, rotation and scale of a scene object relative to its parent, with cached world matrices.</summary>
public sealed class Transform
{
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    Transform? _parent;
    /// <summary>
    /// List order is sibling order. An object without a parent is in its scene's root list instead.
    /// </summary>
    internal readonly List<Transform> children = new();
    Matrix4x4 _localToWorld = Matrix4x4.Identity;
    Matrix4x4 _worldToLocal = Matrix4x4.Identity;
    bool _worldDirty = true;
    /// <summary>
    /// Separate from _worldDirty because reading the world matrix refreshes that matrix but leaves
    /// the inverse stale.
    /// </summary>
    bool _inverseDirty = true;

    internal Transform(SceneObject owner) => sceneObject = owner;

    public SceneObject sceneObject { get; }
    public string name => sceneObject.name;

    /// <summary>Set whenever this transform or an ancestor changed; whoever reads it clears it.</summary>
    public bool hasChanged { get; set; } = true;

    /// <summary>Like <see cref="hasChanged"/>, but read and cleared only by the physics sync, so game code keeps its own flag.</summary>
    internal bool physicsChanged = true;

    public Transform? parent => _parent;
    public int childCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public Transform root => _parent == null ? this : _parent.root;

    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 localEulerAngles
    {
        // The angles are worked out from the quaternion, so they can differ from those set: a yaw
        // of 270 reads back as about -90.
        get => EulerMath.ToEulerDegrees(_localRotation);
        set => localRotation = EulerMath.FromEulerDegrees(value);
    }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                // Scale, rotate, translate, then apply the parent. A local position of (1, 0, 0)
                // under an unrotated parent at (10, 0, 0) with scale 2 lands at (12, 0, 0).
                var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
                _localToWorld = _parent == null ? local : local * _parent.localToWorldMatrix;
                _worldDirty = false;
            }
            return _localToWorld;
        }
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            if (_inverseDirty || _worldDirty)
            {
                // Reading the property, not the field, rebuilds a stale world matrix and clears
                // _worldDirty before the inversion.
                Matrix4x4.Invert(localToWorldMatrix, out _worldToLocal);
                _inverseDirty = false;
            }
            return _worldToLocal;
        }
    }

    public Vector3 position
    {
        get => localToWorldMatrix.Translation;
        set => localPosition = _parent == null ? value : Vector3.Transform(value, _parent.worldToLocalMatrix);
    }

    public Quaternion rotation
    {
        get => _parent == null ? _localRotation : Quaternion.Normalize(_parent.rotation * _localRotation);
        // Solves parent rotation * local = value for the local rotation.
        set => localRotation = _parent == null ? value : Quaternion.Inverse(_parent.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => EulerMath.ToEulerDegrees(rotation);
        set => rotation = EulerMath.FromEulerDegrees(value);
    }

    /// <summary>World scale, ignoring skew (as good as it gets with rotated, non-uniformly scaled parents).</summary>
    public Vector3 lossyScale => _parent == null ? _localScale : _parent.lossyScale * _localScale;

    // Right-handed, y up; "forward" is -z, the way the cameras look.
    public Vector3 forward => Vector3.Transform(-Vector3.UnitZ, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, worldToLocalMatrix);
    /// <summary>
    /// Uses the rotation alone, so position and scale do not affect the result.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(rotation));

    /// <summary>Turns so that <see cref="forward"/> points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var dir = target - position;
        // A target closer than about 1e-6 gives no usable direction, so the rotation stays as it
        // is.
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = EulerMath.LookRotation(Vector3.Normalize(dir), worldUp);
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        // Walking up from the new parent catches both this transform itself and its descendants. A
        // cycle would make the loops over parents endless.
        for (var p = newParent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{name}' cannot become a child of its own descendant '{newParent!.name}'");

        // Taken before relinking, because these getters go through the current parent.
        var worldPos = position; var worldRot = rotation; var worldScale = lossyScale;
        var wasActive = sceneObject.activeInHierarchy;
        if (_parent != null) _parent.children.Remove(this);
        else sceneObject.scene?.RemoveRoot(sceneObject);
        _parent = newParent;
        if (newParent != null)
        {
            newParent.children.Add(this);
            sceneObject.MoveToScene(newParent.sceneObject.scene);
        }
        else sceneObject.scene?.AddRoot(sceneObject);

        if (worldPositionStays)
        {
            // Writes the fields directly, so the one MarkDirty below covers position, rotation and
            // scale together.
            _localPosition = _parent == null ? worldPos : Vector3.Transform(worldPos, _parent.worldToLocalMatrix);
            _localRotation = _parent == null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(_parent.rotation) * worldRot);
            // A world scale of 6 under a parent scale of 2 becomes a local scale of 3.
            var ps = _parent?.lossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        // Comes before the active-state update, so that an OnEnable or OnDisable it triggers reads
        // the pose under the new parent.
        MarkDirty();
        sceneObject.OnHierarchyActiveMaybeChanged(wasActive);
    }

    /// <summary>
    /// A parent scale near zero cannot be divided out, so the world value is used as the local one.
    /// </summary>
    static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    public void SetSiblingIndex(int index)
    {
        if (_parent == null) return;
        _parent.children.Remove(this);
        // The limit is the count after removal: moving A in [A, B, C] to index 2 gives [B, C, A],
        // and int.MaxValue means last.
        _parent.children.Insert(Math.Clamp(index, 0, _parent.children.Count), this);
    }

    public int GetSiblingIndex() => _parent?.children.IndexOf(this) ?? 0;
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a direct child by name, or a descendant by a "a/b/c" path.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            // Takes the first child with the name, active or not. If the rest of the path fails
            // below it, a later sibling of the same name is not tried.
            foreach (var c in t.children)
                if (c.name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>
    /// True for the transform itself and for an ancestor at any depth.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var p = this; p != null; p = p._parent)
            if (p == other) return true;
        return false;
    }

    void MarkDirty()
    {
        hasChanged = true;
        physicsChanged = true;
        // A node that is already dirty still passes the call on, since hasChanged or
        // physicsChanged may have been cleared on a descendant in the meantime.
        if (_worldDirty && _inverseDirty) { MarkChildrenDirty(); return; }
        _worldDirty = true;
        _inverseDirty = true;
        MarkChildrenDirty();
    }

    void MarkChildrenDirty()
    {
        for (var i = 0; i < children.Count; i++) children[i].MarkDirty();
    }
}
