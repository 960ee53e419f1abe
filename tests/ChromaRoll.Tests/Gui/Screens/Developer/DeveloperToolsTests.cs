/*
 * Loads the production scene with developer mode on or off and checks the tools it then offers:
 * the cheat menu on F1, the dev panel on F2, the debug options on F3 and the preview pictures on
 * F4. Each test calls Start first, which creates the engine scope, the scene and the managers kept
 * in the fields. It then presses synthetic keys, steps the scope and reads the results from the
 * component that Tools finds. Developer mode is a static flag, so Dispose turns it off again.
 */
using ChromaRoll.Application;
using ChromaRoll.Application.Contracts;
using ChromaRoll.Engine;
using ChromaRoll.Engine.Input;
using ChromaRoll.Engine.Platform;
using ChromaRoll.Engine.Preferences;
using ChromaRoll.Engine.Scenes;
using ChromaRoll.Graphics;
using ChromaRoll.Gui;
using ChromaRoll.Gui.Screens.Cheats;
using ChromaRoll.Gui.Screens.Developer;
using ChromaRoll.Managers;
using ChromaRoll.Tests.Ecs;
using ChromaRoll.Tests.Gui.Screens.Cheats;
using R3;
using QualityLevel = ChromaRoll.Graphics.Quality.Quality;

namespace ChromaRoll.Tests.Gui.Screens.Developer;

