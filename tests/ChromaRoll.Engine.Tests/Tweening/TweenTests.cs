/*
 * Checks the tween runner: easing, delay, loops, update clocks, callbacks, killing, restarting and
 * the transform helpers. Most tests start a tween from 0 to 10 over one second on a shared float
 * field, step the host, and compare the field with a value worked out by hand. The constructor's
 * frame time of 0.125 s makes that second eight frames, so a linear tween gains 1.25 a frame.
 * Tests that set another frame time do so before they create a tween.
 */
using System.Numerics;
using ChromaRoll.Engine.Logging;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Tests.TestSupport;
using ChromaRoll.Engine.Tweening;

namespace ChromaRoll.Engine.Tests.Tweening;

public sealed class TweenTests : EngineTest
{
    /// <summary>
    /// The float that FloatTween reads its start from and writes to. A test may also set it
    /// directly to change where a tween begins.
    /// </summary>
    private float _value;

    // Eight frames a second, so tween times land on exact frames.
    public TweenTests()
        : base(frameTime: 0.125f)
    {
    }

    /// <summary>
    /// Two frames are a quarter of the tween. OutQuad gives 1 - 0.75 * 0.75 = 0.4375, so 4.375, and
    /// InQuad at half time gives 0.5 * 0.5, so 2.5. OutBack passes the end value on its way, which
    /// is why 10.877 is above 10.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 2, 2.5f)]
    [InlineData(Ease.Linear, 4, 5f)]
    [InlineData(Ease.Linear, 6, 7.5f)]
    [InlineData(Ease.OutQuad, 2, 4.375f)]
    [InlineData(Ease.OutQuad, 4, 7.5f)]
    [InlineData(Ease.OutQuad, 6, 9.375f)]
    [InlineData(Ease.OutBack, 4, 10.877f)]
    [InlineData(Ease.InQuad, 4, 2.5f)]
    public void Value_FollowsItsEaseWithHostTime(Ease ease, int frames, float expected)
    {
        var tween = FloatTween().SetEase(ease);
        // Creating the tween writes nothing; the first write comes with a step.
        Assert.Equal(0f, _value);

        Host.Step(frames);

        Assert.Equal(expected, _value, 3);
        Assert.True(tween.IsActive);
    }

    [Fact]
    public void TweenOfADestroyedTransform_EndsWithoutCompletingOrWriting()
    {
        var ball = new SceneObject("Ball").Transform;
        bool completed = false;
        var tween = ball.TweenScale(3f, 1f).OnComplete(() => completed = true);
        Host.Step(2);
        SceneObject.DestroyImmediate(ball.SceneObject);
        // The scale is read after the destroy, so any later write by the tween would show. The ten
        // further steps pass the tween's end at frame 8, where a live tween would have completed.
        var scale = ball.LocalScale;

        Host.Step(10);

        Assert.False(tween.IsActive);
        Assert.False(completed);
        Assert.Equal(scale, ball.LocalScale);
    }

    /// <summary>
    /// Half way, OutQuad gives 1 - 0.5 * 0.5 = 0.75, so 7.5 where linear would give 5. The second
    /// tween is made only to read its Ease and is not stepped.
    /// </summary>
    [Fact]
    public void DefaultEase_IsOutQuad()
    {
        FloatTween();
        Host.Step(4);

        Assert.Equal(Ease.OutQuad, FloatTween().Ease);
        Assert.Equal(7.5f, _value, 3);
    }

