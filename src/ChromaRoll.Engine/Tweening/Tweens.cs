/*
 * Passes each call to the TweenScheduler of the current runtime, looked up per call. The transform
 * shortcuts wrap a property in a getter and setter and set the transform as the tween's target,
 * which is how KillTweens later finds them. Returned tweens can still be configured before their
 * first update.
 */
using System.Numerics;
using ChromaRoll.Engine.Objects;

namespace ChromaRoll.Engine.Tweening;

/// <summary>Tween shortcuts on the running engine, and on transforms (the transform is the tween's target).</summary>
public static class Tweens
{
    private static TweenScheduler Scheduler => EngineRuntime.Current.Tweens;

    public static Tween To(Func<float> getter, Action<float> setter, float end, float duration) => Scheduler.To(getter, setter, end, duration);

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) => Scheduler.To(getter, setter, end, duration);

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) => Scheduler.To(getter, setter, end, duration);

    public static Tween To(Func<Vector4> getter, Action<Vector4> setter, Vector4 end, float duration) => Scheduler.To(getter, setter, end, duration);

    public static Tween Float(float from, float to, float duration, Action<float> setter) => Scheduler.Float(from, to, duration, setter);

    public static Tween DelayedCall(float delay, Action callback) => Scheduler.DelayedCall(delay, callback);

    /// <summary>
    /// Matches an id by Equals or a target by reference. With complete set, each match jumps to its
    /// end value and runs its completion callback before the kill callback.
    /// </summary>
    public static int Kill(object idOrTarget, bool complete = false) => Scheduler.Kill(idOrTarget, complete);

    public static bool IsTweening(object idOrTarget) => Scheduler.IsTweening(idOrTarget);

    /// <summary>
    /// The getter runs when the tween begins, after any delay, so the start is the position at that
    /// moment, not at this call. An earlier tween on the same transform is not replaced; both keep
    /// writing until one ends or is killed.
    /// </summary>
    public static Tween TweenPosition(this Transform transform, Vector3 end, float duration) =>
        Scheduler.To(() => transform.Position, v => transform.Position = v, end, duration).SetTarget(transform);

    public static Tween TweenLocalPosition(this Transform transform, Vector3 end, float duration) =>
        Scheduler.To(() => transform.LocalPosition, v => transform.LocalPosition = v, end, duration).SetTarget(transform);

    public static Tween TweenScale(this Transform transform, Vector3 end, float duration) =>
        Scheduler.To(() => transform.LocalScale, v => transform.LocalScale = v, end, duration).SetTarget(transform);

    /// <summary>
    /// Uniform scale: an end of 2 becomes (2, 2, 2), and the target is set by the overload it
    /// calls.
    /// </summary>
    public static Tween TweenScale(this Transform transform, float end, float duration) => transform.TweenScale(new Vector3(end), duration);

    public static Tween TweenLocalRotation(this Transform transform, Quaternion end, float duration) =>
        Scheduler.To(() => transform.LocalRotation, q => transform.LocalRotation = q, end, duration).SetTarget(transform);

    /// <summary>Kills every tween targeting this transform.</summary>
    public static int KillTweens(this Transform transform, bool complete = false) => Scheduler.Kill(transform, complete);
}
