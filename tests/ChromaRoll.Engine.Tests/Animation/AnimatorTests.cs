/*
 * Exercises animation playback on a small scene whose root, "Window", carries the animator or clip
 * player and whose child, "Panel", is the object being scaled. Most tests build that pair through
 * Build with the OpenClose graph, start a state by trigger or by Play, step the headless host, and
 * read back both the state info and the panel's scale. Time moves only through the host, at 0.1 s
 * a step, so each expected value is a count of steps divided by the clip's length. The last tests
 * need no stepping: they check graph validation, direct sampling and curve evaluation.
 */
using System.Numerics;
using ChromaRoll.Engine.Animation;
using ChromaRoll.Engine.Hosting;
using ChromaRoll.Engine.Objects;

namespace ChromaRoll.Engine.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameTime: 0.1f);

    /// <summary>
    /// xUnit makes a new instance for each test, so this ends one test's runtime before the next
    /// creates its own; two may not exist together.
    /// </summary>
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// One linear curve from (0, from) to (length, to) drives the whole scale, so tests may read X,
    /// Y or the full vector. The path "Panel" is relative to the object that holds the player, so
    /// the child must keep that name.
    /// </summary>
    private static AnimationClip ScaleClip(string name, float from, float to, float length, bool loop = false) =>
        new(name, [new AnimationBinding("Panel", "localScale", AnimationCurve.Linear(0f, from, length, to))], loop);

    private static (SceneObject Root, Transform Panel, Animator Animator) Build(AnimatorController controller)
    {
        var root = new SceneObject("Window");
        var panel = new SceneObject("Panel", root.Transform).Transform;
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        return (root, panel, animator);
    }

    /// <summary>
    /// Open leads on to the looping Shown by itself, while Close names no next state and so stays
    /// current after its clip ends. Idle has no clip.
    /// </summary>
    private static AnimatorController OpenClose() =>
        new AnimatorController("Idle",
        [
            new AnimatorState("Idle", null),
            new AnimatorState("Open", ScaleClip("open", 0f, 1f, 0.5f), NextState: "Shown"),
            new AnimatorState("Shown", ScaleClip("shown", 1f, 1f, 1f, loop: true)),
            new AnimatorState("Close", ScaleClip("close", 1f, 0f, 0.5f)),
        ]).WithTrigger("open", "Open").WithTrigger("close", "Close");

    [Fact]
    public void Trigger_PlaysStateOverFrames_ThenMovesOnWhenFinished()
    {
        var (_, panel, animator) = Build(OpenClose());
        // The step that takes the trigger only enters Open, at time 0; playback advances from the
        // following step.
        animator.SetTrigger("open");
        _host.Step();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Open"));
        Assert.Equal(0f, panel.LocalScale.X, 3);

        // Two more steps give 0.2 s of a 0.5 s clip, so 0.4 of the way; the scale runs from 0 to 1
        // and shows the same number.
        _host.Step(2);
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.Equal(0.4f, info.NormalizedTime, 3);
        Assert.False(info.Loop);
        Assert.Equal(0.4f, panel.LocalScale.X, 3);

        // At 0.6 s the 0.5 s clip is over, so NextState has taken effect.
        _host.Step(4);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Shown"));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).Loop);
        Assert.Equal(Vector3.One, panel.LocalScale);
    }

    [Fact]
    public void NonLoopingStateWithoutNext_HoldsLastValue_NormalizedTimePassesOne()
    {
        var (_, panel, animator) = Build(OpenClose());
        animator.Play("Close");
        // Eight steps cover more than the 0.5 s clip. Normalized time keeps growing past 1 while
        // the sampled value stays at the curve's end, 0.
        _host.Step(8);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).NormalizedTime > 1f);
        Assert.Equal(0f, panel.LocalScale.X, 3);
    }

    [Fact]
    public void UnscaledMode_RunsWhilePaused_SpeedScalesPlayback()
    {
        var (_, panel, animator) = Build(OpenClose());
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        animator.Speed = 2f;
        _host.Runtime.Clock.TimeScale = 0f;
        animator.Play("Open");
        // With Play, unlike a trigger, this first step already advances the clip: 0.1 s at speed 2
        // is 0.2 s, or 0.4 of 0.5 s. A time scale of 0 would hold it at 0 if scaled time were
        // used.
        _host.Step();
        Assert.Equal(0.4f, panel.LocalScale.X, 3);
        Assert.Equal(2f, animator.GetCurrentAnimatorStateInfo(0).Speed);
    }

    [Fact]
    public void UnknownTrigger_WarnsAndChangesNothing()
    {
        var (_, _, animator) = Build(OpenClose());
        var warnings = new List<string>();
        _host.Runtime.Log.MessageReceived += (text, _, type) => warnings.Add(text);
        animator.SetTrigger("jump");
        _host.Step();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.Contains(warnings, w => w.Contains("\"jump\""));
        Assert.True(animator.HasState(0, AnimatorHash.Of("Close")));
        Assert.False(animator.HasState(0, AnimatorHash.Of("Missing")));
    }

    [Fact]
    public void Controller_RejectsBrokenGraphs()
    {
        // In turn: a start state that is not in the list, a next state that is not in the list,
        // and a property the binding can't resolve. All fail on construction, before anything
        // plays.
        Assert.Throws<ArgumentException>(() => new AnimatorController("Missing", [new AnimatorState("Idle", null)]));
        Assert.Throws<ArgumentException>(() => new AnimatorController("Idle", [new AnimatorState("Idle", null, NextState: "Nowhere")]));
        Assert.Throws<ArgumentException>(() => new AnimationClip("bad", [new AnimationBinding("", "colour.q", AnimationCurve.Constant(1f))]));
    }

    [Fact]
    public void ClipPlayer_SamplesAtNormalizedTime()
    {
        var root = new SceneObject("Popup");
        var panel = new SceneObject("Panel", root.Transform).Transform;
        var player = root.AddComponent<ClipPlayer>();
        var clip = ScaleClip("open", 0f, 2f, 1f);
        player.AddClip(clip);

        player.Sample(player.GetClip("open")!, 0.25f);
        Assert.Equal(0.5f, panel.LocalScale.Y, 3);
        // A time past the end is clamped to the last value, 2, and not wrapped, which would give
        // 0.
        player.Sample(clip, 3f);
        Assert.Equal(2f, panel.LocalScale.Y, 3);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(2f, 1f)]
    public void EaseInOutCurve_IsSymmetricAndClamped(float time, float expected)
    {
        Assert.Equal(expected, AnimationCurve.EaseInOut(0f, 0f, 1f, 1f).Evaluate(time), 4);
    }
}
