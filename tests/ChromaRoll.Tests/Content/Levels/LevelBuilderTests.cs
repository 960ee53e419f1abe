/*
 * Checks that a level file becomes the level it describes. The tests parse the JSON in c_Level and
 * hand the result to a LevelBuilder made with two schemes; to inspect a level they instantiate the
 * template in an engine scope and search the root's components. Expected positions are worked out
 * from the numbers in the JSON, so a change to c_Level usually means changing assertions with it.
 */
using System.Numerics;
using ChromaRoll.Content;
using ChromaRoll.Content.LevelAssembly;
using ChromaRoll.Content.Levels;
using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.Physics;
using ChromaRoll.Engine.Rendering;
using ChromaRoll.Gameplay;
using ChromaRoll.Gameplay.Buildings;
using ChromaRoll.Gameplay.Components;
using ChromaRoll.Gameplay.Configuration;
using ChromaRoll.Gameplay.Diamonds;
using ChromaRoll.Gameplay.Trees;
using ChromaRoll.Tests.Ecs;

namespace ChromaRoll.Tests.Content.Levels;

public sealed class LevelBuilderTests
{
    /// <summary>
    /// The track runs to z = 80 and drops to y = -2 at its end, which the end area's expected
    /// position depends on. One test edits this text by string replacement, so the spacing of the
    /// colorScheme entry matters.
    /// </summary>
    private const string c_Level = """
        {
          "name": "Built",
          "colorScheme": 1,
          "startColor": "Blue",
          "track": { "points": [[0, 0, 0], [0, 0, 40], [0, -2, 80]], "width": 5 },
          "collectables": [ { "at": 10, "offset": -1, "color": "Blue", "count": 3 }, { "at": 14, "offset": 1, "color": "Red" } ],
          "gates": [ { "at": 20, "color": "Yellow" } ],
          "shrinkZones": [ { "at": 24, "length": 5 } ],
          "trees": [ { "at": 32, "offset": 1, "shrink": 0.3, "pieces": 6 } ],
          "diamonds": [ { "at": 36, "count": 2, "reward": 7 } ],
          "deathZones": [ { "at": 38, "offset": -1.5, "width": 1.2, "length": 2 } ],
          "speedStageAt": 45,
          "destructionStageAt": 76,
          "end": { "gap": 3, "length": 30, "width": 14, "wallAt": 4, "cameraAt": 26 },
          "buildings": [ { "at": 10, "offset": 1, "size": [6, 5, 3], "chunks": 60, "seed": 5, "colors": ["#FF8800"] } ]
        }
        """;

    /// <summary>
    /// The level asks for scheme 1, the second entry, so a builder that simply took the first would
    /// show the wrong fog and background.
    /// </summary>
    private static readonly Scheme[] s_schemes =
    [
        new() { Id = 0, BgColor = Color.FromHex("#8FD3FF"), FogColor = Color.FromHex("#CFEFFF") },
        new() { Id = 1, BgColor = Color.FromHex("#FFB38A"), FogColor = Color.FromHex("#FFE2CF") },
    ];

    private static readonly Color[] s_colors = [Color.FromHex("#FFD21F"), Color.FromHex("#2F7BFF"), Color.FromHex("#FF3B3B")];

    [Fact]
    public void Template_BuildsEveryPartOfTheFile_WhereTheFileSays()
    {
        using var scope = new EngineScope();
        var file = ContentJson.Parse<LevelFile>(c_Level, "built.json");
        var builder = new LevelBuilder(new LevelKit(s_colors), s_schemes);
        var camera = LevelParts.GameCamera().MainCamera!;
        var root = builder.Template(file, "built.json").Instantiate(scope.Runtime);
        // Lets the components run one frame before the level and its look are read.
        scope.Step();

        var level = root.GetComponent<CLevel>()!;
        var spline = level.Spline!.SplinePath!;
        Assert.Equal("Built", root.Name);
        Assert.Equal(ColorCode.Blue, level.Player!.CurrentColorCode);
        // The ball must follow the spline the level exposes, not a copy with the same points.
        Assert.Same(spline, level.Player.SplineFollower!.Spline);
        Assert.Equal(PhysicsLayers.Player, level.Player.SceneObject.Layer);

        var collectables = root.GetComponentsInChildren<CColorCollectable>();
        Assert.Equal([ColorCode.Blue, ColorCode.Blue, ColorCode.Blue, ColorCode.Red], collectables.Select(c => c.ColorCode));
        // Measures each pickup back along the spline, which leaves out its sideways offset. The
        // entry at 10 with count 3 gives 10, 11.5 and 13, a spacing of 1.5. Rounding to two
        // decimals hides small numeric error.
        Assert.Equal([10f, 11.5f, 13f, 14f], collectables.Select(c => MathF.Round(spline.GetNearestDistance(c.Transform.Position), 2)));
        Assert.All(collectables, c => Assert.Equal(PhysicsLayers.Collectable, c.SceneObject.Layer));
        Assert.Equal(ColorCode.Yellow, Assert.Single(root.GetComponentsInChildren<CColorTransformer>()).ColorCode);
        Assert.Equal(ZoneCode.Shrink, Assert.Single(root.GetComponentsInChildren<CZone>()).ZoneCode);
        var tree = Assert.Single(root.GetComponentsInChildren<CTree>());
        Assert.Equal((0.3f, 6), (tree.ShrinkAmount, tree.ChunksCount));
        // One entry with count 2 makes two diamonds, and each carries the full reward of 7.
        Assert.Equal([7, 7], root.GetComponentsInChildren<CDiamondCollectable>().Select(d => d.Reward));
        Assert.Equal([GameStage.Speed, GameStage.Destruction], root.GetComponentsInChildren<CStageSwap>().Select(s => s.Stage));

        // Marker triggers: the authored hole, the pit, the catch below, the win wall and the camera stop.
        var markers = root.GetComponentsInChildren<BoxCollider>().Where(b => b.IsTrigger).Select(b => b.SceneObject.Name).ToList();
        Assert.Equal(3, markers.Count(n => n.Contains(TriggerMarkers.c_DeathZone, StringComparison.Ordinal)));
        Assert.Single(markers, n => n.Contains(TriggerMarkers.c_Wall, StringComparison.Ordinal));
        Assert.Single(markers, n => n.Contains(TriggerMarkers.c_Camera, StringComparison.Ordinal));

        // The end area lies past the gap, a little lower, heading on along +z; the building stands on it, offset as authored.
        var start = LevelBuilder.EndAreaStart(spline, file.End);
        Assert.Equal(spline.Evaluate(spline.Length).Position.Z + 3f, start.Position.Z, 3);
        // The track ends at y = -2, and the end area lies c_EndAreaDrop below that.
        Assert.Equal(-2f - LevelBuilder.c_EndAreaDrop, start.Position.Y, 3);
        var building = Assert.Single(root.GetComponentsInChildren<CBuilding>());
        // The authored distance of 10 is to the near face: half the depth of 3 is added to reach
        // the middle, while y is the floor the building stands on.
        Assert.Equal(new Vector3(1f, start.Position.Y, start.Position.Z + 10f + 1.5f), building.Transform.Position);

        // The level's look: the file's scheme unless the game has published one.
        var settings = scope.Runtime.Rendering.Settings;
        Assert.True(settings.Fog);
        Assert.Equal(s_schemes[1].FogColor, settings.FogColor);
        Assert.Equal(s_schemes[1].BgColor, camera.ClearColor);
        Assert.NotEqual(Color.Black, camera.ClearColor);
    }

