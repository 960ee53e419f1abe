using System.Numerics;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Physics;
using R3;

namespace ChromaRoll.Engine.Splines;

/// <summary>
/// Moves its object along a <see cref="Spline"/> at <see cref="FollowSpeed"/> while <see cref="Follow"/>
/// is on and the component is enabled, offset sideways and up in the path's frame and turned by
/// <see cref="RotationOffset"/>. An object with a kinematic <see cref="Rigidbody"/> is driven through
/// it, so the body pushes what is in its way and reports the triggers it passes. On an open path it
/// stops at the end, switches following off and raises <see cref="OnEndReached"/>; a closed path loops.
/// </summary>
/// <remarks>
/// Updates in the fixed step by default (before physics), or once a frame. Setting the spline or the
/// start position puts the follower back at the start position; the first placement after that jumps
/// onto the path instead of travelling there.
/// </remarks>
public sealed class SplineFollower : Behaviour
{
    private Spline? _spline;
    private float _startPosition;
    private float _distance;
    private float _followSpeed;
    private Vector2 _motionOffset;
    private Vector3 _rotationOffset;
    private bool _jumpNext = true;
    private Subject<SplineFollower>? _endReached;

    public Spline? Spline
    {
        get => _spline;
        set
        {
            _spline = value;
            Restart();
        }
    }

    /// <summary>Speed along the path in metres per second; negative runs backwards.</summary>
    public float FollowSpeed
    {
        get => _followSpeed;
        set
        {
            if (!float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The speed must be finite.");
            }

            _followSpeed = value;
        }
    }

    /// <summary>The follow switch: while off, the follower leaves its object alone.</summary>
    public bool Follow { get; set; }

    /// <summary>Offset in the path's frame: x sideways (to the right), y up.</summary>
    public Vector2 MotionOffset
    {
        get => _motionOffset;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y))
            {
                throw new ArgumentException($"The offset must be finite, got {value}.", nameof(value));
            }

            _motionOffset = value;
        }
    }

    /// <summary>Euler angles in degrees applied in the path's frame after its own rotation.</summary>
    public Vector3 RotationOffset
    {
        get => _rotationOffset;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
            {
                throw new ArgumentException($"The rotation offset must be finite, got {value}.", nameof(value));
            }

            _rotationOffset = value;
        }
    }

    /// <summary>Where following starts, in metres along the path.</summary>
    public float StartPosition
    {
        get => _startPosition;
        set
        {
            if (!float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The start position must be finite.");
            }

            _startPosition = value;
            Restart();
        }
    }

    /// <summary>The follower's present distance along the path, in metres.</summary>
    public float Distance
    {
        get => _distance;
        set
        {
            _distance = _spline?.NormalizeDistance(value) ?? (float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The distance must be finite."));
            IsAtEnd = false;
            _jumpNext = true;
        }
    }

    public SplineUpdateMode UpdateMode { get; set; } = SplineUpdateMode.FixedStep;

    /// <summary>True once an open path's end has been reached, until the follower is moved back.</summary>
    public bool IsAtEnd { get; private set; }

    /// <summary>The end of an open path was reached (the start, when running backwards); raised where the follower updates.</summary>
    public Observable<SplineFollower> OnEndReached => _endReached ??= new Subject<SplineFollower>();

    /// <summary>Back to the start position; the next placement jumps there.</summary>
    public void Restart()
    {
        _distance = _spline?.NormalizeDistance(_startPosition) ?? _startPosition;
        IsAtEnd = false;
        _jumpNext = true;
    }

    /// <summary>The pose the follower gives its object at its present distance.</summary>
    public (Vector3 Position, Quaternion Rotation) GetTargetPose()
    {
        var spline = _spline ?? throw new InvalidOperationException($"The spline follower on '{Name}' has no spline.");
        var sample = spline.Evaluate(_distance);
        var rotation = Quaternion.Normalize(sample.Rotation * EulerAngles.ToQuaternion(_rotationOffset));
        return (sample.Offset(_motionOffset), rotation);
    }

    /// <summary>Places the object at the present distance now, without moving along.</summary>
    public void ApplyPose()
    {
        if (_spline != null)
        {
            Place();
        }
    }

    protected internal override void OnFixedStep()
    {
        if (UpdateMode == SplineUpdateMode.FixedStep)
        {
            Advance(SceneObject.Runtime.Clock.FixedDeltaTime);
        }
    }

    protected internal override void OnFrame()
    {
        if (UpdateMode == SplineUpdateMode.Frame)
        {
            Advance(SceneObject.Runtime.Clock.FrameDeltaTime);
        }
    }

    protected internal override void OnDestroyed() => _endReached?.Dispose(true);

    private void Advance(float dt)
    {
        var spline = _spline;
        if (!Follow || spline == null)
        {
            return;
        }

        bool reachedEnd = false;
        float next = _distance + (_followSpeed * dt);
        if (spline.Closed)
        {
            _distance = spline.NormalizeDistance(next);
        }
        else if (next >= spline.Length && _followSpeed > 0f)
        {
            _distance = spline.Length;
            reachedEnd = true;
        }
        else if (next <= 0f && _followSpeed < 0f)
        {
            _distance = 0f;
            reachedEnd = true;
        }
        else
        {
            _distance = Math.Clamp(next, 0f, spline.Length);
        }

        Place();
        if (reachedEnd && !IsAtEnd)
        {
            IsAtEnd = true;
            Follow = false;
            _endReached?.OnNext(this);
        }
    }

    private void Place()
    {
        var (position, rotation) = GetTargetPose();
        var body = GetComponent<Rigidbody>();
        bool jump = _jumpNext;
        _jumpNext = false;
        if (body is { IsActiveAndEnabled: true })
        {
            if (jump)
            {
                body.Position = position;
                body.Rotation = rotation;
            }
            else
            {
                body.MovePosition(position);
                body.MoveRotation(rotation);
            }

            return;
        }

        Transform.SetPositionAndRotation(position, rotation);
    }
}
