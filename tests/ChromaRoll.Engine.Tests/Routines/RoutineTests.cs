/*
 * Tests the routine scheduler: iterators that run until they yield and are resumed by later frames
 * of a stepped host. Routines are started either directly on Runtime.Routines or through a
 * behaviour, which ties their life to that behaviour and its object. The tests record the frame
 * number or a log line at each resume and compare the whole sequence, so both the timing and the
 * order of resumes are fixed. Loop and Steps supply the usual routine bodies.
 */
using System.Collections;
using ChromaRoll.Engine.Logging;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Routines;
using ChromaRoll.Engine.Tests.TestSupport;

namespace ChromaRoll.Engine.Tests.Routines;

public sealed class RoutineTests : EngineTest
{
    // Eight frames a second: every wait below lands on an exact frame.
    public RoutineTests()
        : base(frameTime: 0.125f)
    {
    }

    /// <summary>
    /// Still 0 before the first Host.Step, so a routine's first step, which runs inside Start,
    /// records frame 0.
    /// </summary>
    private long Frame => Runtime.Clock.FrameCount;

    [Fact]
    public void YieldNull_StepsOncePerFrame_FirstStepAtOnce()
    {
        var steps = new List<long>();
        var routine = Runtime.Routines.Start(Loop(steps, 3));

        Assert.Equal([0], steps);
        // Frames 1 and 2 record the remaining entries, and frame 3 resumes the loop once more so
        // that it can end. A routine that has ended is also removed from the count.
        Host.Step(4);

        Assert.Equal([0, 1, 2], steps);
        Assert.False(routine.IsRunning);
        Assert.Equal(0, Runtime.Routines.Count);
    }

    [Fact]
    public void RoutineStartedInAFrameHook_ResumesNextFrame_AfterTheFrameHooks()
    {
        var probe = new SceneObject("P").AddComponent<Probe>();
        probe.FrameAction = p =>
        {
            // Clears itself first, otherwise the second frame would start another routine.
            p.FrameAction = null;
            p.StartRoutine(Journalled());
        };
        Host.Step(2);

        // The first part of the routine runs inside the frame hook, the second in the next frame
        // between Frame and Late. Entries before the first Frame and all Fixed entries are dropped
        // because they are not part of the order under test.
        Assert.Equal(["P.Frame", "Routine.1", "P.Late", "P.Frame", "Routine.2", "P.Late"], Journal.Entries.SkipWhile(e => e != "P.Frame").Where(e => e != "P.Fixed"));

        static IEnumerator Journalled()
        {
            Journal.Add("Routine.1");
            yield return null;
            Journal.Add("Routine.2");
        }
    }

    [Fact]
    public void NestedEnumerators_RunInline_AndYieldedRoutinesAreAwaited()
    {
        var log = new List<string>();
        // Started before Outer, so it is stepped first in every frame. That is why Outer can
        // resume in the very frame in which this routine logs "other done".
        var inner = Runtime.Routines.Start(Steps(log, "other", 4));
        Runtime.Routines.Start(Outer());
        Host.Step(5);

        Assert.Equal(
            ["other 0", "outer start", "child 0", "other 1", "child 1", "other 2", "child done", "outer after child", "other 3", "other done", "outer after other"],
            log);
        Assert.False(inner.IsRunning);

        IEnumerator Outer()
        {
            log.Add("outer start");
            // A yielded enumerator runs as part of the same routine: its first step happens at
            // once, and the outer body goes on in the same frame as "child done".
            yield return Steps(log, "child", 2);
            log.Add("outer after child");
            yield return inner;
            log.Add("outer after other");
        }
    }

    /// <summary>
    /// At 0.125 s a frame, 0.5 s takes 4 frames, or 8 at half speed. With time scale 0 a scaled
    /// wait never ends, so resumed keeps its initial -1, while an unscaled wait ignores the scale.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 4)]
    [InlineData(false, 0.5f, 8)]
    [InlineData(false, 0f, -1)]
    [InlineData(true, 0f, 4)]
    [InlineData(true, 2f, 4)]
    public void WaitForSeconds_CountsScaledOrUnscaledTime(bool unscaled, float timeScale, int expectedFrame)
    {
        Runtime.Clock.TimeScale = timeScale;
        long resumed = -1;
        Runtime.Routines.Start(Wait());
        Host.Step(20);

        Assert.Equal(expectedFrame, resumed);

        IEnumerator Wait()
        {
            yield return new WaitForSeconds(0.5f, unscaled);
            resumed = Frame;
        }
    }

