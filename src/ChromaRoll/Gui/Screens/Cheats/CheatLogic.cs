using System.Globalization;
using ChromaRoll.Application;
using ChromaRoll.Engine;
using ChromaRoll.Graphics;
using ChromaRoll.Managers;
using ChromaRoll.Managers.Data;
using R3;
using QualityLevel = ChromaRoll.Graphics.Quality.Quality;

namespace ChromaRoll.Gui.Screens.Cheats;

/// <summary>
/// The tree of developer cheats, built once start-up has finished from the game, data and quality
/// contracts. Until <see cref="Init"/> has run the tree is an empty root.
/// </summary>
public sealed class CheatLogic
{
    public const string c_RootTitle = "НАЗАД";
    public const string c_QualityTitle = "Сменить качество ({0})";

    private static readonly Lazy<CheatLogic> s_instance = new(() => new CheatLogic());

    private CGame? _game;
    private CData? _data;
    private CQM? _qm;
    private IQualityManager? _watchedQuality;
    private CheatItem? _qualityItem;

    private CheatLogic() => RootItem = new CheatItem(c_RootTitle, new List<CheatItem>());

    public static CheatLogic Instance => s_instance.Value;

    public CheatItem RootItem { get; private set; }

    /// <summary>Waits for the contracts, then replaces the tree. Started without being awaited.</summary>
    public async ValueTask Init(CancellationToken cancellation = default)
    {
        _game = await App.Common.ResolveAsync<CGame>().FirstAsync(cancellation);
        _data = await App.Common.ResolveAsync<CData>().FirstAsync(cancellation);
        _qm = await Modules.All.ResolveAsync<CQM>().FirstAsync(cancellation);
        RootItem = BuildTree();
        WatchQuality(QualityManager);
    }

    public void OpenPrevLevel()
    {
        var data = Data;
        data.AddLevels(-1);
        Game.RestartLevel.Execute(true);
    }

    public void OpenNextLevel()
    {
        var data = Data;
        data.AddLevels(1);
        Game.RestartLevel.Execute(true);
    }

    /// <summary>Adds the decimal integer in <paramref name="value"/> to the money.</summary>
    /// <exception cref="FormatException">The text is not a decimal integer; the money is left alone.</exception>
    public void AddSomeSoftCoin(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        int amount = int.Parse(value, NumberStyles.Integer, CultureInfo.InvariantCulture);
        Data.AddMoney(amount);
    }

    /// <summary>Moves to the next quality level, from the last back to the first, and names it in the entry's title.</summary>
    public void ChangeQuality(CheatItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        var next = NextQuality(QualityManager.Quality);
        QualityManager.SetQuality(next);
        item.Title = QualityTitle(next);
    }

    /// <summary>The level after <paramref name="current"/>, wrapping from the last to the first.</summary>
    public static QualityLevel NextQuality(QualityLevel current)
    {
        var values = Enum.GetValues<QualityLevel>();
        int index = Array.IndexOf(values, current);
        return values[(index + 1) % values.Length];
    }

    public void ClearAccount()
    {
        Data.ResetData.Execute(Unit.Default);
        EngineRuntime.Current.RequestQuit();
    }

    public void ChangeWeapon(int index)
    {
    }

    public void SkipPrepare()
    {
    }

    public void WinBattle()
    {
    }

    public void LoseBattle()
    {
    }

    public void DrawBattle()
    {
    }

    public void AddWeaponExp(string value)
    {
    }

    public void OpenAllSkins()
    {
    }

    public void SkipTutorial()
    {
    }

    private CGame Game => _game ?? throw NotReady();

    private CData Data => _data ?? throw NotReady();

    private IQualityManager QualityManager => _qm?.QualityManager.Value ?? throw NotReady();

    private static string QualityTitle(QualityLevel quality) => string.Format(CultureInfo.InvariantCulture, c_QualityTitle, quality);

    // The developer panel changes the quality too: the entry follows the manager, not only its own presses.
    private void WatchQuality(IQualityManager manager)
    {
        if (_watchedQuality != null)
        {
            _watchedQuality.OnQualityChanged -= OnQualityChanged;
        }

        _watchedQuality = manager;
        manager.OnQualityChanged += OnQualityChanged;
    }

    private void OnQualityChanged()
    {
        if (_qualityItem != null && _watchedQuality != null)
        {
            _qualityItem.Title = QualityTitle(_watchedQuality.Quality);
        }
    }

    private static InvalidOperationException NotReady() => new("The cheats are not set up yet: CheatLogic.Init has not finished.");

    private CheatItem BuildTree()
    {
        var battle = new CheatItem("БОЙ", new List<CheatItem>
        {
            new("Пропустить подготовку", SkipPrepare),
            new("Результат", new List<CheatItem>
            {
                new("Победа", WinBattle),
                new("Поражение", LoseBattle),
                new("Ничья", DrawBattle),
            }),
            new("Сменить оружие", new List<CheatItem>
            {
                new("Слот 1", () => ChangeWeapon(0)),
                new("Слот 2", () => ChangeWeapon(1)),
            }),
        });
        var progress = new CheatItem("ПРОГРЕСС", new List<CheatItem>
        {
            new("Пред. уровень", OpenPrevLevel),
            new("След. уровень", OpenNextLevel),
        });
        var resources = new CheatItem("РЕCУРСЫ", new List<CheatItem>
        {
            new("Добавить 500 Монет", () => AddSomeSoftCoin("500")),
            new("Добавить N Монет", (Action<string>)AddSomeSoftCoin),
        });
        var skins = new CheatItem("СКИНЫ", new List<CheatItem>
        {
            new("Открыть все", OpenAllSkins),
        });
        var quality = new CheatItem(QualityTitle(QualityManager.Quality), (Action<CheatItem>)ChangeQuality);
        _qualityItem = quality;
        var account = new CheatItem("Удалить аккаунт", ClearAccount);
        return new CheatItem(c_RootTitle, new List<CheatItem> { battle, progress, resources, skins, quality, account });
    }
}
