/*
 * Runs reward bursts as a chain of tween callbacks. Both SpawnReward overloads hand a placement
 * delegate to Spawn, which schedules the timers, tops up the pool and starts the pops; each pop's
 * completion calls Rise, which leads to MoveRewardToTarget and finally DeactivateFX. An icon's
 * IsActive flag stays set for that whole chain, so overlapping bursts share the pool without
 * sharing icons. Each tween stage reads its settings as it starts, so a property changed in
 * mid-burst affects the stages still ahead.
 */
using System.Numerics;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Templates;
using ChromaRoll.Engine.Tweening;
using ChromaRoll.Engine.UI;
using R3;

namespace ChromaRoll.Gui.Effects;

/// <summary>
/// A reward burst: icons scattered around a point pop in one after another (each a little smaller),
/// rise a little and fly to a target, shrinking and fading at the end; each arrival raises
/// <see cref="OnTargetHit"/>. Icons are kept in <see cref="Pool"/> and reused in pool order.
/// The burst's two commands run on timers from the call, whatever happens to the icons, and
/// disabling cancels those timers but not the flights.
/// </summary>
public sealed class RewardAnimator : Behaviour
{
    private readonly CompositeDisposable _lifetimeDisposables = new();
    private readonly List<RewardFX> _pool = new();
    /// <summary>
    /// Scratch list for Spawn, emptied before and after use; the tween callbacks capture the icon
    /// itself, so clearing the list does not disturb them.
    /// </summary>
    private readonly List<RewardFX> _taken = new();
    private TimeProvider? _scheduler;

    /// <summary>
    /// Set this before creation: the timers' clock is chosen once in OnCreated, while the tweens
    /// read the flag at every stage.
    /// </summary>
    public bool IgnoreTimeScale { get; set; }

    public int RewardNumber { get; set; }

    public Template? RewardTemplate { get; set; }

    public RectTransform? RewardParent { get; set; }

    public RectTransform? Target { get; set; }

    /// <summary>
    /// Measured in anchored units when the burst is placed by offset, and in world units when it is
    /// placed by world position.
    /// </summary>
    public float SpawnRadius { get; set; } = 0.5f;

    public float SpawnTime { get; set; } = 1f;

    public float StartScale { get; set; } = 1.8f;

    public float ScaleStep { get; set; } = 0.1f;

    public float ScaleTime { get; set; } = 0.3f;

    public float FloatDistance { get; set; } = 0.2f;

    public float FloatTime { get; set; } = 0.3f;

    public float MoveToTargetTime { get; set; } = 0.8f;

    public float FadeOutTime { get; set; } = 0.1f;

    public float FinalScale { get; set; } = 0.5f;

    /// <summary>
    /// Added in world space, before the conversion to the parent's local space; the overload that
    /// flies to Target passes zero instead.
    /// </summary>
    public Vector3 TargetOffset { get; set; }

    public Ease ScaleEasing { get; set; } = Ease.Linear;

    /// <summary>Executed once when a burst should have finished.</summary>
    public ReactiveCommand<Unit> OnComplete { get; } = new();

    /// <summary>Executed once when the flights of a burst should have begun.</summary>
    public ReactiveCommand<Unit> OnMoveAnimationStarted { get; } = new();

    /// <summary>Every icon made so far, busy or free.</summary>
    public IReadOnlyList<RewardFX> Pool => _pool;

    /// <summary>Raised each time an icon arrives.</summary>
    public event Action OnTargetHit = static () => { };

    /// <summary>A burst of <paramref name="rewardNumber"/> icons (default <see cref="RewardNumber"/>) around <paramref name="originOffset"/> in <see cref="RewardParent"/>'s anchored coordinates, flying to <see cref="Target"/>.</summary>
    public void SpawnReward(int? rewardNumber = null, Vector2? originOffset = null)
    {
        var target = Target ?? throw new InvalidOperationException("The reward effect has no target.");
        var origin = originOffset ?? Vector2.Zero;
        Spawn(rewardNumber ?? RewardNumber, fx =>
        {
            fx.RectTransform!.AnchoredPosition = origin + (RandomInsideUnitCircle() * SpawnRadius);
        }, true, target, Vector3.Zero);
    }

