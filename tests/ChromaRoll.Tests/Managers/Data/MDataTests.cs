/*
 * Runs the player-data manager against a real prefs.json in a temporary directory and checks what
 * it loads, when it saves and what it leaves untouched. A test opens a DataRig on that path,
 * changes values through the published data or the manager, then checks memory through rig.Data,
 * the live store through rig.Prefs, or the disk through DataRig.ReadFile. Restart tests dispose
 * the first rig before opening a second on the same path, so the second knows only what reached
 * the file. The upgrade and skin lists are saved by their own triggers, apart from the five scalar
 * values.
 */
using ChromaRoll.Application;
using ChromaRoll.Common;
using ChromaRoll.Engine.Logging;
using ChromaRoll.Managers;
using ChromaRoll.Managers.Data;
using R3;
using static ChromaRoll.Managers.Data.MData;

namespace ChromaRoll.Tests.Managers.Data;

/// <summary>The data manager on a real preferences file; a restart is a new engine reading the same file.</summary>
public sealed class MDataTests : IDisposable
{
    /// <summary>
    /// The keys that exist once saving has begun, even if no value was changed. The upgrade and
    /// skin keys are left out because a start alone does not write them. Comparisons sort both
    /// sides, so the order here does not matter.
    /// </summary>
    private static readonly string[] s_scalarKeys = [PrefsNames.MONEY, PrefsNames.CURRENT_LEVEL, PrefsNames.SELECTED_SKIN, PrefsNames.VIBRATION, PrefsNames.SOUND];

    /// <summary>
    /// xUnit builds a new instance for each test case, so every theory row also gets its own
    /// directory and begins without a preferences file.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("chromaroll-data-").FullName;

    private string PrefsPath => Path.Combine(_dir, "prefs.json");

    /// <summary>
    /// Runs after the test method has returned, when its using declarations have already closed the
    /// rigs that work in this directory.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void FirstStart_GivesTheDefaults_AndWritesOnlyTheFiveScalars()
    {
        using (var rig = new DataRig(PrefsPath))
        {
            var data = rig.Data!;
            Assert.Equal((0, 0, 0, true, true), (data.Money.Value, data.CurrentLevelNumber.Value, data.SelectedSkinId.Value, data.SoundEnabled.Value, data.VibrationEnabled.Value));
            Assert.Equal([0, 0, 0], data.UpgradeLevels);
            // Without a skinsPerPage argument the rig has six skins, and only the one at index 0
            // starts unlocked.
            Assert.Equal([true, false, false, false, false, false], data.SkinItemsData.Select(s => s.IsUnlocked));
            Assert.True(rig.Vibrations!.VibrationsEnabled.Value);
            Assert.Equal(s_scalarKeys.Order(), rig.Prefs.Keys.Order());
            Assert.Empty(rig.Scope.Errors);
        }

        // Read after the rig is closed, so this is the text left on disk. The keys are spelled out
        // instead of taken from PrefsNames, so renaming a stored key, which would lose players'
        // saved values, fails here.
        var (ints, strings) = DataRig.ReadFile(PrefsPath);
        Assert.Equal(new Dictionary<string, int> { ["Money"] = 0, ["CurrentLevelNumber"] = 0, ["SelectedSkinId"] = 0, ["vibroEnabled"] = 1, ["Sound"] = 1 }, ints);
        Assert.Empty(strings);
    }

    [Fact]
    public void DefaultLists_AreTheExactStoredText()
    {
        using var rig = new DataRig(PrefsPath, upgrades: 3, skinsPerPage: [2, 1]);

        Assert.Equal("[0,0,0]", rig.Manager.GetDefaultUpgradesData());
        // The pages are joined into one list: 2 + 1 skins give three entries, and only the first
        // of the whole list is unlocked, not the first of each page.
        Assert.Equal("""[{"IsUnlocked":true},{"IsUnlocked":false},{"IsUnlocked":false}]""", rig.Manager.GetDefaultSkinItemsData());
    }

