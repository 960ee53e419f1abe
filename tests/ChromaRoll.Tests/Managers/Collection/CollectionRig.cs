using ChromaRoll.Application;
using ChromaRoll.Application.Contracts;
using ChromaRoll.Common.Routines;
using ChromaRoll.Engine;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Preferences;
using ChromaRoll.Engine.Scenes;
using ChromaRoll.Engine.Templates;
using ChromaRoll.Engine.UI.Events;
using ChromaRoll.Gameplay;
using ChromaRoll.Gameplay.Components;
using ChromaRoll.Content.LevelAssembly;
using ChromaRoll.Content.Levels;
using ChromaRoll.Gui;
using ChromaRoll.Gui.Canvases;
using ChromaRoll.Managers;
using ChromaRoll.Managers.Collection;
using ChromaRoll.Managers.Config;
using ChromaRoll.Managers.Data;
using ChromaRoll.Tests.Ecs;
using R3;

namespace ChromaRoll.Tests.Managers.Collection;

/// <summary>
/// One run of the game on a real preferences file: the production scene (the real data,
/// collection, game, sound and vibration managers, the GUI manager and its templates) with the real
/// configuration manager serving the given collection pages, and a stand-in for the game
/// manager's contract, which the test may register later. Disposing it ends the run.
/// </summary>
internal sealed class CollectionRig : IDisposable
{
    public const string c_SceneName = "Production";

    private readonly CompositeDisposable _standIns = new();

    public CollectionRig(string prefsPath, IReadOnlyList<CollectionConfig>? pages = null, bool withGame = true, float frameTime = 0.01f)
    {
        Scope = new EngineScope(new EngineOptions { PreferencesPath = prefsPath });
        Scope.Host.FrameTime = frameTime;
        Runtime.Log.OutputEnabled = false;
        Runtime.Screen.Resize(1080, 1920);
        Runtime.UI.Events.PointerSource = Pointer;
        RoutineHost.Init();
        Runtime.Scenes.Register(ProductionSceneBuilder.Definition(c_SceneName));
        Runtime.Scenes.LoadScene(c_SceneName, LoadSceneMode.Additive);

        // The shipped configuration with its levels, which the production scene's game manager plays.
        var (shipped, _) = LevelCatalog.LoadShipped();
        Pages = pages ?? shipped.CollectionPages;
        var configObject = Scope.Object("MConfig");
        configObject.SetActive(false);
        configObject.AddComponent<MConfig>().Assign(shipped with { CollectionPages = Pages });
        configObject.SetActive(true);
        if (withGame)
        {
            AddGame();
        }

        Step();
    }

    public EngineScope Scope { get; }

    public EngineRuntime Runtime => Scope.Runtime;

    public PreferencesStore Prefs => Runtime.Preferences;

    public SyntheticPointerSource Pointer { get; } = new();

    public IReadOnlyList<CollectionConfig> Pages { get; }

    public MCollection Manager => Runtime.Scenes.GetSceneByBuildIndex(ProductionSceneBuilder.c_BuildIndex)!.Find("App")!.GetComponentInChildren<MCollection>()!;

    public CData Data => App.Common.Resolve<CData>() ?? throw new InvalidOperationException("CData is not registered.");

    public CCollection Collection => App.Common.Resolve<CCollection>() ?? throw new InvalidOperationException("CCollection is not registered.");

    public GuiManager Gui => StaticCanvas.Instance!.GetComponent<GuiManager>()!;

    public CGame? Game { get; private set; }

    /// <summary>Every item reported by <see cref="CCollection.OnItemBought"/>, by id.</summary>
    public List<int> Bought { get; } = new();

    /// <summary>Every item reported by <see cref="CCollection.OnItemUnlocked"/>, by id.</summary>
    public List<int> Unlocked { get; } = new();

    /// <summary>Pages of skins with these prices, their looks taken in turn from the shipped ones, weight 1 unless given.</summary>
    public static List<CollectionConfig> MakePages(params (int Skins, int[] Prices)[] pages)
    {
        int look = 0;
        return pages.Select(page => new CollectionConfig
        {
            SkinItemConfigs = Enumerable.Range(0, page.Skins).Select(_ => new SkinItemConfig { Preview = SkinLooks.All[look++ % SkinLooks.All.Count].Preview }).ToList(),
            SkinPrices = page.Prices.ToList(),
        }).ToList();
    }

    /// <summary>Registers a stand-in for the game's contract, as the game manager does once the collection is published; the game manager's own when it has.</summary>
    public CGame AddGame()
    {
        Game = App.Common.Resolve<CGame>();
        if (Game == null)
        {
            Game = Contract<CGame>.Get(Scope.Object("Game"), string.Empty);
            _standIns.Add(App.Common.Register(Game));
        }

        return Game;
    }

    /// <summary>Records what the collection reports from now on.</summary>
    public void Record()
    {
        _standIns.Add(Collection.OnItemBought.Subscribe(item => Bought.Add(item.Id)));
        _standIns.Add(Collection.OnItemUnlocked.Subscribe(item => Unlocked.Add(item.Id)));
    }

    /// <summary>A level of a short straight track with a ball of <paramref name="color"/>, made the current level.</summary>
    public CPlayer LoadLevel(ColorCode color = ColorCode.Blue)
    {
        var kit = new LevelKit(ConfigLoader.Load(ConfigLoader.DefaultFolder).Core.PlayerConfig.Colors);
        CPlayer? ball = null;
        CLevel? level = null;
        new Template("TestLevel", root =>
        {
            var track = LevelParts.Track(root.Transform, [System.Numerics.Vector3.Zero, new System.Numerics.Vector3(0f, 0f, 40f)], 4f, kit);
            ball = LevelParts.Ball(root.Transform, track, color, kit);
            level = LevelParts.Level(root, ball, track);
        }).Instantiate(Runtime);
        Game!.CurrentLevel.Value = level;
        Step();
        return ball!;
    }

    public bool[] UnlockedFlags(int page) => Collection.Items[page].Select(item => item.IsUnlocked).ToArray();

    public void Step(int frames = 1) => Scope.Step(frames);

    public void StepFor(double seconds) => Scope.Host.StepFor(seconds);

    /// <summary>Writes the file now, as the loop does at the end of a frame with changes.</summary>
    public void Save() => Assert.True(Prefs.Save());

    public void Dispose()
    {
        _standIns.Dispose();
        Scope.Dispose();
    }
}
