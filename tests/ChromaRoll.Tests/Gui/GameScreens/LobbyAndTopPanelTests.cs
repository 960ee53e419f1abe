/*
 * Checks the lobby and the top panel by tapping their buttons with a synthetic pointer and by
 * changing the player's data, then reading labels, button states and the game's contracts. Each
 * test gets a fresh ScreenRig whose constructor sets the money, level number and upgrades. Screens
 * are opened through the rig's GUI manager and stepped before use, usually for 30 frames ahead of
 * a tap. A tap aims at the middle of a rectangle and steps one frame itself, so its effects can be
 * checked straight after it.
 */
using ChromaRoll.Gameplay.Configuration;
using ChromaRoll.Gui;
using ChromaRoll.Gui.Screens;
using R3;

namespace ChromaRoll.Tests.Gui.GameScreens;

public sealed class LobbyAndTopPanelTests
{
    [Fact]
    public void PlayDoubleTapped_StartsGameplayOnce_WithOneClickFeedback()
    {
        using var rig = new ScreenRig();
        int starts = 0;
        using var counting = rig.Game.StartGameplay.Subscribe(_ => starts++);
        var lobby = rig.Gui.Show<LobbyScreen>(DisplayMode.Screen)!;
        rig.Step(30);

        // The two taps come one frame apart, while the lobby is still showing. The first puts the
        // lobby among the button's locks, and that keeps the second from starting the game again.
        rig.Tap(lobby.PlayBtn!.RectTransform);
        rig.Tap(lobby.PlayBtn.RectTransform);

        Assert.Equal(1, starts);
        Assert.Contains(lobby, lobby.PlayBtn.Locks);
        Assert.Empty(rig.Scope.Warnings);
    }

    [Fact]
    public void PlayOnTheNextShowing_StartsGameplayAgain()
    {
        using var rig = new ScreenRig();
        int starts = 0;
        using var counting = rig.Game.StartGameplay.Subscribe(_ => starts++);
        var lobby = rig.Gui.Show<LobbyScreen>(DisplayMode.Screen)!;
        rig.Step(30);
        rig.Tap(lobby.PlayBtn!.RectTransform);
        rig.Gui.ImmediatelyCloseAllExcept([typeof(TopPanel)]);
        rig.Step(30);

        // A lock left over from the first showing would swallow this tap and leave the count at 1,
        // so the lock has to be released between showings.
        var again = rig.Gui.Show<LobbyScreen>(DisplayMode.Screen)!;
        rig.Step(30);
        rig.Tap(again.PlayBtn!.RectTransform);

        Assert.Equal(2, starts);
    }

    [Fact]
    public void CollectionButton_OpensTheCollection_HidingTheLobby()
    {
        using var rig = new ScreenRig();
        var lobby = rig.Gui.Show<LobbyScreen>(DisplayMode.Screen)!;
        rig.Step(30);

        rig.Tap(lobby.CollectionButton!.RectTransform);
        rig.Step(30);

        var collection = rig.Gui.TryGet<CollectionScreen>();
        Assert.NotNull(collection);
        // This mode is what hides the lobby beneath the collection; the lobby stays open and is
        // only hidden.
        Assert.Equal(DisplayMode.DialogHideScreen, collection.DisplayMode);
        Assert.True(lobby.IsHidden);
    }

    [Fact]
    public void Lobby_BindsOneUpgradeButtonPerUpgrade_ByIndex()
    {
        using var rig = new ScreenRig();
        var lobby = rig.Gui.Show<LobbyScreen>(DisplayMode.Screen)!;
        rig.Step();

        Assert.Equal(rig.Config.Upgrades.Upgrades.Length, lobby.UpgradeButtons.Count);
        // The ids are positions in the configured upgrades, and the same index selects the
        // player's entry in UpgradeLevels.
        Assert.Equal([0, 1], lobby.UpgradeButtons.Select(b => b.Id).ToArray());
    }

    [Fact]
    public void Lobby_WithFewerUpgradesThanCards_HidesTheCardsWithoutOne()
    {
        using var rig = new ScreenRig(upgrades: new UpgradesConfig { Upgrades = [new GunUpgrade { UpgradePrices = [10] }] });
        var lobby = rig.Gui.Show<LobbyScreen>(DisplayMode.Screen)!;
        rig.Step();

        Assert.True(lobby.UpgradeButtons[0].SceneObject.ActiveSelf);
        // Cards without an upgrade stay in the list and are only switched off, so code that walks
        // UpgradeButtons must expect inactive entries.
        Assert.All(lobby.UpgradeButtons.Skip(1), b => Assert.False(b.SceneObject.ActiveSelf));
        Assert.Empty(rig.Scope.Errors);
    }

    /// <summary>
    /// The stored level number counts from zero and the label adds one, so 11 reads "level 12".
    /// Money is written without digit grouping or shortening.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "level 1", "0")]
    [InlineData(1, 250, "level 2", "250")]
    [InlineData(11, 1234567, "level 12", "1234567")]
    public void TopPanel_ShowsTheLevelFromOne_AndThePlainMoney(int levelNumber, int money, string level, string shown)
    {
        using var rig = new ScreenRig(levelNumber: levelNumber, money: money);
        var panel = rig.Gui.Show<TopPanel>(DisplayMode.Persistent)!;
        rig.Step();

        Assert.Equal(level, panel.LevelLabel!.Text);
        Assert.Equal(shown, panel.MoneyLabel!.Text);
    }

