using System.Globalization;
using ChromaRoll.Engine;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.UI;
using ChromaRoll.Gui;
using ChromaRoll.Gui.Canvases;
using ChromaRoll.Gui.Screens;
using R3;

namespace ChromaRoll.Application;

/// <summary>
/// Writes a picture of every screen and dialog each time it has finished opening, interface
/// included, as <c>NNN-TypeName.png</c> in one folder (a running number, then the controller's
/// type), with its layout in <c>layout/NNN-TypeName.json</c> (see <see cref="ScreenTourLayout"/>).
/// "Opened" is what a person sees settle: the open transition done, the group fully opaque, every
/// part come in (pop-ins, delayed buttons), the full-screen fade gone, no screen still fading out
/// behind it, and no settings panel over a screen; a controller closed before that is skipped.
/// </summary>
public sealed class ScreenTour : Behaviour
{
    /// <summary>The folder, inside the tour's, that holds the layouts, so the tour's own holds only pictures.</summary>
    public const string c_LayoutFolder = "layout";

    private readonly List<GuiController> _waiting = new();
    private readonly CompositeDisposable _lifetimeDisposables = new();
    private readonly Action<GuiController> _onOpened;
    private IGuiManager? _gui;
    private string _directory = string.Empty;
    private int _written;

    public ScreenTour() => _onOpened = OnOpened;

    /// <summary>Pictures asked for so far.</summary>
    public int Written => _written;

    /// <summary>Starts a tour that lives across scene loads and writes into <paramref name="directory"/>, which it creates.</summary>
    public static ScreenTour Start(EngineRuntime runtime, string directory)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentException.ThrowIfNullOrWhiteSpace(directory);
        Directory.CreateDirectory(directory);
        var sceneObject = new SceneObject(runtime, nameof(ScreenTour));
        SceneObject.DontDestroyOnLoad(sceneObject);
        var tour = sceneObject.AddComponent<ScreenTour>();
        tour._directory = Path.GetFullPath(directory);
        return tour;
    }

    // Bound as the manager registers, so the very first screen is seen too.
    protected override void OnEnabled() =>
        _lifetimeDisposables.Add(Modules.All.ResolveStream<CGUI>().Subscribe(this, static (contract, tour) =>
            tour._lifetimeDisposables.Add(contract.GuiManager.Subscribe(tour, static (gui, tour) => tour.Rebind(gui)))));

    protected override void OnDisabled()
    {
        _lifetimeDisposables.Clear();
        Bind(null);
    }

    protected override void OnDestroyed() => _lifetimeDisposables.Dispose();

    protected override void OnLateStep()
    {
        // A screen that opens while the one before still fades out is seen once that one has gone.
        if (_waiting.Count == 0 || AnyClosing())
        {
            return;
        }

        for (int i = _waiting.Count - 1; i >= 0; i--)
        {
            var controller = _waiting[i];
            if (!controller.IsShown)
            {
                _waiting.RemoveAt(i);
                continue;
            }

            if (Settled(controller) && !UnderOpenSettings(controller))
            {
                _waiting.RemoveAt(i);
                Capture(controller);
            }
        }
    }

    // A screen that opens behind the full-screen fade is seen only once the fade has gone.
    private static bool Settled(GuiController controller) =>
        !controller.IsHidden
        && CanvasGroup.Resolve(controller.SceneObject).Alpha >= 1f
        && !controller.IsSettling
        && StaticCanvas.Instance?.FadeCanvasGroup is not { Alpha: > 0f };

    // The contract's property is cleared and set again as managers come and go; a manager that is
    // there is kept until another takes its place.
    private void Rebind(IGuiManager? gui)
    {
        if (gui != null)
        {
            Bind(gui);
        }
    }

    private void Bind(IGuiManager? gui)
    {
        if (ReferenceEquals(gui, _gui))
        {
            return;
        }

        if (_gui != null)
        {
            _gui.Opened -= _onOpened;
        }

        _gui = gui;
        _waiting.Clear();
        if (gui != null)
        {
            gui.Opened += _onOpened;
        }
    }

    private void OnOpened(GuiController controller)
    {
        if (!_waiting.Contains(controller))
        {
            _waiting.Add(controller);
        }
    }

    // The settings panel opens in place over the screen that is up, dimming it, and under any dialog;
    // that screen is seen once it shuts.
    private bool UnderOpenSettings(GuiController controller) =>
        !controller.InOwnCanvas()
        && _gui?.TryGet<TopPanel>()?.Settings is { IsShown: true } settings && !ReferenceEquals(settings, controller);

    private static bool AnyClosing()
    {
        if (StaticCanvas.Instance is not { IsAlive: true } canvas)
        {
            return false;
        }

        foreach (var child in canvas.Transform.Children)
        {
            if (child.SceneObject.ActiveInHierarchy && child.SceneObject.GetComponent<GuiController>() is { IsClosing: true } closing
                && CanvasGroup.Resolve(closing.SceneObject).Alpha > 0f)
            {
                return true;
            }
        }

        return false;
    }

    private void Capture(GuiController controller)
    {
        _written++;
        string name = string.Create(CultureInfo.InvariantCulture, $"{_written:000}-{controller.GetType().Name}");
        SceneObject.Runtime.ScreenCapture.CaptureScreenshot(Path.Combine(_directory, name + ".png"));
        ScreenTourLayout.Write(Path.Combine(_directory, c_LayoutFolder, name + ".json"), controller, _gui?.TryGet<TopPanel>());
    }
}
