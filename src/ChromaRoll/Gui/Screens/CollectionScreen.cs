using System.Globalization;
using ChromaRoll.Application;
using ChromaRoll.Common.Logging;
using ChromaRoll.Engine.Animation;
using ChromaRoll.Engine.Awaitables;
using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Templates;
using ChromaRoll.Engine.UI;
using ChromaRoll.Engine.UI.Controls;
using ChromaRoll.Gui.Controls;
using ChromaRoll.Gui.Effects;
using ChromaRoll.Managers;
using ChromaRoll.Managers.Collection;
using ChromaRoll.Managers.Sound;
using R3;

namespace ChromaRoll.Gui.Screens;

/// <summary>
/// The skins collection: its pages side by side in a paged scroll-snap view with a row of page
/// indicators, the money, and a buy button for a random locked skin of the page on view. A
/// purchase flashes the page's locked skins like a slot machine before the bought one is revealed;
/// a tap on an unlocked skin selects it. The pages are built once, when the screen is created;
/// each showing re-binds its streams and brings every item in step with the collection.
/// </summary>
public sealed class CollectionScreen : GuiController
{
    /// <summary>How long <see cref="OpenPage"/> waits before it turns the view, in seconds.</summary>
    public const float c_OpenPageDelay = 0.1f;

    /// <summary>Flashes a shuffle makes beyond one per locked skin.</summary>
    public const int c_ExtraFlashes = 10;

    private readonly CompositeDisposable _screenDisposables = new();
    private readonly List<List<UICollectionItem>> _items = new();
    private readonly List<UICollectionItem> _shuffled = new();
    private readonly List<Image> _indicators = new();
    private CCollection? _collection;
    private CData? _data;
    private CConfig? _config;
    private CSound? _sound;
    private CVibrationsManager? _vibro;
    private bool _built;
    private bool _initPending;
    private bool _shuffling;
    private bool _buyGreyed;

    public Template? PageTemplate { get; set; }

    public Template? ItemTemplate { get; set; }

    public Template? PageIndicatorTemplate { get; set; }

    public HorizontalScrollSnap? Scroll { get; set; }

    public RectTransform? PagesParent { get; set; }

    public RectTransform? PaginationParent { get; set; }

    /// <summary>Its height is fitted to a page.</summary>
    public RectTransform? Viewport { get; set; }

    public TextLabel? MoneyText { get; set; }

    public TextLabel? PriceText { get; set; }

    public Button? CloseButton { get; set; }

    public Button? BuyButton { get; set; }

    /// <summary>The shuffle's timing: evaluated from 0 to 1 along the flashes; a fifth of its value is a flash's length in seconds.</summary>
    public AnimationCurve WinAnimationSpeedCurve { get; set; } = AnimationCurve.Constant(0.5f);

    /// <summary>The colour of the page indicator of the page on view, and of the others.</summary>
    public Color IndicatorOnColor { get; set; } = Color.White;

    public Color IndicatorOffColor { get; set; } = Color.White.WithAlpha(0.35f);

    /// <summary>The items, one list a page in page order, each in item order.</summary>
    public IReadOnlyList<IReadOnlyList<UICollectionItem>> Items => _items;

    /// <summary>True once the pages have been built.</summary>
    public bool IsBuilt => _built;

    /// <summary>True while a purchase's shuffle runs.</summary>
    public bool IsShuffling => _shuffling;

    /// <summary>After <see cref="c_OpenPageDelay"/> seconds, turns the view to page <paramref name="id"/>.</summary>
    public void OpenPage(int id) => Call(c_OpenPageDelay, () =>
    {
        if (Scroll is { IsAlive: true } scroll && (uint)id < (uint)scroll.PageCount)
        {
            scroll.GoToScreen(id);
        }
        else
        {
            TarveloLog.LogErrorFormat("[CollectionScreen]: there is no page {0} to open.", id);
        }
    });

    /// <summary>Shows the buy button when the page on view has a locked skin, with its price, pressable when the money pays it.</summary>
    public void UpdateBuyButton()
    {
        if (!_built || Scroll is not { IsAlive: true } scroll || _collection!.Items.Count == 0)
        {
            return;
        }

        int page = Math.Clamp(scroll.CurrentPage, 0, _collection.Items.Count - 1);
        bool hasLocked = false;
        foreach (var item in _collection.Items[page])
        {
            hasLocked |= !item.IsUnlocked;
        }

        int price = GetPrice(page);
        if (BuyButton is { IsAlive: true } buy)
        {
            buy.SceneObject.SetActive(hasLocked);
            SetBuyInteractable(!_shuffling && _data!.Money.Value >= price);
        }

        if (PriceText is { IsAlive: true } label)
        {
            label.Text = price.ToString(CultureInfo.InvariantCulture);
        }

        for (int i = 0; i < _indicators.Count; i++)
        {
            _indicators[i].Color = i == page ? IndicatorOnColor : IndicatorOffColor;
        }
    }

