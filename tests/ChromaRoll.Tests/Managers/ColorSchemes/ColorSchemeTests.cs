/*
 * Builds a level template from inline JSON with the level builder and checks which scheme's
 * material its ground and kerbs end up showing. The constructor prepares the template, an
 * unregistered game contract and the colour scheme system; each test then picks a scheme on the
 * contract, registers it and instantiates the level in the order its case needs. Materials are
 * compared by reference at a scheme's index in the shipped configuration, so that configuration
 * must hold at least four schemes.
 */
using ChromaRoll.Application;
using ChromaRoll.Application.Contracts;
using ChromaRoll.Content;
using ChromaRoll.Content.LevelAssembly;
using ChromaRoll.Content.Levels;
using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Templates;
using ChromaRoll.Gameplay.Configuration;
using ChromaRoll.Managers;
using ChromaRoll.Managers.ColorSchemes;
using ChromaRoll.Managers.Config;
using ChromaRoll.Tests.Ecs;
using R3;

namespace ChromaRoll.Tests.Managers.ColorSchemes;

/// <summary>The colour-scheme system over levels made by the level builder, with a stand-in for the game contract.</summary>
public sealed class ColorSchemeTests : IDisposable
{
    // The file names scheme 1, so a level drawn under the game's scheme 0 shows the game's choice won.
    private const string c_Level = """
        {
          "name": "Schemed",
          "colorScheme": 1,
          "startColor": "Yellow",
          "track": { "points": [[0, 0, 0], [0, 0, 40]], "width": 5 },
          "speedStageAt": 20,
          "destructionStageAt": 36,
          "end": { "gap": 3, "length": 30, "width": 14, "wallAt": 4, "cameraAt": 26 },
          "buildings": [ { "at": 10, "size": [4, 4, 3], "chunks": 12, "seed": 3, "colors": ["#FF8800"] } ]
        }
        """;

    private static readonly Color[] s_colors = [Color.FromHex("#FFD21F"), Color.FromHex("#2F7BFF"), Color.FromHex("#FF3B3B")];

    private readonly EngineScope _scope = new();
    private readonly CompositeDisposable _standIns = new();
    /// <summary>
    /// The position of a scheme in this array is also the position of its material in an info's
    /// Materials.
    /// </summary>
    private readonly Scheme[] _schemes = ConfigLoader.Load(ConfigLoader.DefaultFolder).Color.ColorSchemes;
    private readonly Template _template;
    private readonly CGame _game;

    public ColorSchemeTests()
    {
        _scope.Runtime.Log.OutputEnabled = false;
        var builder = new LevelBuilder(new LevelKit(s_colors), _schemes);
        _template = builder.Template(ContentJson.Parse<LevelFile>(c_Level, "schemed.json"), "schemed.json");
        // Created but not registered here, so a test that skips Register runs the system without a
        // game.
        _game = Contract<CGame>.Get(_scope.Object("Game stand-in"), string.Empty);
        ManagersSceneBuilder.ColorScheme(_scope.Object("Systems").Transform);
    }

    public void Dispose()
    {
        // Withdraws the game's registration while the engine scope it was made in still exists.
        _standIns.Dispose();
        _scope.Dispose();
    }

    [Fact]
    public void EveryKerbAndTheGround_CarryOneMaterialPerSchemeOfTheConfiguration()
    {
        var level = Instantiate();

        var infos = Infos(level);
        Assert.Equal(["Ground", "KerbLeft", "KerbRight"], infos.Select(i => i.SceneObject.Name).Order());
        Assert.All(infos, info => Assert.Equal(_schemes.Length, info.Materials.Length));
        var kerb = infos.First(i => i.SceneObject.Name == "KerbLeft").Materials;
        // Counts distinct kerb colours, so two shipped schemes with the same kerb colour would
        // fail here.
        Assert.Equal(_schemes.Length, kerb.Select(m => m.Color).Distinct().Count());
        Assert.All(infos, info => Assert.True(info.IsListed));
    }

    [Fact]
    public void TwoLevelsInARow_UnderSchemes0And1_TheSecondShowsMaterials1OnEveryInfo()
    {
        _game.CurrentColorScheme.Value = _schemes[0];
        Register();
        var first = Instantiate();
        Assert.All(Infos(first), info => Assert.Same(info.Materials[0], info.Mesh!.SharedMaterial));

        // The first level is gone before the choice changes, so the assertions below concern a
        // level that was instantiated under scheme 1.
        SceneObject.Destroy(first);
        _scope.Step();
        _game.CurrentColorScheme.Value = _schemes[1];
        var second = Instantiate();

        Assert.All(Infos(second), info => Assert.Same(info.Materials[1], info.Mesh!.SharedMaterial));
    }

    [Fact]
    public void ASchemeChangeWhileALevelIsLoaded_LeavesItAsItIs()
    {
        _game.CurrentColorScheme.Value = _schemes[2];
        Register();
        var level = Instantiate();

        _game.CurrentColorScheme.Value = _schemes[3];
        // Several steps give a late reaction time to show; the level must still carry material 2,
        // the choice at its instantiation.
        _scope.Step(5);

        Assert.All(Infos(level), info => Assert.Same(info.Materials[2], info.Mesh!.SharedMaterial));
    }

    [Fact]
    public void InfosListedBeforeTheGameRegisters_GetTheirMaterialWhenItDoes()
    {
        // With no game registered the level falls back to the scheme in its file, index 1, which
        // makes the later switch to index 0 visible.
        var level = Instantiate();
        _scope.Step();
        Assert.All(Infos(level), info => Assert.Same(info.Materials[1], info.Mesh!.SharedMaterial));

        _game.CurrentColorScheme.Value = _schemes[0];
        Register();

        Assert.All(Infos(level), info => Assert.Same(info.Materials[0], info.Mesh!.SharedMaterial));
    }

    [Fact]
    public void WithoutTheGame_ALevelShowsItsOwnScheme()
    {
        var level = Instantiate();
        _scope.Step(3);

        Assert.All(Infos(level), info => Assert.Same(info.Materials[1], info.Mesh!.SharedMaterial));
        // Ties index 1 to the look computed from that scheme, which a check by array position
        // alone would not do.
        Assert.Equal(SchemeLook.Of(_schemes[1]).Kerb, Infos(level).First(i => i.SceneObject.Name == "KerbRight").Mesh!.SharedMaterial);
    }

    private static List<ColorSchemeMaterialInfo> Infos(SceneObject level) => level.GetComponentsInChildren<ColorSchemeMaterialInfo>().ToList();

    private void Register()
    {
        // Code awaiting the game then continues inside Register, so tests can assert straight
        // after it without stepping the engine.
        EngineScope.DetachContext();
        _standIns.Add(App.Common.Register(_game));
    }

    // xunit installs its context after the constructor; without it, awaits continue inline as in the game.
    private SceneObject Instantiate()
    {
        EngineScope.DetachContext();
        return _template.Instantiate(_scope.Runtime);
    }
}
