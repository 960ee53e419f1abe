/*
 * Clicks through the cheat menu by its row labels and checks what each cheat does to the player
 * data, the stored preferences, the quality level and the menu itself. The constructor brings up
 * the quality manager, the player data and the cheat logic before it adds the screen to a bare
 * canvas. Tests get a fresh menu from Open and press rows with Choose, while typed text goes
 * through a synthetic keyboard and is seen only after a step of the scope. The messages gathered
 * by the rig tell whether a row ran as a cheat.
 */
using ChromaRoll.Application;
using ChromaRoll.Engine.Input;
using ChromaRoll.Engine.Logging;
using ChromaRoll.Engine.UI;
using ChromaRoll.Graphics;
using ChromaRoll.Gui.Screens.Cheats;
using ChromaRoll.Managers;
using ChromaRoll.Tests.Graphics;
using R3;
using QualityLevel = ChromaRoll.Graphics.Quality.Quality;

namespace ChromaRoll.Tests.Gui.Screens.Cheats;

public sealed class CheatMenuTests : IDisposable
{
    /// <summary>
    /// The stored level 3 is Ultra, which is why the quality row starts out with that name.
    /// </summary>
    private readonly QualityRig _rig = new(stored: 3);
    private readonly PlayerDataManagers _managers;
    private readonly CData _data;
    private readonly SyntheticInput _keys = new();

    public CheatMenuTests()
    {
        _rig.Manager.InitManager();
        _managers = new PlayerDataManagers(_rig.Scope.Object("Managers"));
        _data = _managers.Data;
        _rig.Runtime.Input.AddBackend(_keys);
        var init = CheatLogic.Instance.Init();
        // A constructor cannot await, so the cheat tree has to be ready as soon as Init returns.
        Assert.True(init.IsCompleted);
        var canvas = _rig.Scope.Object("Canvas");
        canvas.AddComponent<RectTransform>();
        Screen = canvas.AddComponent<CheatsScreen>();
        Screen.CheatMenuTemplate = CheatMenuTemplate.Menu;
    }

    private CheatsScreen Screen { get; }

    /// <summary>
    /// The managers drop their registrations and subscriptions first, while the rig's runtime is
    /// still there.
    /// </summary>
    public void Dispose()
    {
        _managers.Dispose();
        _rig.Dispose();
    }

    [Fact]
    public void Tree_HasTheSixTopEntriesWithTheirLabelsInOrder()
    {
        var menu = Open();

        Assert.Equal(["[ БОЙ ]", "[ ПРОГРЕСС ]", "[ РЕCУРСЫ ]", "[ СКИНЫ ]", "Сменить качество (Ultra)", "Удалить аккаунт"], Labels(menu));
        Choose(menu, "[ БОЙ ]");
        Assert.Equal(["<< НАЗАД <<", "Пропустить подготовку", "[ Результат ]", "[ Сменить оружие ]"], Labels(menu));
        Choose(menu, "[ Сменить оружие ]");
        Assert.Equal(["<< БОЙ <<", "Слот 1", "Слот 2"], Labels(menu));
    }

    /// <summary>
    /// A back row is named after the level it returns to, so two levels down it reads "БОЙ", while
    /// one level down it reads "НАЗАД".
    /// </summary>
    [Fact]
    public void BackRow_InsideResult_IsLabelledWithTheEntryOneLevelUpAndGoesBack()
    {
        var menu = Open();
        Choose(menu, "[ БОЙ ]");
        Choose(menu, "[ Результат ]");

        Assert.Equal(["<< БОЙ <<", "Победа", "Поражение", "Ничья"], Labels(menu));

        Choose(menu, "<< БОЙ <<");

        Assert.True(menu.IsAlive);
        Assert.Equal("БОЙ", menu.Current!.Title);
        // Going back is navigation, so it must not be logged as an executed cheat.
        Assert.DoesNotContain(_rig.Messages, m => m.Contains("<< БОЙ <<", StringComparison.Ordinal) && m.StartsWith("Execute cheat", StringComparison.Ordinal));
    }

    /// <summary>
    /// Starting from 1000, "250" gives 1250, "abc" logs a format exception and leaves the money
    /// alone, and 2147483000 would pass the int range, so the result is held at int.MaxValue. The
    /// menu closes in all three cases, even when the text fails to parse.
    /// </summary>
    [Theory]
    [InlineData("250", 1250, false)]
    [InlineData("abc", 1000, true)]
    [InlineData("2147483000", int.MaxValue, false)] // a sum past the range stops at its end
    public void AddNCoins_ShowsTheInputBlockAndSubmitsTheTypedText(string typed, int money, bool fails)
    {
        _data.Money.Value = 1000;
        var menu = Open();
        Choose(menu, "[ РЕCУРСЫ ]");
        Choose(menu, "Добавить N Монет");
        Assert.True(menu.InputBlock!.ActiveSelf);

        // The extra 9 is there to be deleted, which shows that Backspace takes off just the last
        // character. Typing and deleting get a step each, so they arrive in separate frames.
        _keys.Type(typed + "9");
        _rig.Scope.Step();
        _keys.KeyPress(Key.Backspace);
        _rig.Scope.Step();
        Assert.Equal(typed, menu.InputText!.Text);
        _keys.KeyPress(Key.Return);
        _rig.Scope.Step();

        Assert.Equal(money, _data.Money.Value);
        Assert.Equal(money, _rig.Runtime.Preferences.GetInt("Money"));
        Assert.False(menu.IsAlive);
        Assert.Null(Screen.CurrentMenu);
        Assert.Contains("Execute cheat: Добавить N Монет with " + typed, _rig.Messages);
        Assert.Equal(fails, _rig.Scope.Logs.Any(l => l.Type == LogType.Exception && l.Message.Contains("Format", StringComparison.OrdinalIgnoreCase)));
    }