    /// <summary>A burst around the world position <paramref name="spawnPosition"/>, flying to <paramref name="target"/> plus <see cref="TargetOffset"/>.</summary>
    public void SpawnReward(int rewardNumber, Vector3 spawnPosition, RectTransform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        Spawn(rewardNumber, fx =>
        {
            var scatter = RandomInsideUnitCircle() * SpawnRadius;
            fx.Transform.Position = spawnPosition + new Vector3(scatter, 0f);
        }, false, target, TargetOffset);
    }

    protected override void OnCreated() =>
        _scheduler = IgnoreTimeScale ? SceneObject.Runtime.UnscaledTimeProvider : SceneObject.Runtime.TimeProvider;

    /// <summary>
    /// Clear leaves the container usable for bursts after the next enable; a disposed one would
    /// cancel every timer added to it.
    /// </summary>
    protected override void OnDisabled() => _lifetimeDisposables.Clear();

    /// <summary>
    /// The timers go first, so that none can execute a command that is already disposed.
    /// </summary>
    protected override void OnDestroyed()
    {
        _lifetimeDisposables.Dispose();
        OnComplete.Dispose();
        OnMoveAnimationStarted.Dispose();
    }

    private void Spawn(int n, Action<RewardFX> place, bool riseInWorld, RectTransform target, Vector3 targetOffset)
    {
        var parent = RewardParent ?? throw new InvalidOperationException("The reward effect has no parent for its icons.");
        var scheduler = _scheduler ?? SceneObject.Runtime.TimeProvider;
        // With the defaults this fires at 0.3 + 1 = 1.3 s and the completion at 1.3 + 0.3 + 0.8 =
        // 2.4 s. These bound the last icon: of four, it starts at 0.75 s, begins its flight at
        // 1.35 s and arrives at 2.15 s.
        Observable.Timer(TimeSpan.FromSeconds(ScaleTime + SpawnTime), scheduler)
            .Subscribe(this, static (_, self) => self.OnMoveAnimationStarted.Execute(Unit.Default))
            .AddTo(_lifetimeDisposables);
        Observable.Timer(TimeSpan.FromSeconds(ScaleTime + SpawnTime + FloatTime + MoveToTargetTime), scheduler)
            .Subscribe(this, static (_, self) => self.OnComplete.Execute(Unit.Default))
            .AddTo(_lifetimeDisposables);
        // The timers are already set, so an empty burst still executes both commands for whoever
        // waits on them.
        if (n <= 0)
        {
            return;
        }

        int free = 0;
        foreach (var fx in _pool)
        {
            free += fx.IsActive ? 0 : 1;
        }

        // Only the shortfall is made: with 2 free icons and n = 5, i runs from 2 to 4 and adds 3.
        for (int i = free; i < n; i++)
        {
            _pool.Add(MakeIcon(parent));
        }

        _taken.Clear();
        foreach (var fx in _pool)
        {
            if (_taken.Count < n && !fx.IsActive && fx.RectTransform != null)
            {
                _taken.Add(fx);
            }
        }

        var update = IgnoreTimeScale ? TweenUpdate.Unscaled : TweenUpdate.Frame;
        var tweens = SceneObject.Runtime.Tweens;
        float s = StartScale;
        for (int k = 0; k < _taken.Count; k++)
        {
            var fx = _taken[k];
            var transform = fx.Transform;
            // Marked busy before its delay runs, so a second burst in the meantime cannot take it.
            // Zero scale hides it until its turn, and the alpha must be restored because Init and
            // DeactivateFX leave it at 0.
            fx.IsActive = true;
            transform.LocalScale = Vector3.Zero;
            fx.CanvasGroup!.Alpha = 1f;
            place(fx);
            // For n = 4 and the defaults, the delays are 0, 0.25, 0.5 and 0.75 s and the scales
            // 1.8, 1.7, 1.6 and 1.5.
            tweens.To(() => transform.LocalScale, v => transform.LocalScale = v, new Vector3(s, s, 0f), ScaleTime)
                .SetDelay(SpawnTime * k / n)
                .SetUpdate(update)
                .SetTarget(transform)
                .OnComplete(() => Rise(fx, riseInWorld, target, targetOffset));
            s -= ScaleStep;
        }

        _taken.Clear();
    }

