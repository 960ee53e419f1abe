using System.Text.Json.Nodes;
using ChromaRoll.Application;
using ChromaRoll.Application.Contracts;
using ChromaRoll.Engine;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Preferences;
using ChromaRoll.Gameplay.Configuration;
using ChromaRoll.Managers;
using ChromaRoll.Managers.Collection;
using ChromaRoll.Managers.Config;
using ChromaRoll.Managers.Data;
using ChromaRoll.Managers.Vibrations;
using ChromaRoll.Tests.Ecs;
using R3;

namespace ChromaRoll.Tests.Managers.Data;

/// <summary>
/// One run of the game's data manager on a real preferences file: a fresh engine reading the
/// file, the real configuration manager (with the given number of upgrades and skins per page),
/// the real vibrations manager, and a stand-in for the collection contract, which the test may
/// register later. Disposing it ends the run as quitting the game does, saving the store.
/// </summary>
internal sealed class DataRig : IDisposable
{
    private readonly CompositeDisposable _standIns = new();
    private readonly SceneObject _managers;

    public DataRig(string prefsPath, int upgrades = 3, int[]? skinsPerPage = null, bool withCollection = true, bool withVibrations = true)
    {
        Scope = new EngineScope(new EngineOptions { PreferencesPath = prefsPath });
        Runtime.Log.OutputEnabled = false;
        _managers = Scope.Object("Managers");

        var shipped = ConfigLoader.Load(ConfigLoader.DefaultFolder);
        var pages = (skinsPerPage ?? [4, 2]).Select(count => new CollectionConfig
        {
            SkinItemConfigs = Enumerable.Range(0, count).Select(i => new SkinItemConfig { Preview = $"skin-{i}" }).ToList(),
            SkinPrices = [100],
        }).ToList();
        var upgradesConfig = new UpgradesConfig { Upgrades = Enumerable.Range(0, upgrades).Select(_ => new GunUpgrade { UpgradePrices = [10] }).ToArray() };
        var configObject = Scope.Object("MConfig", _managers);
        configObject.SetActive(false);
        configObject.AddComponent<MConfig>().Assign(shipped with { CollectionPages = pages, Upgrades = upgradesConfig });
        configObject.SetActive(true);

        if (withVibrations)
        {
            AddVibrations();
        }

        Manager = ManagersSceneBuilder.Data(_managers.Transform);
        if (withCollection)
        {
            AddCollection();
        }
    }

    public EngineScope Scope { get; }

    public EngineRuntime Runtime => Scope.Runtime;

    public PreferencesStore Prefs => Runtime.Preferences;

    public MData Manager { get; }

    public CData? Data => App.Common.Resolve<CData>();

    public CCollection? Collection { get; private set; }

    public CVibrationsManager? Vibrations => Modules.All.Resolve<CVibrationsManager>();

    public void AddCollection()
    {
        Collection = Contract<CCollection>.Get(Scope.Object("Collection stand-in"), string.Empty);
        _standIns.Add(App.Common.Register(Collection));
    }

    public void AddVibrations() =>
        ManagersSceneBuilder.Vibrations(_managers.Transform, new VibrationsConfig { Vibrations = [new VibrationInfo { Id = 0 }] });

    public void UnlockSkin(int id) => Collection!.OnItemUnlocked.Execute(new CollectionItem { Id = id, Weight = 1 });

    /// <summary>Writes the file now, as the loop does at the end of a frame with changes.</summary>
    public void Save() => Assert.True(Prefs.Save());

    public void Dispose()
    {
        _standIns.Dispose();
        Scope.Dispose();
    }

    /// <summary>The file as saved: its int and string values by key.</summary>
    public static (Dictionary<string, int> Ints, Dictionary<string, string> Strings) ReadFile(string path)
    {
        var root = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        var ints = root["ints"]!.AsObject().ToDictionary(p => p.Key, p => p.Value!.GetValue<int>());
        var strings = root["strings"]!.AsObject().ToDictionary(p => p.Key, p => p.Value!.GetValue<string>());
        return (ints, strings);
    }

    /// <summary>Writes a preferences file holding these values, as an earlier run would have left it.</summary>
    public static void WriteFile(string path, IReadOnlyDictionary<string, int>? ints = null, IReadOnlyDictionary<string, string>? strings = null)
    {
        var root = new JsonObject
        {
            ["ints"] = new JsonObject((ints ?? new Dictionary<string, int>()).Select(p => KeyValuePair.Create(p.Key, (JsonNode?)p.Value))),
            ["strings"] = new JsonObject((strings ?? new Dictionary<string, string>()).Select(p => KeyValuePair.Create(p.Key, (JsonNode?)p.Value))),
        };
        File.WriteAllText(path, root.ToJsonString());
    }
}
