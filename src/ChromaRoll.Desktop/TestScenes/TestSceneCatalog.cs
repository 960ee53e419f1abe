/*
 * Maps a scene name to the method that boots that scene on a given engine runtime. A caller looks
 * the name up with TryGetBoot and then invokes the delegate it gets back; the lookup itself builds
 * nothing. The table is filled once, when the class is first used, and no member changes it
 * afterwards.
 */
using ChromaRoll.Engine;

namespace ChromaRoll.Desktop.TestScenes;

/// <summary>The built-in scenes that <c>--test-scene NAME</c> can run instead of the game.</summary>
public static class TestSceneCatalog
{
    /// <summary>
    /// Names match ordinally, so "screens-lobby" finds ScreensCheckScene.BootLobby but
    /// "Screens-Lobby" finds nothing. Entries are set through the indexer, so a second entry with
    /// the same name would silently replace the first instead of throwing; keep the name constants
    /// distinct.
    /// </summary>
    private static readonly Dictionary<string, Action<EngineRuntime>> s_scenes = new(StringComparer.Ordinal)
    {
        [WindowCheckScene.c_Name] = WindowCheckScene.Boot,
        [AudioCheckScene.c_Name] = AudioCheckScene.Boot,
        [InputCheckScene.c_Name] = InputCheckScene.Boot,
        [SceneCheckScene.c_Name] = SceneCheckScene.Boot,
        [GuiCheckScene.c_Name] = GuiCheckScene.Boot,
        [GuiEffectsCheckScene.c_Name] = GuiEffectsCheckScene.Boot,
        [PrefsCheckScene.c_Name] = PrefsCheckScene.Boot,
        [ManagersCheckScene.c_Name] = ManagersCheckScene.Boot,
        [ScreensCheckScene.c_LobbyName] = ScreensCheckScene.BootLobby,
        [ScreensCheckScene.c_GameName] = ScreensCheckScene.BootGame,
        [ResultsCheckScene.c_WinName] = ResultsCheckScene.BootWin,
        [ResultsCheckScene.c_FailName] = ResultsCheckScene.BootFail,
        [ResultsCheckScene.c_SettingsName] = ResultsCheckScene.BootSettings,
        [ResultsCheckScene.c_RateUsName] = ResultsCheckScene.BootRateUs,
        [DeveloperPanelsScene.c_CheatMenuName] = DeveloperPanelsScene.BootCheatMenu,
        [DeveloperPanelsScene.c_CheatResourcesName] = DeveloperPanelsScene.BootCheatResources,
        [DeveloperPanelsScene.c_DevPanelName] = DeveloperPanelsScene.BootDevPanel,
        [DeveloperPanelsScene.c_CollectionShotsName] = DeveloperPanelsScene.BootCollectionShots,
        [WidgetsCheckScene.c_Name] = WidgetsCheckScene.Boot,
        [CollectionCheckScene.c_Name] = CollectionCheckScene.Boot,
        [SkinCheckScene.c_Name] = SkinCheckScene.Boot,
        [SeeThroughCheckScene.c_Name] = SeeThroughCheckScene.Boot,
        [SeeThroughCheckScene.c_DownsampledName] = SeeThroughCheckScene.BootDownsampled,
        [ResizeCheckScene.c_Name] = ResizeCheckScene.Boot,
        [ResizeCheckScene.c_Downsampled2x2Name] = ResizeCheckScene.BootDownsampled2x2,
        [ResizeCheckScene.c_Downsampled4x4Name] = ResizeCheckScene.BootDownsampled4x4,
        [LayoutCheckScene.c_LobbyName] = LayoutCheckScene.BootLobby,
        [LayoutCheckScene.c_WinName] = LayoutCheckScene.BootWin,
    };

    /// <summary>
    /// A view of the table's keys; Dictionary does not promise their order, so sort them where
    /// order matters.
    /// </summary>
    public static IEnumerable<string> Names => s_scenes.Keys;

    /// <summary>
    /// On false, boot is null despite its non-nullable type, so check the result before invoking
    /// it. A null name throws.
    /// </summary>
    public static bool TryGetBoot(string name, out Action<EngineRuntime> boot) => s_scenes.TryGetValue(name, out boot!);
}
