/*
 * Stores the local position, rotation and scale as the only source of truth and derives world
 * values from them on demand. Each setter ends in MarkDirty, which flags this transform and its
 * descendants; the getters then recompute through Parent and cache the result. World setters
 * convert to local values with the parent's inverse matrix or rotation. SetParent changes the
 * links in both directions and then tells the scene object, which updates its scene, root list and
 * activity.
 */
using System.Numerics;

namespace ChromaRoll.Engine.Objects;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, and the hierarchy.
/// Axes: +X right, +Y up, +Z forward. World values are cached and recomputed when a parent moves.
/// </summary>
public sealed class Transform : Component
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Matrix4x4 _worldToLocal = Matrix4x4.Identity;
    private Quaternion _rotation = Quaternion.Identity;
    /// <summary>
    /// The three caches have separate flags because each is refilled only when it is read.
    /// MarkDirty sets all of them together.
    /// </summary>
    private bool _worldDirty = true;
    private bool _inverseDirty = true;
    private bool _rotationDirty = true;

    internal Transform(SceneObject owner) => Attach(owner);

    public Transform? Parent { get; private set; }

    public Transform Root => Parent == null ? this : Parent.Root;

    public int ChildCount => _children.Count;

    public TransformChildren Children => new(_children);

    /// <summary>Bumped on every change to this transform or an ancestor; lets caches notice movement.</summary>
    public int Version { get; private set; }

    public Transform GetChild(int index) => _children[index];

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            // Kept at unit length, which the matrix and inverse calculations here rely on.
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (applied Z, then X, then Y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => EulerAngles.FromQuaternion(_localRotation);
        set => LocalRotation = EulerAngles.ToQuaternion(value);
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                // Vectors are rows here, so the leftmost matrix applies first: scale, rotate,
                // translate, then the parent. A child at local X 1 under an unrotated parent at X
                // 10 with scale 2 ends up at 1 * 2 + 10 = 12.
                var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
                _localToWorld = Parent == null ? local : local * Parent.LocalToWorldMatrix;
                _worldDirty = false;
            }

            return _localToWorld;
        }
    }

    /// <summary>Cached like the forward matrix: a parent's inverse serves every child the physics writes in a step.</summary>
    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            // Reading the forward matrix clears only _worldDirty, so the inverse needs its own
            // flag to know that it is still out of date.
            if (_inverseDirty || _worldDirty)
            {
                // A matrix with a zero scale on some axis has no inverse; identity is used then,
                // and world points pass through unchanged.
                _worldToLocal = Matrix4x4.Invert(LocalToWorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;
                _inverseDirty = false;
            }

            return _worldToLocal;
        }
    }

    public Vector3 Position
    {
        get => LocalToWorldMatrix.Translation;
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            // A root's world rotation is its local one, so the cache is used only under a parent.
            if (Parent == null)
            {
                return _localRotation;
            }

            if (_rotationDirty)
            {
                // The right factor applies first: the local rotation, then the parent's.
                // Normalizing limits rounding drift down a deep hierarchy.
                _rotation = Quaternion.Normalize(Parent.Rotation * _localRotation);
                _rotationDirty = false;
            }

            return _rotation;
        }

        // Solves Parent.Rotation * local = value for the local rotation.
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAnglesWorld
    {
        get => EulerAngles.FromQuaternion(Rotation);
        set => Rotation = EulerAngles.ToQuaternion(value);
    }

    /// <summary>World scale, ignoring skew.</summary>
    public Vector3 LossyScale => Parent == null ? _localScale : _localScale * Parent.LossyScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>
    /// Applies scale, rotation and translation, unlike TransformDirection, which only rotates and
    /// so keeps the vector's length.
    /// </summary>
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Sets the world pose with one change instead of two; physics writes hundreds of these a step.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (Parent == null)
        {
            // Writes the fields and not the properties, so the subtree is marked dirty once at the
            // end.
            _localPosition = position;
            _localRotation = Quaternion.Normalize(rotation);
        }
        else
        {
            _localPosition = Parent.InverseTransformPoint(position);
            _localRotation = Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * rotation);
        }

        MarkDirty();
    }

    /// <summary>
    /// The delta is along world axes, whatever the object's own rotation or its parent's.
    /// </summary>
    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>Rotates by Euler degrees in local space.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * EulerAngles.ToQuaternion(eulerDegrees);

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var forward = worldTarget - Position;
        // A target within about 1e-6 units gives no usable direction, so the rotation is left
        // alone.
        if (forward.LengthSquared() < 1e-12f)
        {
            return;
        }

        Rotation = LookRotation(Vector3.Normalize(forward), worldUp);
    }

    /// <summary>A rotation whose forward (+Z) is <paramref name="forward"/> and whose up leans to <paramref name="up"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        forward = Vector3.Normalize(forward);
        // In this order the cross product of +Y and +Z is +X, so looking along +Z with +Y up gives
        // no rotation.
        var right = Vector3.Cross(up, forward);
        // Up is parallel to forward, or zero, and gives no right vector, so another axis stands
        // in. For forward (0, 1, 0), Y is too close, so X is used: right becomes (0, 0, 1) and the
        // true up (1, 0, 0).
        if (right.LengthSquared() < 1e-12f)
        {
            right = Vector3.Cross(Math.Abs(forward.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX, forward);
        }

        right = Vector3.Normalize(right);
        var trueUp = Vector3.Cross(forward, right);
        // The rows are the rotated basis vectors, matching the row-vector convention of the other
        // matrices.
        var basis = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            trueUp.X, trueUp.Y, trueUp.Z, 0,
            forward.X, forward.Y, forward.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
    }

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent)
        {
            return;
        }

        // Starts at the new parent itself, so parenting a transform to itself is refused too. Both
        // checks come before any change, so a throw leaves the hierarchy as it was.
        for (var p = parent; p != null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant '{parent!.Name}'.");
            }
        }

        if (parent != null && parent.IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot parent '{Name}' under destroyed '{parent.Name}'.");
        }

        // Read before the links change, because these values are worked out through the current
        // parent.
        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;

        Parent?._children.Remove(this);
        var oldParent = Parent;
        Parent = parent;
        parent?._children.Add(this);

        // Without this step the local values stay as they are, and the object moves to wherever
        // they put it under the new parent.
        if (worldPositionStays)
        {
            _localPosition = parent == null ? position : parent.InverseTransformPoint(position);
            _localRotation = parent == null ? rotation : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rotation);
            var parentScale = parent?.LossyScale ?? Vector3.One;
            // Divides per axis: a world scale of 6 under a parent scale of 2 gives 3. Where the
            // parent's scale is 0 no division is possible, and the world scale is taken as the
            // local one.
            _localScale = new Vector3(
                parentScale.X == 0 ? scale.X : scale.X / parentScale.X,
                parentScale.Y == 0 ? scale.Y : scale.Y / parentScale.Y,
                parentScale.Z == 0 ? scale.Z : scale.Z / parentScale.Z);
        }

        // Done before the notice below, which can run enable and disable hooks; these must see
        // up-to-date world values.
        MarkDirty();
        SceneObject.OnParentChanged(oldParent);
    }

    /// <summary>
    /// Roots have no parent list, so their order is kept by the scene; without a scene the index is
    /// 0.
    /// </summary>
    public int GetSiblingIndex() => Parent == null ? SceneObject.Scene?.RootIndexOf(SceneObject) ?? 0 : Parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (Parent == null)
        {
            SceneObject.Scene?.MoveRoot(SceneObject, index);
            return;
        }

        var list = Parent._children;
        list.Remove(this);
        // Clamped after the removal, when the count is one lower. With three children,
        // int.MaxValue becomes 2, which appends at the end; a negative index becomes 0.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        // Reordering moves nothing, so only the version changes and the cached matrices stay
        // valid.
        Parent.Version++;
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>
    /// Goes down one level per part of the path, so "a/b" is a child named b of a child named a.
    /// Names must match exactly, and among equal names the first sibling is taken with no return to
    /// the others.
    /// </summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        foreach (var part in path.Split('/'))
        {
            current = current?._children.Find(c => c.Name == part);
            if (current == null)
            {
                return null;
            }
        }

        return current;
    }

    public bool IsChildOf(Transform ancestor)
    {
        // Starts with this transform, so it counts as a child of itself.
        for (var p = this; p != null; p = p.Parent)
        {
            if (p == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    internal void RemoveChildForDestroy(Transform child) => _children.Remove(child);

    /// <summary>
    /// Only cuts the link, without the OnParentChanged call of SetParent, so a dying object is
    /// neither added to the scene's roots nor refreshed.
    /// </summary>
    internal void DetachFromParentForDestroy()
    {
        Parent?._children.Remove(this);
        Parent = null;
    }

    /// <summary>
    /// Always visits the whole subtree, even where it is already dirty, because each descendant's
    /// Version must change too.
    /// </summary>
    private void MarkDirty()
    {
        Version++;
        _worldDirty = true;
        _inverseDirty = true;
        _rotationDirty = true;

        // Indexed, not foreach: physics marks hundreds of childless transforms a step.
        var children = _children;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].MarkDirty();
        }
    }
}
