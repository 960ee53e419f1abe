using ChromaRoll.Application;
using ChromaRoll.Common.Routines;
using ChromaRoll.Engine.Input;
using ChromaRoll.Engine.Pools;
using ChromaRoll.Engine.Scenes;
using ChromaRoll.Engine.Templates;
using ChromaRoll.Engine.UI;
using ChromaRoll.Engine.UI.Events;
using ChromaRoll.Gui;
using ChromaRoll.Gui.Canvases;
using ChromaRoll.Tests.Ecs;

namespace ChromaRoll.Tests.Gui.Stack;

/// <summary>
/// The production scene loaded into a headless engine (canvases, GUI manager, its templates),
/// with templates for the test controllers in the "GuiPool", scripted keys and pointers, and a
/// record of the manager's events.
/// </summary>
internal sealed class GuiRig : IDisposable
{
    public const string c_SceneName = "Production";

    private readonly Action<GuiControllerBase?> _onTop;
    private readonly Action<GuiControllerBase, bool> _onStack;

    public GuiRig(float frameTime = 1f / 60f)
    {
        Scope = new EngineScope();
        Scope.Host.FrameTime = frameTime;
        Scope.Runtime.Screen.Resize(1080, 1920);
        Scope.Runtime.Input.AddBackend(Keys);
        Scope.Runtime.UI.Events.PointerSource = Pointer;
        RoutineHost.Init();
        Scope.Runtime.Scenes.Register(ProductionSceneBuilder.Definition(c_SceneName));
        Scope.Runtime.Scenes.LoadScene(c_SceneName, LoadSceneMode.Additive);
        Canvas = StaticCanvas.Instance ?? throw new InvalidOperationException("The production scene built no static canvas.");
        Manager = Canvas.GetComponent<GuiManager>() ?? throw new InvalidOperationException("No GUI manager on the static canvas.");
        _onTop = top => Events.Add($"top {top?.GetType().Name ?? "none"}");
        _onStack = (controller, added) => Events.Add($"{(added ? "added" : "left")} {controller.GetType().Name}");
        Manager.TopChanged += _onTop;
        Manager.OnGuiStackChanged += _onStack;
        Register<StatusPanel>();
        Register<CheatsPanel>();
        Register<LobbyView>();
        Register<GameView>();
        Register<FirstDialog>();
        Register<SecondDialog>();
        Register<ThirdDialog>();
        Register<FourthDialog>();
        Scope.Step();
    }

    public EngineScope Scope { get; }

    public SyntheticInput Keys { get; } = new();

    public SyntheticPointerSource Pointer { get; } = new();

    public StaticCanvas Canvas { get; }

    public GuiManager Manager { get; }

    public SpawnPool Pool => Scope.Runtime.Pools[GuiFactory.c_PoolName];

    public List<string> Events { get; } = new();

    /// <summary>Controllers' transitions, set on each template's controller when it is built.</summary>
    public GuiController.AnimationType Transition { get; set; } = GuiController.AnimationType.None;

    /// <summary>The stack, bottom first, as class names.</summary>
    public string[] Stack => Manager.GuiStack.Select(e => e.Controller.GetType().Name).ToArray();

    /// <summary>The root's children that are stacked controllers or the backdrop, in drawing order.</summary>
    public string[] Drawn => Manager.Root!.Children
        .Where(c => c.SceneObject.GetComponent<GuiControllerBase>() != null || c.SceneObject.GetComponent<Modal>() != null)
        .Select(c => c.SceneObject.GetComponent<Modal>() != null ? "Modal" : c.SceneObject.GetComponent<GuiControllerBase>()!.GetType().Name)
        .ToArray();

    public int StaticSortingOrder => Canvas.CanvasObject!.SortingOrder;

    /// <summary>Adds a "GuiPool" template for <typeparamref name="T"/>: a rectangle with the controller and a canvas group.</summary>
    public void Register<T>(Action<T>? configure = null) where T : GuiController, new() =>
        Pool.AddTemplate(new Template(typeof(T).Name, root =>
        {
            root.AddComponent<RectTransform>();
            root.AddComponent<CanvasGroup>();
            var controller = root.AddComponent<T>();
            controller.Transition = Transition;
            configure?.Invoke(controller);
        }));

    public void Step(int frames = 1) => Scope.Step(frames);

    public void StepFor(double seconds) => Scope.Host.StepFor(seconds);

    public void PressBack()
    {
        Keys.KeyPress(Key.Escape);
        Step();
    }

    /// <summary>Stops recording the manager's events, so the rig itself allocates nothing.</summary>
    public void StopRecording()
    {
        Manager.TopChanged -= _onTop;
        Manager.OnGuiStackChanged -= _onStack;
    }

    public void Dispose() => Scope.Dispose();
}
