using ChromaRoll.Application;
using ChromaRoll.Engine.UI.Controls;
using ChromaRoll.Gui.Controls;
using ChromaRoll.Managers;
using R3;

namespace ChromaRoll.Gui.Screens;

/// <summary>
/// The start screen of every level: the play button, the entry to the skins collection and the
/// upgrade buttons.
/// </summary>
public sealed class LobbyScreen : GuiController
{
    private CGame? _game;
    private CGUI? _gui;
    private bool _started;

    /// <summary>Starts the level (authored). Its own feedback is the click's vibration and sound.</summary>
    public SpecialButton? PlayBtn { get; set; }

    public Button? CollectionButton { get; set; }

    /// <summary>Authored; the screen does not use it.</summary>
    public TextLabel? PlayBtnText { get; set; }

    /// <summary>Authored; the screen does not use it.</summary>
    public Button? DevButton { get; set; }

    /// <summary>The upgrade buttons, bound in order to the upgrades of the configuration (authored).</summary>
    public List<UpgradeButton> UpgradeButtons { get; } = new();

    protected override void Init()
    {
        _started = false;
        PlayBtn?.Lock(false, this);
        BindUpgradeButtons();

        LifetimeDisposables.Add(App.Common.ResolveAsync<CGame>().Subscribe(this, static (game, lobby) =>
        {
            lobby._game = game;
            lobby.LifetimeDisposables.Add(Modules.All.ResolveAsync<CGUI>().Subscribe(lobby, static (gui, lobby) => lobby.Bind(gui)));
        }));
    }

    // The template holds one card per shipped upgrade; a card without an upgrade in the running configuration hides.
    private void BindUpgradeButtons()
    {
        int configured = App.Common.Resolve<CConfig>()?.UpgradeConfig.Value?.Upgrades.Length ?? UpgradeButtons.Count;
        for (int i = 0; i < UpgradeButtons.Count; i++)
        {
            bool sold = i < configured;
            UpgradeButtons[i].SceneObject.SetActive(sold);
            if (sold)
            {
                UpgradeButtons[i].Init(i);
            }
        }
    }

    private void Bind(CGUI gui)
    {
        _gui = gui;
        if (CollectionButton != null)
        {
            ButtonBindings.Add(CollectionButton.OnClick.Subscribe(this, static (_, lobby) => lobby.OpenCollection()));
        }

        if (PlayBtn != null)
        {
            ButtonBindings.Add(PlayBtn.OnClick.Subscribe(this, static (_, lobby) => lobby.Play()));
        }
    }

    // The first click starts the level; the button then locks so a second tap neither starts it
    // again nor sounds. The button's own feedback (vibration 0, then the click sound) follows the start.
    private void Play()
    {
        if (_started)
        {
            return;
        }

        _started = true;
        _game!.StartGameplay.Execute(Unit.Default);
        PlayBtn?.Lock(true, this);
    }

    private void OpenCollection() => _gui?.GuiManager.Value?.Show<CollectionScreen>(DisplayMode.DialogHideScreen);
}
