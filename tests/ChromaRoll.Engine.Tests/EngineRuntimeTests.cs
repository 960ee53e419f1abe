/*
 * Tests the runtime as a whole: its single running instance, its disposal, the global R3 settings
 * it borrows, the order of its phases and the cost of a steady frame. The base class supplies a
 * started runtime and its host, so a test that builds another runtime disposes the host first.
 * Order is checked through the static journal, which probes and the systems declared below write
 * to, and failures through the captured logs.
 */
using ChromaRoll.Engine.Awaitables;
using ChromaRoll.Engine.Hosting;
using ChromaRoll.Engine.Logging;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Tests.TestSupport;
using R3;

namespace ChromaRoll.Engine.Tests;

public sealed class EngineRuntimeTests : EngineTest
{
    [Fact]
    public void OnlyOneRuntimeRunsAtATime()
    {
        Assert.Same(Runtime, EngineRuntime.Current);
        Assert.Throws<InvalidOperationException>(() => new EngineRuntime());

        Host.Dispose();
        Assert.False(EngineRuntime.IsRunning);
        Assert.Throws<InvalidOperationException>(() => EngineRuntime.Current);

        using var next = new EngineRuntime();
        Assert.Same(next, EngineRuntime.Current);
    }

    [Fact]
    public void RuntimeThatFailsToStart_DoesNotBlockTheNextOne()
    {
        Host.Dispose();

        // A fixed step of zero is rejected inside the constructor. The checks after it prove that
        // the failed start gave back the slot for the running instance.
        Assert.Throws<ArgumentOutOfRangeException>(() => new EngineRuntime(new EngineOptions { FixedDeltaTime = 0f }));

        Assert.False(EngineRuntime.IsRunning);
        using var next = new EngineRuntime();
        Assert.True(EngineRuntime.IsRunning);
    }

    [Fact]
    public void DisposeTwice_IsSafe_StepAfterDisposeThrows()
    {
        Runtime.Dispose();
        Runtime.Dispose();

        Assert.True(Runtime.IsDisposed);
        Assert.Throws<ObjectDisposedException>(() => Runtime.Step(0.02f));
        Assert.Throws<ObjectDisposedException>(() => Host.Step());
    }

    [Fact]
    public void Dispose_RestoresR3sPreviousProvidersAndErrorHandler()
    {
        // With no runtime alive, the values read next are the ones that the new runtime has to put
        // back when it is disposed.
        Host.Dispose();
        var frameProvider = ObservableSystem.DefaultFrameProvider;
        var timeProvider = ObservableSystem.DefaultTimeProvider;
        var handler = ObservableSystem.GetUnhandledExceptionHandler();

        using (var runtime = new EngineRuntime())
        {
            Assert.Same(runtime.FrameProvider, ObservableSystem.DefaultFrameProvider);
            Assert.Same(runtime.TimeProvider, ObservableSystem.DefaultTimeProvider);
            Assert.NotSame(handler, ObservableSystem.GetUnhandledExceptionHandler());
        }

        Assert.Same(frameProvider, ObservableSystem.DefaultFrameProvider);
        Assert.Same(timeProvider, ObservableSystem.DefaultTimeProvider);
        Assert.Same(handler, ObservableSystem.GetUnhandledExceptionHandler());
    }

