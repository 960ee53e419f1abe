using System.Numerics;
using ChromaRoll.Application;
using ChromaRoll.Engine.Input;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.UI;
using ChromaRoll.Engine.UI.Controls;
using ChromaRoll.Gui;
using ChromaRoll.Managers;
using R3;

namespace ChromaRoll.Gameplay.Autoplay;

/// <summary>
/// Plays the whole game as a player would, through the pointer: on each screen it knows it
/// presses that screen's button (the lobby's play, the win screen's continue, the fail screen's
/// retry, a dialog's close), and while a level runs it lets the <see cref="AutoplayBot"/> play.
/// The bot plays from the game's start of gameplay to the level's end and keeps its finger up
/// otherwise, so it never lands on a screen. A press waits until its screen has stood for <see cref="SettleTime"/> (its fades and
/// pop-ins done) and is repeated after <see cref="RetryTime"/> while the screen stays.
/// </summary>
public sealed class FlowAutoplay : Behaviour
{
    /// <summary>The pointer the screen presses use; apart from the bot's finger and the mouse.</summary>
    public const int c_PointerId = 2;

    private readonly SyntheticInput _input = new();
    private readonly List<FlowAutoplayPress> _presses = new();
    private readonly CompositeDisposable _lifetimeDisposables = new();
    private CGame? _game;
    private AutoplayBot? _bot;
    private bool _playing;
    private GuiControllerBase? _screen;
    private double _screenSince;
    private bool _accepting;
    private double _lastPressAt = double.NegativeInfinity;
    private bool _pointerDown;
    private Vector2 _pointer;

    /// <summary>The bot that plays the levels; switched on and off with the level.</summary>
    public AutoplayBot? Bot
    {
        get => _bot;
        set
        {
            _bot = value;
            SetBot(_playing);
        }
    }

    /// <summary>Seconds a screen stands before its button is pressed.</summary>
    public float SettleTime { get; set; } = 1.25f;

    /// <summary>Seconds after which a press is repeated when its screen is still there.</summary>
    public float RetryTime { get; set; } = 2f;

    /// <summary>Presses made so far.</summary>
    public int Presses { get; private set; }

    /// <summary>The screens the autoplay knows, the first that is open and not hidden winning.</summary>
    public IReadOnlyList<FlowAutoplayPress> PressRules => _presses;

    /// <summary>Adds a screen and the button to press on it; earlier rules win over later ones.</summary>
    public void Add(FlowAutoplayPress press)
    {
        ArgumentNullException.ThrowIfNull(press);
        _presses.Add(press);
    }

    protected override void OnEnabled()
    {
        SceneObject.Runtime.Input.AddBackend(_input);
        SetBot(false);
        _lifetimeDisposables.Add(App.Common.ResolveStream<CGame>().Subscribe(this, static (game, autoplay) => autoplay.Bind(game)));
    }

    protected override void OnDisabled()
    {
        _lifetimeDisposables.Clear();
        SceneObject.Runtime.Input.RemoveBackend(_input);
        _pointerDown = false;
        _screen = null;
        _game = null;
    }

    protected override void OnDestroyed() => _lifetimeDisposables.Dispose();

    protected override void OnFrame()
    {
        if (_pointerDown)
        {
            // Down and up in separate frames, as a finger does.
            _input.PointerUp(c_PointerId, _pointer);
            _pointerDown = false;
            return;
        }

        var gui = Modules.All.Resolve<CGUI>()?.GuiManager.Value;
        if (gui == null || _playing)
        {
            return;
        }

        double now = SceneObject.Runtime.Clock.UnscaledTime;
        var (screen, press, point) = OpenScreen(gui);
        if (!ReferenceEquals(screen, _screen))
        {
            _screen = screen;
            _screenSince = now;
            _lastPressAt = double.NegativeInfinity;
            _accepting = false;
        }

        if (screen == null || press == null)
        {
            return;
        }

        if (!_accepting)
        {
            // The first frame in which a finger on the button would press it.
            _accepting = true;
            SceneObject.Runtime.Log.Log($"[Autoplay]: {screen.GetType().Name} accepts input.");
        }

        if (now - _screenSince < SettleTime || now - _lastPressAt < RetryTime)
        {
            return;
        }

        _pointer = point;
        _input.PointerDown(c_PointerId, _pointer);
        _pointerDown = true;
        _lastPressAt = now;
        Presses++;
        SceneObject.Runtime.Log.Log($"[Autoplay]: {screen.GetType().Name}: {press.Name}{press.Describe?.Invoke(screen)}");
    }

    /// <summary>True when the press's button is live and interactable and a pointer at its centre would land on it.</summary>
    private bool Accepts(GuiControllerBase screen, FlowAutoplayPress press, out Vector2 point)
    {
        point = default;
        var button = press.Button(screen);
        if (button is not { IsAlive: true } || !button.IsActiveAndEnabled || !button.IsInteractable())
        {
            return false;
        }

        var rect = RectTransform.Of(button.SceneObject).GetScreenRect();
        point = new Vector2(rect.X + (rect.Width / 2f), rect.Y + (rect.Height / 2f));
        var hit = SceneObject.Runtime.UI.Raycast(point).Graphic;
        return hit is { IsAlive: true } && hit.Transform.IsChildOf(button.Transform);
    }

    /// <summary>
    /// The first open screen the rules know, and the first of its rules whose button would take a
    /// press now (none while none would: a screen may have several buttons to press, in order).
    /// </summary>
    private (GuiControllerBase? Screen, FlowAutoplayPress? Press, Vector2 Point) OpenScreen(IGuiManager gui)
    {
        GuiControllerBase? open = null;
        foreach (var press in _presses)
        {
            if (gui.TryGet(press.Screen) is not { IsAlive: true, IsHidden: false } screen || !screen.IsActiveAndEnabled
                || (open != null && !ReferenceEquals(open, screen)))
            {
                continue;
            }

            open = screen;
            if (Accepts(screen, press, out var point))
            {
                return (screen, press, point);
            }
        }

        return (open, null, default);
    }

    private void Bind(CGame game)
    {
        if (ReferenceEquals(game, _game))
        {
            return;
        }

        _game = game;
        _lifetimeDisposables.Add(game.StartGameplay.Subscribe(this, static (_, autoplay) => autoplay.SetBot(true)));
        _lifetimeDisposables.Add(game.OnLevelCompleted.Subscribe(this, static (_, autoplay) => autoplay.SetBot(false)));
        _lifetimeDisposables.Add(game.CurrentLevel.Subscribe(this, static (_, autoplay) => autoplay.SetBot(false)));
    }

    private void SetBot(bool playing)
    {
        _playing = playing;
        if (_bot is { IsAlive: true } bot)
        {
            bot.Playing = playing;
        }
    }
}