public sealed class DeveloperToolsTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("chromaroll-developer-").FullName;
    private readonly SyntheticInput _keys = new();
    /// <summary>
    /// Stays null until Start runs, because developer mode has to be chosen before the scope is
    /// created.
    /// </summary>
    private EngineScope? _scope;
    private PlayerDataManagers? _managers;
    private CData? _data;
    private bool _quit;

    private string PreferencesPath => Path.Combine(_folder, "prefs.json");

    private EngineScope Scope => _scope!;

    public void Dispose()
    {
        // The managers go before the scope whose objects they registered. The null checks cover a
        // test that failed before Start had set the fields.
        _managers?.Dispose();
        _scope?.Dispose();
        DeveloperMode.Enabled = false;
        Directory.Delete(_folder, recursive: true);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ProductionScene_HasTheDeveloperFacilitiesOnlyInDeveloperMode(bool developer)
    {
        Start(developer);

        var tools = Tools();
        Assert.Equal(developer, tools != null);
        // The panel's template is in the GUI pool only in developer mode, so elsewhere there is
        // nothing to open.
        Assert.Equal(developer, Scope.Runtime.Pools[GuiFactory.c_PoolName].TryGetTemplate(nameof(DevPanel), out _));
        if (tools != null)
        {
            Assert.NotNull(tools.CheatsScreen);
            Assert.NotNull(tools.Screenshot);
        }

        // Without developer mode the keys do nothing.
        _keys.KeyPress(Key.F1).KeyPress(Key.F2).KeyPress(Key.F3);
        Scope.Step(3);
        Assert.Equal(developer, tools?.DevPanel != null);
    }

    [Fact]
    public void DevPanel_ButtonsChangeLevelMoneyAndQuality()
    {
        Start(developer: true, stored: QualityLevel.Ultra);
        _data!.Money.Value = 100;
        _data.CurrentLevelNumber.Value = 0;
        _keys.KeyPress(Key.F2);
        Scope.Step(3);
        var panel = Tools()!.DevPanel!;
        Assert.True(panel.IsReady);
        Assert.Equal("Ultra", panel.QualityText!.Text);

        panel.PreviousLevelButton!.InvokeClick();
        Assert.Equal(-1, _data.CurrentLevelNumber.Value);
        panel.NextLevelButton!.InvokeClick();
        panel.NextLevelButton.InvokeClick();
        Assert.Equal(1, _data.CurrentLevelNumber.Value);
        // The level went from 0 to -1, then to 0 and 1, and each of the three clicks asked for one
        // restart.
        Assert.Equal([true, true, true], _managers!.Restarts);
        panel.AddMoneyButton!.InvokeClick();
        Assert.Equal(600, _data.Money.Value);
        // The button adds 500, which here would pass the int range by 400, so the sum has to stop
        // at int.MaxValue.
        _data.Money.Value = int.MaxValue - 100;
        panel.AddMoneyButton.InvokeClick();
        Assert.Equal(int.MaxValue, _data.Money.Value);
        panel.QualityButton!.InvokeClick();
        Assert.Equal("Low", panel.QualityText.Text);
        // A second store reads the same file, so the level must have reached the disk and not just
        // memory. The default of -1 tells a missing key from Low, which is 0.
        Assert.Equal((int)QualityLevel.Low, new PreferencesStore(PreferencesPath, new Engine.Logging.EngineLog()).GetInt(QualityManager.QualityFileName, -1));

        panel.WidgetsButton!.InvokeClick();
        Scope.Step();
        Assert.Equal(nameof(DeveloperWidgetsScreen), Modules.All.Resolve<CGUI>()!.GuiManager.Value!.LastOpenedGui);

        panel.ResetButton!.InvokeClick();
        Assert.Equal(1, _managers.Resets);
        Assert.True(_quit);

        panel.CloseButton!.InvokeClick();
        // The steps give the panel time to close before it is looked up again.
        Scope.Step(60);
        Assert.Null(Tools()!.DevPanel);
    }

    /// <summary>
    /// The quality goes from Medium to High while the menu is open, then to Ultra while it is
    /// closed. The first change must rename the row in the living menu, and the second must show in
    /// the newly opened one.
    /// </summary>
    [Fact]
    public void CheatMenu_QualityRow_FollowsTheDevPanelsQuality_WhileOpenAndWhenReopened()
    {
        Start(developer: true, stored: QualityLevel.Medium);
        var tools = Tools()!;
        _keys.KeyPress(Key.F1);
        Scope.Step();
        var menu = tools.CheatsScreen!.CurrentMenu!;
        Assert.Contains(QualityRow(QualityLevel.Medium), Rows(menu));

        _keys.KeyPress(Key.F2);
        Scope.Step(3);
        var panel = tools.DevPanel!;
        panel.QualityButton!.InvokeClick();
        Assert.Equal("High", panel.QualityText!.Text);
        Assert.Contains(QualityRow(QualityLevel.High), Rows(menu));

        // F1 is a toggle: this press closes the menu, and the next one opens another.
        _keys.KeyPress(Key.F1);
        Scope.Step();
        panel.QualityButton.InvokeClick();
        _keys.KeyPress(Key.F1);
        Scope.Step();
        Assert.False(menu.IsAlive);
        Assert.Contains(QualityRow(QualityLevel.Ultra), Rows(tools.CheatsScreen.CurrentMenu!));
    }

    /// <summary>
    /// Builds the expected label from the same format string as the menu, so a change of wording
    /// does not break the test.
    /// </summary>
    private static string QualityRow(QualityLevel quality) => string.Format(System.Globalization.CultureInfo.InvariantCulture, CheatLogic.c_QualityTitle, quality);

    private static string[] Rows(CheatMenu menu) => menu.Views.Select(v => v.Title!.Text!).ToArray();

    [Fact]
    public void DebugOptionsPanel_ListsTheOptionsByCategoryAndRunsThem()
    {
        Start(developer: true, stored: QualityLevel.High);
        Scope.Runtime.Preferences.SetInt("Money", 5);
        _keys.KeyPress(Key.F3);
        Scope.Step();
        var panel = Tools()!.DebugOptions!;

        Assert.True(panel.IsShown);
        // The lines are flat, with each category's heading directly before its options.
        Assert.Equal(["Panel", "Close", "Utilities", "ClearStoredPreferences"], panel.Lines);

        panel.Run(nameof(DebugPanelOptions.ClearStoredPreferences));
        Assert.Empty(Scope.Runtime.Preferences.Keys);
        // Reading the file through a new store shows that the stored keys are gone too, not just
        // those in memory.
        Assert.Empty(new PreferencesStore(PreferencesPath, new Engine.Logging.EngineLog()).Keys);

        panel.Run(nameof(DebugPanelOptions.Close));
        Assert.False(panel.IsShown);
    }

    /// <summary>
    /// The backend only records the paths it is given, so this checks the names and order of the
    /// pictures, not their contents.
    /// </summary>
    [Fact]
    public void F4_WritesAPictureOfEverySkinsPreviewIntoTheCaptureFolder()
    {
        Start(developer: true);
        var textures = new RecordingTextures();
        Scope.Runtime.ScreenCapture.TextureBackend = textures;
        Scope.Runtime.ScreenCapture.DefaultDirectory = _folder;
        var skins = App.Common.Resolve<CConfig>()!.CollectionPages.SelectMany(p => p.SkinItemConfigs).Select(s => s.Preview).ToList();

        _keys.KeyPress(Key.F4);
        // Allows three frames for each skin and three to spare. Captures are queued, so they are
        // processed by hand after each step.
        for (int i = 0; i < (skins.Count * 3) + 3; i++)
        {
            Scope.Step();
            Scope.Runtime.ScreenCapture.ProcessPending();
        }

        var tools = Tools()!;
        Assert.True(tools.PreviewShotsRun.IsCompleted);
        Assert.Equal(skins.Select(s => Path.Combine(_folder, DeveloperTools.c_PreviewFolder, s + ".png")), textures.Paths);
    }

    /// <summary>
    /// Return both submits the typed amount and triggers a capture, so while the menu takes input
    /// the capture counter must not move. The typed 5 still reaches the money.
    /// </summary>
    [Fact]
    public void CheatMenuInputMode_KeepsReturnFromTakingACapture()
    {
        Start(developer: true);
        var tools = Tools()!;
        tools.ToggleCheatMenu();
        var menu = tools.CheatsScreen!.CurrentMenu!;
        // Index 2 is the resources entry and index 1 inside it is the cheat that takes a typed
        // number.
        menu.OnForward(CheatLogic.Instance.RootItem.Items[2]);
        menu.EnableInputMode(CheatLogic.Instance.RootItem.Items[2].Items[1]);
        int before = tools.Screenshot!.Counter;

        _keys.Type("5").KeyPress(Key.Return);
        Scope.Step();

        Assert.Equal(before, tools.Screenshot.Counter);
        Assert.Equal(5, _data!.Money.Value);
    }

    /// <summary>
    /// Stands in for the texture capture and reports success each time, so the run goes on to the
    /// next skin.
    /// </summary>
    private sealed class RecordingTextures : ITextureCaptureBackend
    {
        public List<string> Paths { get; } = new();

        public bool Capture(Engine.Rendering.RenderTexture texture, string fullPath)
        {
            Paths.Add(fullPath);
            return true;
        }
    }

    /// <summary>
    /// Searches the active scene from its roots and returns the first match. Null means that the
    /// scene has no developer tools, which the test without developer mode relies on.
    /// </summary>
    private DeveloperTools? Tools()
    {
        foreach (var root in Scope.Runtime.Scenes.ActiveScene.RootObjects)
        {
            if (root.GetComponentInChildren<DeveloperTools>() is { } tools)
            {
                return tools;
            }
        }

        return null;
    }

    /// <summary>
    /// Brings up the game in the order the code depends on. The flag is set before the scene is
    /// built, and the stored quality is written before InitManager is called. The player data comes
    /// last, because it fills in only those managers that the scene has not already registered.
    /// </summary>
    private void Start(bool developer, QualityLevel stored = QualityLevel.Medium)
    {
        DeveloperMode.Enabled = developer;
        _scope = new EngineScope(new EngineOptions { PreferencesPath = PreferencesPath });
        var runtime = Scope.Runtime;
        runtime.Input.AddBackend(_keys);
        runtime.QuitRequested += () => _quit = true;
        runtime.Preferences.SetInt(QualityManager.QualityFileName, (int)stored);
        runtime.Scenes.Register(new SceneDefinition("Production", 0, ProductionSceneBuilder.Build));
        EngineScope.DetachContext();
        runtime.Scenes.LoadScene("Production");

        // What the managers will publish, after the quality manager is set up, as the game does it.
        Modules.All.Resolve<CQM>()!.QualityManager.Value!.InitManager();
        _managers = new PlayerDataManagers(Scope.Object("Managers"));
        _data = _managers.Data;
        Scope.Step(2);
    }
}
