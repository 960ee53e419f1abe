using System.Numerics;
using ChromaRoll.Engine.Objects;

namespace ChromaRoll.Engine.UI;

/// <summary>
/// A rectangle placed in its parent's rectangle by anchors, pivot, anchored position and size delta.
/// Lives beside the object's <see cref="Objects.Transform"/> and drives it: the transform's local x and y
/// are the pivot's position relative to the parent rectangle's pivot, so world space is screen pixels
/// under a screen canvas (lower-left origin, y up). Rotation, scale and z stay the transform's own.
/// </summary>
/// <remarks>
/// Anchored values win: a write to the transform's local position (a tween, a clip) is taken up as
/// a move of <see cref="AnchoredPosition"/> the next time the rectangle is read or laid out, and a
/// re-parented rectangle is placed by its anchors in the new parent. Derived values are computed
/// on demand and cached; the UI system refreshes every rectangle of every canvas after the late step.
/// </remarks>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);

    private bool _dirty = true;
    private Transform? _parentTransform;
    private RectTransform? _parentRect;
    private bool _parentResolved;
    private bool _reparented;
    private Vector2 _lastParentSize;
    private Vector2 _lastParentMin;
    private Vector2 _size;
    private Vector2 _lastPivot;
    private int _seenVersion;
    private Vector2 _writtenLocal;
    private bool _hasWritten;

    /// <summary>Creates a scene object with a rectangle, under <paramref name="parent"/> when given.</summary>
    public static RectTransform Create(string name, RectTransform? parent = null)
    {
        var sceneObject = parent == null ? new SceneObject(name) : new SceneObject(parent.SceneObject.Runtime, name, parent.Transform);
        return sceneObject.AddComponent<RectTransform>();
    }

    /// <summary>The rectangle of <paramref name="sceneObject"/>, added when it has none.</summary>
    public static RectTransform Of(SceneObject sceneObject)
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        return sceneObject.GetComponent<RectTransform>() ?? sceneObject.AddComponent<RectTransform>();
    }

    /// <summary>Lower-left anchor, as a fraction of the parent rectangle.</summary>
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => Set(ref _anchorMin, value);
    }

    /// <summary>Upper-right anchor, as a fraction of the parent rectangle.</summary>
    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => Set(ref _anchorMax, value);
    }

    /// <summary>The point the rectangle is placed and scaled around, as a fraction of its own size.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set => Set(ref _pivot, value);
    }

    /// <summary>The pivot's position relative to the anchors' reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            Validate();
            return _anchoredPosition;
        }

        set
        {
            Validate();
            Set(ref _anchoredPosition, value);
        }
    }

    /// <summary>The size minus the distance between the anchors.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => Set(ref _sizeDelta, value);
    }

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - (_sizeDelta * _pivot);
        set
        {
            var offset = value - OffsetMin;
            _sizeDelta -= offset;
            _anchoredPosition += offset * (Vector2.One - _pivot);
            _dirty = true;
            Validate();
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + (_sizeDelta * (Vector2.One - _pivot));
        set
        {
            var offset = value - OffsetMax;
            _sizeDelta += offset;
            _anchoredPosition += offset * _pivot;
            _dirty = true;
            Validate();
        }
    }

    /// <summary>The rectangle in its own local space: the pivot is the origin.</summary>
    public RectangleF Rect
    {
        get
        {
            Validate();
            return new RectangleF(-_pivot.X * _size.X, -_pivot.Y * _size.Y, _size.X, _size.Y);
        }
    }

    /// <summary>The parent's rectangle, or null under a parent without one (or at the root).</summary>
    public RectTransform? Parent
    {
        get
        {
            ResolveParent();
            return _parentRect;
        }
    }

    public int SiblingIndex
    {
        get => Transform.GetSiblingIndex();
        set => Transform.SetSiblingIndex(value);
    }

    public void SetAsFirstSibling() => Transform.SetAsFirstSibling();

    public void SetAsLastSibling() => Transform.SetAsLastSibling();

    /// <summary>Makes the rectangle <paramref name="size"/> long on an axis without moving its anchors.</summary>
    public void SetSizeWithCurrentAnchors(RectTransformAxis axis, float size)
    {
        int i = (int)axis;
        var delta = _sizeDelta;
        float parentLength = ParentSize()[i];
        float anchored = size - (parentLength * (_anchorMax[i] - _anchorMin[i]));
        SizeDelta = i == 0 ? delta with { X = anchored } : delta with { Y = anchored };
    }

    /// <summary>Anchors the rectangle to one parent edge, <paramref name="inset"/> from it, <paramref name="size"/> long.</summary>
    public void SetInsetAndSizeFromParentEdge(RectTransformEdge edge, float inset, float size)
    {
        int axis = edge is RectTransformEdge.Top or RectTransformEdge.Bottom ? 1 : 0;
        bool fromMax = edge is RectTransformEdge.Top or RectTransformEdge.Right;
        float anchor = fromMax ? 1f : 0f;
        var anchorMin = _anchorMin;
        var anchorMax = _anchorMax;
        var sizeDelta = _sizeDelta;
        var position = AnchoredPosition;
        anchorMin = With(anchorMin, axis, anchor);
        anchorMax = With(anchorMax, axis, anchor);
        sizeDelta = With(sizeDelta, axis, size);
        float offset = fromMax ? -inset - (size * (1f - _pivot[axis])) : inset + (size * _pivot[axis]);
        position = With(position, axis, offset);
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _sizeDelta = sizeDelta;
        _anchoredPosition = position;
        _dirty = true;
        Validate();
    }

    /// <summary>Writes the corners in the rectangle's local space: lower left, upper left, upper right, lower right.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Needs room for four corners.", nameof(corners));
        }

        var r = Rect;
        corners[0] = new Vector3(r.X, r.Y, 0f);
        corners[1] = new Vector3(r.X, r.YMax, 0f);
        corners[2] = new Vector3(r.XMax, r.YMax, 0f);
        corners[3] = new Vector3(r.XMax, r.Y, 0f);
    }

    /// <summary>Writes the corners in world space (screen pixels under a screen canvas), in the order of <see cref="GetLocalCorners"/>.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        GetLocalCorners(corners);
        var matrix = Transform.LocalToWorldMatrix;
        for (int i = 0; i < 4; i++)
        {
            corners[i] = Vector3.Transform(corners[i], matrix);
        }
    }

    public void GetWorldCorners(Vector3[] corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        GetWorldCorners(corners.AsSpan());
    }

    /// <summary>
    /// The screen pixels the rectangle covers (the bounds of its world corners), lower-left origin. A
    /// rectangle of negative size covers none: its bounds would be the same size mirrored beside it.
    /// </summary>
    public RectangleF GetScreenRect()
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        GetWorldCorners(corners);
        var local = Rect;
        if (local.Width < 0f || local.Height < 0f)
        {
            var at = new Vector2(corners[0].X, corners[0].Y);
            return RectangleF.FromMinMax(at, at);
        }

        var min = new Vector2(corners[0].X, corners[0].Y);
        var max = min;
        for (int i = 1; i < 4; i++)
        {
            var p = new Vector2(corners[i].X, corners[i].Y);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        return RectangleF.FromMinMax(min, max);
    }

    /// <summary>Brings the cached rectangle and the transform's local position up to date now.</summary>
    public void ForceUpdateRectTransforms()
    {
        _dirty = true;
        Validate();
    }

    public override string ToString() => $"{base.ToString()} anchors {_anchorMin}-{_anchorMax} pos {_anchoredPosition} size {_sizeDelta}";

    /// <summary>Brings this rectangle, and the ancestors it depends on, up to date.</summary>
    /// <remarks>
    /// Cheap when nothing changed: setters validate at once and push size changes down to the
    /// children, so only the transform's version (moved, re-parented) needs checking here.
    /// </remarks>
    internal void Validate()
    {
        if (IsDestroyed)
        {
            return;
        }

        var transform = Transform;
        if (!_dirty && _hasWritten && transform.Version == _seenVersion)
        {
            return;
        }

        ResolveParent();
        Vector2 parentSize = Vector2.Zero;
        Vector2 parentMin = Vector2.Zero;
        var parent = _parentRect;
        if (parent != null && !parent.IsDestroyed)
        {
            parent.Validate();
            parentSize = parent._size;
            parentMin = -parent._pivot * parent._size;
        }

        var reference = parentMin + (parentSize * (_anchorMin + ((_anchorMax - _anchorMin) * _pivot)));
        var local = transform.LocalPosition;
        var localXY = new Vector2(local.X, local.Y);
        if (_hasWritten && localXY != _writtenLocal)
        {
            // Someone moved the transform itself. After a re-parent that kept the world position,
            // keep it; otherwise the move becomes part of the anchored position.
            _anchoredPosition = _reparented ? localXY - reference : _anchoredPosition + (localXY - _writtenLocal);
            _dirty = true;
        }

        _reparented = false;
        bool first = !_hasWritten;
        if (!_dirty && parentSize == _lastParentSize && parentMin == _lastParentMin && !first)
        {
            _seenVersion = transform.Version;
            return;
        }

        _dirty = false;
        _lastParentSize = parentSize;
        _lastParentMin = parentMin;
        var oldSize = _size;
        var oldPivot = _lastPivot;
        _size = (parentSize * (_anchorMax - _anchorMin)) + _sizeDelta;
        _lastPivot = _pivot;
        var position = reference + _anchoredPosition;
        _writtenLocal = position;
        _hasWritten = true;
        if (localXY != position)
        {
            transform.LocalPosition = new Vector3(position.X, position.Y, local.Z);
        }

        _seenVersion = transform.Version;
        if (first || oldSize != _size || oldPivot != _pivot)
        {
            // Children depend on this size (and a new rectangle may sit over children placed
            // without it): bring them along now rather than at the next pass.
            var children = transform.Children;
            for (int i = 0; i < children.Count; i++)
            {
                if (children[i].SceneObject.GetComponent<RectTransform>() is { } child)
                {
                    child._dirty = true;
                    child.Validate();
                }
            }
        }
    }

    /// <summary>Size of the parent's rectangle, zero without one.</summary>
    internal Vector2 ParentSize()
    {
        var parent = Parent;
        if (parent == null || parent.IsDestroyed)
        {
            return Vector2.Zero;
        }

        parent.Validate();
        return parent._size;
    }

    private void ResolveParent()
    {
        var parentTransform = IsDestroyed ? null : Transform.Parent;
        if (_parentResolved && ReferenceEquals(parentTransform, _parentTransform) && (_parentRect == null || !_parentRect.IsDestroyed))
        {
            if (_parentRect == null && parentTransform != null && !parentTransform.IsDestroyed)
            {
                // A rectangle may have been added to the parent since.
                _parentRect = parentTransform.SceneObject.GetComponent<RectTransform>();
                _dirty |= _parentRect != null;
            }

            return;
        }

        _reparented = _parentResolved;
        _parentResolved = true;
        _parentTransform = parentTransform;
        _parentRect = parentTransform?.SceneObject.GetComponent<RectTransform>();
        _dirty = true;
    }

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value)
        {
            return;
        }

        field = value;
        _dirty = true;
        Validate();
    }

    private static Vector2 With(Vector2 v, int axis, float value) => axis == 0 ? v with { X = value } : v with { Y = value };
}