    [Fact]
    public void StartsInOrder_PublishingAfterTheConfig_AndSavingOnlyOnceTheCollectionAndTheVibrationsExist()
    {
        // A stored 40 tells a loaded value from the default 0.
        DataRig.WriteFile(PrefsPath, ints: new Dictionary<string, int> { ["Money"] = 40 });
        using var rig = new DataRig(PrefsPath, withCollection: false, withVibrations: false);
        var data = rig.Data!;
        Assert.Equal(40, data.Money.Value);

        // Changed while nothing is being saved yet. The collection alone must not start the
        // saving, which is why the sound key is still missing after it is added.
        data.Money.Value = 75;
        rig.AddCollection();
        Assert.False(rig.Prefs.HasKey(PrefsNames.SOUND));

        rig.AddVibrations();
        // The first save takes the value held now, 75, and not the 40 that was loaded.
        Assert.Equal(75, rig.Prefs.GetInt(PrefsNames.MONEY));
        Assert.Equal(s_scalarKeys.Order(), rig.Prefs.Keys.Order());
    }

    [Fact]
    public void VibrationOff_SurvivesARestart()
    {
        using (var rig = new DataRig(PrefsPath))
        {
            // The switch is turned on the vibrations manager, not on the player data, so this also
            // checks that the change travels from one to the other and into the store.
            rig.Vibrations!.VibrationsEnabled.Value = false;
            // The fallback of 1 makes a missing key fail the check; with a fallback of 0 it would
            // look like a stored "off".
            Assert.Equal(0, rig.Prefs.GetInt(PrefsNames.VIBRATION, 1));
        }

        using (var rig = new DataRig(PrefsPath))
        {
            Assert.False(rig.Data!.VibrationEnabled.Value);
            Assert.False(rig.Vibrations!.VibrationsEnabled.Value);
        }

        Assert.Equal(0, DataRig.ReadFile(PrefsPath).Ints["vibroEnabled"]);
    }

    [Fact]
    public void BuyingAnUpgrade_WritesTheRaisedElement_OnlyWhenOnUpgradeIsExecuted()
    {
        using (var rig = new DataRig(PrefsPath, upgrades: 3))
        {
            var data = rig.Data!;
            // Raising an element changes only the list in memory. The command is what turns the
            // list into text, so code that changes a level must execute it afterwards.
            data.UpgradeLevels[0]++;
            Assert.False(rig.Prefs.HasKey(PrefsNames.UPGRADES));

            data.OnUpgrade.Execute(Unit.Default);
            Assert.Equal("[1,0,0]", rig.Prefs.GetString(PrefsNames.UPGRADES));
        }

        Assert.Equal("[1,0,0]", DataRig.ReadFile(PrefsPath).Strings["upgradeLevels"]);
        using (var rig = new DataRig(PrefsPath, upgrades: 3))
        {
            Assert.Equal([1, 0, 0], rig.Data!.UpgradeLevels);
        }
    }

    [Fact]
    public void UnlockingSkin3_WritesItUnlocked_AndLeavesTheOthers()
    {
        using (var rig = new DataRig(PrefsPath, skinsPerPage: [4, 2]))
        {
            rig.UnlockSkin(3);
            Assert.True(rig.Data!.SkinItemsData[3].IsUnlocked);
        }

        // One unlock writes the whole list, so the skins still locked are stored too. Index 3 is
        // the last skin of the first page, counted from zero across the pages.
        Assert.Equal(
            """[{"IsUnlocked":true},{"IsUnlocked":false},{"IsUnlocked":false},{"IsUnlocked":true},{"IsUnlocked":false},{"IsUnlocked":false}]""",
            DataRig.ReadFile(PrefsPath).Strings["SkinItemsData"]);
        using (var rig = new DataRig(PrefsPath, skinsPerPage: [4, 2]))
        {
            Assert.Equal([true, false, false, true, false, false], rig.Data!.SkinItemsData.Select(s => s.IsUnlocked));
        }
    }

    [Fact]
    public void AnUnlockOfNoStoredSkin_IsReported_AndSavesNothing()
    {
        using var rig = new DataRig(PrefsPath, skinsPerPage: [2]);

        // The two configured skins have the indexes 0 and 1, so 7 matches no entry. The report
        // must name the number, and the missing key shows that the list was not written as a side
        // effect.
        rig.UnlockSkin(7);

        Assert.Single(rig.Scope.Errors, e => e.Contains("7", StringComparison.Ordinal));
        Assert.False(rig.Prefs.HasKey(PrefsNames.SKIN_ITEMS));
    }

