/*
 * Shows the collection screen through a CollectionRig and checks its pages, its purchases, the
 * state of its buttons and what reaches the preferences file. Each test describes its pages as a
 * number of skins with a list of prices, sets the money, opens the screen with Show and then
 * clicks or buys while stepping the clock. A purchase takes the money and appears in Bought at
 * once, but Unlocked follows only when the shuffle has ended, and several tests look into that
 * gap. Each rig is disposed at the end of its test, before Dispose deletes the folder holding its
 * file.
 */
using ChromaRoll.Application;
using ChromaRoll.Engine.UI.Controls;
using ChromaRoll.Gui;
using ChromaRoll.Gui.Screens;
using ChromaRoll.Managers;
using ChromaRoll.Managers.Collection;
using ChromaRoll.Managers.Sound;
using ChromaRoll.Tests.Managers.Collection;
using ChromaRoll.Tests.Managers.Data;
using R3;
using static ChromaRoll.Managers.Data.MData;

namespace ChromaRoll.Tests.Gui.Screens;

/// <summary>The collection screen from the GUI pool over the real collection and data managers on a real preferences file.</summary>
public sealed class CollectionScreenTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("chromaroll-collection-screen-").FullName;
    /// <summary>
    /// Collects the subscriptions a test makes on the vibration and sound managers, so that they
    /// end with the test.
    /// </summary>
    private readonly CompositeDisposable _recorders = new();

    private string PrefsPath => Path.Combine(_dir, "prefs.json");

    public void Dispose()
    {
        _recorders.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void ThePages_HoldTheSkinsInOrder_WithIndicatorsAndSidewaysScrollingOnlyForSeveralPages(int pageCount)
    {
        var pages = CollectionRig.MakePages(Enumerable.Range(0, pageCount).Select(_ => (4, new[] { 100 })).ToArray());
        using var rig = new CollectionRig(PrefsPath, pages);
        var screen = Show(rig);

        // Ids run on across the pages, four to a page: page 0 holds 0 to 3, page 1 holds 4 to 7
        // and page 2 holds 8 to 11.
        Assert.Equal(Enumerable.Range(0, pageCount).Select(p => Enumerable.Range(p * 4, 4).ToArray()), screen.Items.Select(page => page.Select(item => item.Id).ToArray()));
        Assert.All(screen.Items.SelectMany(page => page), item =>
            Assert.Same(SkinPreviews.Of(rig.Collection.GetItem(item.Id)!.Preview), item.Preview!.Sprite));
        Assert.Equal(pageCount, screen.Scroll!.PageCount);
        // A single page still gets its indicator; it is the parent that is switched off, as
        // checked below.
        Assert.Equal(pageCount, screen.PaginationParent!.Transform.Children.Count);
        Assert.Equal(pageCount > 1, screen.Scroll.Horizontal);
        Assert.Equal(pageCount > 1, screen.PaginationParent.SceneObject.ActiveSelf);

        // The viewport is fitted to the first page.
        var first = screen.Scroll.Pages[0];
        Assert.Equal(first.Rect.Height, screen.Viewport!.SizeDelta.Y);
        Assert.Empty(rig.Scope.Errors);
    }

    /// <summary>
    /// Of the six skins only id 0 is unlocked at the start, so the shuffle runs over ids 1 to 5.
    /// The money equals the price, which leaves exactly 0 after the purchase.
    /// </summary>
    [Fact]
    public void BuyingWithFiveLockedSkins_FlashesFifteenTimes_NeverOneTwiceInARow_ThenRevealsAndSelectsTheSkin()
    {
        using var rig = new CollectionRig(PrefsPath, CollectionRig.MakePages((6, [100])));
        rig.Record();
        rig.Data.Money.Value = 100;
        var screen = Show(rig);
        // With a single page a skin's id is also its position, so the page can be indexed by the
        // id that was bought.
        var page = screen.Items[0];

        screen.BuyButton!.InvokeClick();
        int bought = rig.Bought.Single();
        Assert.Equal(0, rig.Data.Money.Value);
        Assert.True(screen.IsShuffling);
        // Both buttons are locked during the shuffle, so neither a second purchase nor the close
        // button can cut into it.
        Assert.False(screen.BuyButton.Interactable);
        Assert.False(screen.CloseButton!.Interactable);

        var flashes = new List<int>();
        // Holds the borders that are lit at the moment. A border lit for several frames is counted
        // once, and leaves the set when it goes dark so that a later flash counts again.
        var lit = new HashSet<int>();
        double started = rig.Runtime.Clock.Time;
        // The limit of ten seconds makes a shuffle that never ends fail the test and not hang it.
        while (screen.IsShuffling && rig.Runtime.Clock.Time - started < 10)
        {
            foreach (var item in page)
            {
                if (item.IsBorderLit && lit.Add(item.Id))
                {
                    flashes.Add(item.Id);
                }
                else if (!item.IsBorderLit)
                {
                    lit.Remove(item.Id);
                }
            }

            // The reveal waits for the shuffle; the skin stays locked on the screen meanwhile.
            Assert.Empty(rig.Unlocked);
            Assert.False(page[bought].IsUnlocked.Value);
            rig.Step();
        }

        Assert.Equal(15, flashes.Count);
        Assert.All(flashes, id => Assert.InRange(id, 1, 5));
        Assert.All(flashes.Zip(flashes.Skip(1)), pair => Assert.NotEqual(pair.First, pair.Second));

        // The shuffle takes as long as its curve says, a fifth of each value a flash; each wait ends on the first frame past it.
        double expected = Enumerable.Range(0, 15).Sum(n => screen.WinAnimationSpeedCurve.Evaluate(n / 15f) / 5f);
        double frame = rig.Scope.Host.FrameTime;
        // Each of the fifteen waits can overrun by up to one frame, and one more frame is allowed
        // on top, hence sixteen. The lower bound gives way by a single frame.
        Assert.InRange(rig.Runtime.Clock.Time - started, expected - frame, expected + (16 * frame));

        Assert.Equal([bought], rig.Unlocked);
        Assert.True(page[bought].IsUnlocked.Value);
        Assert.False(page[bought].LockedView!.ActiveSelf);
        Assert.Equal(bought, rig.Data.SelectedSkinId.Value);
        Assert.True(page[bought].IsSelected);
        Assert.Single(page, item => item.IsSelected);
        Assert.True(screen.CloseButton.Interactable);
        // The purchase left no money, so the buy button stays dead although four skins are still
        // locked. The page has a single price, so the text still reads 100.
        Assert.False(screen.BuyButton.Interactable);
        Assert.Equal("100", screen.PriceText!.Text);

        rig.Step();

        // The loop handed the change to the background writer; Save() waits for that write.
        Assert.False(rig.Prefs.IsDirty);
        rig.Save();
        var stored = System.Text.Json.JsonSerializer.Deserialize<List<ChromaRoll.Managers.Data.SkinItemData>>(DataRig.ReadFile(PrefsPath).Strings[PrefsNames.SKIN_ITEMS])!;
        // In the file only the starting skin and the bought one may be unlocked.
        Assert.Equal(Enumerable.Range(0, 6).Select(id => id == 0 || id == bought), stored.Select(skin => skin.IsUnlocked));
        Assert.Equal(bought, DataRig.ReadFile(PrefsPath).Ints[PrefsNames.SELECTED_SKIN]);
    }

    /// <summary>
    /// The back button closes the screen even while its own close button is locked. The purchase
    /// must survive that, both in the file and on the screen when it is shown again.
    /// </summary>
    [Fact]
    public void TheBackButton_ClosesTheScreenDuringAShuffle_AndTheSkinBoughtStaysOwned()
    {
        using var rig = new CollectionRig(PrefsPath, CollectionRig.MakePages((6, [100])));
        rig.Record();
        rig.Data.Money.Value = 100;
        var screen = Show(rig);
        screen.BuyButton!.InvokeClick();
        int bought = rig.Bought.Single();
        // This is early enough for the shuffle to be still running when the back button is
        // pressed.
        rig.StepFor(0.3);
        Assert.True(screen.IsShuffling);

        rig.Gui.OnAndroidBackButtonPressed();
        rig.StepFor(0.5);
        Assert.Null(rig.Gui.TryGet<CollectionScreen>());

        // The shuffle runs out unseen; the skin was saved with its payment all along.
        rig.StepFor(3);
        Assert.False(screen.IsShuffling);
        Assert.Equal([bought], rig.Unlocked);
        Assert.False(rig.Prefs.IsDirty);
        rig.Save();
        var stored = System.Text.Json.JsonSerializer.Deserialize<List<ChromaRoll.Managers.Data.SkinItemData>>(DataRig.ReadFile(PrefsPath).Strings[PrefsNames.SKIN_ITEMS])!;
        Assert.True(stored[bought].IsUnlocked);

        var reopened = Show(rig);
        Assert.True(reopened.Items[0][bought].IsUnlocked.Value);
        Assert.True(reopened.CloseButton!.Interactable);
        // The only price is 100 and the money is gone, so the button is dead for lack of money and
        // no longer because of a shuffle.
        Assert.False(reopened.BuyButton!.Interactable);
        Assert.Empty(rig.Scope.Errors);
        Assert.Empty(rig.Scope.Exceptions);
    }

    /// <summary>
    /// With id 1 as the only locked skin on page 0 there is nothing to shuffle between, so the
    /// reveal happens within the click, without a step. The button hides because this page is
    /// complete, although page 1 still has locked skins.
    /// </summary>
    [Fact]
    public void BuyingThePagesLastLockedSkin_RevealsItAtOnce_AndHidesTheBuyButton()
    {
        using var rig = new CollectionRig(PrefsPath, CollectionRig.MakePages((2, [100]), (2, [100])));
        rig.Record();
        rig.Data.Money.Value = 1000;
        var screen = Show(rig);

        screen.BuyButton!.InvokeClick();

        Assert.Equal([1], rig.Bought);
        Assert.Equal([1], rig.Unlocked);
        Assert.False(screen.IsShuffling);
        Assert.True(screen.Items[0][1].IsUnlocked.Value);
        Assert.Equal(1, rig.Data.SelectedSkinId.Value);
        Assert.False(screen.BuyButton.SceneObject.ActiveSelf);
        // The reveal leaves its burst effect as a child of the item it belongs to.
        Assert.Contains(screen.Items[0][1].SceneObject.Transform.Children, c => c.SceneObject.GetComponent<UnlockBurst>() != null);
    }

    [Fact]
    public void TheBuyButton_FollowsThePageOnView_ItsLockedSkinsAndThePrice()
    {
        var pages = CollectionRig.MakePages((1, [100]), (3, [100, 250]), (2, [400]));
        using var rig = new CollectionRig(PrefsPath, pages);
        rig.Data.Money.Value = 300;
        var screen = Show(rig);
        var buy = screen.BuyButton!;

        // Page 0 holds only the first skin, unlocked from the start.
        Assert.False(buy.SceneObject.ActiveSelf);

        screen.Scroll!.GoToScreen(1, immediate: true);
        Assert.Equal((true, true, "100"), (buy.SceneObject.ActiveSelf, buy.Interactable, screen.PriceText!.Text));
        // The argument is the page index. The first purchase here costs 100 and leaves 200, which
        // falls short of the page's next price of 250, so the button stays visible but dead.
        rig.Collection.BuyRandomSkinItem.Execute(1);
        rig.StepFor(3);
        Assert.Equal((true, false, "250"), (buy.SceneObject.ActiveSelf, buy.Interactable, screen.PriceText.Text));
        Assert.Equal("200", screen.MoneyText!.Text);

        screen.Scroll.GoToScreen(2, immediate: true);
        Assert.Equal((true, false, "400"), (buy.SceneObject.ActiveSelf, buy.Interactable, screen.PriceText.Text));
        rig.Data.Money.Value = 400;
        Assert.Equal("400", screen.MoneyText.Text);
        // No step is taken after the money changes, so the button has to react to the value
        // itself.
        Assert.True(buy.Interactable);
    }

    [Fact]
    public void TheBuyButton_IsGreyAndDeadToTaps_WhileTheMoneyFallsShort_AndLivelyOnceItPays()
    {
        using var rig = new CollectionRig(PrefsPath, CollectionRig.MakePages((3, [250])));
        rig.Record();
        rig.Data.Money.Value = 100;
        var screen = Show(rig);
        var buy = screen.BuyButton!;

        // Every picture of the button turns grey; its caption and price stay as they are.
        float[] Greys() => buy.SceneObject.GetComponentsInChildren<Graphic>().Where(g => g is not TextLabel).Select(g => g.Desaturation).ToArray();
        var rect = buy.RectTransform.GetScreenRect();
        var centre = new System.Numerics.Vector2(rect.X + (rect.Width / 2f), rect.Y + (rect.Height / 2f));
        // Assert.All passes on an empty array, so this makes sure that there is something to
        // check.
        Assert.True(Greys().Length >= 2, "the button has no pictures to grey");

        Assert.False(buy.Interactable);
        Assert.All(Greys(), g => Assert.Equal(1f, g));
        // A pointer tap goes through the input like a player's touch, where InvokeClick would call
        // the button directly.
        rig.Pointer.Tap(centre);
        rig.StepFor(0.5);
        Assert.Empty(rig.Bought);
        Assert.Equal(100, rig.Data.Money.Value);

        rig.Data.Money.Value = 250;
        Assert.True(buy.Interactable);
        Assert.All(Greys(), g => Assert.Equal(0f, g));
        Assert.All(buy.SceneObject.GetComponentsInChildren<TextLabel>(), l => Assert.Equal(0f, l.Desaturation));

        // One coin below the price is enough to turn the button grey again.
        rig.Data.Money.Value = 249;
        Assert.False(buy.Interactable);
        Assert.All(Greys(), g => Assert.Equal(1f, g));

        rig.Data.Money.Value = 1000;
        rig.Pointer.Tap(centre);
        rig.StepFor(0.5);
        Assert.Single(rig.Bought);
    }

    [Fact]
    public void ATapOnALockedSkinDoesNothing_AndOnAnUnlockedOneMovesTheMarkAtOnce()
    {
        // The file has to be written before the rig is built over it. Skins 0 and 2 are unlocked
        // and skin 1 is locked.
        DataRig.WriteFile(PrefsPath, strings: new Dictionary<string, string> { [PrefsNames.SKIN_ITEMS] = """[{"IsUnlocked":true},{"IsUnlocked":false},{"IsUnlocked":true}]""" });
        using var rig = new CollectionRig(PrefsPath, CollectionRig.MakePages((3, [100])));
        var screen = Show(rig);
        var page = screen.Items[0];
        Assert.Equal([true, false, false], page.Select(item => item.IsSelected));
        Assert.Equal([false, true, false], page.Select(item => item.LockedView!.ActiveSelf));

        page[1].Button!.InvokeClick();
        Assert.Equal(0, rig.Data.SelectedSkinId.Value);

        page[2].Button!.InvokeClick();
        Assert.Equal(2, rig.Data.SelectedSkinId.Value);
        Assert.Equal([false, false, true], page.Select(item => item.IsSelected));
        // The collection's selected item must follow the stored id, so both are checked after the
        // tap.
        Assert.Same(rig.Collection.GetItem(2), rig.Collection.SelectedItem.Value);
    }

    /// <summary>
    /// The pool hands back the same screen object, so its items must take up the current state when
    /// shown again and cannot rely on having been built afresh.
    /// </summary>
    [Fact]
    public void Reopened_TheScreenShowsSkinsUnlockedElsewhere()
    {
        using var rig = new CollectionRig(PrefsPath, CollectionRig.MakePages((4, [100])));
        rig.Data.Money.Value = 1000;
        var screen = Show(rig);
        var vibrations = new List<int>();
        var sounds = new List<SoundType>();
        _recorders.Add(Modules.All.Resolve<CVibrationsManager>()!.PlayVibration.Subscribe(vibrations.Add));
        _recorders.Add(App.Common.Resolve<CSound>()!.PlaySound.Subscribe(sounds.Add));

        var close = screen.CloseButton!.RectTransform.GetScreenRect();
        rig.Pointer.Tap(new System.Numerics.Vector2(close.X + (close.Width / 2f), close.Y + (close.Height / 2f)));
        rig.StepFor(1);
        Assert.Null(rig.Gui.TryGet<CollectionScreen>());
        // One tap on the close button gives exactly one vibration, with the value 0, and one click
        // sound.
        Assert.Equal([0], vibrations);
        Assert.Equal([SoundType.ButtonClick], sounds);

        // Bought while the screen is away: nothing reveals it, yet the collection owns it.
        rig.Collection.BuyRandomSkinItem.Execute(0);
        rig.Collection.BuyRandomSkinItem.Execute(0);
        // Which two skins were bought is random, so the expected flags are read from the
        // collection and not written out.
        var owned = rig.UnlockedFlags(0);

        var reopened = Show(rig);
        Assert.Same(screen, reopened);
        Assert.Equal(owned, reopened.Items[0].Select(item => item.IsUnlocked.Value));
        Assert.Equal(owned.Select(o => !o), reopened.Items[0].Select(item => item.LockedView!.ActiveSelf));
        // Purchases made while the screen is away do not move the selection, which stays on the
        // first skin.
        Assert.Equal([true, false, false, false], reopened.Items[0].Select(item => item.IsSelected));
    }

    /// <summary>
    /// Opens the screen and steps for half a second, so that it is built and laid out before a test
    /// reads positions or taps on it. It throws when the pool yields no such screen.
    /// </summary>
    private static CollectionScreen Show(CollectionRig rig)
    {
        var screen = rig.Gui.Show<CollectionScreen>(DisplayMode.DialogHideScreen) ?? throw new InvalidOperationException("The GUI pool has no collection screen.");
        rig.StepFor(0.5);
        Assert.True(screen.IsBuilt);
        return screen;
    }
}
