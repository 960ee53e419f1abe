using System.Numerics;
using ChromaRoll.Application;
using ChromaRoll.Engine;
using ChromaRoll.Engine.UI;
using ChromaRoll.Engine.UI.Controls;
using ChromaRoll.Engine.UI.Events;
using ChromaRoll.Managers;
using ChromaRoll.Tests.Ecs;
using R3;

namespace ChromaRoll.Tests.Gui.Effects;

/// <summary>
/// A headless engine with a 1080 x 1920 screen, one canvas at scale 1, scripted pointers and,
/// on request, stand-in sound and vibration contracts whose commands are written to <see cref="Feedback"/>.
/// </summary>
internal sealed class GuiRig : IDisposable
{
    private readonly CompositeDisposable _disposables = new();

    public GuiRig()
    {
        Runtime.Screen.Resize(1080, 1920);
        Runtime.UI.Events.PointerSource = Pointer;
        var canvasObject = Scope.Object("Canvas");
        Canvas = RectTransform.Of(canvasObject);
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<GraphicRaycaster>();
    }

    public EngineScope Scope { get; } = new();

    public EngineRuntime Runtime => Scope.Runtime;

    public SyntheticPointerSource Pointer { get; } = new();

    public RectTransform Canvas { get; }

    /// <summary>What was seen, in order: the button's clicks as "click", vibrations as "vibration:N", sounds as "sound:Kind".</summary>
    public List<string> Feedback { get; } = new();

    public CSound? Sound { get; private set; }

    public CVibrationsManager? Vibrations { get; private set; }

    /// <summary>Registers stand-in <see cref="CSound"/> and <see cref="CVibrationsManager"/>; the rig unregisters and disposes them.</summary>
    public void RegisterFeedbackContracts()
    {
        Sound = new CSound();
        Vibrations = new CVibrationsManager();
        _disposables.Add(Sound.PlaySound.Subscribe(this, static (kind, rig) => rig.Feedback.Add($"sound:{kind}")));
        _disposables.Add(Vibrations.PlayVibration.Subscribe(this, static (id, rig) => rig.Feedback.Add($"vibration:{id}")));
        _disposables.Add(App.Common.Register(Sound));
        _disposables.Add(Modules.All.Register(Vibrations));
        _disposables.Add(Sound);
        _disposables.Add(Vibrations);
    }

    /// <summary>A rectangle of <paramref name="size"/> centred at <paramref name="center"/> (canvas units from the lower-left corner).</summary>
    public RectTransform Box(string name, Vector2 center, Vector2 size, RectTransform? parent = null)
    {
        EngineScope.DetachContext();
        var rect = RectTransform.Create(name, parent ?? Canvas);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.SizeDelta = size;
        rect.AnchoredPosition = center;
        return rect;
    }

    public Image Image(string name, Vector2 center, Vector2 size, RectTransform? parent = null) =>
        Box(name, center, size, parent).SceneObject.AddComponent<Image>();

    public void Step(int frames = 1) => Scope.Step(frames);

    public void StepFor(double seconds)
    {
        EngineScope.DetachContext();
        Scope.Host.StepFor(seconds);
    }

    public void Tap(Vector2 position)
    {
        Pointer.Down(position);
        Step();
        Pointer.Up(position);
        Step();
    }

    public void Dispose()
    {
        _disposables.Dispose();
        Scope.Dispose();
    }
}