    [Fact]
    public void Building_ChunksFillTheIntactModel_ShareOneStaticMaterial_AndCarryItsColour()
    {
        using var scope = new EngineScope();
        var file = ContentJson.Parse<LevelFile>(c_Level, "built.json");
        var builder = new LevelBuilder(new LevelKit(s_colors), s_schemes);
        var root = builder.Template(file, "built.json").Instantiate(scope.Runtime);
        var building = root.GetComponentInChildren<CBuilding>()!;
        var chunks = building.SceneObject.GetComponentsInChildren<CPhysicsChunk>();

        Assert.Equal(60, chunks.Count);
        // One material serves all 60 chunks, so the colour is checked on the chunk itself.
        Assert.Single(chunks.Select(c => c.Renderer!.SharedMaterial).Distinct());
        Assert.All(chunks, c => Assert.True(((MeshRenderer)c.Renderer!).IsStatic));
        Assert.All(chunks, c => Assert.Equal(Color.FromHex("#FF8800"), c.Color));
        Assert.All(chunks, c => Assert.NotNull(c.SceneObject.GetComponent<ConvexHullCollider>()!.Hull));

        // The chunks' volumes add up to the intact model's, and their bounds make up its box.
        var model = building.MainBuilding!.SceneObject.GetComponentsInChildren<MeshRenderer>().First(r => r.SceneObject.Name == "Model");
        var intact = model.WorldBounds;
        var pieces = LevelBuilder.Pieces(file.Buildings[0]);
        // 6 x 5 x 3 = 90, compared to two decimals because 60 separate volumes are added up.
        Assert.Equal(6f * 5f * 3f, pieces.Cut.Chunks.Sum(c => c.Volume), 2);
        // Takes the smallest and largest coordinates over all chunk bounds, axis by axis; a chunk
        // missing at a side or sticking out would move a corner away from the intact model's.
        var min = chunks.Select(c => c.StartBounds.Min).Aggregate(Vector3.Min);
        var max = chunks.Select(c => c.StartBounds.Max).Aggregate(Vector3.Max);
        Assert.True(Vector3.Distance(intact.Min, min) < 1e-3f && Vector3.Distance(intact.Max, max) < 1e-3f, $"chunks span {min}..{max}, the model {intact.Min}..{intact.Max}");

        // The same building in another level is the same cut, shared.
        Assert.Same(pieces, LevelBuilder.Pieces(file.Buildings[0]));
    }

    [Fact]
    public void SchemeIndexPastTheSchemes_IsTheFilesError()
    {
        // Replace returns the text unchanged if it finds no match, so different spacing in c_Level
        // would leave index 1 in place and no exception would come.
        var file = ContentJson.Parse<LevelFile>(c_Level.Replace("\"colorScheme\": 1", "\"colorScheme\": 5", StringComparison.Ordinal), "built.json");
        var builder = new LevelBuilder(new LevelKit(s_colors), s_schemes);

        // Parsing accepts index 5, since the file alone does not tell how many schemes there are.
        // The builder holds the list, so it refuses the index here, before anything is
        // instantiated, and reports the file name passed in.
        var error = Assert.Throws<ContentException>(() => builder.Template(file, "built.json"));

        Assert.Equal(("built.json", "colorScheme"), (error.File, error.Field));
        Assert.Contains("there are 2", error.Message, StringComparison.Ordinal);
    }
}