    /// <summary>
    /// Frame times such as 1/60 and 0.1 have no exact float form, so their sum may miss one second
    /// slightly. The tween must still end on the exact frame, be active one frame before, and write
    /// precisely 10 rather than a value near it.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 60)]
    [InlineData(0.02f, 50)]
    [InlineData(0.1f, 10)]
    public void OneSecondTween_CompletesOnTheFrameThatCompletesTheSecond_AndReportsItsFinalValue(float frameTime, int frames)
    {
        Host.FrameTime = frameTime;
        var updates = new List<float>();
        var tween = FloatTween().SetEase(Ease.Linear).OnUpdate(() => updates.Add(_value));

        Host.Step(frames - 1);
        Assert.True(tween.IsActive);
        Host.Step();

        Assert.True(tween.IsComplete);
        // The update callback also runs on the completing frame, so there is one call per frame.
        // The finished tween has left the runner by then.
        Assert.Equal(frames, updates.Count);
        Assert.Equal(10f, updates[^1]);
        Assert.Equal(0, Runtime.Tweens.Count);
    }

    [Fact]
    public void FixedStepTween_OfOneSecond_TakesFiftyFixedSteps()
    {
        // With 0.02 s frames, one second is 50 steps: the tween is still active after 49 and
        // complete after the next.
        Host.FrameTime = 0.02f;
        var tween = FloatTween().SetEase(Ease.Linear).SetUpdate(TweenUpdate.FixedStep);

        Host.Step(49);
        Assert.True(tween.IsActive);
        Host.Step();

        Assert.True(tween.IsComplete);
        Assert.Equal(10f, _value);
    }

    /// <summary>
    /// The delay is two frames, and the field is changed to 2 during it. The start is read when the
    /// delay ends, so the tween covers 2 to 10 in eight frames, 1 a frame, and the third step gives
    /// 3. A start read at creation would have given 1.25.
    /// </summary>
    [Fact]
    public void Delay_HoldsTheTween_AndTheStartIsReadWhenItEnds()
    {
        var tween = Runtime.Tweens.To(() => _value, v => _value = v, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.25f);
        Host.Step();
        _value = 2f;
        Host.Step();
        Assert.Equal(2f, _value);

        Host.Step();
        Assert.Equal(3f, _value, 4);
        Host.Step(7);
        Assert.Equal(10f, _value);
        Assert.True(tween.IsComplete);
    }

    /// <summary>
    /// A loop is eight frames. After 10 frames the second loop is two frames in: Restart is at 2.5
    /// again, and Yoyo is on its way back at 7.5. An even number of Yoyo loops ends at the start
    /// value 0, an odd number at 10. A count of -1 runs forever: 84 frames are ten loops and a
    /// half, so 5 either way.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 3, 10, 2.5f, true)]
    [InlineData(LoopType.Restart, 3, 24, 10f, false)]
    [InlineData(LoopType.Yoyo, 2, 10, 7.5f, true)]
    [InlineData(LoopType.Yoyo, 2, 16, 0f, false)]
    [InlineData(LoopType.Yoyo, 3, 24, 10f, false)]
    [InlineData(LoopType.Restart, -1, 84, 5f, true)]
    [InlineData(LoopType.Yoyo, -1, 84, 5f, true)]
    public void Loops_RestartOrYoyo_FiniteOrForever(LoopType loopType, int loops, int frames, float expected, bool stillActive)
    {
        var tween = FloatTween().SetEase(Ease.Linear).SetLoops(loops, loopType);

        Host.Step(frames);

        Assert.Equal(expected, _value, 4);
        Assert.Equal(stillActive, tween.IsActive);
        Assert.Equal(!stillActive, tween.IsComplete);
    }

    /// <summary>
    /// Loops end at frames 8, 16, 24 and so on: 7 frames give no call, and 33 frames give four.
    /// With three loops the third call comes at the end of the whole tween.
    /// </summary>
    [Theory]
    [InlineData(3, 7, 0, true)]
    [InlineData(3, 8, 1, true)]
    [InlineData(3, 24, 3, false)]
    [InlineData(-1, 33, 4, true)]
    public void StepComplete_IsCalledAtEveryLoopsEnd_TheLastOneIncluded(int loops, int frames, int expected, bool stillActive)
    {
        int ends = 0;
        var tween = FloatTween().SetLoops(loops, LoopType.Yoyo).OnStepComplete(() => ends++);

        Host.Step(frames);

        Assert.Equal(expected, ends);
        Assert.Equal(stillActive, tween.IsActive);
    }

