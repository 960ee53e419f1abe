/*
 * Tests the engine's awaitable waits: on which frame and in which phase they resume, on which
 * thread, and how they end on cancellation or shutdown. The usual pattern starts a local async
 * method without awaiting it, steps the host, then checks variables that the method set after its
 * wait. Nothing resumes between steps, so a recorded frame number shows exactly when the wait
 * finished. The posting context is a field initializer, so it exists before the base constructor
 * runs, and its count of posts shows whether a continuation left the loop.
 */
using ChromaRoll.Engine.Awaitables;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Tests.TestSupport;

namespace ChromaRoll.Engine.Tests.Awaitables;

public sealed class AwaitableTests : EngineTest
{
    // Installed for every test: the engine's waits must resume inline even under a context that posts.
    private readonly PostingSynchronizationContext _context = new();

    // Eight frames a second: each frame runs 6 or 7 fixed steps, and waits land on exact frames.
    public AwaitableTests()
        : base(frameTime: 0.125f)
    {
    }

    private long Frame => Runtime.Clock.FrameCount;

    /// <summary>
    /// The base class cleans up first, while the context still exists.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        _context.Dispose();
    }

    public enum Wait
    {
        NextFrame,
        Delay,
        DelayUnscaled,
        EndOfFrame,
        FixedStep,
    }

    [Theory]
    [InlineData(Wait.NextFrame, 1f, 1)]
    [InlineData(Wait.Delay, 1f, 4)]
    [InlineData(Wait.Delay, 0.5f, 8)]
    [InlineData(Wait.Delay, 0f, -1)]
    [InlineData(Wait.DelayUnscaled, 0f, 4)]
    [InlineData(Wait.EndOfFrame, 1f, 1)]
    [InlineData(Wait.FixedStep, 1f, 1)]
    [InlineData(Wait.FixedStep, 0f, -1)]
    public void WaitAwaitedBetweenFrames_CompletesOnTheExpectedFrame(Wait wait, float timeScale, int expectedFrame)
    {
        // Set before the wait starts. Delays here last 0.5 s: four frames of 0.125 s at normal
        // speed, eight at half speed, and no end at zero unless unscaled.
        Runtime.Clock.TimeScale = timeScale;
        // Stays -1 if the wait never resumes, which is what the rows with stopped scaled time
        // expect. The task is discarded, so a wait that failed would leave -1 as well.
        long resumed = -1;
        _ = Run();
        Host.Step(10);

        Assert.Equal(expectedFrame, resumed);
        Assert.Equal(0, _context.PostedCount);

        async Task Run()
        {
            await Start(wait);
            resumed = Frame;
        }
    }

    [Theory]
    [InlineData(0.02f, 50)]
    [InlineData(1f / 60f, 60)]
    [InlineData(1f / 30f, 30)]
    [InlineData(0.1f, 10)]
    public void DelayOfOneSecond_EndsOnTheFrameThatCompletesTheSecond(float frameTime, int expectedFrame)
    {
        Host.FrameTime = frameTime;
        long resumed = -1;
        _ = Run();
        // Five spare frames let a late wait report its real frame. The frame times include ones
        // with no exact binary form, where a running sum could miss one second by a hair and slip
        // a frame.
        Host.Step(expectedFrame + 5);

        Assert.Equal(expectedFrame, resumed);

        async Task Run()
        {
            await Awaitable.Delay(1.0);
            resumed = Frame;
        }
    }

    [Fact]
    public void WaitsAwaitedInsideAFrameHook_ResumeAtTheirPhase()
    {
        // The probe journals its own hooks, which gives fixed marks to place the resumed waits
        // against. The first step and the Clear remove start-up entries.
        var probe = new SceneObject("P").AddComponent<Probe>();
        Host.Step();
        Journal.Clear();
        probe.FrameAction = p =>
        {
            // Cleared first, so the three waits start only once, in frame 2.
            p.FrameAction = null;
            _ = Resume(Wait.NextFrame, "next");
            _ = Resume(Wait.EndOfFrame, "end");
            _ = Resume(Wait.FixedStep, "fixed");
        };
        Host.Step(2);

        var entries = Journal.Entries.ToList();
        // The end-of-frame wait resumes in the same frame, after Late. In frame 3 the fixed wait
        // comes before Frame, and the next-frame wait falls between Frame and Late.
        Assert.Equal(["P.Frame", "P.Late", "end.2", "fixed.3", "P.Frame", "next.3", "P.Late"], entries.Where(e => e != "P.Fixed"));
        int fixedAt = entries.IndexOf("fixed.3");
        // Exactly one fixed step lies between the end of frame 2 and the resumption, so the wait
        // doesn't hold on for the frame's remaining steps.
        Assert.Equal(["end.2", "P.Fixed", "fixed.3"], entries.Skip(fixedAt - 2).Take(3));
    }

    [Fact]
    public void FixedStepAwaitedInsideAFixedStep_ResumesAfterTheNextFixedStep()
    {
        // Created before the hook because the test relies on the counter having counted the
        // current step when the hook reads Total; a difference of 1 then means one further step.
        var counter = new SceneObject("C").AddComponent<FixedCounter>();
        var resumedAt = new List<int>();
        var hook = new SceneObject("H").AddComponent<FixedHook>();
        hook.Action = () =>
        {
            hook.Action = null;
            int at = counter.Total;
            _ = After();

            async Task After()
            {
                await Awaitable.FixedStep();
                resumedAt.Add(counter.Total - at);
            }
        };
        Host.Step();

        Assert.Equal([1], resumedAt);
    }

    [Fact]
    public void Until_CompletesAtOnceWhenTrue_OtherwiseOnTheFrameItHolds()
    {
        bool open = false;
        long resumed = -1;
        var already = Awaitable.Until(() => true);
        Assert.True(already.IsCompletedSuccessfully);

        _ = Run();
        Host.Step(3);
        open = true;
        Host.Step(3);

        // Frames 1 to 3 find the condition false. It turns true between frames, which resumes
        // nothing by itself; the check in frame 4 does.
        Assert.Equal(4, resumed);

        async Task Run()
        {
            await Awaitable.Until(() => open);
            resumed = Frame;
        }
    }

    [Fact]
    public void Continuation_RunsInlineOnTheLoopThread_InsideTheStep()
    {
        int loopThread = Environment.CurrentManagedThreadId;
        int continuationThread = -1;
        bool ranInsideStep = false;
        bool stepping = false;
        var probe = new SceneObject("P").AddComponent<Probe>();
        // Raised by a Frame hook, which runs before next-frame waits resume, so the continuation
        // sees it set only if it runs within the step.
        probe.FrameAction = _ => stepping = true;
        _ = Run();

        Host.Step();

        Assert.True(ranInsideStep);
        Assert.Equal(loopThread, continuationThread);
        Assert.Equal(0, _context.PostedCount);

        async Task Run()
        {
            await Awaitable.NextFrame();
            continuationThread = Environment.CurrentManagedThreadId;
            ranInsideStep = stepping;
        }
    }

    [Theory]
    [InlineData(Wait.NextFrame)]
    [InlineData(Wait.Delay)]
    [InlineData(Wait.EndOfFrame)]
    [InlineData(Wait.FixedStep)]
    public void CancelledWait_EndsWithOperationCanceledAtItsNextCheck(Wait wait)
    {
        using var cancellation = new CancellationTokenSource();
        Exception? failure = null;
        bool resumed = false;
        _ = Run();

        cancellation.Cancel();
        Host.Step();

        Assert.False(resumed);
        Assert.IsAssignableFrom<OperationCanceledException>(failure);
        // A cancelled wait must also leave the pending list, or it would be checked on every later
        // frame.
        Assert.Equal(0, Runtime.Awaits.Pending);

        // With a token that is already cancelled, the wait comes back cancelled at once and needs
        // no step.
        var preCancelled = Start(wait, cancellation.Token);
        Assert.True(preCancelled.IsCanceled);

        async Task Run()
        {
            try
            {
                // Five seconds is far beyond the single step taken, so a delay can't finish
                // normally and hide a missed cancellation.
                await Start(wait, cancellation.Token, seconds: 5);
                resumed = true;
            }
            catch (Exception e)
            {
                failure = e;
            }
        }
    }

    [Fact]
    public void CancelledFixedStepWait_EndsEvenWhileTheGameIsPaused()
    {
        // At time scale 0 no fixed step runs, so cancellation has to be noticed by something other
        // than the fixed steps the wait is for.
        Runtime.Clock.TimeScale = 0f;
        using var cancellation = new CancellationTokenSource();
        Exception? failure = null;
        _ = Run();

        Host.Step(3);
        Assert.Null(failure);
        cancellation.Cancel();
        Host.Step();

        Assert.IsAssignableFrom<OperationCanceledException>(failure);
        Assert.Equal(0, Runtime.Awaits.Pending);

        async Task Run()
        {
            try
            {
                await Awaitable.FixedStep(cancellation.Token);
            }
            catch (Exception e)
            {
                failure = e;
            }
        }
    }

    [Fact]
    public void PendingWaits_FailWithOperationCanceled_WhenTheEngineStops()
    {
        Exception? failure = null;
        _ = Run();

        Host.Dispose();

        // No step follows the disposal, so shutdown itself must have run the continuation.
        Assert.IsAssignableFrom<OperationCanceledException>(failure);

        async Task Run()
        {
            try
            {
                await Awaitable.Delay(100);
            }
            catch (Exception e)
            {
                failure = e;
            }
        }
    }

    [Fact]
    public void AwaitingInALoop_ResumesEveryFrame()
    {
        int frames = 0;
        _ = Run();
        Host.Step(50);

        // Each continuation starts a new wait while the current frame's waits are being resumed.
        // That wait must belong to the next frame: resuming it in the same one would loop without
        // end. One pending wait at the close shows that finished ones are dropped.
        Assert.Equal(50, frames);
        Assert.Equal(1, Runtime.Awaits.Pending);

        async Task Run()
        {
            while (true)
            {
                await Awaitable.NextFrame();
                frames++;
            }
        }
    }

    /// <summary>
    /// Only the two delays use seconds. The last arm serves FixedStep and would also catch any
    /// value added to Wait without an arm of its own.
    /// </summary>
    private static ValueTask Start(Wait wait, CancellationToken cancellation = default, double seconds = 0.5) => wait switch
    {
        Wait.NextFrame => Awaitable.NextFrame(cancellation),
        Wait.Delay => Awaitable.Delay(seconds, cancellation),
        Wait.DelayUnscaled => Awaitable.DelayUnscaled(seconds, cancellation),
        Wait.EndOfFrame => Awaitable.EndOfFrame(cancellation),
        _ => Awaitable.FixedStep(cancellation),
    };

    /// <summary>
    /// Journals the frame in which the wait resumed, so "end.2" means the wait named "end" finished
    /// in frame 2.
    /// </summary>
    private static async Task Resume(Wait wait, string name)
    {
        await Start(wait);
        Journal.Add($"{name}.{EngineRuntime.Current.Clock.FrameCount}");
    }

    /// <summary>
    /// Runs its action on every fixed step, so an action meant to run once must clear itself, as
    /// the test's does. With none set, it does nothing.
    /// </summary>
    public sealed class FixedHook : Behaviour
    {
        public Action? Action { get; set; }

        protected internal override void OnFixedStep() => Action?.Invoke();
    }
}
