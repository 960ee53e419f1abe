using ChromaRoll.Application;
using ChromaRoll.Common.Reactive;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.UI.Controls;
using ChromaRoll.Gui.Controls;
using ChromaRoll.Gui.Effects;
using ChromaRoll.Managers;
using ChromaRoll.Managers.Sound;
using R3;

namespace ChromaRoll.Gui.Screens;

/// <summary>
/// The settings entry of the top panel: a button that opens and closes a small panel with the
/// sound and vibration switches and the rate button. It is never stacked by the GUI manager; it
/// sits in a pooled template and binds itself each time its object is enabled again. The switches
/// are set from the stored values before their own handlers are bound, so opening plays nothing,
/// and a switch is written before the click's vibration and sound, so switching either off is silent
/// (or still) for that click.
/// </summary>
public sealed class SettingsMenu : GuiController
{
    private CData? _data;
    private CSound? _sound;
    private CVibrationsManager? _vibro;
    private CRateUs? _rateUs;

    public Button? SettingsButton { get; set; }

    /// <summary>The panel the button opens and closes (authored).</summary>
    public SceneObject? MenuPanel { get; set; }

    public Toggle? SoundToggle { get; set; }

    public Toggle? VibroToggle { get; set; }

    public Button? RateUsButton { get; set; }

    /// <summary>The dimmed area behind the open panel; a tap on it closes the panel as the settings button does (authored, optional).</summary>
    public Button? Backdrop { get; set; }

    /// <summary>Pops the panel in each time it opens (authored, optional).</summary>
    public UIWindowPopupFx? PanelPopup { get; set; }

    public bool IsMenuOpen => MenuPanel is { IsDestroyed: false } panel && panel.ActiveInHierarchy;

    /// <summary>On screen while its panel is open.</summary>
    public override bool IsShown => base.IsShown && IsMenuOpen;

    public override bool IsSettling => PanelPopup is { IsPopping: true };

    protected override void Init()
    {
        // Each showing starts with the panel closed, whatever it was when the host went away.
        if (MenuPanel is { IsDestroyed: false } panel)
        {
            panel.SetActive(false);
        }

        LifetimeDisposables.RunWhileHeld(InitAsync);
    }

    private async Task InitAsync(CancellationToken cancellation)
    {
        _data = await App.Common.ResolveAsync<CData>().FirstAsync(cancellation);
        _sound = await App.Common.ResolveAsync<CSound>().FirstAsync(cancellation);
        _vibro = await Modules.All.ResolveAsync<CVibrationsManager>().FirstAsync(cancellation);
        _rateUs = await App.Common.ResolveAsync<CRateUs>().FirstAsync(cancellation);
        Bind();
    }

    private void Bind()
    {
        var bindings = ButtonBindings;
        if (SettingsButton is { IsAlive: true } settings)
        {
            bindings.Add(settings.OnClick.Subscribe((this, settings), static (_, state) => state.Item1.SwitchMenu(state.settings)));
        }

        if (Backdrop is { IsAlive: true } backdrop)
        {
            bindings.Add(backdrop.OnClick.Subscribe((this, backdrop), static (_, state) => state.Item1.SwitchMenu(state.backdrop)));
        }

        var sound = SoundToggle;
        var vibro = VibroToggle;
        if (sound is { IsAlive: true })
        {
            bindings.Add(_data!.SoundEnabled.Subscribe(sound, static (on, toggle) => toggle.SetIsOnWithoutNotify(on)));
        }

        if (vibro is { IsAlive: true })
        {
            bindings.Add(_vibro!.VibrationsEnabled.Subscribe(vibro, static (on, toggle) => toggle.SetIsOnWithoutNotify(on)));
        }

        if (sound is { IsAlive: true })
        {
            bindings.Add(sound.OnValueChanged.Subscribe(this, static (on, self) =>
            {
                self._data!.SoundEnabled.Value = on;
                self.Feedback();
            }));
        }

        if (vibro is { IsAlive: true })
        {
            bindings.Add(vibro.OnValueChanged.Subscribe(this, static (on, self) =>
            {
                self._vibro!.VibrationsEnabled.Value = on;
                self.Feedback();
            }));
        }

        if (RateUsButton is { IsAlive: true } rate)
        {
            bindings.Add(rate.OnClick.Subscribe((this, rate), static (_, state) =>
            {
                state.Item1._rateUs!.RateUs.Execute(Unit.Default);
                state.Item1.Feedback(state.rate);
            }));
        }
    }

    private void SwitchMenu(Button pressed)
    {
        if (MenuPanel is { IsDestroyed: false } panel)
        {
            bool open = !panel.ActiveInHierarchy;
            panel.SetActive(open);
            if (open && PanelPopup is { IsAlive: true } popup)
            {
                popup.StartFx();
            }

            // Never stacked, the panel tells the GUI manager itself that it has opened.
            if (open)
            {
                Modules.All.Resolve<CGUI>()?.GuiManager.Value?.NotifyOpened(this);
            }
        }

        Feedback(pressed);
    }

    // A special button runs this same feedback itself, after the click.
    private void Feedback(Button pressed)
    {
        if (pressed is not SpecialButton)
        {
            Feedback();
        }
    }

    private void Feedback()
    {
        _vibro!.PlayVibration.Execute(0);
        _sound!.PlaySound.Execute(SoundType.ButtonClick);
    }
}