    [Fact]
    public void StepComplete_ThatKillsTheTween_EndsItThere()
    {
        // Declared before it is assigned because the callback captures the variable and reads it
        // only at the first loop's end.
        Tween? tween = null;
        tween = FloatTween().SetLoops(-1, LoopType.Yoyo).OnStepComplete(() => tween!.Kill());

        Host.Step(12);

        Assert.False(tween.IsActive);
        // The kill comes at frame 8, with the value at 10. Had the loop gone on, the remaining
        // four steps would have brought it back down.
        Assert.Equal(10f, _value, 4);
    }

    /// <summary>
    /// Four frames are 0.5 s of unscaled time. Frame mode at half speed sees 0.25 s, so 2.5, and a
    /// zero time scale stops both Frame and FixedStep. Unscaled gives 5 whatever the scale.
    /// </summary>
    [Theory]
    [InlineData(TweenUpdate.Frame, 1f, 5f)]
    [InlineData(TweenUpdate.Frame, 0.5f, 2.5f)]
    [InlineData(TweenUpdate.Frame, 0f, 0f)]
    [InlineData(TweenUpdate.FixedStep, 1f, 5f)]
    [InlineData(TweenUpdate.FixedStep, 0f, 0f)]
    [InlineData(TweenUpdate.Unscaled, 0f, 5f)]
    [InlineData(TweenUpdate.Unscaled, 0.5f, 5f)]
    public void UpdateMode_ChoosesTheClock(TweenUpdate mode, float timeScale, float expected)
    {
        Runtime.Clock.TimeScale = timeScale;
        var tween = FloatTween().SetEase(Ease.Linear).SetUpdate(mode);

        Host.Step(4);

        Assert.Equal(mode, tween.UpdateMode);
        Assert.Equal(expected, _value, 3);
    }

    /// <summary>
    /// A quarter second is two frames, so the values are 5 and 10. The last update reports the
    /// final value before complete and kill follow, and the third step must add nothing.
    /// </summary>
    [Fact]
    public void Completion_RunsUpdateThenCompleteThenKill()
    {
        var events = new List<string>();
        Runtime.Tweens.To(() => _value, v => _value = v, 10f, 0.25f).SetEase(Ease.Linear)
            .OnUpdate(() => events.Add($"update {_value}"))
            .OnComplete(() => events.Add("complete"))
            .OnKill(() => events.Add("kill"));

        Host.Step(3);

        Assert.Equal(["update 5", "update 10", "complete", "kill"], events);
    }

    [Theory]
    [InlineData(false, 2.5f, "kill")]
    [InlineData(true, 10f, "complete kill")]
    public void Kill_StopsTheTween_CompletingItWhenAsked(bool complete, float expected, string expectedEvents)
    {
        var events = new List<string>();
        var tween = FloatTween().SetEase(Ease.Linear).OnComplete(() => events.Add("complete")).OnKill(() => events.Add("kill"));
        Host.Step(2);

        // The second call must change nothing: the events would otherwise appear twice. Asked to
        // complete, the tween jumps from 2.5 to 10 and raises complete before kill; otherwise the
        // value stays put.
        tween.Kill(complete);
        tween.Kill(complete);
        Host.Step(4);

        Assert.Equal(expected, _value);
        Assert.Equal(expectedEvents, string.Join(' ', events));
        Assert.False(tween.IsActive);
        Assert.Equal(complete, tween.IsComplete);
    }

