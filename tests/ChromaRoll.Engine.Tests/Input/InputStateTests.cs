/*
 * Tests the input state with a scripted backend in place of real devices. The script queues
 * pointer, key and text events, and nothing is visible until a host step, or a direct Poll,
 * delivers them. After that the tests read the event lists, the held state and the down and up
 * edges, which last for one frame. The fixture owns its headless host and disposes it after each
 * test.
 */
using System.Numerics;
using ChromaRoll.Engine.Hosting;
using ChromaRoll.Engine.Input;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Tests.Support;

namespace ChromaRoll.Engine.Tests.Input;

public sealed class InputStateTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly SyntheticInput _synthetic = new();

    public InputStateTests() => Input.AddBackend(_synthetic);

    private InputState Input => _host.Runtime.Input;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void PointerScript_IsDeliveredNextFrame_InOrder_WithDeltas()
    {
        // Queued only: the event list stays empty and the script counts one pending event until
        // the step.
        _synthetic.PointerDown(0, new Vector2(10, 20));
        Assert.Equal(0, Input.PointerEvents.Length);
        Assert.Equal(1, _synthetic.PendingCount);

        _host.Step();
        Assert.Equal(0, _synthetic.PendingCount);
        Assert.Equal([new PointerEvent(PointerEventKind.Down, 0, new Vector2(10, 20), Vector2.Zero)], Input.PointerEvents.ToArray());
        Assert.True(Input.IsPointerDown(0));

        _synthetic.PointerMove(0, new Vector2(15, 28)).PointerUp(0, new Vector2(16, 30));
        _host.Step();
        // Deltas run from event to event, not from frame to frame: (10, 20) to (15, 28) gives (5,
        // 8), then on to (16, 30) gives (1, 2).
        Assert.Equal(
            [
                new PointerEvent(PointerEventKind.Move, 0, new Vector2(15, 28), new Vector2(5, 8)),
                new PointerEvent(PointerEventKind.Up, 0, new Vector2(16, 30), new Vector2(1, 2)),
            ],
            Input.PointerEvents.ToArray());
        Assert.False(Input.IsPointerDown(0));
        Assert.True(Input.TryGetPointer(0, out var state));
        // A released pointer stays known. Its last value here is still (10, 20), where it was
        // pressed, while its position has followed to (16, 30).
        Assert.Equal(new PointerState(0, false, new Vector2(16, 30), new Vector2(10, 20)), state);

        _host.Step();
        Assert.Equal(0, Input.PointerEvents.Length);
    }

    [Fact]
    public void SeveralPointers_AreTrackedSeparately()
    {
        _synthetic.PointerDown(1, new Vector2(1, 1)).PointerDown(2, new Vector2(2, 2));
        _host.Step();
        _synthetic.PointerUp(1, new Vector2(1, 1));
        _host.Step();

        Assert.False(Input.IsPointerDown(1));
        Assert.True(Input.IsPointerDown(2));
        Assert.True(Input.AnyPointerDown);
        // Pointer 1 is up but not forgotten, so both are still listed.
        Assert.Equal(2, Input.Pointers.Length);
    }

    [Fact]
    public void EventsThatChangeNothing_AreDropped()
    {
        // An up for a pointer that was never down is dropped.
        _synthetic.PointerUp(3, Vector2.One);
        // The second down is dropped together with its position. Had (5, 5) been stored, the move
        // to (1, 1) on the next line would count as a change and be reported.
        _synthetic.PointerDown(3, Vector2.One).PointerDown(3, new Vector2(5, 5));
        _synthetic.PointerMove(3, Vector2.One);
        _synthetic.KeyUp(Key.Space);
        _host.Step();

        Assert.Equal([PointerEventKind.Down], Input.PointerEvents.ToArray().Select(e => e.Kind));
        Assert.Equal(0, Input.KeyEvents.Length);
    }

    [Fact]
    public void HoveringMove_MakesThePointerKnownWithoutPressingIt()
    {
        _synthetic.PointerMove(0, new Vector2(7, 9));
        _host.Step();

        Assert.True(Input.TryGetPointer(0, out var state));
        Assert.False(state.IsDown);
        Assert.Equal(new Vector2(7, 9), state.Position);
        Assert.False(Input.AnyPointerDown);
    }

    [Fact]
    public void QuickKeyTap_WentDownAndUpInOneFrame_AndIsGoneNextFrame()
    {
        _synthetic.KeyPress(Key.Escape);
        _host.Step();
        // Both edges come from the event list of the frame, so a tap shorter than a frame is not
        // lost even though the key is already up when the hooks look.
        Assert.True(Input.GetKeyDown(Key.Escape));
        Assert.True(Input.GetKeyUp(Key.Escape));
        Assert.False(Input.GetKey(Key.Escape));
        Assert.Equal([new KeyEvent(Key.Escape, true), new KeyEvent(Key.Escape, false)], Input.KeyEvents.ToArray());

        _host.Step();
        Assert.False(Input.GetKeyDown(Key.Escape));
        Assert.False(Input.GetKeyUp(Key.Escape));
    }

    [Fact]
    public void HeldKey_GoesDownOnce_StaysHeld_ThenGoesUp()
    {
        _synthetic.KeyDown(Key.Space);
        _host.Step();
        Assert.True(Input.GetKeyDown(Key.Space));

        // A repeated down for a held key, such as a keyboard's auto-repeat, must not make a second
        // down edge.
        _synthetic.KeyDown(Key.Space);
        _host.Step();
        Assert.False(Input.GetKeyDown(Key.Space));
        Assert.True(Input.GetKey(Key.Space));

        _synthetic.KeyUp(Key.Space);
        _host.Step();
        Assert.True(Input.GetKeyUp(Key.Space));
        Assert.False(Input.GetKey(Key.Space));
    }

    [Fact]
    public void FrameHooks_SeeTheFramesInput()
    {
        var listener = new SceneObject(_host.Runtime, "Listener").AddComponent<EscapeListener>();
        _synthetic.KeyPress(Key.Escape);
        _host.Step(3);

        // Three frames run but the edge lasts for one, so the listener counts one press. It also
        // shows that input is polled before the frame hooks run.
        Assert.Equal(1, listener.Presses);
    }

    [Fact]
    public void ReleaseAll_LiftsPointersAndKeysWithEvents()
    {
        _synthetic.PointerDown(4, new Vector2(3, 3)).KeyDown(Key.Return);
        _host.Step();
        Input.ReleaseAll();

        // No step is needed after ReleaseAll: the held state, the key edge and the added Up event
        // can be read at once.
        Assert.False(Input.AnyPointerDown);
        Assert.True(Input.GetKeyUp(Key.Return));
        Assert.Equal(PointerEventKind.Up, Input.PointerEvents[^1].Kind);
    }

    [Fact]
    public void ManyPointers_ForgetTheOldestThatIsUp()
    {
        for (int id = 1; id <= InputState.c_MaxPointers; id++)
        {
            _synthetic.PointerDown(id, Vector2.Zero);
        }

        // Every slot is taken and only pointer 5 is up, so it is the one that makes room for
        // pointer 100. The count stays at the limit and no pressed pointer is lost.
        _synthetic.PointerUp(5, Vector2.Zero).PointerDown(100, Vector2.One);
        _host.Step();

        Assert.Equal(InputState.c_MaxPointers, Input.Pointers.Length);
        Assert.False(Input.TryGetPointer(5, out _));
        Assert.True(Input.IsPointerDown(100));
    }

    [Fact]
    public void PollingAFrame_DoesNotAllocate()
    {
        void Frame()
        {
            _synthetic.PointerDown(0, Vector2.Zero).PointerMove(0, Vector2.One).PointerUp(0, Vector2.One).KeyPress(Key.Space);
            Input.Poll();
        }

        Assert.Equal(0, Allocations.FewestBytesPerRun(Frame));
        // These are the Down, Move and Up of the last poll alone, so each poll replaces the events
        // of the one before.
        Assert.Equal(3, Input.PointerEvents.Length);
    }

    private sealed class EscapeListener : Behaviour
    {
        public int Presses { get; private set; }

        protected internal override void OnFrame()
        {
            if (SceneObject.Runtime.Input.GetKeyDown(Key.Escape))
            {
                Presses++;
            }
        }
    }

    [Fact]
    public void TypedText_LastsOneFrame_AndLeavesControlCharactersToTheKeys()
    {
        // Backspace and carriage return are dropped from the text, while the letter outside ASCII
        // is kept. The Backspace edge checked below comes from the separate key press.
        _synthetic.Type("Ж1\b\r").KeyPress(Key.Backspace);
        _host.Step();

        Assert.Equal("Ж1", Input.TypedText.ToString());
        Assert.True(Input.GetKeyDown(Key.Backspace));

        _host.Step();
        Assert.Equal(0, Input.TypedText.Length);
    }
}
