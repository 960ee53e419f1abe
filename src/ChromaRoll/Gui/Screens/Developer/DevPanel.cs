using ChromaRoll.Application;
using ChromaRoll.Engine.Awaitables;
using ChromaRoll.Engine.UI.Controls;
using ChromaRoll.Graphics;
using ChromaRoll.Gui.Screens.Cheats;
using ChromaRoll.Managers;
using ChromaRoll.Managers.Data;
using R3;

namespace ChromaRoll.Gui.Screens.Developer;

/// <summary>
/// The developer panel: previous and next level, 500 money, a data reset followed by quitting, the
/// graphics quality cycled from Ultra back to Low, and the page of interface widgets.
/// </summary>
public sealed class DevPanel : GuiController
{
    private CGame? _game;
    private CData? _data;
    private CConfig? _config;
    private CQM? _qm;
    private CancellationTokenSource? _setup;

    public Button? CloseButton { get; set; }

    public Button? PreviousLevelButton { get; set; }

    public Button? NextLevelButton { get; set; }

    public Button? AddMoneyButton { get; set; }

    public Button? ResetButton { get; set; }

    public Button? QualityButton { get; set; }

    public TextLabel? QualityText { get; set; }

    /// <summary>Opens <see cref="DeveloperWidgetsScreen"/> over the panel.</summary>
    public Button? WidgetsButton { get; set; }

    /// <summary>True once the contracts are held and the buttons bound.</summary>
    public bool IsReady { get; private set; }

    protected override void Init()
    {
        base.Init();
        IsReady = false;
        _setup?.Cancel();
        _setup?.Dispose();
        _setup = new CancellationTokenSource();
        _ = Setup(_setup.Token);
    }

    protected override void OnComponentDestruction()
    {
        _setup?.Cancel();
        _setup?.Dispose();
        _setup = null;
    }

    private async ValueTask Setup(CancellationToken cancellation)
    {
        try
        {
            _game = await App.Common.ResolveAsync<CGame>().FirstAsync(cancellation);
            _data = await App.Common.ResolveAsync<CData>().FirstAsync(cancellation);
            _config = await App.Common.ResolveAsync<CConfig>().FirstAsync(cancellation);
            _qm = await Modules.All.ResolveAsync<CQM>().FirstAsync(cancellation);
            await Awaitable.NextFrame(cancellation);
        }
        catch (OperationCanceledException)
        {
            return;
        }

        if (!IsAlive || cancellation.IsCancellationRequested)
        {
            return;
        }

        Bind(CloseButton, static panel => panel.Close());
        Bind(PreviousLevelButton, static panel => panel.ChangeLevel(-1));
        Bind(NextLevelButton, static panel => panel.ChangeLevel(1));
        Bind(AddMoneyButton, static panel => panel._data!.AddMoney(500));
        Bind(ResetButton, static panel => panel.ResetAndQuit());
        Bind(QualityButton, static panel => panel.CycleQuality());
        Bind(WidgetsButton, static panel => panel.GuiManager?.Show<DeveloperWidgetsScreen>(DisplayMode.DialogAddFront));
        WriteQuality();
        IsReady = true;
    }

    private void Bind(Button? button, Action<DevPanel> action)
    {
        if (button != null)
        {
            ButtonBindings.Add(button.OnClick.Subscribe((Panel: this, Action: action), static (_, state) => state.Action(state.Panel)));
        }
    }

    private void ChangeLevel(int by)
    {
        _data!.AddLevels(by);
        _game!.RestartLevel.Execute(true);
    }

    private void ResetAndQuit()
    {
        _data!.ResetData.Execute(Unit.Default);
        SceneObject.Runtime.RequestQuit();
    }

    private void CycleQuality()
    {
        var manager = _qm!.QualityManager.Value!;
        manager.SetQuality(CheatLogic.NextQuality(manager.Quality));
        WriteQuality();
    }

    private void WriteQuality()
    {
        if (QualityText != null && _qm?.QualityManager.Value is { } manager)
        {
            QualityText.Text = manager.Quality.ToString();
        }
    }
}
