/*
 * Tests when a frame hook is left out of dispatch. An override that is both sealed and marked with
 * ClosedHook is skipped, and an ordinary override is called once per frame.
 */
using ChromaRoll.Engine.Hosting;
using ChromaRoll.Engine.Objects;

namespace ChromaRoll.Engine.Tests.Objects;

public sealed class ClosedHookTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void SealedClosedHook_IsNotDispatched_WhileARealOverrideIs()
    {
        var lifecycle = _host.Runtime.Lifecycle;
        var obj = new SceneObject(_host.Runtime, "Object");
        obj.AddComponent<Closed>();
        var open = obj.AddComponent<Open>();
        obj.AddComponent<MarkedButNotSealed>();
        _host.Step(2);

        // Three behaviours were added and two are listed: Open and MarkedButNotSealed. Closed is
        // left out because the override it inherits is both sealed and marked.
        Assert.Equal(2, lifecycle.FrameBehaviourCount);
        Assert.Equal(2, open.Frames);
    }

    public class ClosedBase : Behaviour
    {
        [ClosedHook]
        protected internal sealed override void OnFrame()
        {
        }
    }

    public sealed class Closed : ClosedBase
    {
    }

    public sealed class Open : Behaviour
    {
        public int Frames { get; private set; }

        protected internal override void OnFrame() => Frames++;
    }

    // The mark only counts on a sealed override: a subclass could still override this one.
    public class MarkedButNotSealed : Behaviour
    {
        [ClosedHook]
        protected internal override void OnFrame()
        {
        }
    }
}
