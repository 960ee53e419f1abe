/*
 * Exercises BaseSceneObject through Probe, which journals its fixed, frame and late steps with the
 * frame number. It covers cached component look-ups, trigger marks sent to the created instances,
 * and actions deferred by time, frame or phase. The constructor runs one frame and then clears the
 * journal, so a test starts after frame 1 and its first Step is frame 2. Tests that need a call
 * made from inside a frame set InNextFrame and then step the host.
 */
using System.Text.RegularExpressions;
using ChromaRoll.Common.SceneObjects;
using ChromaRoll.Engine.Hosting;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Routines;
using ChromaRoll.Tests.Common.Support;

namespace ChromaRoll.Tests.Common.SceneObjects;

public sealed class BaseSceneObjectTests : IDisposable
{
    // One fixed step (0.02 s) per frame keeps the phase order easy to read.
    private readonly HeadlessHost _host = new(frameTime: 0.02f);
    private readonly LogCapture _log;
    private readonly Probe _probe;

    public BaseSceneObjectTests()
    {
        _log = new LogCapture(_host.Runtime);
        _probe = new SceneObject("Probe").AddComponent<Probe>();
        _host.Step();
        _probe.Journal.Clear();
    }

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    // The journal without the probe's own hook entries.
    private List<string> Calls => _probe.Journal.Where(e => !Regex.IsMatch(e, @"^(fixed|frame|late) \d+$")).ToList();

    [Fact]
    public void CachedLookUps_KeepTheFoundComponent_AndLookAgainWhenItIsGone()
    {
        Assert.Same(_probe.SceneObject, _probe.CachedSceneObject);
        Assert.Same(_probe.Transform, _probe.CachedTransform);
        // A miss must not be remembered: the marker added next has to be found by the same call.
        Assert.Null(_probe.GetCached<Marker>());

        var marker = _probe.SceneObject.AddComponent<Marker>();
        Assert.Same(marker, _probe.GetCached<Marker>());
        Assert.Same(marker, _probe.GetCached<Marker>());
        Assert.Same(_probe, _probe.GetCached<Probe>());

        SceneObject.Destroy(marker);
        _host.Step();
        // The cache must not hand out the destroyed marker, and it must pick up a replacement
        // added later.
        Assert.Null(_probe.GetCached<Marker>());

        var replacement = _probe.SceneObject.AddComponent<Marker>();
        Assert.Same(replacement, _probe.GetCached<Marker>());
    }

    [Fact]
    public void NamedCaches_FindTheAnimatorAndBody_AndCreationSilencesTheAnimator()
    {
        var holder = new SceneObject("Holder");
        // Creation waits while the holder is inactive, so when SetActive(true) creates the probe,
        // the animator and body are already in place.
        holder.SetActive(false);
        var animator = holder.AddComponent<ChromaRoll.Engine.Animation.Animator>();
        var body = holder.AddComponent<ChromaRoll.Engine.Physics.Rigidbody>();
        var probe = holder.AddComponent<Probe>();
        holder.SetActive(true);

        Assert.Same(animator, probe.CachedAnimator);
        Assert.Same(body, probe.CachedRigidbody);
        Assert.Null(probe.CachedRectTransform);
        Assert.False(animator.LogWarnings);
    }

    [Fact]
    public void Trigger_ReachesEveryCreatedInstance_UntilItIsDestroyed()
    {
        // The listener count is static and already includes the probe from the constructor, so the
        // test compares with a starting value instead of a fixed number.
        int before = BaseSceneObject.TriggerListenerCount;
        var other = new SceneObject("Other").AddComponent<Probe>();
        var sleeping = new SceneObject("Sleeping");
        sleeping.SetActive(false);
        // Adding a component to an inactive object does not create it yet, so this probe never
        // registers for triggers and receives no marks.
        var uncreated = sleeping.AddComponent<Probe>();
        Assert.Equal(1, other.CreationCount);
        Assert.Equal(0, uncreated.CreationCount);

        BaseSceneObject.Trigger(TriggerMark.EndBattle);
        SceneObject.Destroy(other.SceneObject);
        // The destroyed probe leaves the listeners during this frame, which is why it misses
        // FullHp and the count returns to its starting value.
        _host.Step();
        BaseSceneObject.Trigger(TriggerMark.FullHp);

        Assert.Equal([TriggerMark.EndBattle, TriggerMark.FullHp], _probe.Marks);
        Assert.Equal([TriggerMark.EndBattle], other.Marks);
        Assert.Empty(uncreated.Marks);
        Assert.Equal(before, BaseSceneObject.TriggerListenerCount);
        Assert.Contains("destroyed Other", other.Journal);
    }

    [Fact]
    public void Call_WaitsGameSecondsCountedFromTheNextFrame()
    {
        double calledAt = -1;
        double startedAt = -1;
        Routine? handle = null;
        _probe.InNextFrame = () =>
        {
            startedAt = _host.Runtime.Clock.FrameTime;
            handle = _probe.Call(0.1f, () => calledAt = _host.Runtime.Clock.FrameTime);
        };

        Assert.True(_host.StepUntil(() => calledAt >= 0, 100));

        // The wait begins one frame (0.02 s) after the call; float time may add one more frame.
        Assert.NotNull(handle);
        // The 0.1 s wait is five frames of 0.02 s. With the one-frame delay before it starts, that
        // is 0.12 s, or 0.14 s if rounding costs another frame; 1e-6 absorbs error in the
        // comparison.
        Assert.InRange(calledAt - startedAt, 0.12 - 1e-6, 0.14 + 1e-6);
    }