    [Fact]
    public void SettingAValueItAlreadyHas_WritesNothing()
    {
        using var rig = new DataRig(PrefsPath);
        var data = rig.Data!;
        // Brings the store to a known state first: money at 120, the upgrade list written once,
        // and everything flushed so that nothing is pending.
        data.Money.Value = 120;
        data.OnUpgrade.Execute(Unit.Default);
        rig.Save();
        // The time is kept as well as the text, because rewriting the file with the same content
        // would leave the text equal.
        var written = File.GetLastWriteTimeUtc(PrefsPath);
        string text = File.ReadAllText(PrefsPath);

        // Each value set here equals the present one: 120 from above, true for sound and vibration
        // by default, and 0 for an upgrade never bought. Executing the upgrade command again
        // yields the same list text, which must not mark the store dirty either.
        data.Money.Value = 120;
        data.SoundEnabled.Value = true;
        rig.Vibrations!.VibrationsEnabled.Value = true;
        data.OnUpgrade.Execute(Unit.Default);
        data.UpgradeLevels[1] = 0;

        Assert.False(rig.Prefs.IsDirty);
        // Gives the engine loop a few frames in which it could start a save of its own.
        rig.Scope.Step(3);

        // Waits for a background write, if the loop had started one.
        rig.Save();
        Assert.Equal(text, File.ReadAllText(PrefsPath));
        Assert.Equal(written, File.GetLastWriteTimeUtc(PrefsPath));
    }

    [Fact]
    public void ResetData_EmptiesTheWholeStore_AndTheNextStartIsAFirstStart()
    {
        using (var rig = new DataRig(PrefsPath))
        {
            var data = rig.Data!;
            data.Money.Value = 500;
            data.UpgradeLevels[2] = 4;
            data.OnUpgrade.Execute(Unit.Default);
            rig.UnlockSkin(1);
            // A key outside the player data's own, to show that the reset clears the whole store
            // and not just the manager's keys.
            rig.Prefs.SetInt("qualitySettings", 2);
            Utils.App.GdprConsent = true;

            data.ResetData.Execute(Unit.Default);

            Assert.Empty(rig.Prefs.Keys);
            // The reset empties the store but leaves the live values alone: money is still 500 in
            // memory until the next start.
            Assert.Equal(500, data.Money.Value);
        }

        // Still empty after the rig has closed, so shutting down did not write the 500 back.
        var (ints, strings) = DataRig.ReadFile(PrefsPath);
        Assert.Empty(ints);
        Assert.Empty(strings);
        using (var rig = new DataRig(PrefsPath))
        {
            var data = rig.Data!;
            Assert.Equal((0, true), (data.Money.Value, data.VibrationEnabled.Value));
            Assert.Equal([0, 0, 0], data.UpgradeLevels);
            // Skin 1 was unlocked before the reset, so false at index 1 shows that the unlock is
            // gone.
            Assert.Equal([true, false], data.SkinItemsData.Take(2).Select(s => s.IsUnlocked));
            Assert.Equal(s_scalarKeys.Order(), rig.Prefs.Keys.Order());
        }
    }

    [Fact]
    public void MissingUpgrades_WithFourConfigured_AreFourZeros_RebuiltAtEveryStart()
    {
        using (var rig = new DataRig(PrefsPath, upgrades: 3))
        {
            Assert.Equal([0, 0, 0], rig.Data!.UpgradeLevels);
        }

        // The first run never executed the upgrade command, so no list was stored and the length
        // comes from the configuration of this start: four zeros, not the three of the run before.
        using (var rig = new DataRig(PrefsPath, upgrades: 4))
        {
            Assert.Equal([0, 0, 0, 0], rig.Data!.UpgradeLevels);
            Assert.False(rig.Prefs.HasKey(PrefsNames.UPGRADES));
        }
    }

