/*
 * Checks that level JSON is read into a LevelFile and that bad input is refused with a message
 * locating the fault. One valid document serves both tests: it is parsed as it stands for the good
 * case, and each malformed case is a copy of it with a small edit, so the edit alone accounts for
 * the rejection. Parsing goes through ContentJson under a fixed file name, which the expected
 * messages repeat.
 */
using System.Text.Json.Nodes;
using ChromaRoll.Content;
using ChromaRoll.Content.Levels;
using ChromaRoll.Gameplay;

namespace ChromaRoll.Tests.Content.Levels;

public sealed class LevelFileTests
{
    /// <summary>
    /// The malformed cases depend on these numbers. The straight lines between the track points add
    /// up to about 110, the last two points share x = 5 so the track ends straight ahead, and the
    /// speed stage at 60 comes before the destruction stage at 95.
    /// </summary>
    private const string c_Valid = """
        {
          "name": "Test",
          "startColor": "Blue",
          "track": { "points": [[0, 0, 0], [0, 0, 50], [5, 0, 100], [5, 0, 110]], "width": 4 },
          "collectables": [ { "at": 10, "offset": -1, "color": "Red" } ],
          "gates": [ { "at": 20, "color": "Yellow" } ],
          "shrinkZones": [ { "at": 30, "length": 5 } ],
          "trees": [ { "at": 40, "offset": 1, "shrink": 0.3 } ],
          "diamonds": [ { "at": 45, "reward": 3 } ],
          "speedStageAt": 60,
          "destructionStageAt": 95,
          "end": { "gap": 3, "length": 40, "width": 16, "wallAt": 4, "cameraAt": 34 },
          "buildings": [ { "at": 12, "size": [6, 8, 4], "chunks": 120, "seed": 4, "colors": ["#FF8800", "#884400"] } ]
        }
        """;

    private static LevelFile Parse(string json) => ContentJson.Parse<LevelFile>(json, "level-x.json");

    /// <summary>
    /// Parses the valid text anew on each call, so an edit changes its own tree and cannot leak
    /// into another case.
    /// </summary>
    private static string Edit(Action<JsonObject> edit)
    {
        var root = JsonNode.Parse(c_Valid)!.AsObject();
        edit(root);
        return root.ToJsonString();
    }

    [Fact]
    public void ValidFile_ReadsEveryPart_WithDefaultsForTheRest()
    {
        var level = Parse(c_Valid);
        Assert.Equal(ColorCode.Blue, level.StartColor);
        Assert.Equal(4, level.Track.Points.Length);
        Assert.Equal(ColorCode.Red, level.Collectables[0].Color);
        // The tree gives no piece count, so 8 is the default; the absent death zones likewise come
        // back as an empty array, not null.
        Assert.Equal(8, level.Trees[0].Pieces);
        Assert.Empty(level.DeathZones);
        Assert.Equal(120, level.Buildings[0].Chunks);
        Assert.True(level.TrackLength > 100f);
    }

    /// <summary>
    /// Each row holds a label for the failure message, the edited JSON and the start of the
    /// expected field path. Limits come from the valid document: 40 collectables spaced 3 apart
    /// from 10 would end at 10 + 39 * 3 = 127, past the track; an offset of 3 leaves a road whose
    /// half width is 2; a speed stage at 99 falls after the destruction stage at 95.
    /// </summary>
    public static TheoryData<string, string, string> Malformed => new()
    {
        { "missing name", Edit(r => r.Remove("name")), "name" },
        { "missing track", Edit(r => r.Remove("track")), "track" },
        { "building without size", Edit(r => r["buildings"]![0]!.AsObject().Remove("size")), "buildings[0].size" },
        { "unknown gate colour", Edit(r => r["gates"]![0]!["color"] = "Purple"), "gates[0].color" },
        { "no points", Edit(r => r["track"]!["points"] = new JsonArray()), "track.points" },
        { "track ending sideways", Edit(r => r["track"]!["points"]![3] = JsonNode.Parse("[9,0,110]")), "track.points[3]" },
        { "row past the end", Edit(r => { r["collectables"]![0]!["count"] = 40; r["collectables"]![0]!["spacing"] = 3; }), "collectables[0].count" },
        { "row of none", Edit(r => r["collectables"]![0]!["count"] = 0), "collectables[0].count" },
        { "zero-width track", Edit(r => r["track"]!["width"] = 0), "track.width" },
        { "wall beyond the end area", Edit(r => r["end"]!["wallAt"] = 50), "end.wallAt" },
        { "unknown colour", Edit(r => r["collectables"]![0]!["color"] = "Green"), "collectables[0].color" },
        { "one-point track", Edit(r => r["track"]!["points"] = JsonNode.Parse("[[0,0,0]]")), "track.points" },
        { "repeated point", Edit(r => r["track"]!["points"] = JsonNode.Parse("[[0,0,0],[0,0,0]]")), "track.points[1]" },
        { "point of two numbers", Edit(r => r["track"]!["points"] = JsonNode.Parse("[[0,0],[0,0,9]]")), "track.points" },
        { "unknown field", Edit(r => r["speedStage"] = 3), "speedStage" },
        { "collectable off the side", Edit(r => r["collectables"]![0]!["offset"] = 3), "collectables[0].offset" },
        { "tree beyond the end", Edit(r => r["trees"]![0]!["at"] = 500), "trees[0].at" },
        { "stages out of order", Edit(r => r["speedStageAt"] = 99), "speedStageAt" },
        { "no buildings", Edit(r => r["buildings"] = new JsonArray()), "buildings" },
        { "bad building colour", Edit(r => r["buildings"]![0]!["colors"]![0] = "orange"), "buildings[0].colors" },
        { "too many chunks", Edit(r => r["buildings"]![0]!["chunks"] = 5000), "buildings[0].chunks" },
        { "negative reward", Edit(r => r["diamonds"]![0]!["reward"] = -1), "diamonds[0].reward" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void MalformedFile_IsRejected_NamingFileAndField(string why, string json, string field)
    {
        var error = Assert.Throws<ContentException>(() => Parse(json));
        // Only the start is compared, so an expected "track.points" also accepts a message about
        // one indexed point.
        Assert.True(error.Message.StartsWith("level-x.json: " + field, StringComparison.Ordinal), $"{why}: {error.Message}");
        Assert.Equal("level-x.json", error.File);
        Assert.StartsWith(field, error.Field);
    }
}
