/*
 * Builds a complete input setup without a window, so tests can script pointer gestures and read
 * the results as text. The constructor prepares the engine, canvas and image, configures and
 * activates the input manager, resolves its contract, subscribes to the commands and runs one
 * frame. After that, Down, Move and Up each change the pointer and step a frame, and whatever the
 * commands emit lands in Events in order. Disposing the rig ends the subscriptions and then the
 * engine scope.
 */
using System.Numerics;
using ChromaRoll.Application;
using ChromaRoll.Engine.UI;
using ChromaRoll.Engine.UI.Controls;
using ChromaRoll.Engine.UI.Events;
using ChromaRoll.Input;
using ChromaRoll.Tests.Ecs;
using R3;

namespace ChromaRoll.Tests.Input;

/// <summary>
/// A headless engine with a screen of the given size, a full-screen input image under a root
/// canvas, scripted pointers and an <see cref="MInput"/> bound to the image; records what the
/// contract's commands emit.
/// </summary>
internal sealed class InputRig : IDisposable
{
    /// <summary>
    /// Holds the recorders' subscriptions. StopRecording clears it, which ends them but leaves the
    /// container usable, so a later Dispose still works.
    /// </summary>
    private readonly CompositeDisposable _subscriptions = new();

    public InputRig(int width = 1080, int height = 1920, float frameTime = 1f / 60f, Action<MInput>? configure = null)
    {
        Scope = new EngineScope();
        Scope.Host.FrameTime = frameTime;
        Scope.Runtime.Screen.Resize(width, height);
        Scope.Runtime.UI.Events.PointerSource = Pointer;
        var canvasObject = Scope.Object("Canvas");
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<GraphicRaycaster>();
        var rect = RectTransform.Create("InputImage", RectTransform.Of(canvasObject));
        // Anchors from 0,0 to 1,1 stretch the image with its parent canvas, so it follows the
        // screen size given.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        Image = rect.SceneObject.AddComponent<Image>();
        Image.Color = ChromaRoll.Engine.Graphics.Color.Clear;

        var managerObject = Scope.Object("MInput");
        // The manager stays inactive until its image, rect and the caller's settings are in place,
        // so that its start-up code sees them.
        managerObject.SetActive(false);
        Manager = managerObject.AddComponent<MInput>();
        Manager.InputImage = Image;
        Manager.InputRect = rect;
        configure?.Invoke(Manager);
        managerObject.SetActive(true);
        // Resolved after activation, because that is when the manager registers its contract. A
        // missing one fails here and not later as a puzzling empty event list.
        Input = Modules.All.Resolve<CInput>() ?? throw new InvalidOperationException("MInput registered no CInput.");

        Record(Input.OnTap, "tap");
        Record(Input.OnLeftTap, "left");
        Record(Input.OnRightTap, "right");
        Record(Input.OnTimedTap, "timed");
        Record(Input.OnSwipeLeft, "swipe left");
        Record(Input.OnSwipeRight, "swipe right");
        Record(Input.OnSwipeUp, "swipe up");
        Record(Input.OnSwipeDown, "swipe down");
        Record(Input.OnHoldStarted, "hold");
        // Rounded to two decimals, so a hold of 0.5 s reads "released 0.50" where the culture uses
        // a decimal point.
        _subscriptions.Add(Input.OnHoldReleased.Subscribe(s => Events.Add($"released {s:0.00}")));
        _subscriptions.Add(Input.OnDragBegin.Subscribe(p => Events.Add($"begin {p.X},{p.Y}")));
        _subscriptions.Add(Input.OnDrag.Subscribe(p => Events.Add($"drag {p.X},{p.Y}")));
        _subscriptions.Add(Input.OnDragEnd.Subscribe(p => Events.Add($"end {p.X},{p.Y}")));

        // The first layout pass places the image over the screen.
        Scope.Step();
    }

    public EngineScope Scope { get; }

    public SyntheticPointerSource Pointer { get; } = new();

    public Image Image { get; }

    public MInput Manager { get; }

    public CInput Input { get; }

    public List<string> Events { get; } = new();

    /// <summary>
    /// Matches the whole entry, so entries that carry values, such as "drag 10,20", are counted
    /// only when given in full.
    /// </summary>
    public int Count(string name) => Events.Count(e => e == name);

    public void Step(int frames = 1) => Scope.Step(frames);

    /// <summary>
    /// Steps one frame after the change, so its events are already recorded on return and elapsed
    /// time grows by one frame per call.
    /// </summary>
    public void Down(float x, float y)
    {
        Pointer.Down(new Vector2(x, y));
        Step();
    }

    public void Move(float x, float y)
    {
        Pointer.Move(new Vector2(x, y));
        Step();
    }

    public void Up(float x, float y)
    {
        Pointer.Up(new Vector2(x, y));
        Step();
    }

    /// <summary>Stops recording, so the rig itself allocates nothing per event.</summary>
    public void StopRecording() => _subscriptions.Clear();

    public void Dispose()
    {
        // Recording ends before the engine is torn down, so events raised during teardown are not
        // added.
        _subscriptions.Dispose();
        Scope.Dispose();
    }

    /// <summary>
    /// These commands carry no value, so the name alone becomes the entry.
    /// </summary>
    private void Record(Observable<Unit> command, string name) => _subscriptions.Add(command.Subscribe(_ => Events.Add(name)));
}