    /// <summary>
    /// The rows cover text that cannot be parsed, JSON of the wrong shape, and elements of the
    /// wrong type or null. Both lists must react alike, each under its own key.
    /// </summary>
    [Theory]
    [InlineData(PrefsNames.UPGRADES, "[1,2")]
    [InlineData(PrefsNames.UPGRADES, "[1,\"two\",3]")]
    [InlineData(PrefsNames.UPGRADES, "null")]
    [InlineData(PrefsNames.UPGRADES, "")]
    [InlineData(PrefsNames.SKIN_ITEMS, "{\"IsUnlocked\":true}")]
    [InlineData(PrefsNames.SKIN_ITEMS, "[{\"IsUnlocked\":1}]")]
    [InlineData(PrefsNames.SKIN_ITEMS, "[{\"IsUnlocked\":true},null]")]
    [InlineData(PrefsNames.SKIN_ITEMS, "garbage")]
    public void StoredListThatIsNotValid_IsReportedOnce_UsesTheDefaults_AndStaysUntilItsTriggerWrites(string key, string stored)
    {
        DataRig.WriteFile(PrefsPath, strings: new Dictionary<string, string> { [key] = stored });
        using (var rig = new DataRig(PrefsPath, upgrades: 3, skinsPerPage: [3]))
        {
            var data = rig.Data!;
            // Exactly one error, although the other list has no key at all: a missing list is a
            // normal first start and is not reported.
            Assert.Single(rig.Scope.Errors);
            Assert.Contains($"\"{key}\"", rig.Scope.Errors.Single(), StringComparison.Ordinal);
            Assert.Empty(rig.Scope.Exceptions);
            Assert.Equal([0, 0, 0], data.UpgradeLevels);
            Assert.Equal([true, false, false], data.SkinItemsData.Select(s => s.IsUnlocked));
            // Even an explicit save keeps the unreadable text on disk, because falling back to the
            // defaults does not count as a change.
            rig.Save();
            Assert.Equal(stored, DataRig.ReadFile(PrefsPath).Strings[key]);

            // Each list is replaced only by its own trigger, and what is written starts from the
            // defaults. Unlocking skin 2 therefore stores true, false, true.
            if (key == PrefsNames.UPGRADES)
            {
                data.OnUpgrade.Execute(Unit.Default);
                Assert.Equal("[0,0,0]", rig.Prefs.GetString(key));
            }
            else
            {
                rig.UnlockSkin(2);
                Assert.Equal("""[{"IsUnlocked":true},{"IsUnlocked":false},{"IsUnlocked":true}]""", rig.Prefs.GetString(key));
            }
        }
    }

    /// <summary>
    /// Shorter lists are filled from the defaults and longer ones are kept whole: with three
    /// upgrades, [1] loads as 1,0,0, while five stored levels all stay. An entry that is present
    /// but empty, {}, reads as locked even at index 0, whereas a missing index 0 takes the unlocked
    /// default.
    /// </summary>
    [Theory]
    [InlineData(PrefsNames.UPGRADES, "[1]", "1,0,0")]
    [InlineData(PrefsNames.UPGRADES, "[]", "0,0,0")]
    [InlineData(PrefsNames.UPGRADES, "[1,0,1,4,5]", "1,0,1,4,5")]
    [InlineData(PrefsNames.SKIN_ITEMS, "[{\"IsUnlocked\":true},{\"IsUnlocked\":true}]", "True,True,False,False")]
    [InlineData(PrefsNames.SKIN_ITEMS, "[]", "True,False,False,False")]
    [InlineData(PrefsNames.SKIN_ITEMS, "[{},{\"IsUnlocked\":true},{},{},{\"IsUnlocked\":true}]", "False,True,False,False,True")]
    public void StoredListOfAnotherLength_IsPaddedWithDefaultsOrKept_InMemoryOnly(string key, string stored, string loaded)
    {
        DataRig.WriteFile(PrefsPath, strings: new Dictionary<string, string> { [key] = stored });
        using var rig = new DataRig(PrefsPath, upgrades: 3, skinsPerPage: [4]);
        var data = rig.Data!;

        var values = key == PrefsNames.UPGRADES ? data.UpgradeLevels.Select(v => v.ToString(System.Globalization.CultureInfo.InvariantCulture)) : data.SkinItemsData.Select(s => s.IsUnlocked.ToString());
        Assert.Equal(loaded, string.Join(",", values));
        Assert.Empty(rig.Scope.Errors);
        Assert.Equal(stored, rig.Prefs.GetString(key));
    }

