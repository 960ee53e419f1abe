using System.Numerics;
using ChromaRoll.Engine.Graphics;

namespace ChromaRoll.Engine.Rendering;

/// <summary>
/// A ribbon left behind a moving object. Points are recorded on the CPU in the late step (after
/// every move of the frame) and fade out <see cref="Time"/> seconds of game time after they were
/// laid; <see cref="BuildStrip"/> turns them into geometry for the backend.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    private TrailPoint[] _points = new TrailPoint[256];
    private int _start;
    private int _count;
    private float _time = 5f;
    private float _width = 1f;
    private float _minVertexDistance = 0.1f;

    /// <summary>Seconds a point lives.</summary>
    public float Time
    {
        get => _time;
        set
        {
            if (!(value > 0f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A trail's time is above zero.");
            }

            _time = value;
        }
    }

    /// <summary>Width at the head, before <see cref="WidthMultiplier"/>.</summary>
    public float Width
    {
        get => _width;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _width = value;
        }
    }

    /// <summary>The tail's width as a fraction of the head's; the width changes linearly with age.</summary>
    public float TailWidthScale { get; set; } = 1f;

    public float WidthMultiplier { get; set; } = 1f;

    /// <summary>Colour at the head; multiplied by the material's colour.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Colour at the tail.</summary>
    public Color EndColor { get; set; } = Color.White;

    /// <summary>A new point is laid once the object has moved this far from the last one.</summary>
    public float MinVertexDistance
    {
        get => _minVertexDistance;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _minVertexDistance = value;
        }
    }

    /// <summary>While false no points are laid; the existing ones still age and fade.</summary>
    public bool Emitting { get; set; } = true;

    public TrailAlignment Alignment { get; set; } = TrailAlignment.View;

    /// <summary>Most points kept; the oldest gives way when full.</summary>
    public int MaxPoints
    {
        get => _points.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 2);
            if (value == _points.Length)
            {
                return;
            }

            var points = new TrailPoint[value];
            int keep = Math.Min(_count, value);
            for (int i = 0; i < keep; i++)
            {
                points[i] = _points[(_start + _count - keep + i) % _points.Length];
            }

            _points = points;
            _start = 0;
            _count = keep;
        }
    }

    /// <summary>Recorded points, oldest first; the live head (the object's position) is not among them.</summary>
    public int PointCount => _count;

    /// <summary>Vertices that <see cref="BuildStrip"/> writes at most: two a point, and two for the head.</summary>
    public int MaxStripVertexCount => (_count + 1) * 2;

    public Vector3 GetPosition(int index) => Point(index).Position;

    /// <summary>Game time at which the point was laid.</summary>
    public double GetPointTime(int index) => Point(index).Time;

    /// <summary>Forgets every point.</summary>
    public void Clear()
    {
        _start = 0;
        _count = 0;
    }

    /// <summary>
    /// Writes the strip, tail first, as pairs of corners (left, right) for each point and for the
    /// live head; returns the number of vertices written (0 when there is nothing to draw).
    /// </summary>
    public int BuildStrip(Vector3 viewPosition, Span<TrailVertex> vertices)
    {
        bool head = HasHead(out var headPosition);
        int points = _count + (head ? 1 : 0);
        if (points < 2)
        {
            return 0;
        }

        if (vertices.Length < points * 2)
        {
            throw new ArgumentException($"The strip needs {points * 2} vertices, the buffer holds {vertices.Length}.", nameof(vertices));
        }

        double now = SceneObject.Runtime.Clock.FrameTime;
        var flatUp = Transform.Up;
        for (int i = 0; i < points; i++)
        {
            var p = PositionAt(i, head, headPosition);
            var previous = PositionAt(Math.Max(0, i - 1), head, headPosition);
            var next = PositionAt(Math.Min(points - 1, i + 1), head, headPosition);
            var direction = next - previous;
            if (direction.LengthSquared() < 1e-12f)
            {
                direction = Vector3.UnitZ;
            }

            var facing = Alignment == TrailAlignment.View ? viewPosition - p : flatUp;
            var side = Vector3.Cross(facing, direction);
            side = side.LengthSquared() < 1e-12f ? Vector3.UnitX : Vector3.Normalize(side);
            double laid = i < _count ? Point(i).Time : now;
            float age = Math.Clamp((float)((now - laid) / _time), 0f, 1f);
            float width = _width * WidthMultiplier * (1f + ((TailWidthScale - 1f) * age));
            var color = Color.Lerp(Color, EndColor, age);
            float u = 1f - age;
            vertices[i * 2] = new TrailVertex(p - (side * width * 0.5f), color, new Vector2(u, 0));
            vertices[(i * 2) + 1] = new TrailVertex(p + (side * width * 0.5f), color, new Vector2(u, 1));
        }

        return points * 2;
    }

    /// <summary>Late step: drops expired points and lays a new one where the object has moved far enough.</summary>
    protected internal override void OnLateStep()
    {
        double now = SceneObject.Runtime.Clock.FrameTime;
        while (_count > 0 && now - _points[_start].Time > _time)
        {
            _start = (_start + 1) % _points.Length;
            _count--;
        }

        if (!Emitting)
        {
            return;
        }

        var position = Transform.Position;
        if (_count > 0 && Vector3.DistanceSquared(Point(_count - 1).Position, position) < _minVertexDistance * _minVertexDistance)
        {
            return;
        }

        if (_count == _points.Length)
        {
            _start = (_start + 1) % _points.Length;
            _count--;
        }

        _points[(_start + _count) % _points.Length] = new TrailPoint(position, now);
        _count++;
    }

    private protected override void Register(RenderWorld world)
    {
        Clear();
        world.Add(this);
    }

    private protected override void Unregister(RenderWorld world) => world.Remove(this);

    private bool HasHead(out Vector3 position)
    {
        position = Transform.Position;
        return Emitting && _count > 0 && Vector3.DistanceSquared(Point(_count - 1).Position, position) > 1e-10f;
    }

    private Vector3 PositionAt(int i, bool head, Vector3 headPosition) =>
        head && i == _count ? headPosition : Point(i).Position;

    private ref TrailPoint Point(int index)
    {
        if ((uint)index >= (uint)_count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The trail has {_count} points.");
        }

        return ref _points[(_start + index) % _points.Length];
    }

    private readonly record struct TrailPoint(Vector3 Position, double Time);
}
