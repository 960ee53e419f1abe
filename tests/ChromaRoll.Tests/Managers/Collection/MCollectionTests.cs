/*
 * Checks buying, unlocking, selecting and saving skins through the published collection contract.
 * Each test builds a CollectionRig with its own pages and prices, sets the money or the selected
 * id on the data contract, executes a command and reads the result without waiting, except where
 * frames or a restart matter. Ids run on across pages, and a page's price depends on how many of
 * its skins are unlocked. Skin 0 starts unlocked, which shifts the prices and counts on the first
 * page throughout.
 */
using ChromaRoll.Application;
using ChromaRoll.Gui;
using ChromaRoll.Gui.Screens;
using ChromaRoll.Managers;
using ChromaRoll.Managers.Collection;
using ChromaRoll.Managers.Data;
using ChromaRoll.Tests.Managers.Data;
using R3;
using static ChromaRoll.Managers.Data.MData;

namespace ChromaRoll.Tests.Managers.Collection;

/// <summary>The collection manager in the production scene, over the real data manager on a real preferences file.</summary>
public sealed class MCollectionTests : IDisposable
{
    /// <summary>
    /// Holds the preferences file of one test case and is deleted with it, so no purchase leaks
    /// into another case.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("chromaroll-collection-").FullName;

    private string PrefsPath => Path.Combine(_dir, "prefs.json");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Start_PublishesTheCollection_BeforeTheGame_AndFollowsTheSelectedSkinOnceTheGameIsThere()
    {
        // Id 4 is the first skin of the second page, so the selection has to be looked up across
        // pages.
        DataRig.WriteFile(PrefsPath, ints: new Dictionary<string, int> { [PrefsNames.SELECTED_SKIN] = 4 });
        using var rig = new CollectionRig(PrefsPath, CollectionRig.MakePages((4, [100]), (2, [100])), withGame: false);

        // The production scene's game manager waits for the collection before it registers its own
        // contract, and the collection follows the selected skin only once the game is there.
        var collection = rig.Collection;
        Assert.Equal([[0, 1, 2, 3], [4, 5]], collection.Items.Select(page => page.Select(item => item.Id).ToArray()).ToArray());
        // The file holds no skin list, so the default applies: only id 0 is owned.
        Assert.Equal([true, false, false, false, false, false], collection.Items.SelectMany(page => page).Select(item => item.IsUnlocked));
        Assert.Equal(rig.Pages[1].SkinItemConfigs[0].Preview, collection.GetItem(4)!.Preview);
        Assert.Null(collection.GetItem(6));
        Assert.Equal([1, 2, 3, 4, 5], collection.GetLockedItems().Select(item => item.Id));

        Assert.Same(App.Common.Resolve<CGame>(), rig.AddGame());
        Assert.Same(collection.GetItem(4), collection.SelectedItem.Value);
        rig.Data.SelectedSkinId.Value = 2;
        Assert.Same(collection.GetItem(2), collection.SelectedItem.Value);
        Assert.Empty(rig.Scope.Errors);
    }

    /// <summary>
    /// The six skins have ids 0 to 5, so 6 is the first id past the end.
    /// </summary>
    [Theory]
    [InlineData(6)]
    [InlineData(-1)]
    [InlineData(1000)]
    public void AnIdOfNoSkin_LeavesNothingSelected(int id)
    {
        using var rig = new CollectionRig(PrefsPath, CollectionRig.MakePages((4, [100]), (2, [100])));

        rig.Data.SelectedSkinId.Value = id;

        Assert.Null(rig.Collection.SelectedItem.Value);
    }

    [Fact]
    public void PricesRiseWithTheSkinsUnlockedOnThePage_AndAFullPageSellsNothing()
    {
        using var rig = new CollectionRig(PrefsPath, CollectionRig.MakePages((4, [100, 200, 300]), (3, [500])));
        rig.Record();
        rig.Data.Money.Value = 10_000;

        // The first skin of the whole collection is unlocked from the start, so page 0 begins at its second price.
        var spent = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            int before = rig.Data.Money.Value;
            rig.Collection.BuyRandomSkinItem.Execute(0);
            spent.Add(before - rig.Data.Money.Value);
        }

