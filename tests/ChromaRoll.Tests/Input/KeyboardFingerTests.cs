/*
 * Feeds synthetic key presses into the engine and checks the pointer gestures or ball movement
 * that result. A KeyboardPointer is registered as an input backend beside the synthetic keys and
 * turns key state into a pointer. In the rig tests an InputPointerSource hands that pointer to the
 * UI events, and the rig records the resulting gestures as text. The level test skips the
 * recording and looks at the ball itself. Key changes show their effect only after frames are
 * stepped.
 */
using ChromaRoll.Content.Levels;
using ChromaRoll.Engine.Input;
using ChromaRoll.Engine.UI.Events;
using ChromaRoll.Gameplay.Autoplay;

namespace ChromaRoll.Tests.Input;

/// <summary>The keyboard reaches the game as a finger would: through the engine's input, the pointer events and the input manager.</summary>
public sealed class KeyboardFingerTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so a key left held at the end of one case
    /// cannot reach the next.
    /// </summary>
    private readonly SyntheticInput _keys = new();

    [Theory]
    [InlineData(Key.Left, -1)]
    [InlineData(Key.A, -1)]
    [InlineData(Key.Right, 1)]
    [InlineData(Key.D, 1)]
    public void HeldSteeringKey_DragsSideways_AndReleasingItEndsTheDrag(Key key, int direction)
    {
        using var rig = KeyboardRig(out var finger);
        _keys.KeyDown(key);
        rig.Step(30);
        Assert.True(finger.IsSteering);
        _keys.KeyUp(key);
        rig.Step(2);
        Assert.False(finger.IsSteering);

        var drags = rig.Events.Where(e => e.StartsWith("drag ", StringComparison.Ordinal)).Select(X).ToList();
        Assert.Equal(1, rig.Events.Count(e => e.StartsWith("begin ", StringComparison.Ordinal)));
        Assert.True(drags.Count > 10, $"Only {drags.Count} drag events in half a second.");
        // Only a step against the key's direction fails; two equal positions give sign 0 and pass.
        Assert.All(drags.Zip(drags.Skip(1)), pair => Assert.NotEqual(-direction, Math.Sign(pair.Second - pair.First)));

        // Half a second at three quarters of the screen's width a second.
        Assert.Equal(0.75f * 1080f * 0.5f, Math.Abs(drags[^1] - (1080f / 2f)), 30f);
        Assert.Contains(rig.Events, e => e.StartsWith("end ", StringComparison.Ordinal));
    }

    [Fact]
    public void Space_TapsOnce_PerPress()
    {
        using var rig = KeyboardRig(out _);
        _keys.KeyPress(Key.Space);
        rig.Step(5);
        _keys.KeyDown(Key.Space);
        rig.Step(20);
        _keys.KeyUp(Key.Space);
        rig.Step(5);
        // Holding Space for 20 frames adds one tap, not one per frame, so the short press and the
        // long hold make two.
        Assert.Equal(2, rig.Count("tap"));
        Assert.DoesNotContain(rig.Events, e => e.StartsWith("begin ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(Key.Right, 1)]
    [InlineData(Key.A, -1)]
    public void SteeringKey_SteersTheBall_OfAShippedLevel(Key key, int direction)
    {
        var (config, catalog) = LevelCatalog.LoadShipped();
        using var rig = new LevelSession(config, catalog);
        rig.Bot.Enabled = false;
        rig.Runtime.Input.AddBackend(_keys);
        rig.Runtime.Input.AddBackend(new KeyboardPointer(rig.Runtime));
        rig.Load(0);
        _keys.KeyDown(key);
        rig.Step(20);
        Assert.Equal(direction, Math.Sign(rig.Ball.SplineFollower!.MotionOffset.X));
    }

    /// <summary>
    /// Replaces the rig's pointer source with one that reads the runtime's input, so the recorded
    /// gestures come from the keyboard finger.
    /// </summary>
    private InputRig KeyboardRig(out KeyboardPointer finger)
    {
        var rig = new InputRig();
        var runtime = rig.Scope.Runtime;
        runtime.UI.Events.PointerSource = new InputPointerSource(runtime.Input);
        runtime.Input.AddBackend(_keys);
        finger = new KeyboardPointer(runtime);
        runtime.Input.AddBackend(finger);
        return rig;
    }

    private static float X(string e) => float.Parse(e["drag ".Length..].Split(',')[0], System.Globalization.CultureInfo.InvariantCulture);
}
