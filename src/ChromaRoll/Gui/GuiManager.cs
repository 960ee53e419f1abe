/*
 * Brings the interface manager to life and ties it to the static canvas, the back-button listener,
 * the fade requests of its contract and the module registry. OnEnabled drives this: StartUp runs
 * until it has once succeeded, then the back button and fade requests are subscribed, and the
 * contract is registered. Disabling drops the fade subscriptions but keeps the back-button handler
 * and the registration, which OnDestroyed withdraws. Members that need the listener throw until
 * StartUp has succeeded.
 */
using ChromaRoll.Application;
using ChromaRoll.Application.Contracts;
using ChromaRoll.Common.Logging;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Pools;
using ChromaRoll.Engine.Tweening;
using ChromaRoll.Engine.UI;
using ChromaRoll.Gui.Canvases;
using R3;

namespace ChromaRoll.Gui;

/// <summary>
/// Everything the player sees of the interface: one stack of screens, dialogs and panels under
/// the static canvas, the dimming backdrop under the topmost dialog, the back-button walk and the
/// full-screen fade. Publishes <see cref="CGUI"/> into <c>Modules.All</c> when first enabled; the
/// registration is withdrawn when the manager is destroyed.
/// </summary>
public partial class GuiManager : Behaviour, IGuiManager, IDisposable
{
    public const int c_OpenedGuiLimit = 10;

    private readonly LinkedList<DisplayVO> _guiStack = new();
    private readonly CompositeDisposable _lifetimeDisposables = new();
    private readonly Action _onBackButtonPressed;
    private readonly Action<SceneObject> _onControllerDestroyed;
    /// <summary>
    /// Doubles as the mark of a finished start: while it is null, OnEnabled runs StartUp again.
    /// </summary>
    private Transform? _root;
    private GuiFactory? _factory;
    private SpawnPool? _pool;
    private SceneObject? _modal;
    private BackButtonListener? _backButtonListener;
    /// <summary>
    /// Keeps repeated enabling from adding the handler twice, which would make one press walk the
    /// stack twice.
    /// </summary>
    private bool _backButtonSubscribed;
    private Tween? _fadeTweener;
    private CGUI? _contract;
    private IDisposable? _registration;
    private List<string>? _openedGui;
    private int _priorityOfDisableBackButtonProcessing;

    public GuiManager()
    {
        _onBackButtonPressed = OnAndroidBackButtonPressed;
        _onControllerDestroyed = OnControllerDestroyed;
    }

    public event Action<GuiControllerBase?>? TopChanged;

    public event Action<GuiControllerBase, bool>? OnGuiStackChanged;

    /// <summary>Raised when a stacked controller's open transition has finished, on every showing.</summary>
    public event Action<GuiController>? Opened;

    /// <summary>
    /// Adding and removing both go to the listener, so either throws before start-up.
    /// </summary>
    public event Action OnBackButton
    {
        add => Listener().OnBackButton += value;
        remove => Listener().OnBackButton -= value;
    }

    /// <summary>The canvas that holds every stacked controller (authored; the one static canvas when unset).</summary>
    public StaticCanvas? StaticCanvas { get; set; }

    /// <summary>The second canvas; the manager itself does not use it (authored).</summary>
    public DynamicCanvas? DynamicCanvas { get; set; }

    /// <summary>The static canvas's transform, the parent of every stacked controller; null before start-up.</summary>
    public Transform? Root => _root;

    /// <summary>The modal backdrop, while a dialog is stacked.</summary>
    public SceneObject? ModalBackdrop => _modal;

    public BackButtonListener? BackButtonListener => _backButtonListener;

    /// <summary>The stack, bottom first.</summary>
    public IReadOnlyCollection<DisplayVO> GuiStack => _guiStack;

    public string LastOpenedGui => _openedGui is { Count: > 0 } list ? list[0] : string.Empty;

    public IReadOnlyList<string>? OpenedGui => _openedGui;

    /// <summary>
    /// The stored priority starts at 0 and never falls here. After a call with 5, a call with 3 is
    /// ignored, while another with 5 still takes effect. The listener is set first, so a call that
    /// throws before start-up leaves the priority as it was.
    /// </summary>
    public void DisableBackButtonProcessing(bool value, int priority)
    {
        if (priority < _priorityOfDisableBackButtonProcessing)
        {
            return;
        }

        Listener().DisableProcessing = value;
        _priorityOfDisableBackButtonProcessing = priority;
    }

    /// <summary>
    /// Leaves the stored priority alone, so a later call with a priority is still measured against
    /// the old one.
    /// </summary>
    public void DisableBackButtonProcessing(bool disable) => Listener().DisableProcessing = disable;

    public void NotifyOpened(GuiController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        Opened?.Invoke(controller);
    }

    /// <summary>
    /// Clears the subscription container instead of disposing it, so that it can still take the
    /// subscriptions of a later enabling; OnDestroyed disposes it for good.
    /// </summary>
    public void Dispose()
    {
        _lifetimeDisposables.Clear();
        UnsubscribeBackButton();
    }