    /// <summary>
    /// These frame times are not exact in binary. Fifty times 0.02f, taken exactly, falls just
    /// short of 1, so a strict comparison could end the wait a frame late; the wait has to absorb
    /// that error.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 50)]
    [InlineData(1f / 60f, 60)]
    [InlineData(0.1f, 10)]
    public void WaitForOneSecond_EndsOnTheFrameThatCompletesTheSecond(float frameTime, int expectedFrame)
    {
        Host.FrameTime = frameTime;
        long resumed = -1;
        Runtime.Routines.Start(Wait());
        // The extra frames let a late resume happen and be reported with its actual frame number.
        Host.Step(expectedFrame + 5);

        Assert.Equal(expectedFrame, resumed);

        IEnumerator Wait()
        {
            yield return new WaitForSeconds(1f);
            resumed = Frame;
        }
    }

    [Fact]
    public void OneWaitForSecondsInstance_ServesSeveralRoutinesAtOnce()
    {
        // The shared instance must not hold the progress of a wait. The routines start at frames 0
        // and 2 and each waits its own 4 frames, ending at 4 and 6.
        var wait = new WaitForSeconds(0.5f);
        var resumed = new List<(string, long)>();
        Runtime.Routines.Start(Waiter("early"));
        Host.Step(2);
        Runtime.Routines.Start(Waiter("late"));
        Host.Step(10);

        Assert.Equal([("early", 4), ("late", 6)], resumed);

        IEnumerator Waiter(string name)
        {
            yield return wait;
            resumed.Add((name, Frame));
        }
    }

    [Fact]
    public void WaitUntil_ResumesOnTheFrameTheConditionHolds()
    {
        bool open = false;
        long resumed = -1;
        Runtime.Routines.Start(Wait());
        Host.Step(3);
        // Set between frames 3 and 4, so frame 4 is the first to see the condition hold.
        open = true;
        Host.Step(2);

        Assert.Equal(4, resumed);
        Assert.Throws<ArgumentNullException>(() => new WaitUntil(null!));

        IEnumerator Wait()
        {
            yield return new WaitUntil(() => open);
            resumed = Frame;
        }
    }

    /// <summary>
    /// One routine throws from its body and the other from its wait condition. Each is logged once
    /// and stopped, while the healthy routine keeps stepping and the Late hook still runs in all
    /// three frames.
    /// </summary>
    [Fact]
    public void FailingRoutineOrCondition_IsLoggedAndStopped_TheFrameGoesOn()
    {
        new SceneObject("P").AddComponent<Probe>();
        var badBody = Runtime.Routines.Start(Throwing());
        var badCondition = Runtime.Routines.Start(BadCondition());
        var steps = new List<long>();
        Runtime.Routines.Start(Loop(steps, 10));
        Host.Step(3);

        Assert.False(badBody.IsRunning);
        Assert.False(badCondition.IsRunning);
        Assert.Equal(2, Logs.OfType(LogType.Exception).Count());
        Assert.Equal([0, 1, 2, 3], steps);
        Assert.Equal(3, Journal.Of("P").Count(e => e == "Late"));

        static IEnumerator Throwing()
        {
            yield return null;
            throw new InvalidOperationException("routine broke");
        }

        static IEnumerator BadCondition()
        {
            yield return new WaitUntil(() => throw new InvalidOperationException("condition broke"));
        }
    }

    /// <summary>
    /// Both behaviours sit on one object, so stopping must go by the starting behaviour and not by
    /// the object. The recorded frames show when each ended: first after frame 1, the second after
    /// frame 2, and the neighbour's not at all.
    /// </summary>
    [Fact]
    public void Stop_EndsTheRoutine_StopAllEndsOnlyThatBehavioursRoutines()
    {
        var owner = new SceneObject("Owner").AddComponent<Probe>();
        var neighbour = owner.SceneObject.AddComponent<PassiveProbe>();
        var a = new List<long>();
        var b = new List<long>();
        var c = new List<long>();
        var first = owner.StartRoutine(Loop(a, 100));
        owner.StartRoutine(Loop(b, 100));
        var other = neighbour.StartRoutine(Loop(c, 100));
        Host.Step();

        owner.StopRoutine(first);
        // Stopping null is allowed and does nothing.
        owner.StopRoutine(null);
        Host.Step();
        owner.StopAllRoutines();
        Host.Step();

        Assert.Equal([0, 1], a);
        Assert.Equal([0, 1, 2], b);
        Assert.Equal([0, 1, 2, 3], c);
        Assert.False(first.IsRunning);
        Assert.True(other.IsRunning);
        Assert.Same(owner.SceneObject, first.Owner);
        Assert.Same(owner, first.Starter);
    }

