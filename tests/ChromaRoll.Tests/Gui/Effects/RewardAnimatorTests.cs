/*
 * Checks the reward burst, in which icons pop in one after another, fly to a target and return to
 * a pool. SpawnReward takes free icons from the pool or builds new ones from the template, and the
 * animator signals the start of the move, each hit and completion. The constructor wires those
 * signals into _events with the clock's time, so tests can step frames and then compare moments.
 * Timings are checked to within a frame or two, because things happen on frame boundaries.
 */
using System.Numerics;
using ChromaRoll.Engine.Templates;
using ChromaRoll.Engine.UI;
using ChromaRoll.Engine.UI.Controls;
using ChromaRoll.Gui.Effects;
using R3;

namespace ChromaRoll.Tests.Gui.Effects;

public sealed class RewardAnimatorTests : IDisposable
{
    private const double c_Frame = 1.0 / 60.0;
    private readonly GuiRig _rig = new();
    private readonly RewardAnimator _animator;
    private readonly CompositeDisposable _subscriptions = new();
    private readonly List<(string Event, double Time)> _events = new();

    public RewardAnimatorTests()
    {
        var parent = _rig.Box("Rewards", new Vector2(540f, 960f), new Vector2(1080f, 1920f));
        var target = _rig.Box("MoneyCounter", new Vector2(900f, 1800f), new Vector2(100f, 50f));
        _animator = parent.SceneObject.AddComponent<RewardAnimator>();
        // Gives each new icon a 40 by 40 rectangle and an image.
        _animator.RewardTemplate = new Template("Coin", root =>
        {
            root.AddComponent<RectTransform>().SizeDelta = new Vector2(40f, 40f);
            root.AddComponent<Image>();
        });
        _animator.RewardParent = parent;
        _animator.Target = target;
        _animator.RewardNumber = 3;
        _subscriptions.Add(_animator.OnMoveAnimationStarted.Subscribe(_ => Record("move")));
        _subscriptions.Add(_animator.OnComplete.Subscribe(_ => Record("complete")));
        _animator.OnTargetHit += () => Record("hit");
    }

    public void Dispose()
    {
        _subscriptions.Dispose();
        _rig.Dispose();
    }

    [Fact]
    public void BurstOfThree_PopsInStaggeredAndSmaller_AndCommandsComeOnTheirTimers()
    {
        double start = Now;
        _animator.SpawnReward();
        var icons = _animator.Pool.ToArray();
        Assert.Equal(3, icons.Length);

        // Each pop-in starts at k/3 s and ends 0.3 s later at 1.8, 1.7 and 1.6.
        var popEnds = new double?[3];
        var peak = new float[3];
        var depthAtPop = new float[3];
        // The last pop-in ends at 2/3 + 0.3 = 0.97 s, so 1.2 s covers all three.
        while (Now - start < 1.2)
        {
            _rig.Step();
            for (int k = 0; k < 3; k++)
            {
                float scale = icons[k].Transform.LocalScale.X;
                peak[k] = Math.Max(peak[k], scale);
                // Only the first frame that reaches the icon's full scale is kept: 1.8 for icon 0,
                // 1.7 for icon 1, 1.6 for icon 2. The peak recorded above shows that the scale
                // does not go past it.
                if (popEnds[k] == null && scale > 0f && Math.Abs(scale - (1.8f - (0.1f * k))) < 1e-4f)
                {
                    popEnds[k] = Now - start;
                    depthAtPop[k] = icons[k].Transform.LocalScale.Z;
                }
            }
        }

        for (int k = 0; k < 3; k++)
        {
            Assert.Equal(1.8f - (0.1f * k), peak[k], 4);
            Assert.InRange(popEnds[k]!.Value, (k / 3.0) + 0.3 - c_Frame, (k / 3.0) + 0.3 + (2 * c_Frame));
            Assert.Equal(0f, depthAtPop[k]);
        }

        _rig.StepFor(2.0);
        // The burst's commands run on timers of their own, 1.3 s and 2.4 s after the spawn.
        // Completion therefore follows the last landing, at about 2/3 + 1.4 = 2.07 s.
        Assert.InRange(Single("move") - start, 1.3 - 1e-6, 1.3 + c_Frame + 1e-6);
        Assert.InRange(Single("complete") - start, 2.4 - 1e-6, 2.4 + c_Frame + 1e-6);
        Assert.Equal(3, _events.Count(e => e.Event == "hit"));
        Assert.All(icons, fx => Assert.False(fx.IsActive));
        Assert.All(icons, fx => Assert.Equal(0f, fx.CanvasGroup!.Alpha));
    }

    [Fact]
    public void Icons_ArriveAtTheTarget_InTheParentsSpace()
    {
        _animator.SpawnReward(1);
        var fx = _animator.Pool[0];

        _rig.StepFor(1.0 + 0.3 + 0.3 + 0.7);

        // The target sits outside the icon's parent, so its world position is turned into the
        // parent's space before comparing it with a local position.
        var expected = _animator.RewardParent!.Transform.InverseTransformPoint(_animator.Target!.Transform.Position);
        Assert.True(Vector3.Distance(expected, fx.Transform.LocalPosition) < 1e-3f, $"{fx.Transform.LocalPosition} is not {expected}");
        Assert.Equal(new Vector3(0.5f), fx.Transform.LocalScale);
    }

    [Fact]
    public void NewBurst_TakesFreeIconsInPoolOrder_AndMakesOnlyTheMissingOnes()
    {
        _animator.SpawnReward(3);
        var first = _animator.Pool.ToArray();

        // The first icon lands at 0.3 + 0.3 + 0.8 = 1.4 s, the second only at 1/3 s later.
        _rig.StepFor(1.5);
        Assert.Equal([false, true, true], first.Select(fx => fx.IsActive));

        _animator.SpawnReward(4);

        // One of the three icons is free and four are wanted, so three are added: 3 + 3 = 6.
        Assert.Equal(6, _animator.Pool.Count);
        Assert.Same(first[0], _animator.Pool[0]);
        Assert.All(_animator.Pool, fx => Assert.True(fx.IsActive));
        // A reused icon must start hidden again instead of keeping the scale it landed with.
        Assert.Equal(0f, first[0].Transform.LocalScale.X);
    }

    [Fact]
    public void Disabling_CancelsTheBurstsCommands_ButTheIconsStillArrive()
    {
        _animator.SpawnReward(3);
        // Stops before the first command is due at 1.3 s, so neither has been sent when the
        // animator is disabled.
        _rig.StepFor(0.5);

        _animator.Enabled = false;
        _rig.StepFor(3.0);

        Assert.DoesNotContain(_events, e => e.Event is "move" or "complete");
        Assert.Equal(3, _events.Count(e => e.Event == "hit"));
    }

    [Fact]
    public void NewIcons_AreHiddenAndLetPointersThrough_UntilTheyPopIn()
    {
        _animator.SpawnReward(2);
        var group = _animator.Pool[1].CanvasGroup!;

        Assert.False(group.Interactable);
        Assert.False(group.BlocksRaycasts);
        // Alpha is already 1, so the zero scale is what hides the icon before its pop-in.
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(Vector3.Zero, _animator.Pool[1].Transform.LocalScale);
    }

    private double Now => _rig.Runtime.Clock.FrameTime;

    /// <summary>
    /// Fails unless the event was recorded exactly once, so reading a time also checks the count.
    /// </summary>
    private double Single(string name) => Assert.Single(_events, e => e.Event == name).Time;

    private void Record(string name) => _events.Add((name, Now));
}
