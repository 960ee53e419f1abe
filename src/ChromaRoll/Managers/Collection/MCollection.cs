using ChromaRoll.Application;
using ChromaRoll.Application.Contracts;
using ChromaRoll.Common.Collections;
using ChromaRoll.Common.Logging;
using ChromaRoll.Common.Reactive;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Reactive;
using ChromaRoll.Gameplay.Components;
using ChromaRoll.Gui;
using ChromaRoll.Gui.Screens;
using ChromaRoll.Managers.Data;
using R3;

namespace ChromaRoll.Managers.Collection;

/// <summary>
/// Keeps the skins collection: builds it from the pages of <see cref="CConfig"/> and the stored
/// unlocks of <see cref="CData"/>, publishes <see cref="CCollection"/> before it waits for
/// <see cref="CGame"/> (which waits for it), sells a random locked skin of a page by weight, keeps
/// <see cref="CCollection.SelectedItem"/> on <see cref="CData.SelectedSkinId"/> and dresses each
/// level's ball in the selected skin.
/// </summary>
public sealed class MCollection : Behaviour
{
    private readonly CompositeDisposable _lifetimeDisposables = new();
    private readonly List<CollectionItem> _lockedOnPage = new();
    private CCollection? _contract;
    private CConfig? _config;
    private CData? _data;
    private CGUI? _gui;
    private CGame? _game;
    private IDisposable? _registration;

    /// <summary>The source of the draws; the engine's seeded one when unset.</summary>
    public Random? Random { get; set; }

    private CCollection Contract => _contract ?? throw new InvalidOperationException("MCollection is used before it has its contract.");

    /// <summary>Builds <see cref="CCollection.Items"/>: one collection a page, ids running across the pages.</summary>
    public void InitSkins()
    {
        var items = Contract.Items;
        var pages = _config!.CollectionPages;
        var stored = _data!.SkinItemsData;
        items.Clear();
        int id = 0;
        foreach (var page in pages)
        {
            var collection = new ReactiveCollection<CollectionItem>();
            items.Add(collection);
            foreach (var skin in page.SkinItemConfigs)
            {
                collection.Add(new CollectionItem
                {
                    Id = id,
                    Preview = skin.Preview,
                    Weight = skin.Weight,
                    IsUnlocked = id < stored.Count && stored[id].IsUnlocked,
                });
                id++;
            }
        }
    }

    /// <summary>The price of the next purchase on page <paramref name="pageNum"/>, by its unlocked skins.</summary>
    public int GetPrice(int pageNum)
    {
        int unlocked = 0;
        foreach (var item in Contract.Items[pageNum])
        {
            if (item.IsUnlocked)
            {
                unlocked++;
            }
        }

        return _config!.CollectionPages[pageNum].GetSkinItemPrice(unlocked);
    }

    /// <summary>
    /// Takes the page's price and unlocks one of its locked skins drawn by weight, then reports it on
    /// <see cref="CCollection.OnItemBought"/>; without a locked skin or enough money nothing happens.
    /// </summary>
    public void BuyRandomSkinItem(int pageNum)
    {
        var contract = Contract;
        if ((uint)pageNum >= (uint)contract.Items.Count)
        {
            TarveloLog.LogErrorFormat("[MCollection]: there is no page {0} of the {1} pages; nothing was bought.", pageNum, contract.Items.Count);
            return;
        }

        _lockedOnPage.Clear();
        foreach (var item in contract.Items[pageNum])
        {
            if (!item.IsUnlocked)
            {
                _lockedOnPage.Add(item);
            }
        }

        int price = GetPrice(pageNum);
        if (_lockedOnPage.Count == 0 || _data!.Money.Value < price)
        {
            _lockedOnPage.Clear();
            return;
        }

        _data.AddMoney(-price);
        var bought = _lockedOnPage.GetRandomWeight(Random);
        _lockedOnPage.Clear();
        bought.IsUnlocked = true;
        contract.OnItemBought.Execute(bought);
    }

    /// <summary>Shows the collection screen on the first page the money pays for, while some skin is locked.</summary>
    public void OpenIfEnoughMoney()
    {
        var contract = Contract;
        if (contract.GetLockedItems().Count == 0)
        {
            return;
        }

        for (int page = 0; page < contract.Items.Count; page++)
        {
            if (_data!.Money.Value >= GetPrice(page))
            {
                _gui?.GuiManager.Value?.Show<CollectionScreen>(DisplayMode.Screen)?.OpenPage(page);
                return;
            }
        }
    }

    protected override void OnEnabled()
    {
        // The waits belong to this enable: disabling cancels them along with everything bound.
        _lifetimeDisposables.RunWhileHeld(StartAsync);
    }

    protected override void OnDisabled() => _lifetimeDisposables.Clear();

    protected override void OnDestroyed()
    {
        _lifetimeDisposables.Dispose();
        _registration?.Dispose();
        _registration = null;
    }

    private async Task StartAsync(CancellationToken cancellation)
    {
        _contract = this.Get<CCollection>(string.Empty);
        _config = await App.Common.ResolveAsync<CConfig>().FirstAsync(cancellation);
        _data = await App.Common.ResolveAsync<CData>().FirstAsync(cancellation);
        _gui = await Modules.All.ResolveAsync<CGUI>().FirstAsync(cancellation);

        // The contract outlives a disable, so a second enable finds it published and its items built.
        if (_registration == null)
        {
            InitSkins();
            _registration = App.Common.Register(_contract);
        }

        _game = await App.Common.ResolveAsync<CGame>().FirstAsync(cancellation);
        var contract = _contract;
        _lifetimeDisposables.Add(contract.BuyRandomSkinItem.Subscribe(this, static (page, self) => self.BuyRandomSkinItem(page)));
        _lifetimeDisposables.Add(contract.OpenIfAvailable.Subscribe(this, static (_, self) => self.OpenIfEnoughMoney()));
        _lifetimeDisposables.Add(_data.SelectedSkinId.Subscribe(this, static (id, self) => self.Contract.SelectedItem.Value = self.Contract.GetItem(id)));
        _lifetimeDisposables.Add(contract.SelectedItem.Subscribe(this, static (_, self) => self.DressBall()));
        _lifetimeDisposables.Add(_game.CurrentLevel.Subscribe(this, static (_, self) => self.DressBall()));
    }

    private void DressBall()
    {
        if (_game?.CurrentLevel.Value is { IsAlive: true } level && level.Player is { IsAlive: true } ball)
        {
            BallSkin.Wear(ball, SkinLooks.Of(Contract.SelectedItem.Value?.Preview));
        }
    }
}
