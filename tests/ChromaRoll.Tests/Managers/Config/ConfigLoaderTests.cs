/*
 * Checks that the configuration loader accepts the shipped JSON files, fills omitted fields with
 * defaults, and reports a bad file by its name and the path of the field. Each test works on a
 * temporary copy of the shipped files, which Write replaces whole and Edit changes at one field,
 * so a rejection can be traced to that single change. The loader is then pointed at the copy and
 * its records or its ContentException are examined. A few tests read the default folder or build
 * records directly instead.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using ChromaRoll.Content;
using ChromaRoll.Engine.Templates;
using ChromaRoll.Gameplay;
using ChromaRoll.Gameplay.Configuration;
using ChromaRoll.Graphics.Quality;
using ChromaRoll.Managers;
using ChromaRoll.Managers.Config;
using ChromaRoll.Managers.Sound;

namespace ChromaRoll.Tests.Managers.Config;

public sealed class ConfigLoaderTests : IDisposable
{
    /// <summary>
    /// xunit makes a new instance for each test case, so the GUID gives each case a folder of its
    /// own and edits cannot leak between cases.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"chromaroll-config-{Guid.NewGuid():N}");

    public ConfigLoaderTests()
    {
        Directory.CreateDirectory(_folder);
        // Starts from a complete, valid set, since Load reads several files and would otherwise
        // fail on one the test does not care about.
        foreach (var file in Directory.GetFiles(ConfigLoader.DefaultFolder, "*.json"))
        {
            File.Copy(file, Path.Combine(_folder, Path.GetFileName(file)));
        }
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void ShippedConfiguration_LoadsEveryRecord()
    {
        var config = ConfigLoader.Load(ConfigLoader.DefaultFolder);

        Assert.NotEmpty(config.Core.LevelFiles);
        // A rule for the shipped data, not for the loader: another test here loads two levels with
        // a single reward.
        Assert.Equal(config.Core.LevelFiles.Length, config.Core.LevelRewards.Length);
        Assert.Equal(3, config.Core.PlayerConfig.Colors.Length);
        Assert.NotEmpty(config.Color.ColorSchemes);
        Assert.NotEmpty(config.CollectionPages);
        Assert.All(config.CollectionPages, page => Assert.NotEmpty(page.SkinItemConfigs));
        Assert.NotEmpty(config.Upgrades.Upgrades);
        // The quality file must name each level of the enum exactly once; both sides are sorted as
        // text because the order in the file does not matter.
        Assert.Equal(Enum.GetNames<Quality>().Order(), config.Quality.QualitySettingsDict.Keys.Order());
    }

    /// <summary>
    /// Writes the least a file may hold and expects the remaining values from the records. Listing
    /// just "Low" also shows that the quality file may leave levels out.
    /// </summary>
    [Fact]
    public void FieldsLeftOut_KeepTheRecordsDefaults()
    {
        Write("core.json", """{ "levels": ["a.json"], "levelRewards": [5], "playerConfig": { "colors": ["#FF0000", "#00FF00", "#0000FF"] } }""");
        Write("quality.json", """{ "qualitySettingsDict": { "Low": { "postProcessEnabled": false } } }""");

        var config = ConfigLoader.Load(_folder);

        var core = config.Core;
        Assert.Equal((3f, 1.5f, 1.5f, 1f, 1f, 5), (core.WinDelayTime, core.FailDelayTime, core.ContinueButtonDelayTime, core.CameraShakeTime, core.CameraShakeAmount, core.RateUsFrequency));
        Assert.Equal((1f, 1f, 3, 1), (core.MaxCameraXOffset, core.CameraSpeedStageTransitionTime, core.TutorialTapCount, core.NotificationsPermissionLevel));
        var player = core.PlayerConfig;
        Assert.Equal((10f, 16f, 14f, 0.99f, 0.5f, 0.1f), (player.Speed, player.MAXSpeed, player.SpeedToPass, player.MinimumScale, player.TapSpeedIncrease, player.SpeedDecrease));
        // Compares by value, so the one field that was written is false and the others must equal
        // those of a new record.
        Assert.Equal(new QualityData { PostProcessEnabled = false }, config.Quality.QualitySettingsDict["Low"]);
        Assert.Equal(TargetFps.Fps30, config.Quality.QualitySettingsDict["Low"].GeneralTargetFps);
    }

    [Fact]
    public void Schemes_ReadTheirColours_AndBuildOneBackgroundMaterialEach()
    {
        Write("colors.json", """{ "colorSchemes": [ { "id": 7, "bg": "#FF0000", "fogColor": "#00FF0080" } ] }""");

        var scheme = ConfigLoader.Load(_folder).Color.ColorSchemes[0];

        Assert.Equal(7, scheme.Id);
        Assert.Equal(new ChromaRoll.Engine.Graphics.Color(1, 0, 0), scheme.Bg.Color);
        // Reading the property twice must give one material, not a fresh one for each read.
        Assert.Same(scheme.Bg, scheme.Bg);
        // The last two hex digits are alpha: 80 is 128, and 128 / 255 is about 0.502, compared to
        // four decimal places.
        Assert.Equal(128 / 255f, scheme.FogColor.A, 4);
    }

    /// <summary>
    /// Each row gives the file, the dotted path to edit, the JSON text to put there (null removes
    /// the field), the field path the error must carry and a text its message must contain. The
    /// edited path and the reported field can differ: replacing "levels" as a whole is reported as
    /// levels[1] when its second entry is blank. An unknown name such as winDelay is refused rather
    /// than ignored, so a misspelt setting cannot pass unnoticed.
    /// </summary>
    [Theory]
    [InlineData("core.json", "levels", null, "levels", "levels")]
    [InlineData("core.json", "levels", "[]", "levels", "at least one entry")]
    [InlineData("core.json", "levels", "[\"a.json\", \" \"]", "levels[1]", "level file")]
    [InlineData("core.json", "winDelayTime", "\"soon\"", "winDelayTime", "")]
    [InlineData("core.json", "winDelay", "2", "winDelay", "")]
    [InlineData("core.json", "cyclingLevel", "99", "cyclingLevel", "level index")]
    [InlineData("core.json", "levelRewards", "[5, -1, 7]", "levelRewards[1]", "at least 0")]
    [InlineData("core.json", "playerConfig.colors", "[\"#FF0000\", \"#00FF00\"]", "playerConfig.colors", "3 colour codes")]
    [InlineData("core.json", "playerConfig.colors", "[\"red\", \"#00FF00\", \"#0000FF\"]", "playerConfig.colors[0]", "colour")]
    [InlineData("core.json", "playerConfig.maxSpeed", "9", "playerConfig.maxSpeed", "speed")]
    [InlineData("colors.json", "colorSchemes", "[]", "colorSchemes", "at least one entry")]
    [InlineData("colors.json", "colorSchemes", "[ { \"id\": 0, \"fogColor\": \"#FFFFFF\" } ]", "colorSchemes[0].bg", "bg")]
    [InlineData("colors.json", "colorSchemes", "[ { \"id\": 0, \"bg\": \"#12\", \"fogColor\": \"#FFFFFF\" } ]", "colorSchemes[0].bg", "colour")]
    [InlineData("collection.json", "pages", "[]", "pages", "at least one entry")]
    [InlineData("collection.json", "pages", "[ { \"skinItemConfigs\": [ { \"preview\": \"skin-classic\" } ], \"skinPrices\": [] } ]", "pages[0].skinPrices", "at least one entry")]
    [InlineData("collection.json", "pages", "[ { \"skinItemConfigs\": [ { \"preview\": \"skin-classic\" }, { \"preview\": \"skin-dots\", \"weight\": 0 } ], \"skinPrices\": [1] } ]", "pages[0].skinItemConfigs[1].weight", "above 0")]
    [InlineData("collection.json", "pages", "[ { \"skinItemConfigs\": [ { \"preview\": \"skin-plaid\" } ], \"skinPrices\": [1] } ]", "pages[0].skinItemConfigs[0].preview", "skin looks (is \"skin-plaid\")")]
    [InlineData("upgrades.json", "upgrades", "[ { \"baseValue\": 1, \"upgradePrices\": [10, -5] } ]", "upgrades[0].upgradePrices[1]", "at least 0")]
    [InlineData("quality.json", "qualitySettingsDict", "{ \"Extreme\": {} }", "qualitySettingsDict.Extreme", "quality level")]
    [InlineData("quality.json", "qualitySettingsDict", "{ \"Low\": { \"generalTargetFps\": \"Fps45\" } }", "qualitySettingsDict.Low.generalTargetFps", "")]
    public void MalformedFile_IsRejected_NamingTheFileAndTheField(string file, string path, string? value, string field, string mentions)
    {
        Edit(file, path, value);

        var error = Assert.Throws<ContentException>(() => ConfigLoader.Load(_folder));

        Assert.Equal(file, error.File);
        Assert.Equal(field, error.Field);
        // The message has to name the file by itself, for readers who see the text without the
        // File property.
        Assert.StartsWith($"{file}: ", error.Message);
        Assert.Contains(mentions, error.Message, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// Columns are as in the theory above. Duplicates are reported at the later entry: two
    /// vibrations with id 0 give vibrations[1].id, and a repeated scheme id gives
    /// colorSchemes[1].id.
    /// </summary>
    [Theory]
    [InlineData("sound.json", "music", null, "music", "music")]
    [InlineData("sound.json", "music", "{ \"clip\": \"banjo\" }", "music.clip", "no synthesised sound \"banjo\"")]
    [InlineData("sound.json", "music", "{ \"clip\": \"music\", \"volume\": 1.5 }", "music.volume", "from 0 to 1")]
    [InlineData("sound.json", "soundClips", "[ { \"type\": \"Whistle\", \"clip\": \"click\" } ]", "soundClips[0].type", "")]
    [InlineData("sound.json", "soundClips", "[ { \"clip\": \"click\" } ]", "soundClips[0].type", "type")]
    [InlineData("sound.json", "soundClips", "[ { \"type\": \"ButtonClick\", \"clip\": 3 } ]", "soundClips[0].clip", "")]
    [InlineData("sound.json", "soundClips", "[ { \"type\": \"ButtonClick\", \"clip\": \"click\", \"volume\": -0.1 } ]", "soundClips[0].volume", "from 0 to 1")]
    [InlineData("sound.json", "soundClips", "[ { \"type\": \"ButtonClick\" }, { \"type\": \"ButtonClick\", \"clip\": \"click\" } ]", "soundClips[1].type", "second entry for ButtonClick")]
    [InlineData("sound.json", "loudness", "1", "loudness", "")]
    [InlineData("vibrations.json", "vibrations", null, "vibrations", "vibrations")]
    [InlineData("vibrations.json", "vibrations", "[ { \"id\": 0 }, { \"id\": 0 } ]", "vibrations[1].id", "second entry for id 0")]
    [InlineData("vibrations.json", "vibrations", "[ { \"id\": 0, \"type\": \"Rumble\" } ]", "vibrations[0].type", "")]
    [InlineData("colors.json", "colorSchemes", "[ { \"id\": -1, \"bg\": \"#FFFFFF\", \"fogColor\": \"#FFFFFF\" } ]", "colorSchemes[0].id", "at least 0")]
    [InlineData("colors.json", "colorSchemes", "[ { \"id\": 2, \"bg\": \"#FFFFFF\", \"fogColor\": \"#FFFFFF\" }, { \"id\": 2, \"bg\": \"#000000\", \"fogColor\": \"#FFFFFF\" } ]", "colorSchemes[1].id", "second scheme with id 2")]
    public void MalformedSoundVibrationOrSchemeFile_IsRejected_NamingTheFileAndTheField(string file, string path, string? value, string field, string mentions)
    {
        Edit(file, path, value);

        // Sound and vibrations have loaders of their own, so all three run in turn and the first
        // to throw supplies the error. The files that were not edited are valid copies, so a
        // failure in an earlier call would show up as a wrong file name below.
        var error = Assert.Throws<ContentException>(() =>
        {
            ConfigLoader.Load(_folder);
            ConfigLoader.LoadSound(_folder);
            ConfigLoader.LoadVibrations(_folder);
        });

        Assert.Equal(file, error.File);
        Assert.Equal(field, error.Field);
        Assert.Contains(mentions, error.Message, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void ShippedSoundConfiguration_NamesAClipForEveryKindAndTheMusic()
    {
        var sound = ConfigLoader.LoadSound();

        // Equality with the sorted enum values means one entry per kind, with none missing and
        // none repeated.
        Assert.Equal(Enum.GetValues<SoundType>(), sound.SoundClips.Select(c => c.Type).Order());
        Assert.All(sound.SoundClips, c => Assert.NotNull(c.ClipName));
        Assert.Equal(SynthesisedClips.c_Music, sound.Music.ClipName);
        // Stricter than the loader, which allows volumes from 0: a shipped clip set to silence
        // would load but fail here.
        Assert.All(sound.SoundClips, c => Assert.InRange(c.Volume, 0.1f, 1f));
    }

    [Fact]
    public void MissingFile_IsRejected_NamingItsPath()
    {
        File.Delete(Path.Combine(_folder, ConfigLoader.c_QualityFile));

        var error = Assert.Throws<ContentException>(() => ConfigLoader.Load(_folder));

        // A missing file is named by its full path, unlike a malformed one, which is named by its
        // bare file name.
        Assert.Equal(Path.Combine(_folder, ConfigLoader.c_QualityFile), error.File);
    }

    [Fact]
    public void LevelTemplates_AreBuiltInPlayOrder_AndAnUnreadableLevelNamesItsEntry()
    {
        Write("core.json", """{ "levels": ["a.json", "b.json"], "levelRewards": [5], "playerConfig": { "colors": ["#FF0000", "#00FF00", "#0000FF"] } }""");

        // The caller's function turns each level name into a template; the result must follow the
        // order of "levels", as that is the order of play.
        var built = ConfigLoader.Load(_folder, name => new Template(name, _ => { }));
        Assert.Equal(["a.json", "b.json"], built.Core.Levels.Select(t => t.Name));

        // The function fails for the second entry alone. The loader must wrap that failure in a
        // ContentException pointing at index 1 of the list in core.json, so the entry to correct
        // is known.
        var error = Assert.Throws<ContentException>(() => ConfigLoader.Load(_folder, name => name == "b.json" ? throw new FileNotFoundException("gone", name) : new Template(name, _ => { })));
        Assert.Equal(("core.json", "levels[1]"), (error.File, error.Field));
        Assert.Contains("b.json", error.Message);
    }

    /// <summary>
    /// Builds the records without the loader. Several of these numbers are also expected by the
    /// test for omitted fields, so changing a default means updating both.
    /// </summary>
    [Fact]
    public void NewRecords_HaveTheirConstructorDefaults()
    {
        var core = new CoreConfig();
        Assert.Equal((3f, 1.5f, 1.5f, 1f, 1f, 5), (core.WinDelayTime, core.FailDelayTime, core.ContinueButtonDelayTime, core.CameraShakeTime, core.CameraShakeAmount, core.RateUsFrequency));
        var player = new PlayerConfig();
        Assert.Equal((8f, 2f, 2f, 2f, 2f), (player.DestructionStageInputSensitivity, player.DestructionForceMultiplier, player.TreeDestructionForceMultiplier, player.TreeDestructionRadiusMultiplier, player.DestructionRadiusMultiplier));
        Assert.Equal((6f, 2f, 1.5f, 0.99f), (player.DestructionFailMass, player.DestructionFailMassTime, player.MaxXSplineOffset, player.MinimumScale));
        Assert.Equal((10f, 10f, 10f, 0.5f, 0.1f, 14f, 16f), (player.Speed, player.SideSpeed, player.RotationSpeed, player.TapSpeedIncrease, player.SpeedDecrease, player.SpeedToPass, player.MAXSpeed));
        Assert.Equal((0.25f, 0.25f, 0.1f, 0.1f), (player.ScaleIncreaseStep, player.ScaleIncreaseSpeed, player.ShrinkIncreaseStep, player.ShrinkIncreaseSpeed));
        // Record equality covers the whole value, so this fixes the quality defaults in a single
        // comparison.
        Assert.Equal(new QualityData { GeneralDownsample = GeneralDownsample.Native, GeneralAntiAliasing = AntiAliasing.None, GeneralTargetFps = TargetFps.Fps30, PostProcessEnabled = true }, new QualityData());
    }

    [Fact]
    public void UpgradeValueAndSkinPrice_FollowTheirTables()
    {
        Write("upgrades.json", """{ "upgrades": [ { "baseValue": 1.5, "upgradeStep": 0.25, "upgradePrices": [1] } ] }""");
        Write("collection.json", """{ "pages": [ { "skinItemConfigs": [ { "preview": "skin-classic" } ], "skinPrices": [10, 20, 30] } ] }""");

        var config = ConfigLoader.Load(_folder);

        // The value is the base plus the level times the step: 1.5 + 4 * 0.25 = 2.5. Level 4 lies
        // beyond the single price listed, so the price table does not limit the value.
        Assert.Equal(2.5f, config.Upgrades.GetGunFireRate(0, 4));
        // Indexes 0 to 2 read their own price, and index 9, past the end of the table, gets the
        // last one, 30.
        Assert.Equal([10, 20, 30, 30], new[] { 0, 1, 2, 9 }.Select(config.CollectionPages[0].GetSkinItemPrice));
        // The JSON gives no weight, so this is the default, which satisfies the loader's rule that
        // weights lie above 0.
        Assert.Equal(1, config.CollectionPages[0].SkinItemConfigs[0].Weight);
    }

    /// <summary>
    /// Overwrites the whole copy, so fields absent from the given JSON are truly absent when the
    /// loader reads it.
    /// </summary>
    private void Write(string file, string json) => File.WriteAllText(Path.Combine(_folder, file), json);

    // Replaces (or with a null value removes) the field at a dotted path of the file.
    private void Edit(string file, string path, string? value)
    {
        var full = Path.Combine(_folder, file);
        // The parser rejects comments and trailing commas by default; accepting them here lets
        // Edit work on hand-written files. Comments are lost when the copy is written back.
        var root = JsonNode.Parse(File.ReadAllText(full), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })!.AsObject();
        var parts = path.Split('.');
        var owner = root;
        // Walks down to the object that owns the last name: for "playerConfig.colors" it stops at
        // playerConfig. The steps are object fields, not list indexes, and the objects on the way
        // must exist or the test fails with a null reference.
        foreach (var part in parts[..^1])
        {
            owner = owner[part]!.AsObject();
        }

        if (value == null)
        {
            owner.Remove(parts[^1]);
        }
        else
        {
            // The value is parsed as JSON, so a string must bring its own quotes, as in
            // "\"soon\"". Assigning adds the field when the file lacks it, which is how unknown
            // names are put in.
            owner[parts[^1]] = JsonNode.Parse(value);
        }

        File.WriteAllText(full, root.ToJsonString());
    }
}