    /// <summary>The price the collection manager charges on <paramref name="page"/> now.</summary>
    public int GetPrice(int page)
    {
        int unlocked = 0;
        foreach (var item in _collection!.Items[page])
        {
            if (item.IsUnlocked)
            {
                unlocked++;
            }
        }

        return _config!.CollectionPages[page].GetSkinItemPrice(unlocked);
    }

    protected override void OnComponentCreation()
    {
        base.OnComponentCreation();
        _ = BuildAsync();
    }

    protected override void OnComponentDestruction()
    {
        _screenDisposables.Dispose();
        base.OnComponentDestruction();
    }

    protected override void Init()
    {
        base.Init();
        if (!_built)
        {
            _initPending = true;
            return;
        }

        var collection = _collection!;
        var data = _data!;
        ButtonBindings.Add(collection.OnItemBought.Subscribe(this, static (item, self) => _ = self.OnSkinBought(item)));
        ButtonBindings.Add(collection.OnItemUnlocked.Subscribe(this, static (item, self) => self.OnSkinUnlocked(item)));
        if (CloseButton is { IsAlive: true } close)
        {
            ButtonBindings.Add(close.OnClick.Subscribe(this, static (_, self) =>
            {
                self.Feedback(self.CloseButton);
                self.Close();
            }));
        }

        if (BuyButton is { IsAlive: true } buy)
        {
            ButtonBindings.Add(buy.OnClick.Subscribe(this, static (_, self) =>
            {
                self.Feedback(self.BuyButton);
                self._collection!.BuyRandomSkinItem.Execute(self.Scroll!.CurrentPage);
            }));
        }

        ButtonBindings.Add(data.Money.Subscribe(this, static (money, self) =>
        {
            if (self.MoneyText is { IsAlive: true } label)
            {
                label.Text = money.ToString(CultureInfo.InvariantCulture);
            }

            self.UpdateBuyButton();
        }));

        foreach (var page in _items)
        {
            foreach (var item in page)
            {
                item.IsUnlocked.Value = collection.GetItem(item.Id)?.IsUnlocked ?? false;
            }
        }

        // Every item refreshes its mark, even when the selected id is unchanged.
        data.SelectedSkinId.OnNext(collection.SelectedItem.Value?.Id ?? data.SelectedSkinId.Value);

        if (Viewport is { IsAlive: true } viewport && PagesParent is { IsAlive: true } pages && pages.Transform.Children.Count > 0)
        {
            var first = pages.Transform.Children[0].SceneObject.GetComponent<RectTransform>();
            if (first != null)
            {
                viewport.SizeDelta = viewport.SizeDelta with { Y = first.Rect.Height };
            }
        }

        UpdateBuyButton();
    }

    private async Task BuildAsync()
    {
        try
        {
            _config = await App.Common.ResolveAsync<CConfig>().FirstAsync();
            _data = await App.Common.ResolveAsync<CData>().FirstAsync();
            _collection = await App.Common.ResolveAsync<CCollection>().FirstAsync();
            _sound = await App.Common.ResolveAsync<CSound>().FirstAsync();
            _vibro = await Modules.All.ResolveAsync<CVibrationsManager>().FirstAsync();
            if (!IsAlive)
            {
                return;
            }

            BuildPages();
            _built = true;
            if (_initPending && SceneObject.ActiveInHierarchy)
            {
                _initPending = false;
                Init();
            }
        }
        catch (Exception e)
        {
            TarveloLog.LogException(e);
        }
    }

