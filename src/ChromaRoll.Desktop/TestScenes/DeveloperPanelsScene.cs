using ChromaRoll.Application;
using ChromaRoll.Application.Contracts;
using ChromaRoll.Content.Levels;
using ChromaRoll.Engine;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Scenes;
using ChromaRoll.Graphics;
using ChromaRoll.Gui.Screens.Cheats;
using ChromaRoll.Gui.Screens.Developer;
using ChromaRoll.Managers;
using ChromaRoll.Managers.Config;
using R3;
using QualityLevel = ChromaRoll.Graphics.Quality.Quality;

namespace ChromaRoll.Desktop.TestScenes;

/// <summary>
/// The window tests' scene for the developer facilities: the production scene in developer mode,
/// with the configuration manager and stand-in game and collection contracts so the player data
/// starts and the cheats and the developer panel have something to act on, stored quality High, and after a few frames the cheat menu (opened on its resources
/// branch when asked), the developer panel open, or the skins' preview pictures being taken.
/// </summary>
public static class DeveloperPanelsScene
{
    public const string c_CheatMenuName = "cheat-menu";
    public const string c_CheatResourcesName = "cheat-menu-resources";
    public const string c_DevPanelName = "dev-panel";
    public const string c_CollectionShotsName = "collection-shots";
    public const int c_OpenAtFrame = 5;
    public const string c_Opened = "Developer scene: opened ";

    public static void BootCheatMenu(EngineRuntime runtime) => Boot(runtime, c_CheatMenuName);

    public static void BootCheatResources(EngineRuntime runtime) => Boot(runtime, c_CheatResourcesName);

    public static void BootDevPanel(EngineRuntime runtime) => Boot(runtime, c_DevPanelName);

    public static void BootCollectionShots(EngineRuntime runtime) => Boot(runtime, c_CollectionShotsName);

    private static void Boot(EngineRuntime runtime, string name)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        DeveloperMode.Enabled = true;
        runtime.Scenes.Register(new SceneDefinition(name, 0, scene =>
        {
            runtime.Preferences.SetInt(QualityManager.QualityFileName, (int)QualityLevel.High);
            ProductionSceneBuilder.Build(scene);
            var managers = new SceneObject(runtime, "Stand-in managers");
            managers.AddComponent<Opener>().Mode = name;
        }));
        runtime.Scenes.LoadScene(name);
    }

    private sealed class Opener : Behaviour
    {
        private readonly CompositeDisposable _registrations = new();
        private int _frames;

        public string Mode { get; set; } = c_CheatMenuName;

        protected override void OnStarted()
        {
            // As the game does: the quality is set up before the game contract is published.
            Modules.All.Resolve<CQM>()?.QualityManager.Value?.InitManager();
            // The real configuration (with the shipped levels) and data managers, which the production scene's
            // collection and game managers follow; stand-ins only for what they have not published.
            var config = new SceneObject(SceneObject.Runtime, "MConfig", Transform);
            config.SetActive(false);
            config.AddComponent<MConfig>().Assign(LevelCatalog.LoadShipped().Config);
            config.SetActive(true);
            if (App.Common.Resolve<CCollection>() == null)
            {
                _registrations.Add(App.Common.Register(SceneObject.Get<CCollection>(string.Empty)));
            }

            // The production scene's game manager registers once the collection is there; without it a stand-in does.
            if (App.Common.Resolve<CGame>() == null)
            {
                _registrations.Add(App.Common.Register(SceneObject.Get<CGame>(string.Empty)));
            }
        }

        protected override void OnFrame()
        {
            if (++_frames != c_OpenAtFrame || FindTools() is not { } tools)
            {
                return;
            }

            if (Mode == c_DevPanelName)
            {
                tools.ToggleDevPanel();
            }
            else if (Mode == c_CollectionShotsName)
            {
                tools.ShootCollection();
            }
            else
            {
                tools.ToggleCheatMenu();
                if (Mode == c_CheatResourcesName && tools.CheatsScreen?.CurrentMenu is { } menu)
                {
                    menu.OnForward(CheatLogic.Instance.RootItem.Items[2]);
                }
            }

            SceneObject.Runtime.Log.Log(c_Opened + Mode + ".");
        }

        protected override void OnDestroyed() => _registrations.Dispose();

        private DeveloperTools? FindTools()
        {
            foreach (var root in SceneObject.Runtime.Scenes.ActiveScene.RootObjects)
            {
                if (root.GetComponentInChildren<DeveloperTools>() is { } tools)
                {
                    return tools;
                }
            }

            return null;
        }
    }
}