    /// <summary>
    /// The first OnLockMenu keeps the menu open after a cheat, and the second lets the next cheat
    /// close it again.
    /// </summary>
    [Fact]
    public void LockedMenu_AddingFiveHundredThreeTimes_AddsFifteenHundredAndStaysOpen()
    {
        _data.Money.Value = 0;
        var menu = Open();
        menu.OnLockMenu();
        // Read while the menu is locked, so unlocking is expected to lower it by 0.25.
        float alpha = menu.LockMenuImage!.Color.A;
        Choose(menu, "[ РЕCУРСЫ ]");

        for (int i = 0; i < 3; i++)
        {
            Choose(menu, "Добавить 500 Монет");
        }

        Assert.Equal(1500, _data.Money.Value);
        Assert.True(menu.IsAlive);
        menu.OnLockMenu();
        Assert.Equal(alpha - 0.25f, menu.LockMenuImage.Color.A, 4);
        Choose(menu, "Добавить 500 Монет");
        _rig.Scope.Step();
        Assert.False(menu.IsAlive);
    }

    /// <summary>
    /// The level count has no floor at zero: one step back from 0 stores -1, and the flow receives
    /// a single restart carrying true.
    /// </summary>
    [Fact]
    public void PreviousLevel_AtCountZero_MakesItMinusOneAndRestartsWithAFreshIndex()
    {
        _data.CurrentLevelNumber.Value = 0;
        var menu = Open();
        Choose(menu, "[ ПРОГРЕСС ]");

        Choose(menu, "Пред. уровень");

        Assert.Equal(-1, _data.CurrentLevelNumber.Value);
        Assert.Equal(-1, _rig.Runtime.Preferences.GetInt("CurrentLevelNumber"));
        Assert.Equal([true], _managers.Restarts);
        Assert.Contains("Execute cheat: Пред. уровень", _rig.Messages);
    }

    /// <summary>
    /// Ultra is the last level, so the change wraps round to Low, which is stored as 0.
    /// </summary>
    [Fact]
    public void ChangeQuality_FromUltra_GoesToLowAndRenamesTheEntry()
    {
        var menu = Open();
        Choose(menu, "Сменить качество (Ultra)");

        Assert.Equal(QualityLevel.Low, _rig.Manager.Quality);
        Assert.Equal(0, _rig.StoredOnDisk());
        var again = Open();
        Assert.Contains("Сменить качество (Low)", Labels(again));
    }

    [Fact]
    public void DeleteAccount_ResetsTheDataThenQuits()
    {
        bool quit = false;
        _rig.Runtime.Preferences.SetInt("Money", 70);
        // The condition is evaluated at the moment of the quit request. If the quit came before
        // the reset, or the Money key were still stored, the flag would stay false.
        _rig.Runtime.QuitRequested += () => quit = _managers.Resets == 1 && !_rig.Runtime.Preferences.HasKey("Money");
        var menu = Open();

        Choose(menu, "Удалить аккаунт");

        Assert.True(quit);
    }

    /// <summary>
    /// Error is a static flag that the screen picks up on its next step. The click handler clears
    /// it and restores the green colours at once, without a step.
    /// </summary>
    [Fact]
    public void CheatButton_TogglesTheMenuAndTurnsRedOnError()
    {
        var button = CheatUi.Button(CheatUi.Stretch("Button", Screen.Transform), ChromaRoll.Engine.Graphics.Color.White, out var image);
        Screen.Button = button;
        Screen.UpdateColorBlock();
        Assert.Equal(CheatsScreen.GreenBlock, button.Colors);
        Assert.Equal(0.25f, image.Color.A);

        CheatsScreen.Error = true;
        _rig.Scope.Step();
        Assert.Equal(CheatsScreen.RedBlock, button.Colors);
        Assert.Equal(1f, image.Color.A);
        Screen.Button1ClickHandler();
        Assert.False(CheatsScreen.Error);
        Assert.Equal(CheatsScreen.GreenBlock, button.Colors);

        Screen.OnCheatMenu();
        var menu = Screen.CurrentMenu!;
        // The same call opens and closes the menu, so the second one must leave the screen without
        // a current menu.
        Screen.OnCheatMenu();
        _rig.Scope.Step();
        Assert.False(menu.IsAlive);
        Assert.Null(Screen.CurrentMenu);
    }

    private static string[] Labels(CheatMenu menu) => menu.Views.Select(v => v.Title!.Text!).ToArray();

    /// <summary>
    /// Single throws when no row or more than one carries the label, so a wrong turn in the tree
    /// fails here and not in a later assertion.
    /// </summary>
    private static void Choose(CheatMenu menu, string label) =>
        menu.Views.Single(v => v.Title!.Text == label).Button!.InvokeClick();

    /// <summary>
    /// OnCheatMenu is a toggle, so a menu that is still open is closed first; otherwise the last
    /// call would close it and return null. The step between lets the closing finish.
    /// </summary>
    private CheatMenu Open()
    {
        if (Screen.CurrentMenu != null)
        {
            Screen.OnCheatMenu();
        }

        _rig.Scope.Step();
        Screen.OnCheatMenu();
        return Screen.CurrentMenu!;
    }
}
