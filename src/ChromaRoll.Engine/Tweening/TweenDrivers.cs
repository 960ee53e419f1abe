/*
 * Connects tweens to the values they animate through getter and setter delegates. A Tween calls
 * Begin once per start to capture the start value, then Apply with eased progress to write a
 * blended value. Begin must come first, since Apply blends from the captured start.
 */
using System.Numerics;

namespace ChromaRoll.Engine.Tweening;

internal sealed class FloatDriver(Func<float> getter, Action<float> setter, float end, float? from) : ITweenDriver, ITweenEnd<float>
{
    private float _start;

    /// <summary>
    /// Read on every Apply, so a new end takes effect mid-tween while the captured start stays.
    /// </summary>
    public float End { get; set; } = end;

    public void Begin() => _start = from ?? getter();

    /// <summary>
    /// With start 2, End 10 and p 0.25 the setter receives 4.
    /// </summary>
    public void Apply(float p) => setter(_start + ((End - _start) * p));
}

internal sealed class Vector2Driver(Func<Vector2> getter, Action<Vector2> setter, Vector2 end) : ITweenDriver, ITweenEnd<Vector2>
{
    private Vector2 _start;

    public Vector2 End { get; set; } = end;

    public void Begin() => _start = getter();

    public void Apply(float p) => setter(_start + ((End - _start) * p));
}

internal sealed class Vector3Driver(Func<Vector3> getter, Action<Vector3> setter, Vector3 end) : ITweenDriver, ITweenEnd<Vector3>
{
    private Vector3 _start;

    public Vector3 End { get; set; } = end;

    public void Begin() => _start = getter();

    public void Apply(float p) => setter(_start + ((End - _start) * p));
}

internal sealed class Vector4Driver(Func<Vector4> getter, Action<Vector4> setter, Vector4 end) : ITweenDriver, ITweenEnd<Vector4>
{
    private Vector4 _start;

    public Vector4 End { get; set; } = end;

    public void Begin() => _start = getter();

    public void Apply(float p) => setter(_start + ((End - _start) * p));
}

internal sealed class QuaternionDriver(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end) : ITweenDriver, ITweenEnd<Quaternion>
{
    private Quaternion _start;

    public Quaternion End { get; set; } = end;

    public void Begin() => _start = getter();

    /// <summary>
    /// Slerp follows the arc between the rotations, where a per-component blend would not keep unit
    /// length.
    /// </summary>
    public void Apply(float p) => setter(Quaternion.Slerp(_start, End, p));
}

internal sealed class NoDriver : ITweenDriver
{
    /// <summary>
    /// One instance can serve every delayed call because it holds no state.
    /// </summary>
    public static NoDriver Instance { get; } = new();

    public void Begin()
    {
    }

    public void Apply(float easedProgress)
    {
    }
}
