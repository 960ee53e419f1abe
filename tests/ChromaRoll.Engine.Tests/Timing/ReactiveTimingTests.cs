/*
 * Checks that R3 timers, frame observables and subscriber errors run through the engine's runtime.
 * A test subscribes, steps the host a fixed number of frames, and compares the frame numbers its
 * callbacks recorded with the ones worked out from frame time and time scale. The clock's frame
 * count is read inside the callback, so a timer that fires a frame early or late fails.
 * Subscriptions that could outlive a test go into one shared composite, which is disposed before
 * the base class tears down.
 */
using ChromaRoll.Engine.Logging;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Tests.TestSupport;
using R3;

namespace ChromaRoll.Engine.Tests.Timing;

/// <summary>R3 runs on the engine's frame and time providers, so its timers follow game time exactly.</summary>
public sealed class ReactiveTimingTests : EngineTest
{
    private readonly CompositeDisposable _subscriptions = new();

    public override void Dispose()
    {
        // Subscriptions end before the base teardown, so no R3 callback is still attached while
        // the base class disposes.
        _subscriptions.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// The due frame is 1 / (timeScale * frameTime): at half speed and 1/60 s a frame brings 1/120
    /// s of game time, so frame 120. The 200 steps outlast the slowest case, so the one-element
    /// list also proves the timer fires only once.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f / 60f, 60)]
    [InlineData(0.5f, 1f / 60f, 120)]
    [InlineData(2f, 1f / 60f, 30)]
    [InlineData(1f, 0.02f, 50)]
    [InlineData(1f, 0.1f, 10)]
    public void Timer_OnTheDefaultProvider_FiresOnTheFrameThatReachesItsDueGameTime(float timeScale, float frameTime, int expectedFrame)
    {
        Runtime.Clock.TimeScale = timeScale;
        Host.FrameTime = frameTime;
        var fired = new List<long>();
        Observable.Timer(TimeSpan.FromSeconds(1)).Subscribe(_ => fired.Add(Runtime.Clock.FrameCount)).AddTo(_subscriptions);

        Host.Step(200);

        Assert.Equal([expectedFrame], fired);
        Assert.Same(Runtime.TimeProvider, ObservableSystem.DefaultTimeProvider);
    }

    [Fact]
    public void TimerStartedInAFrameHook_CountsFromThatFramesTime()
    {
        var fired = new List<long>();
        // Starts at -1 so that a hook that did not run fails the assertion below.
        double providerTimeInHook = -1;
        var probe = new SceneObject("P").AddComponent<Probe>();
        probe.FrameAction = _ =>
        {
            // Frame 10 at 1/60 s puts the provider at 10/60 s inside the hook. One second more is
            // 60 frames, hence frame 70; a provider that lagged the clock by a frame would shift
            // this.
            if (Runtime.Clock.FrameCount == 10)
            {
                providerTimeInHook = Runtime.TimeProvider.Elapsed.TotalSeconds;
                Observable.Timer(TimeSpan.FromSeconds(1)).Subscribe(_ => fired.Add(Runtime.Clock.FrameCount)).AddTo(_subscriptions);
            }
        };

        Host.Step(100);

        Assert.Equal(10 / 60.0, providerTimeInHook, 6);
        Assert.Equal([70], fired);
    }

    [Fact]
    public void FailingTimerCallback_IsLogged_AndTheFrameGoesOn()
    {
        var probe = new SceneObject("P").AddComponent<Probe>();
        // Due at 0.5 s, which is frame 30, so the 40 steps run well past the throw. The probe's 40
        // "Late" entries show that the failing frame still reached its late phase.
        using var timer = Runtime.TimeProvider.CreateTimer(_ => throw new InvalidOperationException("timer broke"), null, TimeSpan.FromSeconds(0.5), Timeout.InfiniteTimeSpan);

        Host.Step(40);

        Assert.Contains("timer broke", Assert.Single(Logs.OfType(LogType.Exception)).Condition, StringComparison.Ordinal);
        Assert.Equal(40, Journal.Of("P").Count(e => e == "Late"));
    }

    /// <summary>
    /// Half a second is 30 frames of 1/60 s. The tick at 120 falls on the last step, so the due
    /// frame itself counts.
    /// </summary>
    [Fact]
    public void Interval_TicksEveryPeriodOfGameTime()
    {
        var ticks = new List<long>();
        Observable.Interval(TimeSpan.FromSeconds(0.5)).Subscribe(_ => ticks.Add(Runtime.Clock.FrameCount)).AddTo(_subscriptions);

        Host.Step(120);

        Assert.Equal([30, 60, 90, 120], ticks);
    }

    [Fact]
    public void Timer_OnTheUnscaledProvider_RunsWhileTheGameIsPaused()
    {
        // A zero time scale gives the default provider no time to count, while the unscaled one
        // still reaches a second at frame 60.
        Runtime.Clock.TimeScale = 0f;
        var scaled = new List<long>();
        var unscaled = new List<long>();
        Observable.Timer(TimeSpan.FromSeconds(1)).Subscribe(_ => scaled.Add(Runtime.Clock.FrameCount)).AddTo(_subscriptions);
        Observable.Timer(TimeSpan.FromSeconds(1), Runtime.UnscaledTimeProvider).Subscribe(_ => unscaled.Add(Runtime.Clock.FrameCount)).AddTo(_subscriptions);

        Host.Step(100);

        Assert.Empty(scaled);
        Assert.Equal([60], unscaled);
    }

    [Fact]
    public void TimerFrame_AndEveryUpdate_CountEngineFrames_InTheFramePhase()
    {
        var timerFrames = new List<long>();
        int updates = 0;
        var probe = new SceneObject("P").AddComponent<Probe>();
        Observable.TimerFrame(3).Subscribe(_ => timerFrames.Add(Runtime.Clock.FrameCount)).AddTo(_subscriptions);
        Observable.EveryUpdate().Subscribe(_ =>
        {
            updates++;
            Journal.Add("R3.Update");
        }).AddTo(_subscriptions);

        Host.Step(10);

        Assert.Equal([3], timerFrames);
        Assert.Equal(10, updates);
        // Entries before the probe starts are skipped. R3.Update standing between P.Frame and
        // P.Late pins the point in the frame where R3's frame work runs; moving it would break
        // this order.
        var firstFrame = Journal.Entries.SkipWhile(e => e != "P.Started").Take(4).Where(e => e != "P.Fixed");
        Assert.Equal(["P.Started", "P.Frame", "R3.Update", "P.Late"], firstFrame);
    }

    [Fact]
    public void EveryUpdate_SubscribedInsideAFrameItem_StartsNextFrame()
    {
        int inner = 0;
        // The outer timer fires in frame 1 and subscribes while frame items are being run. The new
        // item must not join that same pass, so the count is 0 after one step and 2 after two
        // more.
        Observable.TimerFrame(1).Subscribe(_ => Observable.EveryUpdate().Subscribe(_ => inner++).AddTo(_subscriptions)).AddTo(_subscriptions);

        Host.Step();
        Assert.Equal(0, inner);
        Host.Step(2);
        Assert.Equal(2, inner);
    }

    [Fact]
    public void SubscriberException_GoesToTheEngineLog()
    {
        var subject = new Subject<int>();
        subject.Subscribe(_ => throw new InvalidOperationException("subscriber broke")).AddTo(_subscriptions);

        // No step is needed: the exception is logged during OnNext and does not come out of it to
        // the caller.
        subject.OnNext(1);

        var entry = Assert.Single(Logs.OfType(LogType.Exception));
        Assert.Contains("subscriber broke", entry.Condition, StringComparison.Ordinal);
    }
}
