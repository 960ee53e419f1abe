/*
 * Checks when a static canvas stops taking taps, read from the Interactable flag of its
 * CanvasGroup. The constructor builds one canvas in its own engine scope, and xUnit makes a new
 * instance for each test case, so no state carries over. The tests add a screen with an animator
 * or set the input block, step whole frames, and then read the flag.
 */
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.UI;
using ChromaRoll.Gui.Canvases;
using ChromaRoll.Tests.Ecs;

namespace ChromaRoll.Tests.Gui.Canvases;

public sealed class InteractionLockTests : IDisposable
{
    private readonly EngineScope _scope = new();
    private readonly StaticCanvas _canvas;
    private readonly CanvasGroup _group;

    public InteractionLockTests()
    {
        _canvas = CanvasObjects.Static(_scope.Runtime);
        _group = _canvas.GetComponent<CanvasGroup>()!;
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// In these cases only a one-shot Open or Close, strictly between its start and end and with a
    /// speed above 0, blocks: time 0.5 does, while 0, 1 and 1.5 do not.
    /// </summary>
    [Theory]
    [InlineData("Open", 0.5f, false, 1f, true)]
    [InlineData("Close", 0.5f, false, 1f, true)]
    [InlineData("Open", 0f, false, 1f, false)]
    [InlineData("Open", 1f, false, 1f, false)]
    [InlineData("Close", 1.5f, false, 1f, false)]
    [InlineData("Open", 0.5f, true, 1f, false)]
    [InlineData("Open", 0.5f, false, 0f, false)]
    [InlineData("Shake", 0.5f, false, 1f, false)]
    public void TransitionPlayingUnderTheCanvas_BlocksTaps(string state, float normalizedTime, bool loop, float speed, bool blocked)
    {
        CanvasObjects.Screen(_canvas.Transform, state, normalizedTime, loop, speed);

        // Two frames are needed: the first after a child is added only gathers the animators, the
        // second looks at their states.
        _scope.Step(2);

        Assert.Equal(!blocked, _group.Interactable);
    }

    [Fact]
    public void NewChild_LeavesInteractabilityAloneForAFrame_WhileTheAnimatorsAreGathered()
    {
        _scope.Step();
        Assert.True(_group.Interactable);

        CanvasObjects.Screen(_canvas.Transform, "Open", 0.5f);
        _scope.Step();
        Assert.True(_group.Interactable);

        _scope.Step();
        Assert.False(_group.Interactable);
    }

    [Fact]
    public void DestroyedAnimator_NoLongerBlocks()
    {
        var animator = CanvasObjects.Screen(_canvas.Transform, "Open", 0.5f);
        _scope.Step(2);
        Assert.False(_group.Interactable);

        // The screen stays, so the list is not gathered again: the dead animator must be passed over.
        SceneObject.Destroy(animator);
        _scope.Step(2);

        Assert.True(_group.Interactable);
    }

    [Fact]
    public void InputBlock_HoldsWhateverTheAnimatorsDo()
    {
        _scope.Step();

        _canvas.SetInputBlock(true);
        // No animator exists here, so the flag follows the input block alone.
        _scope.Step();
        Assert.False(_group.Interactable);

        _canvas.SetInputBlock(false);
        _scope.Step();
        Assert.True(_group.Interactable);
    }
}