    protected sealed override void OnEnabled()
    {
        _contract ??= Contract<CGUI>.Get(this, string.Empty);
        // A failed start leaves nothing subscribed or registered, and the next enabling tries
        // again.
        if (_root == null && !StartUp())
        {
            return;
        }

        SubscribeBackButton();
        _lifetimeDisposables.Add(_contract.DoFadeIn.Subscribe(this, static (request, self) => self.DoFadeIn(request.Duration, request.Callback)));
        _lifetimeDisposables.Add(_contract.DoFadeOut.Subscribe(this, static (request, self) => self.DoFadeOut(request.Duration, request.Callback)));
        // The registration outlives disabling, so this runs on the first successful enabling only.
        // The manager is put into the contract before Register, so whoever finds the contract
        // there finds the manager in it.
        if (_registration == null)
        {
            _contract.GuiManager.Value = this;
            _registration = Modules.All.Register(_contract);
        }
    }

    protected sealed override void OnDisabled() => _lifetimeDisposables.Clear();

    protected sealed override void OnDestroyed()
    {
        Dispose();
        _lifetimeDisposables.Dispose();
        _fadeTweener?.Kill();
        _registration?.Dispose();
        _registration = null;
        // Clears the slot only while it still holds this manager, so another one placed there
        // since is kept.
        if (_contract != null && ReferenceEquals(_contract.GuiManager.Value, this))
        {
            _contract.GuiManager.Value = null;
        }
    }

    /// <summary>
    /// An assigned canvas takes precedence over the static instance. The canvas is checked before
    /// any field that depends on it is set, so a failure leaves _root null.
    /// </summary>
    private bool StartUp()
    {
        StaticCanvas ??= StaticCanvas.Instance;
        if (StaticCanvas is not { IsAlive: true } canvas)
        {
            TarveloLog.LogError("[GuiManager]: No static canvas to stack the interface on; the GUI manager does not start.");
            return false;
        }

        _pool = SceneObject.Runtime.Pools[GuiFactory.c_PoolName];
        _root = canvas.Transform;
        _factory = new GuiFactory(SceneObject.Runtime);
        _backButtonListener = FindListener(_root) ?? CreateListener(_root);
        return true;
    }

    /// <summary>
    /// Looks at direct children only and takes the first listener found; a deeper one is missed,
    /// and StartUp then creates its own.
    /// </summary>
    private static BackButtonListener? FindListener(Transform root)
    {
        foreach (var child in root.Children)
        {
            if (child.SceneObject.GetComponent<BackButtonListener>() is { } listener)
            {
                return listener;
            }
        }

        return null;
    }

    private static BackButtonListener CreateListener(Transform root) =>
        new SceneObject(root.SceneObject.Runtime, nameof(Gui.BackButtonListener), root).AddComponent<BackButtonListener>();

    private BackButtonListener Listener() =>
        _backButtonListener ?? throw new InvalidOperationException("The GUI manager has not started: it has no back-button listener yet.");

    private void SubscribeBackButton()
    {
        if (!_backButtonSubscribed && _backButtonListener != null)
        {
            _backButtonListener.OnBackButton += _onBackButtonPressed;
            _backButtonSubscribed = true;
        }
    }

    /// <summary>
    /// The flag is reset even when the listener is gone, so a later SubscribeBackButton can attach
    /// again.
    /// </summary>
    private void UnsubscribeBackButton()
    {
        if (_backButtonSubscribed && _backButtonListener != null)
        {
            _backButtonListener.OnBackButton -= _onBackButtonPressed;
        }

        _backButtonSubscribed = false;
    }

    /// <summary>
    /// Moves the fade group behind its siblings in order, so it draws over them. Blocking, if the
    /// contract asks for it, begins before the first step of the fade. The previous fade is killed
    /// so that two tweens never drive the same alpha, and unscaled time keeps the fade running
    /// while game time is paused.
    /// </summary>
    private void DoFadeIn(float duration, Action? callback)
    {
        var group = FadeGroup();
        if (group == null)
        {
            return;
        }

        group.Transform.SetAsLastSibling();
        if (_contract!.IsFadeEffectBlocking.Value)
        {
            group.BlocksRaycasts = true;
        }

        _fadeTweener?.Kill();
        _fadeTweener = group.TweenAlpha(1f, duration).SetUpdate(TweenUpdate.Unscaled).OnComplete(callback);
    }

    private void DoFadeOut(float duration, Action? callback)
    {
        var group = FadeGroup();
        if (group == null)
        {
            return;
        }

        _fadeTweener?.Kill();
        // Input stays blocked until the fade has ended and is released before the callback runs,
        // whether or not the contract asked for blocking.
        _fadeTweener = group.TweenAlpha(0f, duration).SetUpdate(TweenUpdate.Unscaled).OnComplete(() =>
        {
            group.BlocksRaycasts = false;
            callback?.Invoke();
        });
    }

    /// <summary>
    /// Checked on each request, since the canvas or its group may have died since start-up. On
    /// null, both fades return without starting a tween or calling the callback.
    /// </summary>
    private CanvasGroup? FadeGroup()
    {
        if (StaticCanvas?.FadeCanvasGroup is { IsAlive: true } group)
        {
            return group;
        }

        SceneObject.Runtime.Log.LogError("No fade canvas group attached");
        return null;
    }
}
