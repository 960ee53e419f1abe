using System.Numerics;

namespace ChromaRoll.Engine.Splines;

/// <summary>
/// A smooth path through authored points (centripetal Catmull-Rom: no loops or cusps between
/// uneven points), open or closed, measured by arc length. Every query takes a distance along the
/// path in metres; an open path clamps it to [0, <see cref="Length"/>], a closed one wraps it.
/// </summary>
/// <remarks>
/// The frame's up is the world up with the tangent taken out, so the path does not roll on level
/// curves; where the path runs straight up or down, the previous up is carried along. Immutable and
/// safe to share between followers.
/// </remarks>
public sealed class Spline
{
    /// <summary>Arc-length samples per segment between two authored points.</summary>
    public const int DefaultSamplesPerSegment = 32;

    private readonly Vector3[] _points;
    private readonly Segment[] _segments;
    private readonly float[] _sampleDistance;
    private readonly float[] _sampleParameter;
    private readonly Vector3[] _samplePosition;
    private readonly Vector3[] _sampleUp;

    public Spline(ReadOnlySpan<Vector3> points, bool closed = false, int samplesPerSegment = DefaultSamplesPerSegment)
        : this(points, closed, Vector3.UnitY, samplesPerSegment)
    {
    }

    public Spline(ReadOnlySpan<Vector3> points, bool closed, Vector3 worldUp, int samplesPerSegment = DefaultSamplesPerSegment)
    {
        int minimum = closed ? 3 : 2;
        if (points.Length < minimum)
        {
            throw new ArgumentException($"A{(closed ? " closed" : "n open")} spline needs at least {minimum} points; got {points.Length}.", nameof(points));
        }

        ArgumentOutOfRangeException.ThrowIfLessThan(samplesPerSegment, 1);
        if (!IsFinite(worldUp) || worldUp.LengthSquared() < 1e-12f)
        {
            throw new ArgumentException("The up direction must be finite and not zero.", nameof(worldUp));
        }

        _points = points.ToArray();
        for (int i = 0; i < _points.Length; i++)
        {
            if (!IsFinite(_points[i]))
            {
                throw new ArgumentException($"Point {i} is not finite: {_points[i]}.", nameof(points));
            }

            int next = i + 1 < _points.Length ? i + 1 : closed ? 0 : -1;
            if (next >= 0 && Vector3.DistanceSquared(_points[i], _points[next]) < 1e-10f)
            {
                throw new ArgumentException($"Points {i} and {next} are at the same place; a path needs distinct neighbours.", nameof(points));
            }
        }

        Closed = closed;
        WorldUp = Vector3.Normalize(worldUp);
        Points = Array.AsReadOnly(_points);
        _segments = BuildSegments(_points, closed);

        int sampleCount = (_segments.Length * samplesPerSegment) + 1;
        _sampleDistance = new float[sampleCount];
        _sampleParameter = new float[sampleCount];
        _samplePosition = new Vector3[sampleCount];
        _sampleUp = new Vector3[sampleCount];
        BuildTable(samplesPerSegment);
        Length = _sampleDistance[^1];
    }

    public bool Closed { get; }

    public Vector3 WorldUp { get; }

    public IReadOnlyList<Vector3> Points { get; }

    /// <summary>Length of the path in metres.</summary>
    public float Length { get; }

    /// <summary>The distance brought onto the path: clamped for an open path, wrapped for a closed one.</summary>
    public float NormalizeDistance(float distance)
    {
        if (!float.IsFinite(distance))
        {
            throw new ArgumentOutOfRangeException(nameof(distance), distance, "The distance must be finite.");
        }

        if (!Closed)
        {
            return Math.Clamp(distance, 0f, Length);
        }

        float wrapped = distance % Length;
        return wrapped < 0f ? wrapped + Length : wrapped;
    }

    public Vector3 GetPosition(float distance) => Evaluate(distance).Position;

    /// <summary>Unit direction of travel.</summary>
    public Vector3 GetTangent(float distance) => Evaluate(distance).Tangent;

    public Vector3 GetUp(float distance) => Evaluate(distance).Up;

    public Vector3 GetRight(float distance) => Evaluate(distance).Right;

    public Quaternion GetRotation(float distance) => Evaluate(distance).Rotation;

    /// <summary>Position and frame at a distance along the path.</summary>
    public SplineSample Evaluate(float distance)
    {
        float d = NormalizeDistance(distance);
        int k = FindSample(d);
        float span = _sampleDistance[k + 1] - _sampleDistance[k];
        float f = span > 0f ? (d - _sampleDistance[k]) / span : 0f;
        float u = RefineParameter(k, d - _sampleDistance[k], f);
        EvaluateParameter(u, out var position, out var derivative);
        var tangent = derivative.LengthSquared() > 1e-12f
            ? Vector3.Normalize(derivative)
            : Vector3.Normalize(_samplePosition[k + 1] - _samplePosition[k]);
        var up = Vector3.Lerp(_sampleUp[k], _sampleUp[k + 1], f);
        up -= Vector3.Dot(up, tangent) * tangent;
        up = up.LengthSquared() > 1e-12f ? Vector3.Normalize(up) : _sampleUp[k];
        var right = Vector3.Normalize(Vector3.Cross(up, tangent));
        return new SplineSample(d, position, tangent, up, right);
    }