    [Fact]
    public void Systems_RunAtTheirPhases_InFrameOrder_AndTheirFailuresAreLogged()
    {
        Host.FrameTime = 0.02f;
        new SceneObject("P").AddComponent<Probe>();
        foreach (var phase in Enum.GetValues<EnginePhase>())
        {
            Runtime.AddSystem(phase, new JournalSystem());
        }

        var failing = new FailingSystem();
        Runtime.AddSystem(EnginePhase.Frame, failing);
        // Adding the same instance twice must count once: the frame logs one exception, and after
        // one successful removal the next finds nothing.
        Runtime.AddSystem(EnginePhase.Frame, failing);
        Host.Step();

        // SkipWhile drops the probe's Created and Enabled entries, written when it was added,
        // before the step. In each phase the behaviours run before the systems, and the phases
        // after Frame still run although a system threw there.
        Assert.Equal(
            ["Input", "P.Started", "P.Fixed", "FixedStep", "P.Frame", "Frame", "P.Late", "AfterLateStep", "Render", "EndOfFrame"],
            Journal.Entries.SkipWhile(e => e != "Input"));
        Assert.Single(Logs.OfType(LogType.Exception));

        Assert.True(Runtime.RemoveSystem(EnginePhase.Frame, failing));
        Assert.False(Runtime.RemoveSystem(EnginePhase.Frame, failing));
    }

    [Fact]
    public void RequestQuit_AsksTheHost()
    {
        int asked = 0;
        Runtime.QuitRequested += () => asked++;

        Runtime.RequestQuit();

        Assert.Equal(1, asked);
        // The request only raises the event. Quitting is left to whoever listens, so the runtime
        // does not count as quitting yet.
        Assert.False(Runtime.IsQuitting);
    }

    [Fact]
    public void HeadlessHost_StepsForATimeOrUntilACondition()
    {
        Host.FrameTime = 0.02f;
        // 1.0 s in frames of 0.02 s makes 50 frames.
        Host.StepFor(1.0);
        Assert.Equal(50, Runtime.Clock.FrameCount);

        Assert.True(Host.StepUntil(() => Runtime.Clock.FrameCount == 56));
        Assert.Equal(56, Runtime.Clock.FrameCount);
        // A condition that never holds gives false after maxFrames, and those frames still count:
        // 56 + 3 = 59.
        Assert.False(Host.StepUntil(() => false, maxFrames: 3));
        Assert.Equal(59, Runtime.Clock.FrameCount);
    }

    [Fact]
    public void SteadyFrames_DoNotAllocate()
    {
        var probe = new SceneObject("P").AddComponent<Probe>();
        float value = 0f;
        Runtime.Tweens.To(() => value, v => value = v, 1f, 1000f);
        Runtime.Routines.Start(Forever());
        int awaited = 0;
        int updates = 0;
        _ = AwaitEveryFrame();
        using var everyUpdate = Observable.EveryUpdate().Subscribe(_ => updates++);
        // Warm-up: one-time allocations should happen here, before the measurement starts.
        Host.Step(200);
        Journal.Clear();
        // The probe writes to the journal in its hooks, which could allocate, so a behaviour with
        // empty or counting hooks takes its place. The ten frames after that let it start before
        // the measurement.
        probe.Enabled = false;
        var quiet = new SceneObject("Q").AddComponent<QuietFrame>();
        Host.Step(10);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Host.Step(200);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(quiet.Frames >= 200);
        // One resume per frame since the loop began: 200 + 10 + 200 = 410. The subscription below
        // must keep the same count.
        Assert.Equal(410, awaited);
        Assert.Equal(410, updates);

        async Task AwaitEveryFrame()
        {
            while (true)
            {
                await Awaitable.NextFrame();
                awaited++;
            }
        }

        static System.Collections.IEnumerator Forever()
        {
            while (true)
            {
                yield return null;
            }
        }
    }

    public sealed class JournalSystem : IEngineSystem
    {
        public void Run(EngineRuntime runtime, EnginePhase phase) => Journal.Add(phase.ToString());
    }

    public sealed class FailingSystem : IEngineSystem
    {
        public void Run(EngineRuntime runtime, EnginePhase phase) => throw new InvalidOperationException("system broke");
    }

    public sealed class QuietFrame : Behaviour
    {
        public int Frames { get; private set; }

        protected internal override void OnFixedStep()
        {
        }

        protected internal override void OnFrame() => Frames++;

        protected internal override void OnLateStep()
        {
        }
    }
}