    [Fact]
    public void OnNextFrame_RunsAtTheEndOfTheNextFrame_AndOnEndOfFrameAtTheEndOfThisOne()
    {
        _probe.InNextFrame = () =>
        {
            _probe.OnNextFrame(() => _probe.Note("next"));
            _probe.OnEndOfFrame(() => _probe.Note("end"));
        };

        // These are frames 2 to 4. The hook runs in frame 2, so the end-of-frame note is "end 2"
        // and the next-frame note is "next 3", each after that frame's late entry.
        _host.Step(3);

        // The hook ran in frame 1: "end" follows its late step, "next" follows frame 2's late step.
        Assert.Equal(["fixed 2", "frame 2", "late 2", "end 2", "fixed 3", "frame 3", "late 3", "next 3", "fixed 4", "frame 4", "late 4"], _probe.Journal);
    }

    [Fact]
    public void OnFixedUpdate_RunsAfterTheNextFixedStep_AndSkipsAMissingAction()
    {
        // By the time the frame hook runs, frame 2's fixed step is over, so the action waits for
        // the one in frame 3.
        _probe.InNextFrame = () => _probe.OnFixedUpdate(() => _probe.Note("after fixed"));
        Assert.Null(_probe.OnFixedUpdate(null));

        _host.Step(2);

        Assert.Equal(["fixed 2", "frame 2", "late 2", "fixed 3", "after fixed 3", "frame 3", "late 3"], _probe.Journal);
    }

    [Fact]
    public void WaitForFrames_RunsAfterThatManyFrames()
    {
        _probe.InNextFrame = () => _probe.WaitForFrames(3, () => _probe.Note("waited"));

        // The wait is requested in frame 2 and three frames later is frame 5. Stepping through
        // frame 6 would also reveal a second run.
        _host.Step(5);

        Assert.Equal(["waited 5"], Calls);
    }

    [Fact]
    public void OnAnInactiveObject_EveryDeferredCallRunsAtOnce()
    {
        _probe.SceneObject.SetActive(false);

        Assert.Null(_probe.Call(5f, () => _probe.Note("call")));
        Assert.Null(_probe.OnNextFrame(() => _probe.Note("next")));
        Assert.Null(_probe.OnEndOfFrame(() => _probe.Note("end")));
        Assert.Null(_probe.OnFixedUpdate(() => _probe.Note("physics")));
        Assert.Null(_probe.WaitForFrames(10, () => _probe.Note("frames")));

        // No frame passes after the constructor's, so each note carries frame 1, whatever delay
        // was asked for. A null handle tells the caller there is nothing left to stop.
        Assert.Equal(["call 1", "next 1", "end 1", "physics 1", "frames 1"], Calls);
    }

    [Fact]
    public void DeferredCalls_StopWithTheirObject_OrThroughTheirHandle()
    {
        _probe.Call(0.01f, () => _probe.Note("call"));
        _probe.OnNextFrame(() => _probe.Note("next"));
        _probe.OnFixedUpdate(() => _probe.Note("physics"));
        _probe.WaitForFrames(2, () => _probe.Note("frames"));
        _probe.OnEndOfFrame(() => _probe.Note("end"));
        _probe.SceneObject.SetActive(false);
        // Reactivating the object must not revive the calls that deactivation stopped. The ten
        // frames that follow last 0.2 s, longer than any of the five would have needed.
        _probe.SceneObject.SetActive(true);
        _host.Step(10);
        Assert.Empty(Calls);

        _probe.OnEndOfFrame(() => _probe.Note("end"))!.Stop();
        _probe.OnFixedUpdate(() => _probe.Note("physics"))!.Stop();
        _host.Step(2);
        Assert.Empty(Calls);
    }

    [Fact]
    public void AFailingDeferredAction_IsLogged()
    {
        _probe.OnEndOfFrame(() => throw new InvalidOperationException("broken"));

        // The exception must not escape from Step; it has to end up in the log.
        _host.Step();

        Assert.Contains(_log.Texts, t => t.Contains("broken"));
    }

    [Fact]
    public void WaitingForInitialize_LogsTheReference_AndRunsOnlyForOneThatIsSet()
    {
        var marker = _probe.SceneObject.AddComponent<Marker>();
        var gone = _probe.SceneObject.AddComponent<Marker>();
        SceneObject.Destroy(gone);
        _host.Step();
        _probe.Journal.Clear();
        int routines = _host.Runtime.Routines.Count;

        _probe.WaitingForInitialize(marker, () => _probe.Note("ready"));
        Assert.Null(_probe.WaitingForInitialize(null, () => _probe.Note("never")));
        Assert.Null(_probe.WaitingForInitialize(gone, () => _probe.Note("never")));
        _host.Step(3);

        // The call is made after frame 2 and before the next step, so "ready 2" means the action
        // ran within the call itself and not in a later frame.
        Assert.Equal(["ready 2"], Calls);
        Assert.Equal(routines, _host.Runtime.Routines.Count);
        // The destroyed marker is still logged under its object and type name, like the live one,
        // although its action is refused. A null reference is logged as "Null".
        Assert.Equal(["Probe (Marker)", "Null", "Probe (Marker)"], _log.Texts);
    }

    [Fact]
    public void BadArguments_AreClearErrors()
    {
        // Call and OnNextFrame reject a null action, unlike OnFixedUpdate, which accepts it and
        // returns null.
        Assert.Throws<ArgumentNullException>(() => _probe.Call(1f, null!));
        Assert.Throws<ArgumentNullException>(() => _probe.OnNextFrame(null!));
        Assert.Throws<ArgumentOutOfRangeException>(() => _probe.WaitForFrames(-1, () => { }));
    }
}