    /// <summary>
    /// One tween is found by its id and one by its target, and each Kill returns how many it ended.
    /// The tween with id 7 must survive both. Calls through Tweens and through Runtime.Tweens act
    /// on the same set, so either may be used. An unknown key returns 0, but null throws.
    /// </summary>
    [Theory]
    [InlineData(false, 2.5f)]
    [InlineData(true, 10f)]
    public void KillByIdOrTarget_KillsEveryMatch(bool complete, float expected)
    {
        var target = new object();
        float other = 0f;
        FloatTween().SetEase(Ease.Linear).SetId("slide");
        Runtime.Tweens.To(() => other, v => other = v, 10f, 1f).SetEase(Ease.Linear).SetTarget(target);
        Runtime.Tweens.To(() => other, v => other = v, 10f, 1f).SetEase(Ease.Linear).SetId(7);
        Host.Step(2);

        Assert.True(Tweens.IsTweening("slide"));
        Assert.Equal(1, Tweens.Kill("slide", complete));
        Assert.Equal(1, Runtime.Tweens.Kill(target, complete));
        Assert.Equal(0, Runtime.Tweens.Kill("missing"));

        Assert.Equal(expected, _value);
        Assert.False(Tweens.IsTweening("slide"));
        Assert.False(Runtime.Tweens.IsTweening(target));
        Assert.True(Runtime.Tweens.IsTweening(7));
        Assert.Throws<ArgumentNullException>(() => Runtime.Tweens.Kill(null!));
    }

    /// <summary>
    /// Half a second is due at frame 4, and ten steps show that the call is not repeated. An
    /// expected frame of -1 means no call at all, as when the scaled clock stands still.
    /// </summary>
    [Theory]
    [InlineData(TweenUpdate.Frame, 1f, 4)]
    [InlineData(TweenUpdate.Frame, 0f, -1)]
    [InlineData(TweenUpdate.Unscaled, 0f, 4)]
    public void DelayedCall_RunsOnceAfterItsDelay(TweenUpdate mode, float timeScale, int expectedFrame)
    {
        Runtime.Clock.TimeScale = timeScale;
        var calls = new List<long>();
        Tweens.DelayedCall(0.5f, () => calls.Add(Runtime.Clock.FrameCount)).SetUpdate(mode);

        Host.Step(10);

        Assert.Equal(expectedFrame < 0 ? Array.Empty<long>() : [expectedFrame], calls);
    }

    [Fact]
    public void TweenWhoseCallbackThrows_IsLoggedAndDropped_OthersRunOn()
    {
        float other = 0f;
        // The first update writes 1.25 and then throws, so the value stays there. Dropping the
        // tween keeps its callback from throwing again on later frames, which leaves two log
        // entries in all: this one and the delayed call's.
        var broken = FloatTween().SetEase(Ease.Linear).OnUpdate(() => throw new InvalidOperationException("update broke"));
        Tweens.DelayedCall(0.25f, () => throw new InvalidOperationException("call broke"));
        Runtime.Tweens.To(() => other, v => other = v, 10f, 1f).SetEase(Ease.Linear);

        Host.Step(4);

        Assert.Equal(2, Logs.OfType(LogType.Exception).Count());
        Assert.False(broken.IsActive);
        Assert.Equal(1.25f, _value);
        Assert.Equal(5f, other);
        Assert.Equal(1, Runtime.Tweens.Count);
    }

    [Fact]
    public void TransformTweens_TargetTheTransform()
    {
        var transform = new SceneObject("T").Transform;
        transform.TweenPosition(new Vector3(8, 0, 0), 1f).SetEase(Ease.Linear);
        transform.TweenScale(3f, 1f).SetEase(Ease.Linear);
        Host.Step(4);

        Approx.Equal(new Vector3(4, 0, 0), transform.Position);
        Approx.Equal(new Vector3(2), transform.LocalScale);
        // KillTweens finds both tweens because the transform helpers set the transform as their
        // target. Completing them moves position and scale from half way to their ends.
        Assert.Equal(2, transform.KillTweens(complete: true));
        Approx.Equal(new Vector3(8, 0, 0), transform.Position);
        Approx.Equal(new Vector3(3), transform.LocalScale);
    }

