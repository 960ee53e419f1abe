using System.Globalization;
using ChromaRoll.Application;
using ChromaRoll.Common.SceneObjects;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.UI.Controls;
using ChromaRoll.Managers;
using ChromaRoll.Managers.Data;
using R3;

namespace ChromaRoll.Gui.Screens;

/// <summary>
/// A self-contained buy button for one upgrade: its level, the price of the next level, the
/// money check, and the maximum indicator once every level is bought.
/// </summary>
public sealed class UpgradeButton : BaseSceneObject
{
    public const string c_LevelTerm = "STR_UPGRADE_LEVEL_FORMAT";

    private readonly CompositeDisposable _currentDisposable = new();
    private int _id;
    private int[] _prices = [];
    private bool _max;
    private CData? _data;
    private CConfig? _config;

    /// <summary>Buys the next level (authored).</summary>
    public Button? BuyButton { get; set; }

    /// <summary>Shown instead of the buy button when fully upgraded (authored).</summary>
    public SceneObject? MaxButton { get; set; }

    public TextLabel? Price { get; set; }

    public TextLabel? LevelLabel { get; set; }

    /// <summary>The bound upgrade's index in the upgrades list.</summary>
    public int Id => _id;

    public bool IsMax => _max;

    /// <summary>Binds the button to upgrade <paramref name="id"/>, once the data and the configuration are published.</summary>
    public void Init(int id)
    {
        _currentDisposable.Clear();
        _max = false;
        _currentDisposable.Add(App.Common.ResolveAsync<CData>().Subscribe((Button: this, Id: id), static (data, state) =>
        {
            state.Button._data = data;
            state.Button._currentDisposable.Add(App.Common.ResolveAsync<CConfig>().Subscribe(state, static (config, state) => state.Button.Bind(config, state.Id)));
        }));
    }

    protected override void OnDisabled() => _currentDisposable.Clear();

    protected override void OnComponentDestruction() => _currentDisposable.Dispose();

    private void Bind(CConfig config, int id)
    {
        _config = config;
        _id = id;
        _prices = _config.Upgrades.Upgrades[id].UpgradePrices;
        if (BuyButton != null)
        {
            _currentDisposable.Add(BuyButton.OnClick.Subscribe(this, static (_, button) => button.OnBuyClicked()));
        }

        UpdateView();
        _currentDisposable.Add(_data!.Money.Subscribe(this, static (money, button) => button.CheckMoney(money)));
    }

    private int CurrentLevel => _data!.UpgradeLevels[_id];

    private void OnBuyClicked()
    {
        var data = _data!;
        // The price on offer is paid before the level rises.
        data.AddMoney(-_prices[CurrentLevel]);
        Buy();
    }

    private void Buy()
    {
        var data = _data!;
        data.UpgradeLevels[_id] = CurrentLevel + 1;
        data.OnUpgrade.Execute(Unit.Default);
        UpdateView();
    }

    private void UpdateView()
    {
        int level = CurrentLevel;
        if (LevelLabel != null)
        {
            LevelLabel.Text = string.Format(CultureInfo.InvariantCulture, SceneObject.Runtime.Localization.Get(c_LevelTerm), level + 1);
        }

        if (level < _prices.Length)
        {
            MaxButton?.SetActive(false);
            BuyButton?.SceneObject.SetActive(true);
            if (Price != null)
            {
                Price.Text = _prices[level].ToString(CultureInfo.InvariantCulture);
            }

            CheckMoney(_data!.Money.Value);
        }
        else
        {
            _max = true;
            MaxButton?.SetActive(true);
            BuyButton?.SceneObject.SetActive(false);
        }
    }

    private void CheckMoney(int money)
    {
        if (_max || BuyButton == null)
        {
            return;
        }

        BuyButton.Interactable = money >= _prices[CurrentLevel];
    }
}