        // The number of unlocked skins is the index into the prices: 1 gives 200, 2 gives 300, and
        // 3 runs past the list and keeps the last price. With all four unlocked nothing is sold.
        Assert.Equal([200, 300, 300, 0], spent);
        Assert.Equal([true, true, true, true], rig.UnlockedFlags(0));
        // Three purchases with three different ids: a skin already owned is never drawn again.
        Assert.Equal(3, rig.Bought.Distinct().Count());
        Assert.All(rig.Bought, id => Assert.InRange(id, 1, 3));

        for (int i = 0; i < 3; i++)
        {
            int before = rig.Data.Money.Value;
            rig.Collection.BuyRandomSkinItem.Execute(1);
            // Page 1 starts with nothing unlocked and has one price, which serves for all three of
            // its skins.
            Assert.Equal(500, before - rig.Data.Money.Value);
        }

        Assert.Equal(10_000 - 800 - 1500, rig.Data.Money.Value);
        Assert.Equal(6, rig.Bought.Count);
    }

    /// <summary>
    /// The comparison is inclusive: 500 buys at a price of 500, while 499 buys nothing and stays
    /// untouched.
    /// </summary>
    [Theory]
    [InlineData(500, true, 0)]
    [InlineData(499, false, 499)]
    [InlineData(0, false, 0)]
    public void APurchaseNeedsThePrice_AndMoneyEqualToItLeavesNothing(int money, bool bought, int left)
    {
        using var rig = new CollectionRig(PrefsPath, CollectionRig.MakePages((1, [100]), (3, [500])));
        rig.Record();
        rig.Data.Money.Value = money;

        rig.Collection.BuyRandomSkinItem.Execute(1);

        Assert.Equal(left, rig.Data.Money.Value);
        Assert.Equal(bought ? 1 : 0, rig.Bought.Count);
        Assert.Equal(bought ? 1 : 0, rig.UnlockedFlags(1).Count(u => u));
    }

    [Fact]
    public void TheDraw_ChoosesLockedSkinsByWeight()
    {
        var pages = CollectionRig.MakePages((3, [10]));
        // Only ids 1 and 2 matter for the draw, since id 0 is already unlocked.
        pages[0].SkinItemConfigs[1] = pages[0].SkinItemConfigs[1] with { Weight = 1 };
        pages[0].SkinItemConfigs[2] = pages[0].SkinItemConfigs[2] with { Weight = 3 };
        using var rig = new CollectionRig(PrefsPath, pages);
        rig.Record();
        var collection = rig.Collection;

        // Every draw starts from the same state: both skins locked and the money to pay.
        const int draws = 8000;
        for (int i = 0; i < draws; i++)
        {
            rig.Data.Money.Value = 10;
            collection.BuyRandomSkinItem.Execute(0);
            // Locks the drawn skin again so that the next draw has both candidates. The single
            // price of 10 holds whatever the unlocked count.
            collection.GetItem(rig.Bought[^1])!.IsUnlocked = false;
        }

        int light = rig.Bought.Count(id => id == 1);
        int heavy = rig.Bought.Count(id => id == 2);
        Assert.Equal(draws, light + heavy);

        // A fair draw gives 3 : 1 within a few per cent here; an unweighted one 1 : 1, a stuck one all or nothing.
        Assert.InRange(heavy / (double)light, 2.8, 3.2);
    }

    [Fact]
    public void ABadPageNumber_IsReportedAndBuysNothing()
    {
        using var rig = new CollectionRig(PrefsPath, CollectionRig.MakePages((2, [100])));
        rig.Record();
        rig.Data.Money.Value = 1000;

        // The only page is number 0. The bad number ends up in the error log and does not throw.
        rig.Collection.BuyRandomSkinItem.Execute(3);

        Assert.Equal(1000, rig.Data.Money.Value);
        Assert.Empty(rig.Bought);
        Assert.Contains(rig.Scope.Errors, e => e.Contains("no page 3", StringComparison.Ordinal));
    }

    [Fact]
    public void ASkinPaidFor_IsStillOwnedAfterARestartBeforeItsReveal()
    {
        var pages = CollectionRig.MakePages((3, [100]));
        int bought;
        using (var rig = new CollectionRig(PrefsPath, pages))
        {
            rig.Record();
            rig.Data.Money.Value = 150;
            rig.Collection.BuyRandomSkinItem.Execute(0);
            bought = rig.Bought.Single();
            // Gives the loop a frame at whose end the changed preferences are written.
            rig.Step();

            // Nothing has shown the unlock: the game quits before the reveal.
            Assert.Empty(rig.Unlocked);
        }

        // Reads the file itself once the first run has ended, so the check does not lean on the
        // loading code. 150 - 100 leaves 50.
        var (ints, strings) = DataRig.ReadFile(PrefsPath);
        Assert.Equal(50, ints[PrefsNames.MONEY]);
        var stored = System.Text.Json.JsonSerializer.Deserialize<List<SkinItemData>>(strings[PrefsNames.SKIN_ITEMS])!;
        // Ownership is stored with the payment: id 0 and the bought id are unlocked although no
        // unlock was reported.
        Assert.Equal(Enumerable.Range(0, 3).Select(id => id == 0 || id == bought), stored.Select(skin => skin.IsUnlocked));

        using var restarted = new CollectionRig(PrefsPath, pages);
        Assert.Equal(50, restarted.Data.Money.Value);
        Assert.True(restarted.Collection.GetItem(bought)!.IsUnlocked);
        Assert.Single(restarted.Collection.GetLockedItems());
    }

    [Fact]
    public void OpenIfAvailable_ShowsTheScreenOnTheFirstAffordablePage_ThenTurnsToItAfterATenth()
    {
        // With 250, page 0 at 300 is too dear. Pages 1 and 2 are both affordable, and the lower
        // number wins.
        using var rig = new CollectionRig(PrefsPath, CollectionRig.MakePages((2, [300]), (2, [200]), (2, [100])));
        rig.Data.Money.Value = 250;

        rig.Collection.OpenIfAvailable.Execute(Unit.Default);
        var screen = rig.Gui.TryGet<CollectionScreen>()!;
        Assert.Equal(DisplayMode.Screen, screen.DisplayMode);
        rig.StepFor(0.05);
        // At 0.05 s the screen still shows its first page; at 0.15 s the turn must have happened.
        Assert.Equal(0, screen.Scroll!.CurrentPage);
        rig.StepFor(0.1);
        Assert.Equal(1, screen.Scroll.CurrentPage);
    }

    [Theory]
    [InlineData(50, false)]
    [InlineData(10_000, true)]
    public void OpenIfAvailable_DoesNothingWithoutMoneyOrWithNothingLocked(int money, bool everythingOwned)
    {
        using var rig = new CollectionRig(PrefsPath, CollectionRig.MakePages((2, [100]), (1, [100])));
        rig.Data.Money.Value = money;
        if (everythingOwned)
        {
            // One purchase per page is enough: page 0 has two skins with the first one free, and
            // page 1 has one.
            rig.Collection.BuyRandomSkinItem.Execute(0);
            rig.Collection.BuyRandomSkinItem.Execute(1);
            Assert.Empty(rig.Collection.GetLockedItems());
        }

        rig.Collection.OpenIfAvailable.Execute(Unit.Default);
        rig.Step();

        // The screen was not even created, let alone shown.
        Assert.Null(rig.Gui.TryGet<CollectionScreen>());
    }

    [Fact]
    public void Disabled_ItStopsServing_ButTheCollectionStaysPublished_AndServesAgainWhenEnabled()
    {
        using var rig = new CollectionRig(PrefsPath, CollectionRig.MakePages((3, [100])));
        rig.Data.Money.Value = 1000;
        // Kept across the switch to show that the very same contract object stays registered and
        // works again later.
        var collection = rig.Collection;
        var manager = rig.Manager.SceneObject;

        manager.SetActive(false);
        collection.BuyRandomSkinItem.Execute(0);
        rig.Data.SelectedSkinId.Value = 2;
        Assert.Equal(1000, rig.Data.Money.Value);
        Assert.Same(collection, App.Common.Resolve<CCollection>());
        // The selection stays at skin 0, although the data now names skin 2.
        Assert.Same(collection.GetItem(0), collection.SelectedItem.Value);

        manager.SetActive(true);
        Assert.Same(collection, rig.Collection);
        // Enabling catches up with the id set in the meantime; no further change of the data is
        // needed.
        Assert.Same(collection.GetItem(2), collection.SelectedItem.Value);
        collection.BuyRandomSkinItem.Execute(0);
        // Exactly one price is gone: the purchase tried while disabled was dropped, not queued for
        // later.
        Assert.Equal(900, rig.Data.Money.Value);
        Assert.Empty(rig.Scope.Errors);
        Assert.Empty(rig.Scope.Exceptions);
    }
}