    [Fact]
    public void TopPanel_FollowsAWinAndMoney_AndHidesItsParts()
    {
        using var rig = new ScreenRig();
        var panel = rig.Gui.Show<TopPanel>(DisplayMode.Persistent)!;
        rig.Step();

        // No frame is stepped between these changes and the checks, so the labels must follow the
        // data at once rather than on the next update.
        rig.Data.CurrentLevelNumber.Value = 1;
        rig.Data.Money.Value = 40;
        panel.LevelText(false);
        panel.SettingsMenu(false);

        Assert.Equal("level 2", panel.LevelLabel!.Text);
        Assert.Equal("40", panel.MoneyLabel!.Text);
        // Hiding acts on the label's object and leaves its text alone, which is why "level 2"
        // could still be read above.
        Assert.False(panel.LevelLabel.SceneObject.ActiveSelf);
        Assert.False(panel.SettingsEntry!.SceneObject.ActiveSelf);
        Assert.NotNull(panel.MoneyIcon);
    }

    [Fact]
    public void TopPanel_SettingsButton_OpensTheSettingsMenu_AndATapOnItsBackdropClosesIt()
    {
        using var rig = new ScreenRig();
        var panel = rig.Gui.Show<TopPanel>(DisplayMode.Persistent)!;
        rig.Step(30);
        var menu = panel.Settings!;
        Assert.False(menu.IsMenuOpen);

        rig.Tap(panel.SettingsButton!.RectTransform);
        rig.Step(30);
        Assert.True(menu.IsMenuOpen);

        // The tap goes to the middle of the backdrop, so nothing else in the open menu may catch
        // the pointer there.
        rig.Tap(menu.Backdrop!.RectTransform);
        rig.Step(30);
        Assert.False(menu.IsMenuOpen);
        Assert.Empty(rig.Scope.Warnings);
    }

    [Fact]
    public void TopPanel_InRussian_SaysUroven()
    {
        using var rig = new ScreenRig();
        // Set before the panel is shown, so that its very first text is already made in this
        // language.
        rig.Scope.Runtime.Localization.Language = "Russian";
        var panel = rig.Gui.Show<TopPanel>(DisplayMode.Persistent)!;
        rig.Step();

        Assert.Equal("уровень 1", panel.LevelLabel!.Text);
    }

    [Fact]
    public void UpgradeButton_WithThreePrices_SellsThreeLevels_ThenShowsTheMaximum()
    {
        var upgrades = new UpgradesConfig { Upgrades = [new GunUpgrade { BaseValue = 1f, UpgradeStep = 0.1f, UpgradePrices = [100, 200, 400] }, new GunUpgrade { UpgradePrices = [5] }] };
        using var rig = new ScreenRig(upgrades: upgrades, money: 1000);
        var lobby = rig.Gui.Show<LobbyScreen>(DisplayMode.Screen)!;
        rig.Step(30);
        var button = lobby.UpgradeButtons[0];
        var seen = new List<(string Level, string Price, int Money)>();
        int saves = 0;
        // Counts upgrade notifications; three purchases must raise exactly three.
        using var upgraded = rig.Data.OnUpgrade.Subscribe(_ => saves++);

        for (int i = 0; i < 3; i++)
        {
            // Recorded before each tap, so a row holds the offer and the money it is paid from:
            // 1000, then 900 after paying 100, then 700 after paying 200. The last price of 400
            // leaves 300.
            seen.Add((button.LevelLabel!.Text!, button.Price!.Text!, rig.Data.Money.Value));
            rig.Tap(button.BuyButton!.RectTransform);
        }

        Assert.Equal([("LEVEL 1", "100", 1000), ("LEVEL 2", "200", 900), ("LEVEL 3", "400", 700)], seen);
        // The label is one above the stored level, so three purchases store 3 and show 4. With no
        // fourth price left, the buy button gives way to the maximum marker.
        Assert.Equal("LEVEL 4", button.LevelLabel!.Text);
        Assert.Equal(300, rig.Data.Money.Value);
        Assert.Equal(3, rig.Data.UpgradeLevels[0]);
        Assert.Equal(3, saves);
        Assert.True(button.IsMax);
        Assert.True(button.MaxButton!.ActiveSelf);
        Assert.False(button.BuyButton!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void UpgradeButton_IsInteractableExactlyWhenTheMoneyCoversThePrice()
    {
        var upgrades = new UpgradesConfig { Upgrades = [new GunUpgrade { UpgradePrices = [100, 200] }, new GunUpgrade { UpgradePrices = [5] }] };
        // One short of the first price, to test the boundary from below. The tap on the disabled
        // button must cost nothing and raise no level.
        using var rig = new ScreenRig(upgrades: upgrades, money: 99);
        var lobby = rig.Gui.Show<LobbyScreen>(DisplayMode.Screen)!;
        rig.Step(30);
        var buy = lobby.UpgradeButtons[0].BuyButton!;

        Assert.False(buy.Interactable);
        rig.Tap(buy.RectTransform);
        Assert.Equal(0, rig.Data.UpgradeLevels[0]);
        Assert.Equal(99, rig.Data.Money.Value);

        // Exactly the price is enough, and the button reacts without a frame being stepped.
        rig.Data.Money.Value = 100;
        Assert.True(buy.Interactable);
        rig.Tap(buy.RectTransform);

        Assert.Equal(1, rig.Data.UpgradeLevels[0]);
        Assert.Equal(0, rig.Data.Money.Value);
        // The purchase emptied the purse and the next price is 200, so the button has to disable
        // itself again.
        Assert.False(buy.Interactable);
        Assert.Empty(rig.Scope.Errors);
    }
}
