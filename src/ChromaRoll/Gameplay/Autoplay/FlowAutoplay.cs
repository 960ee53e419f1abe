using System.Numerics;
using ChromaRoll.Application;
using ChromaRoll.Engine.Input;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.UI;
using ChromaRoll.Engine.UI.Controls;
using ChromaRoll.Gui;
using ChromaRoll.Gui.Canvases;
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

    /// <summary>The group alpha from which a button counts as seen.</summary>
    public const float c_SeenAlpha = 0.9f;

    private static readonly Vector2[] s_pressPoints =
    [
        new(0.5f, 0.5f), new(0.2f, 0.2f), new(0.5f, 0.2f), new(0.8f, 0.2f), new(0.2f, 0.5f),
        new(0.8f, 0.5f), new(0.2f, 0.8f), new(0.5f, 0.8f), new(0.8f, 0.8f),
    ];

    private readonly SyntheticInput _input = new();
    private readonly List<FlowAutoplayPress> _presses = new();
    private readonly List<FlowAutoplayPress> _visits = new();
    private int _visited;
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

    /// <summary>Seconds a visit waits for its button to take a press before the bot goes on without it.</summary>
    public float VisitPatience { get; set; } = 6f;

    /// <summary>The presses made on their screens, in order, before that screen's own press, once a level.</summary>
    public IReadOnlyList<FlowAutoplayPress> Visits => _visits;

    /// <summary>
    /// Adds a press made once a level on its screen before the screen's own press (opening a dialog
    /// and closing it again, say), after the ones added before it.
    /// </summary>
    public void AddVisit(FlowAutoplayPress visit)
    {
        ArgumentNullException.ThrowIfNull(visit);
        _visits.Add(visit);
    }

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

        // A visit due on this screen comes before the screen's own presses.
        bool visit = screen != null && _visited < _visits.Count && _visits[_visited].Screen == screen.GetType();
        if (visit)
        {
            press = Accepts(screen!, _visits[_visited], out point) ? _visits[_visited] : null;
            if (press == null && now - Math.Max(_screenSince, _lastPressAt) > VisitPatience)
            {
                // A visit whose button never comes is given up, so the level still gets played.
                SceneObject.Runtime.Log.LogWarning($"[Autoplay]: {screen!.GetType().Name}: {_visits[_visited].Name} never took a press; going on without it.");
                _visited++;
            }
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
        if (visit)
        {
            _visited++;
        }

        SceneObject.Runtime.Log.Log($"[Autoplay]: {screen.GetType().Name}: {press.Name}{press.Describe?.Invoke(screen)}");
    }

    /// <summary>True when the press's button is live, interactable and seen, and a pointer at its centre (or another of its points) would land on it.</summary>
    private bool Accepts(GuiControllerBase screen, FlowAutoplayPress press, out Vector2 point)
    {
        point = default;
        var button = press.Button(screen);
        if (button is not { IsAlive: true } || !button.IsActiveAndEnabled || !button.IsInteractable() || !Seen(button))
        {
            return false;
        }

        // Its centre first, then the rest of a 3x3 grid over it: a person taps the part they can see
        // (a backdrop behind a card, say).
        var rect = RectTransform.Of(button.SceneObject).GetScreenRect();
        for (int i = 0; i < s_pressPoints.Length; i++)
        {
            point = new Vector2(rect.X + (rect.Width * s_pressPoints[i].X), rect.Y + (rect.Height * s_pressPoints[i].Y));
            var hit = SceneObject.Runtime.UI.Raycast(point).Graphic;
            if (hit is { IsAlive: true } && hit.Transform.IsChildOf(button.Transform))
            {
                return true;
            }
        }

        return false;
    }

    // A person presses only what they can see: the button near fully opaque and no fade over it.
    private static bool Seen(Selectable button) =>
        CanvasGroup.Resolve(button.SceneObject).Alpha >= c_SeenAlpha
        && StaticCanvas.Instance?.FadeCanvasGroup is not { Alpha: > 1f - c_SeenAlpha };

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
        if (playing)
        {
            _visited = 0;
        }

        _playing = playing;
        if (_bot is { IsAlive: true } bot)
        {
            bot.Playing = playing;
        }
    }
}