    private void BuildPages()
    {
        var runtime = SceneObject.Runtime;
        var data = _data!;
        foreach (var page in _collection!.Items)
        {
            if (PageIndicatorTemplate != null && PaginationParent is { IsAlive: true } pagination)
            {
                var indicator = PageIndicatorTemplate.Instantiate(runtime, pagination.Transform);
                if (indicator.GetComponent<Image>() is { } image)
                {
                    _indicators.Add(image);
                }
            }

            var items = new List<UICollectionItem>(page.Count);
            _items.Add(items);
            var pageObject = PageTemplate!.Instantiate(runtime, PagesParent!.Transform);
            foreach (var skin in page)
            {
                var itemObject = ItemTemplate!.Instantiate(runtime, pageObject.Transform);
                var item = itemObject.GetComponent<UICollectionItem>()
                    ?? throw new InvalidOperationException($"The collection's item template '{ItemTemplate.Name}' has no UICollectionItem.");
                int id = skin.Id;
                item.Init(id, SkinPreviews.Of(skin.Preview), () => data.SelectedSkinId.Value = id);
                items.Add(item);
            }
        }

        if (Scroll is { IsAlive: true } scroll)
        {
            if (_items.Count == 1)
            {
                scroll.Horizontal = false;
                PaginationParent?.SceneObject.SetActive(false);
            }

            scroll.UpdateLayout();
            _screenDisposables.Add(scroll.OnPageChanged.Subscribe(this, static (_, self) => self.UpdateBuyButton()));
        }
    }

    // The art kit's buttons vibrate and click by themselves; a plain button gets the same from here.
    private void Feedback(Button? button)
    {
        if (button is SpecialButton)
        {
            return;
        }

        _vibro?.PlayVibration.Execute(0);
        _sound?.PlaySound.Execute(SoundType.ButtonClick);
    }

    private async Task OnSkinBought(CollectionItem item)
    {
        try
        {
            int page = PageOf(item.Id);
            if (page < 0)
            {
                TarveloLog.LogErrorFormat("[CollectionScreen]: the bought skin {0} is on no page of the screen.", item.Id);
                return;
            }

            int stillLocked = 0;
            foreach (var skin in _collection!.Items[page])
            {
                if (!skin.IsUnlocked)
                {
                    stillLocked++;
                }
            }

            // The page's last locked skin needs no shuffle: it can only be that one.
            if (stillLocked > 0)
            {
                _shuffling = true;
                SetBuyInteractable(false);
                SetInteractable(CloseButton, false);
                try
                {
                    await Shuffle(page);
                }
                finally
                {
                    _shuffling = false;
                    SetInteractable(CloseButton, true);
                }
            }

            _collection.OnItemUnlocked.Execute(item);
        }
        catch (Exception e)
        {
            TarveloLog.LogException(e);
        }
    }

    private void OnSkinUnlocked(CollectionItem item)
    {
        foreach (var page in _items)
        {
            foreach (var shown in page)
            {
                if (shown.Id == item.Id)
                {
                    shown.Unlock();
                }
            }
        }

        _data!.SelectedSkinId.Value = item.Id;
        UpdateBuyButton();
    }

    // Flashes the page's still-locked items at random, never one twice in a row; the last flash aims at nothing.
    private async Task Shuffle(int page)
    {
        _shuffled.Clear();
        foreach (var item in _items[page])
        {
            if (!item.IsUnlocked.Value)
            {
                _shuffled.Add(item);
            }
        }

        if (_shuffled.Count == 0)
        {
            return;
        }

        var random = SceneObject.Runtime.Random;
        int flashes = _shuffled.Count + c_ExtraFlashes;
        int previous = -1;
        for (int n = 0; n < flashes; n++)
        {
            int pick;
            if (_shuffled.Count == 1)
            {
                pick = 0;
            }
            else
            {
                pick = random.Next(_shuffled.Count - (previous < 0 ? 0 : 1));
                if (previous >= 0 && pick >= previous)
                {
                    pick++;
                }
            }

            previous = pick;
            float duration = WinAnimationSpeedCurve.Evaluate((float)n / flashes) / 5f;
            _ = _shuffled[pick].SetRandomBorder(duration);
            await Awaitable.Delay(duration);
        }

        _shuffled.Clear();
    }

    private int PageOf(int id)
    {
        for (int p = 0; p < _items.Count; p++)
        {
            foreach (var item in _items[p])
            {
                if (item.Id == id)
                {
                    return p;
                }
            }
        }

        return -1;
    }

    // The kit's buttons look the same pressable or not: a buy button that cannot be pressed turns grey.
    private void SetBuyInteractable(bool interactable)
    {
        if (BuyButton is not { IsAlive: true } buy)
        {
            return;
        }

        buy.Interactable = interactable;
        if (_buyGreyed != !interactable)
        {
            _buyGreyed = !interactable;
            GuiEffect.DesaturateEnable(_buyGreyed, buy.SceneObject, this);
        }
    }

    private static void SetInteractable(Button? button, bool interactable)
    {
        if (button is { IsAlive: true })
        {
            button.Interactable = interactable;
        }
    }
}