    [Fact]
    public void DestroyingTheBehaviour_EndsItsRoutines_AtTheEndOfTheFrame()
    {
        var doomed = new SceneObject("Owner").AddComponent<Probe>();
        var survivor = doomed.SceneObject.AddComponent<PassiveProbe>();
        var steps = new List<long>();
        var routine = doomed.StartRoutine(Loop(steps, 100));
        var kept = survivor.StartRoutine(Loop(new List<long>(), 100));

        // Destroy is deferred to the end of the next frame, so the routine still gets its step in
        // frame 1. Only the behaviour is destroyed, so the other one on the same object keeps its
        // routine.
        SceneObject.Destroy(doomed);
        Host.Step(3);

        Assert.Equal([0, 1], steps);
        Assert.False(routine.IsRunning);
        Assert.True(kept.IsRunning);
        Assert.Throws<InvalidOperationException>(() => doomed.StartRoutine(Loop(steps, 1)));
    }

    /// <summary>
    /// The ways an owner can go away. Destroy is applied to the owner itself, the other two to its
    /// parent, so those also check that the effect reaches child objects.
    /// </summary>
    public enum Ending
    {
        Destroy,
        DestroyImmediate,
        DeactivateParent,
    }

    /// <summary>
    /// Starting the routine counts as step one. For Destroy, one frame before the call and the
    /// frame that carries it out add two more; the other endings take effect before any further
    /// frame runs.
    /// </summary>
    [Theory]
    [InlineData(Ending.Destroy, 3)] // still stepped in the frame its destruction was asked
    [InlineData(Ending.DestroyImmediate, 1)]
    [InlineData(Ending.DeactivateParent, 1)]
    public void RoutineOfAnObjectThatGoesAway_Ends(Ending ending, int expectedSteps)
    {
        var parent = new SceneObject("Parent");
        var owner = new SceneObject("Owner", parent.Transform).AddComponent<Probe>();
        var steps = new List<long>();
        var routine = owner.StartRoutine(Loop(steps, 100));

        switch (ending)
        {
            case Ending.Destroy:
                Host.Step();
                SceneObject.Destroy(owner.SceneObject);
                break;
            case Ending.DestroyImmediate:
                SceneObject.DestroyImmediate(parent);
                break;
            case Ending.DeactivateParent:
                parent.SetActive(false);
                break;
        }

        Host.Step(3);
        Assert.False(routine.IsRunning);
        Assert.Equal(expectedSteps, steps.Count);
    }

    /// <summary>
    /// The call must fail before anything is scheduled, hence the count of 0, and the message names
    /// the object so that the caller can be found.
    /// </summary>
    [Fact]
    public void StartRoutine_OnAnInactiveObject_IsRefused()
    {
        var owner = new SceneObject("Owner").AddComponent<Probe>();
        owner.SceneObject.SetActive(false);

        var error = Assert.Throws<InvalidOperationException>(() => owner.StartRoutine(Loop(new List<long>(), 1)));
        Assert.Contains("Owner", error.Message, StringComparison.Ordinal);
        Assert.Equal(0, Runtime.Routines.Count);
        Assert.Throws<ArgumentNullException>(() => Runtime.Routines.Start(null!));
    }

    /// <summary>
    /// Records the current frame at each step, the first during Start. After the last entry it
    /// needs one more resume to finish, so a routine with count 3 is still running after frame 2.
    /// </summary>
    private IEnumerator Loop(List<long> frames, int count)
    {
        for (int i = 0; i < count; i++)
        {
            frames.Add(Frame);
            yield return null;
        }
    }

    /// <summary>
    /// Logs "done" on the resume after the last yield, so the routine ends count frames after it
    /// started.
    /// </summary>
    private IEnumerator Steps(List<string> log, string name, int count)
    {
        for (int i = 0; i < count; i++)
        {
            log.Add($"{name} {i}");
            yield return null;
        }

        log.Add($"{name} done");
    }
}