    /// <summary>
    /// In the first row 99 drops to 1, -5 rises to 0 and the missing third level becomes 0. In the
    /// second row 2 drops to 1 and -1 rises to 0, but 7 stays because index 3 has no configured
    /// upgrade to limit it.
    /// </summary>
    [Theory]
    [InlineData("[99,-5]", "1,0,0")] // each of the rig's upgrades has one price: levels 0 and 1
    [InlineData("[2,1,-1,7]", "1,1,0,7")]
    public void StoredUpgradeLevelsOutOfRange_AreKeptInRangeInMemory_SaidOnce_AndTheTextStays(string stored, string loaded)
    {
        DataRig.WriteFile(PrefsPath, strings: new Dictionary<string, string> { [PrefsNames.UPGRADES] = stored });
        using var rig = new DataRig(PrefsPath, upgrades: 3);

        Assert.Equal(loaded, string.Join(",", rig.Data!.UpgradeLevels));
        // One warning covers the list, although each row has two levels out of range.
        Assert.Single(rig.Scope.Logs, l => l.Type == LogType.Warning && l.Message.Contains("\"upgradeLevels\"", StringComparison.Ordinal));
        Assert.Empty(rig.Scope.Errors);
        Assert.Equal(stored, rig.Prefs.GetString(PrefsNames.UPGRADES));
    }

    [Fact]
    public void Disabled_WithdrawsTheContract_AndSavesNothingMore()
    {
        using var rig = new DataRig(PrefsPath);
        var data = rig.Data!;

        rig.Manager.Enabled = false;
        // The reference taken earlier still accepts values, but they no longer reach the store,
        // which keeps the 0 written at the start.
        data.Money.Value = 999;

        Assert.Null(App.Common.Resolve<CData>());
        Assert.Equal(0, rig.Prefs.GetInt(PrefsNames.MONEY));
    }

    [Fact]
    public void DisabledWhileWaitingForTheCollection_NeverBinds()
    {
        // Without the collection the saving has not begun. Adding it after the manager is disabled
        // must not start it, so the store stays empty.
        using var rig = new DataRig(PrefsPath, withCollection: false);
        rig.Manager.Enabled = false;

        rig.AddCollection();

        Assert.Empty(rig.Prefs.Keys);
        Assert.Null(App.Common.Resolve<CData>());
    }

    /// <summary>
    /// A null row leaves the key unset, so noKeyResult decides. Every row with a stored number
    /// passes the opposite of the expected result as noKeyResult, so wrongly falling back to it
    /// would fail.
    /// </summary>
    [Theory]
    [InlineData(null, true, true)]
    [InlineData(null, false, false)]
    [InlineData(0, true, false)]
    [InlineData(1, false, true)]
    [InlineData(5, false, true)]
    [InlineData(-1, false, true)]
    public void BoolsInPrefs_AreAnyNonZeroInt_OrTheDefaultWhenMissing(int? stored, bool noKeyResult, bool expected)
    {
        using var rig = new DataRig(PrefsPath);
        if (stored is int value)
        {
            rig.Prefs.SetInt("flag", value);
        }

        Assert.Equal(expected, rig.Manager.GetBoolFromPrefs("flag", noKeyResult));
        rig.Manager.SetBoolToPrefs("flag", expected);
        // The fallback 7 is neither 0 nor 1, so a write that never happened cannot pass. Writing
        // also normalises: a flag read from 5 is stored back as 1.
        Assert.Equal(expected ? 1 : 0, rig.Prefs.GetInt("flag", 7));
    }

    /// <summary>
    /// In the first row plain int addition would wrap to a negative number, since the sum is 5
    /// above int.MaxValue; the second row mirrors this below int.MinValue.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 5, 10, int.MaxValue)]
    [InlineData(int.MinValue + 5, -10, int.MinValue)]
    [InlineData(100, -30, 70)]
    public void MoneyAndLevelSums_SaturateInsteadOfWrapping(int start, int added, int expected)
    {
        using var rig = new DataRig(PrefsPath);
        var data = rig.Data!;
        data.Money.Value = start;
        data.CurrentLevelNumber.Value = start;

        data.AddMoney(added);
        data.AddLevels(added);

        Assert.Equal((expected, expected), (data.Money.Value, data.CurrentLevelNumber.Value));
        Assert.Equal(expected, rig.Prefs.GetInt(PrefsNames.MONEY));
    }

    [Fact]
    public void NegativeValues_AreStoredAndLoadedUnchanged()
    {
        using (var rig = new DataRig(PrefsPath))
        {
            rig.Data!.CurrentLevelNumber.Value = -3;
        }

        using (var rig = new DataRig(PrefsPath))
        {
            // Unlike upgrade levels, the level number is not forced into a range, and loading -3
            // logs neither a warning nor an error.
            Assert.Equal(-3, rig.Data!.CurrentLevelNumber.Value);
            Assert.DoesNotContain(rig.Scope.Logs, l => l.Type != LogType.Log);
        }
    }
}