    [Fact]
    public void PausedTween_HoldsItsValue()
    {
        var tween = FloatTween().SetEase(Ease.Linear);
        Host.Step(2);
        tween.Pause();
        // Paused frames do not count as tween time: two frames before and two after make four, so
        // 5, not 10.
        Host.Step(4);
        Assert.Equal(2.5f, _value);

        tween.Play();
        Host.Step(2);
        Assert.Equal(5f, _value);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Restart_PlaysTheSameTweenAgain_FromTheValueItFindsToItsNewEnd(bool killedFirst, bool runToTheEnd)
    {
        var events = new List<string>();
        var tween = FloatTween().SetEase(Ease.Linear).SetDelay(0.125f)
            .OnComplete(() => events.Add("complete")).OnKill(() => events.Add("kill"));
        // The delay takes one frame, so nine frames reach the end at 10, and three leave the tween
        // at 2.5.
        Host.Step(runToTheEnd ? 9 : 3);
        if (killedFirst)
        {
            tween.Kill();
        }

        // Removes what the first run or the kill recorded, so the list checked at the end shows
        // only what the restarted run raised. The callbacks thus survive both a kill and a
        // completion.
        events.Clear();
        float from = _value;
        Assert.Same(tween, tween.ChangeEndValue(from + 4f).SetDuration(0.5f).Restart());
        Assert.True(tween.IsActive);
        Assert.False(tween.IsComplete);

        // The delay runs again, then the new half second from where the value stood.
        Host.Step();
        Assert.Equal(from, _value);
        Host.Step(2);
        Assert.Equal(from + 2f, _value, 4);
        Host.Step(2);
        Assert.Equal(from + 4f, _value, 4);
        Assert.True(tween.IsComplete);
        Assert.Equal(["complete", "kill"], events);
        Assert.Equal(0, Runtime.Tweens.Count);
    }

    [Fact]
    public void TweenRestartedByACallbackInItsUpdate_FirstMovesInTheNextUpdate_AfterTheOthers()
    {
        var order = new List<string>();
        float other = 0f;
        Tween? restarted = null;
        Runtime.Tweens.To(() => other, v => other = v, 10f, 1f).OnUpdate(() =>
        {
            order.Add("other");
            // The third entry is made in the second frame, after this tween's update and before
            // the restarted one's turn.
            if (order.Count == 3)
            {
                restarted!.Restart();
            }
        });
        restarted = Runtime.Tweens.To(() => _value, v => _value = v, 10f, 0.5f).SetEase(Ease.Linear).OnUpdate(() => order.Add("restarted"));

        Host.Step();
        float value = _value;
        Host.Step(2);

        // Restarted before its turn in the second frame: it waits for the third, starts from where it stood, and now runs last.
        Assert.Equal(["other", "restarted", "other", "other", "restarted"], order);
        // After one frame the value is 2.5. The restarted tween covers the remaining 7.5 in four
        // frames, so its single update gives 2.5 + 1.875 = 4.375.
        Assert.Equal(value + ((10f - value) / 4f), _value, 4);
    }

    /// <summary>
    /// The new end must have the type the tween works in. A scale tween works in Vector3 even when
    /// created from a single float, so a float is refused and a vector accepted. A delayed call has
    /// no end value to change.
    /// </summary>
    [Fact]
    public void ChangeEndValue_OfAnotherKindOfValue_Throws()
    {
        var transform = new SceneObject("Ball").Transform;
        Assert.Throws<InvalidOperationException>(() => FloatTween().ChangeEndValue(Vector3.One));
        Assert.Throws<InvalidOperationException>(() => transform.TweenScale(2f, 1f).ChangeEndValue(2f));
        Assert.Throws<InvalidOperationException>(() => Runtime.Tweens.DelayedCall(1f, () => { }).ChangeEndValue(1f));
        transform.TweenScale(2f, 0.25f).ChangeEndValue(new Vector3(4f));
        Host.Step(2);
        Approx.Equal(new Vector3(4f), transform.LocalScale);
    }

    /// <summary>
    /// Runs from the current value of the field to 10 in one second, with the default ease unless
    /// the caller sets another.
    /// </summary>
    private Tween FloatTween() => Runtime.Tweens.To(() => _value, v => _value = v, 10f, 1f);
}