    /// <summary>
    /// The new icon is active in the scene but invisible, since Init sets its alpha to 0, and it
    /// counts as free until Spawn claims it.
    /// </summary>
    private RewardFX MakeIcon(RectTransform parent)
    {
        var template = RewardTemplate ?? throw new InvalidOperationException("The reward effect has no icon template.");
        var icon = template.Instantiate(SceneObject.Runtime, parent.Transform);
        icon.Transform.LocalPosition = Vector3.Zero;
        icon.Transform.LocalEulerAngles = Vector3.Zero;
        icon.SetActive(true);
        var fx = icon.AddComponent<RewardFX>();
        fx.Init();
        return fx;
    }

    private void Rise(RewardFX fx, bool inWorld, RectTransform target, Vector3 targetOffset)
    {
        var transform = fx.Transform;
        var tweens = SceneObject.Runtime.Tweens;
        var update = IgnoreTimeScale ? TweenUpdate.Unscaled : TweenUpdate.Frame;
        // The end height is taken from where the icon stands now. FloatDistance is in world units
        // for bursts placed by offset and in the parent's local units for those placed by world
        // position.
        Tween rise = inWorld
            ? tweens.To(() => transform.Position.Y, y => transform.Position = transform.Position with { Y = y }, transform.Position.Y + FloatDistance, FloatTime)
            : tweens.To(() => transform.LocalPosition.Y, y => transform.LocalPosition = transform.LocalPosition with { Y = y }, transform.LocalPosition.Y + FloatDistance, FloatTime);
        rise.SetUpdate(update).SetTarget(transform).OnComplete(() =>
        {
            // Either object may have died during the pop and rise; the icon then retires here, and
            // still raises OnTargetHit, so listeners counting arrivals get their number.
            if (RewardParent is not { IsAlive: true } parent || !target.IsAlive)
            {
                DeactivateFX(fx);
                return;
            }

            // The target is taken where it is now, not where it was at the call.
            var point = parent.Transform.InverseTransformPoint(target.Transform.Position + targetOffset);
            // The flight tweens LocalPosition, hence a point in the parent's space. It is fixed
            // from here on, so a target that moves later is not followed.
            MoveRewardToTarget(fx, point);
        });
    }

    private void MoveRewardToTarget(RewardFX fx, Vector3 targetPosition)
    {
        var transform = fx.Transform;
        var group = fx.CanvasGroup!;
        var tweens = SceneObject.Runtime.Tweens;
        var update = IgnoreTimeScale ? TweenUpdate.Unscaled : TweenUpdate.Frame;
        tweens.To(() => transform.LocalScale, v => transform.LocalScale = v, new Vector3(FinalScale), MoveToTargetTime)
            .SetEase(ScaleEasing).SetUpdate(update).SetTarget(transform);
        // The delay makes the fade end with the flight: 0.8 - 0.1 = 0.7 s. A fade longer than the
        // flight starts at once and is cut short on arrival.
        tweens.To(() => group.Alpha, a => group.Alpha = a, 0f, FadeOutTime)
            .SetDelay(Math.Max(0f, MoveToTargetTime - FadeOutTime)).SetEase(Ease.InSine).SetUpdate(update).SetTarget(group);
        tweens.To(() => transform.LocalPosition, v => transform.LocalPosition = v, targetPosition, MoveToTargetTime)
            .SetEase(Ease.InCubic).SetUpdate(update).SetTarget(transform)
            .OnComplete(() => DeactivateFX(fx));
    }

    /// <summary>
    /// The event comes first, while the icon is still busy, so a handler that starts another burst
    /// cannot be given this icon. The fade is registered under the group, not the transform, and
    /// therefore needs its own Kill.
    /// </summary>
    private void DeactivateFX(RewardFX fx)
    {
        OnTargetHit();
        var tweens = SceneObject.Runtime.Tweens;
        tweens.Kill(fx.Transform);
        if (fx.CanvasGroup is { } group)
        {
            tweens.Kill(group);
            group.Alpha = 0f;
        }

        fx.IsActive = false;
    }

    /// <summary>
    /// The square root spreads points evenly over the disc: a quarter of the draws fall below 0.25,
    /// giving radii under 0.5, and that inner disc holds a quarter of the area.
    /// </summary>
    private Vector2 RandomInsideUnitCircle()
    {
        var random = SceneObject.Runtime.Random;
        float angle = random.NextSingle() * MathF.Tau;
        float radius = MathF.Sqrt(random.NextSingle());
        return new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
    }
}