    /// <summary>The distance along the path of the path's point nearest to <paramref name="point"/>.</summary>
    public float GetNearestDistance(Vector3 point)
    {
        if (!IsFinite(point))
        {
            throw new ArgumentException($"The point is not finite: {point}.", nameof(point));
        }

        float best = float.PositiveInfinity;
        float bestDistance = 0f;
        for (int k = 0; k + 1 < _samplePosition.Length; k++)
        {
            var a = _samplePosition[k];
            var ab = _samplePosition[k + 1] - a;
            float lengthSquared = ab.LengthSquared();
            float f = lengthSquared > 0f ? Math.Clamp(Vector3.Dot(point - a, ab) / lengthSquared, 0f, 1f) : 0f;
            float d2 = Vector3.DistanceSquared(point, a + (ab * f));
            if (d2 < best)
            {
                best = d2;
                bestDistance = _sampleDistance[k] + ((_sampleDistance[k + 1] - _sampleDistance[k]) * f);
            }
        }

        return Closed && bestDistance >= Length ? 0f : bestDistance;
    }

    /// <summary>
    /// The parameter at <paramref name="along"/> metres past sample <paramref name="k"/>: a linear guess,
    /// then Newton steps on the chord so that equal distances are equally far apart on curves too.
    /// </summary>
    private float RefineParameter(int k, float along, float fraction)
    {
        float u0 = _sampleParameter[k];
        float u1 = _sampleParameter[k + 1];
        float u = u0 + ((u1 - u0) * fraction);
        if (along <= 0f || fraction >= 1f)
        {
            return u;
        }

        var start = _samplePosition[k];
        for (int i = 0; i < 3; i++)
        {
            EvaluateParameter(u, out var position, out var derivative);
            var chord = position - start;
            float length = chord.Length();
            if (length < 1e-6f)
            {
                break;
            }

            float slope = Vector3.Dot(derivative, chord) / length;
            if (slope <= 1e-6f)
            {
                break;
            }

            u = Math.Clamp(u - ((length - along) / slope), u0, u1);
        }

        return u;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static Segment[] BuildSegments(Vector3[] points, bool closed)
    {
        int n = points.Length;
        int count = closed ? n : n - 1;
        var segments = new Segment[count];
        for (int i = 0; i < count; i++)
        {
            var p1 = points[i];
            var p2 = points[(i + 1) % n];
            var p0 = i > 0 ? points[i - 1] : closed ? points[n - 1] : (2f * p1) - p2;
            var p3 = i + 2 < n ? points[i + 2] : closed ? points[(i + 2) % n] : (2f * p2) - p1;

            // Centripetal knots: intervals grow with the square root of the chord.
            float dt0 = MathF.Sqrt(Vector3.Distance(p0, p1));
            float dt1 = MathF.Sqrt(Vector3.Distance(p1, p2));
            float dt2 = MathF.Sqrt(Vector3.Distance(p2, p3));
            dt0 = dt0 < 1e-4f ? dt1 : dt0;
            dt2 = dt2 < 1e-4f ? dt1 : dt2;
            var m1 = ((p1 - p0) / dt0) - ((p2 - p0) / (dt0 + dt1)) + ((p2 - p1) / dt1);
            var m2 = ((p2 - p1) / dt1) - ((p3 - p1) / (dt1 + dt2)) + ((p3 - p2) / dt2);
            segments[i] = new Segment(p1, m1 * dt1, p2, m2 * dt1);
        }

        return segments;
    }

    private void BuildTable(int samplesPerSegment)
    {
        float distance = 0f;
        var previous = Vector3.Zero;
        var previousUp = WorldUp;
        for (int k = 0; k < _sampleParameter.Length; k++)
        {
            float u = (float)k / samplesPerSegment;
            EvaluateParameter(u, out var position, out var derivative);
            if (k > 0)
            {
                distance += Vector3.Distance(previous, position);
            }

            var tangent = derivative.LengthSquared() > 1e-12f ? Vector3.Normalize(derivative) : Vector3.UnitZ;
            var up = WorldUp - (Vector3.Dot(WorldUp, tangent) * tangent);
            if (up.LengthSquared() < 0.0025f)
            {
                // Running along the world up: carry the previous up instead.
                up = previousUp - (Vector3.Dot(previousUp, tangent) * tangent);
                if (up.LengthSquared() < 1e-8f)
                {
                    up = Vector3.Cross(tangent, MathF.Abs(tangent.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ);
                }
            }

            up = Vector3.Normalize(up);
            _sampleParameter[k] = u;
            _sampleDistance[k] = distance;
            _samplePosition[k] = position;
            _sampleUp[k] = up;
            previous = position;
            previousUp = up;
        }
    }

    private int FindSample(float distance)
    {
        int lo = 0;
        int hi = _sampleDistance.Length - 2;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (_sampleDistance[mid] <= distance)
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }

        return lo;
    }

    /// <summary>Position and derivative at a global parameter: the segment index plus a fraction.</summary>
    private void EvaluateParameter(float u, out Vector3 position, out Vector3 derivative)
    {
        int index = Math.Clamp((int)MathF.Floor(u), 0, _segments.Length - 1);
        float t = Math.Clamp(u - index, 0f, 1f);
        _segments[index].Evaluate(t, out position, out derivative);
    }

    /// <summary>One cubic Hermite piece between two authored points.</summary>
    private readonly record struct Segment(Vector3 P1, Vector3 M1, Vector3 P2, Vector3 M2)
    {
        public void Evaluate(float t, out Vector3 position, out Vector3 derivative)
        {
            float t2 = t * t;
            float t3 = t2 * t;
            position = (((2f * t3) - (3f * t2) + 1f) * P1) + ((t3 - (2f * t2) + t) * M1) + (((-2f * t3) + (3f * t2)) * P2) + ((t3 - t2) * M2);
            derivative = (((6f * t2) - (6f * t)) * P1) + (((3f * t2) - (4f * t) + 1f) * M1) + (((-6f * t2) + (6f * t)) * P2) + (((3f * t2) - (2f * t)) * M2);
        }
    }
}
