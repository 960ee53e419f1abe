/*
 * Tests the behaviour timers on a host whose frames last 0.1 s, so that delays translate into
 * small frame counts. A timer can fire once or repeat, can ignore the time scale, and ends through
 * its handle or with its object.
 */
using ChromaRoll.Common.SceneObjects;
using ChromaRoll.Engine.Hosting;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Routines;

namespace ChromaRoll.Tests.Common.SceneObjects;

public sealed class SceneComponentExtensionsTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameTime: 0.1f);
    /// <summary>
    /// Field initializers run in textual order, so the host exists before this object is created.
    /// </summary>
    private readonly Probe _probe = new SceneObject("Timer").AddComponent<Probe>();
    private int _fired;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void OneShotTimer_FiresOnceAfterItsDelay()
    {
        var handle = _probe.StartBehaviourTimer(0.25f, () => _fired++);

        // After two frames 0.2 s have passed, short of 0.25 s; the third reaches 0.3 s and fires
        // the timer.
        _host.Step(2);
        Assert.Equal(0, _fired);
        _host.Step(1);
        Assert.Equal(1, _fired);
        _host.Step(10);
        Assert.Equal(1, _fired);
        Assert.False(handle!.IsRunning);
    }

    [Fact]
    public void RepeatableTimer_FiresEveryDelay_UntilStopped()
    {
        Routine? handle = _probe.StartBehaviourTimer(0.2f, true, () => _fired++);

        _host.Step(10);
        // Ten frames make 1 s, which holds five delays of 0.2 s.
        Assert.Equal(5, _fired);

        // The handle is passed by reference so that it can be set to null along with the stop.
        _probe.StopBehaviourTimer(ref handle);
        Assert.Null(handle);
        _host.Step(10);
        Assert.Equal(5, _fired);

        // Stopping a cleared handle does nothing.
        _probe.StopBehaviourTimer(ref handle);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void WhilePaused_OnlyAnUnscaledTimerFires(bool ignoreTimeScale, int expected)
    {
        _host.Runtime.Clock.TimeScale = 0f;
        _probe.StartBehaviourTimer(0.3f, false, ignoreTimeScale, () => _fired++);

        // Five frames are 0.5 s of unscaled time, enough for the 0.3 s delay, while scaled time
        // stands still.
        _host.Step(5);

        Assert.Equal(expected, _fired);
    }

    [Fact]
    public void MissingComponent_StartsNothing_AndTheTimerStopsWithItsObject()
    {
        Assert.Null(((Behaviour?)null).StartBehaviourTimer(0.1f, () => _fired++));

        _probe.StartBehaviourTimer(0.1f, true, () => _fired++);
        // The repeating timer is destroyed with its object before any frame has passed, so it
        // never fires. A destroyed component is then treated like a null one.
        SceneObject.DestroyImmediate(_probe.SceneObject);
        _host.Step(5);
        Assert.Equal(0, _fired);
        Assert.Null(_probe.StartBehaviourTimer(0.1f, () => _fired++));
    }

    [Fact]
    public void ComponentOnAnInactiveObject_IsTreatedAsMissing_AndStartsNothing()
    {
        _probe.SceneObject.SetActive(false);

        var handle = _probe.StartBehaviourTimer(0.1f, true, () => _fired++);
        // The refused timer is not kept for later: activating the object afterwards does not start
        // it.
        _probe.SceneObject.SetActive(true);
        _host.Step(5);

        Assert.Null(handle);
        Assert.Equal(0, _fired);
    }
}
