using System.Numerics;
using ChromaRoll.Engine.Logging;

namespace ChromaRoll.Engine.Tweening;

/// <summary>Owns the running tweens of one runtime and advances each on its clock.</summary>
public sealed class TweenScheduler
{
    private readonly List<Tween> _frame = new();
    private readonly List<Tween> _fixed = new();
    private readonly List<Tween> _unscaled = new();
    private readonly List<Tween> _scratch = new();
    private readonly List<Tween> _running = new();
    private readonly EngineLog _log;
    private int _pass;

    internal TweenScheduler(EngineLog log) => _log = log;

    public int Count => _frame.Count + _fixed.Count + _unscaled.Count;

    public Tween To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Add(new FloatDriver(Check(getter), Check(setter), end, null), duration);

    public Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Add(new Vector2Driver(Check(getter), Check(setter), end), duration);

    public Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Add(new Vector3Driver(Check(getter), Check(setter), end), duration);

    public Tween To(Func<Vector4> getter, Action<Vector4> setter, Vector4 end, float duration) =>
        Add(new Vector4Driver(Check(getter), Check(setter), end), duration);

    public Tween To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) =>
        Add(new QuaternionDriver(Check(getter), Check(setter), end), duration);

    /// <summary>A float from a fixed start to an end, handed to <paramref name="setter"/>.</summary>
    public Tween Float(float from, float to, float duration, Action<float> setter) =>
        Add(new FloatDriver(static () => 0f, Check(setter), to, from), duration);

    /// <summary>Runs <paramref name="callback"/> once <paramref name="delay"/> seconds have passed.</summary>
    public Tween DelayedCall(float delay, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return Add(NoDriver.Instance, 0f).SetDelay(delay).SetEase(Ease.Linear).OnComplete(callback);
    }

    /// <summary>Kills every tween whose id or target is <paramref name="idOrTarget"/>; returns how many.</summary>
    public int Kill(object idOrTarget, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(idOrTarget);
        _scratch.Clear();
        Collect(_frame, idOrTarget);
        Collect(_fixed, idOrTarget);
        Collect(_unscaled, idOrTarget);
        int count = _scratch.Count;
        foreach (var tween in _scratch.ToArray())
        {
            tween.Kill(complete);
        }

        _scratch.Clear();
        return count;
    }

    public bool IsTweening(object idOrTarget) =>
        Any(_frame, idOrTarget) || Any(_fixed, idOrTarget) || Any(_unscaled, idOrTarget);

    public void KillAll()
    {
        foreach (var tween in _frame.Concat(_fixed).Concat(_unscaled).ToArray())
        {
            tween.Kill();
        }
    }

    internal void UpdateFrame(float scaledDelta, float unscaledDelta)
    {
        Run(_frame, scaledDelta, TweenUpdate.Frame);
        Run(_unscaled, unscaledDelta, TweenUpdate.Unscaled);
    }

    internal void UpdateFixed(float fixedDelta) => Run(_fixed, fixedDelta, TweenUpdate.FixedStep);

    internal void Remove(Tween tween) => ListFor(tween.UpdateMode).Remove(tween);

    /// <summary>Queues a restarted tween last in its clock's list, as a new one would be, removing it first if it was running.</summary>
    internal void Restart(Tween tween)
    {
        var list = ListFor(tween.UpdateMode);
        list.Remove(tween);
        list.Add(tween);
        tween.StartedInPass = _pass;
    }

    internal void Move(Tween tween, TweenUpdate from, TweenUpdate to)
    {
        if (ListFor(from).Remove(tween))
        {
            ListFor(to).Add(tween);
        }
    }

    private Tween Add(ITweenDriver driver, float duration)
    {
        var tween = new Tween(this, driver, duration) { StartedInPass = _pass };
        _frame.Add(tween);
        return tween;
    }

    private void Run(List<Tween> list, float delta, TweenUpdate mode)
    {
        if (list.Count == 0)
        {
            return;
        }

        // Iterate a copy: callbacks may start, kill, restart or move tweens. New or restarted ones start next update.
        int pass = ++_pass;
        _running.Clear();
        _running.AddRange(list);
        foreach (var tween in _running)
        {
            if (tween.IsActive && tween.UpdateMode == mode && tween.StartedInPass != pass)
            {
                // A tween outlives nothing it animates: a destroyed target ends it without completing.
                if (tween.Target is Objects.Component { IsDestroyed: true } or Objects.SceneObject { IsDestroyed: true })
                {
                    tween.Kill();
                    continue;
                }

                try
                {
                    tween.Advance(delta);
                }
                catch (Exception e)
                {
                    // A tween whose setter or callback throws is reported and dropped, not retried every frame.
                    _log.LogException(e, tween.Target);
                    tween.Abort();
                }
            }
        }

        _running.Clear();
    }

    private List<Tween> ListFor(TweenUpdate mode) => mode switch
    {
        TweenUpdate.FixedStep => _fixed,
        TweenUpdate.Unscaled => _unscaled,
        _ => _frame,
    };

    private void Collect(List<Tween> list, object key)
    {
        foreach (var tween in list)
        {
            if (Equals(tween.Id, key) || ReferenceEquals(tween.Target, key))
            {
                _scratch.Add(tween);
            }
        }
    }

    private static bool Any(List<Tween> list, object key)
    {
        foreach (var tween in list)
        {
            if (Equals(tween.Id, key) || ReferenceEquals(tween.Target, key))
            {
                return true;
            }
        }

        return false;
    }

    private static T Check<T>(T value) where T : class => value ?? throw new ArgumentNullException(nameof(value));
}
