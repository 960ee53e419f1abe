using System.Numerics;
using ChromaRoll.Application;
using ChromaRoll.Application.Contracts;
using ChromaRoll.Common.Routines;
using ChromaRoll.Engine;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Platform;
using ChromaRoll.Engine.Scenes;
using ChromaRoll.Engine.Templates;
using ChromaRoll.Engine.UI;
using ChromaRoll.Engine.UI.Controls;
using ChromaRoll.Engine.UI.Events;
using ChromaRoll.Content.Levels;
using ChromaRoll.Gameplay.Configuration;
using ChromaRoll.Gui;
using ChromaRoll.Gui.Canvases;
using ChromaRoll.Gui.Screens;
using ChromaRoll.Managers;
using ChromaRoll.Managers.Config;
using ChromaRoll.Managers.Sound;
using ChromaRoll.Tests.Ecs;
using R3;

namespace ChromaRoll.Tests.Gui.Screens;

/// <summary>
/// The production scene in a headless engine with its real managers (player data on a temporary
/// preferences file, sound on the silent backend, vibrations with a recording motor, the rate-us
/// GUI and game managers), the shipped levels and configuration with the rewards, frequency and
/// store link a test wants, and a stand-in for the collection contract. It records every sound and
/// vibration asked for, and every game command, in one list, in order.
/// </summary>
internal sealed class ScreensRig : IDisposable
{
    public const string c_StoreLink = "https://store.example/chromaroll";

    private static readonly Lazy<GameConfig> s_shipped = new(() => LevelCatalog.LoadShipped().Config);

    private readonly string _dir = Directory.CreateTempSubdirectory("chromaroll-screens-").FullName;
    private readonly CompositeDisposable _standIns = new();

    /// <param name="wonLevels">The stored level count the game starts from; the game manager plays that level index.</param>
    public ScreensRig(int[]? levelRewards = null, int rateUsFrequency = 5, string storeLink = c_StoreLink, float continueDelay = 1.5f, int wonLevels = 0)
    {
        Scope = new EngineScope(new EngineOptions { PreferencesPath = PrefsPath });
        Scope.Runtime.Log.OutputEnabled = false;
        Scope.Host.FrameTime = 1f / 60f;
        Scope.Runtime.Screen.Resize(1080, 1920);
        Scope.Runtime.UI.Events.PointerSource = Pointer;
        Scope.Runtime.Platform.Haptics = Haptics;
        Scope.Runtime.Platform.Links = Links;
        Scope.Runtime.Preferences.SetInt("CurrentLevelNumber", wonLevels);
        RoutineHost.Init();
        Scope.Runtime.Localization.LoadFolder(ChromaRoll.Content.ContentLocator.PathOf(GameStartup.c_TextsFolder));
        Scope.Runtime.Pools[GuiFactory.c_PoolName].AddTemplate(new Template(nameof(SettingsHost), root =>
        {
            var rect = root.AddComponent<RectTransform>();
            root.AddComponent<CanvasGroup>();
            root.AddComponent<SettingsHost>().Transition = GuiController.AnimationType.None;
            ResultScreenTemplates.BuildSettingsMenu(rect);
        }));
        Scope.Runtime.Scenes.Register(ProductionSceneBuilder.Definition("Production"));
        Scope.Runtime.Scenes.LoadScene("Production", LoadSceneMode.Additive);

        var shipped = s_shipped.Value;
        var core = new CoreConfig
        {
            LevelFiles = shipped.Core.LevelFiles,
            Levels = shipped.Core.Levels,
            CyclingLevel = shipped.Core.CyclingLevel,
            PlayerConfig = shipped.Core.PlayerConfig,
            LevelRewards = levelRewards ?? shipped.Core.LevelRewards,
            RateUsFrequency = rateUsFrequency,
            StoreLink = storeLink,
            ContinueButtonDelayTime = continueDelay,
        };
        var config = Scope.Object("MConfig");
        config.SetActive(false);
        config.AddComponent<MConfig>().Assign(shipped with { Core = core });
        config.SetActive(true);

        // The production scene's collection manager publishes the collection, and the game manager
        // registers once it is there, with the first level loaded.
        Game = App.Common.Resolve<CGame>() ?? throw new InvalidOperationException("The game manager did not register.");
        _standIns.Add(Game.LoadNextLevel.Subscribe(Record, static (_, record) => record("LoadNextLevel")));
        _standIns.Add(Game.RestartLevel.Subscribe(Record, static (fresh, record) => record($"RestartLevel({fresh})")));

        Sound = App.Common.Resolve<CSound>() ?? throw new InvalidOperationException("The sound manager did not start.");
        Vibrations = Modules.All.Resolve<CVibrationsManager>() ?? throw new InvalidOperationException("The vibrations manager did not start.");
        Data = App.Common.Resolve<CData>() ?? throw new InvalidOperationException("The data manager did not start.");
        RateUs = App.Common.Resolve<CRateUs>() ?? throw new InvalidOperationException("The rate-us manager did not register.");
        _standIns.Add(Sound.PlaySound.Subscribe(this, static (kind, self) => self.Record($"sound:{kind}{(self.Data.SoundEnabled.Value ? string.Empty : " (muted)")}")));
        _standIns.Add(Vibrations.PlayVibration.Subscribe(this, static (id, self) => self.Record($"vibration:{id}")));
        Gui = Modules.All.Resolve<CGUI>()!.GuiManager.Value!;
        Step();
    }

    public string PrefsPath => Path.Combine(_dir, "prefs.json");

    public EngineScope Scope { get; }

    public SyntheticPointerSource Pointer { get; } = new();

    public RecordingHaptics Haptics { get; } = new();

    public RecordingLinkOpener Links { get; } = new();

    public CGame Game { get; }

    public CSound Sound { get; }

    public CVibrationsManager Vibrations { get; }

    public CData Data { get; }

    public CRateUs RateUs { get; }

    public IGuiManager Gui { get; }

    /// <summary>Sounds, vibrations and game commands, in the order they were asked for.</summary>
    public List<string> Events { get; } = new();

    public string[] Stack => ((GuiManager)Gui).GuiStack.Select(e => e.Controller.GetType().Name).ToArray();

    public void Record(string entry) => Events.Add(entry);

    public void Step(int frames = 1) => Scope.Step(frames);

    public void StepFor(double seconds) => Scope.Host.StepFor(seconds);

    /// <summary>Taps the middle of <paramref name="rect"/> and runs the frame that delivers it.</summary>
    public void Tap(RectTransform rect)
    {
        Pointer.Tap(rect.GetScreenRect().Center);
        Step();
    }

    public void Tap(Component component) => Tap(RectTransform.Of(component.SceneObject));

    /// <summary>Taps a point of the screen, pixels from the lower left.</summary>
    public void Tap(Vector2 point)
    {
        Pointer.Tap(point);
        Step();
    }

    /// <summary>Shows the top panel stand-in that hosts the settings menu, as the lobby does.</summary>
    public SettingsMenu ShowSettings()
    {
        var host = Gui.Show<SettingsHost>(DisplayMode.Persistent)!;
        Step();
        return host.SceneObject.GetComponentInChildren<SettingsMenu>()!;
    }

    public void Dispose()
    {
        _standIns.Dispose();
        Scope.Dispose();
        Directory.Delete(_dir, recursive: true);
    }
}
