/*
 * Exercises the game flow manager through GameFlowRig, where screens, fades and checks leave short
 * entries in a shared log, so a test can compare the order of effects as one list. Most tests
 * build a rig, finish the loading queue, clear the log, execute commands on the manager's contract
 * and then call StepPastLoad, because a load after the queue takes effect only some steps later.
 * The saved level count in rig.Data drives everything: the level index, the colour scheme and the
 * reward are derived from it. Level templates are named after their index, so comparing LevelName
 * with LvlNum proves that the right level was built.
 */
using ChromaRoll.Application;
using ChromaRoll.Gameplay;
using ChromaRoll.Managers;
using ChromaRoll.Managers.Game;
using R3;

namespace ChromaRoll.Tests.Managers.Game;

public sealed class MGameFlowTests
{
    /// <summary>
    /// With registerAll off, the test hands over the awaited contracts in stages and checks after
    /// each stage how far the start has come. The level has to exist before the game contract is
    /// published, so whoever resolves CGame finds CurrentLevel already set.
    /// </summary>
    [Fact]
    public void Start_WaitsInOrder_BuildsTheFirstLevelBeforeRegistering_AndOnlyAfterTheCollection()
    {
        using var rig = new GameFlowRig(registerAll: false);
        rig.Register(rig.Gui, rig.RateUs);
        Assert.Empty(rig.Log);
        Assert.Null(rig.Manager.Contract!.CurrentLevel.Value);

        // The quality manager is the last wait before the first level is built behind the loading screen.
        rig.Register(rig.Quality);
        Assert.Equal(["quality init"], rig.Log);
        Assert.Equal("L0", rig.Manager.Contract.CurrentLevel.Value?.SceneObject.Name);
        Assert.Same(rig.Manager.Transform, rig.Manager.Contract.CurrentLevel.Value!.Transform.Parent);
        // The level is built by now, but the contract stays unpublished until the collection
        // arrives.
        Assert.Null(App.Common.Resolve<CGame>());

        rig.Register(rig.Collection);
        Assert.Same(rig.Manager.Contract, App.Common.Resolve<CGame>());
        Assert.True(AnalyticsHelper.IsInitialized);

        // No fades and no screens until the queue has finished.
        rig.Scope.Step(60);
        Assert.Equal(["quality init"], rig.Log);
    }

    /// <summary>
    /// The log is cleared after construction, which leaves only what the end of the queue causes.
    /// The fade-out comes last, so the lobby and panels are in place before the picture clears.
    /// </summary>
    [Fact]
    public void LoadingQueueFinished_ShowsLobbyTopPanelAndCheats_ThenFadesOut()
    {
        using var rig = new GameFlowRig();
        rig.Log.Clear();
        rig.FinishLoadingQueue();
        Assert.True(rig.Manager.LoadingQueueFinished);
        Assert.Equal(["lobby", "top panel", "level text False", "cheats", "fade out 1"], rig.Log);
        Assert.Equal("L0", rig.LevelName);
    }

    /// <summary>
    /// The first load and an explicit restart both run against an empty level list. Each has to
    /// leave CurrentLevel null and report through the error log, without an exception.
    /// </summary>
    [Fact]
    public void AConfigurationWithoutLevels_LoadsNothing_AndSaysSoInsteadOfThrowing()
    {
        using var rig = new GameFlowRig(levels: 0, cyclingLevel: 0);
        rig.FinishLoadingQueue();
        rig.Game.RestartLevel.Execute(true);
        rig.StepPastLoad();

        Assert.Null(rig.Game.CurrentLevel.Value);
        Assert.Empty(rig.Scope.Exceptions);
        Assert.Contains(rig.Scope.Errors, e => e.Contains("no levels", StringComparison.Ordinal));
    }

    [Fact]
    public void StartGameplay_ShowsTheGameScreenAndTheLevelLabel()
    {
        using var rig = new GameFlowRig();
        rig.FinishLoadingQueue();
        rig.Log.Clear();
        rig.Game.StartGameplay.Execute(Unit.Default);
        Assert.Equal(["game screen", "settings False", "level text True"], rig.Log);
    }

    [Fact]
    public void LoadAfterTheQueue_FadesIn_WaitsASecond_SwapsBehindThePicture_ThenFadesOutAndShowsTheLobby()
    {
        using var rig = new GameFlowRig();
        rig.FinishLoadingQueue();
        var first = rig.Game.CurrentLevel.Value!;
        rig.Log.Clear();

        // The argument false repeats the current level index, while true computes it afresh from
        // the level count.
        rig.Game.RestartLevel.Execute(false);
        Assert.Equal(["close all but panels", "fade in 1"], rig.Log);
        // After 45 steps the old level is still current, and 10 steps later it has been replaced
        // and destroyed. The two checks bracket the swap, which must not happen while the level
        // can still be seen.
        rig.Scope.Step(45);
        Assert.Same(first, rig.Game.CurrentLevel.Value);

        rig.Scope.Step(10);
        Assert.NotSame(first, rig.Game.CurrentLevel.Value);
        Assert.True(first.SceneObject.IsDestroyed);
        Assert.Equal(["close all but panels", "fade in 1", "fade out 1", "settings True", "level text False", "lobby"], rig.Log);
        // Stage and reward belong to a single attempt, so a load has to put both back to their
        // starting values.
        Assert.Equal(GameStage.Scale, rig.Game.CurrentStage);
        Assert.Equal(0, rig.Game.CurrentReward.Value);
    }

    /// <summary>
    /// Counts 0 to 9 map straight to the ten levels. From count 10 on, the index is drawn from
    /// cyclingLevel up to the last level, here 3 to 9, so levels 0 to 2 do not come back.
    /// </summary>
    [Fact]
    public void TenLevelsCyclingFromThree_CountsZeroToNinePlayInOrder_ThenEveryLoadDrawsThreeToNine()
    {
        using var rig = new GameFlowRig(levels: 10, cyclingLevel: 3);
        rig.FinishLoadingQueue();
        // The level on screen before any win is recorded first, so 40 wins give 41 entries: ten in
        // order, then 31 drawn ones.
        var played = new List<int> { rig.LvlNum };
        for (int i = 0; i < 40; i++)
        {
            rig.Win();
            played.Add(rig.LvlNum);
            Assert.Equal($"L{rig.LvlNum}", rig.LevelName);
        }

        Assert.Equal(Enumerable.Range(0, 10), played.Take(10));
        var drawn = played.Skip(10).ToList();
        Assert.All(drawn, index => Assert.InRange(index, 3, 9));
        // The drawn entries must cover all seven indices from 3 to 9, which catches a range that
        // is one short at either end.
        Assert.Equal(Enumerable.Range(3, 7), drawn.Distinct().Order());
        Assert.Equal(40, rig.Data.CurrentLevelNumber.Value);
    }

    /// <summary>
    /// Counts within the list are used as the index, so 4 gives L4, and negative ones are raised to
    /// 0, so -3 gives L0.
    /// </summary>
    [Theory]
    [InlineData(-3, 0)]
    [InlineData(-1, 0)]
    [InlineData(0, 0)]
    [InlineData(4, 4)]
    public void FirstLevel_IsTheLevelCount_ANegativeCountPlaysTheFirstLevel(int count, int expected)
    {
        using var rig = new GameFlowRig(levels: 10, cyclingLevel: 3, levelCount: count);
        Assert.Equal(expected, rig.LvlNum);
        Assert.Equal($"L{expected}", rig.LevelName);
    }

    /// <summary>
    /// The reward index is capped at the last entry: index 1 pays 200, while index 5 is capped to 2
    /// and pays 300. Count 12 lies beyond the ten levels, so its level is drawn and cannot be
    /// predicted; -1 skips that check. The reward is still certain, because a drawn index of 3 to 9
    /// is past the end of the reward list.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 100)]
    [InlineData(1, 1, 200)]
    [InlineData(2, 2, 300)]
    [InlineData(5, 5, 300)]
    [InlineData(12, -1, 300)]
    public void Win_PaysTheRewardOfTheIndexJustWon_TheLastEntryBeyondTheList(int levelCount, int expectedIndex, int reward)
    {
        using var rig = new GameFlowRig(levels: 10, cyclingLevel: 3, rewards: [100, 200, 300], levelCount: levelCount);
        rig.FinishLoadingQueue();
        if (expectedIndex >= 0)
        {
            Assert.Equal(expectedIndex, rig.LvlNum);
        }

        // Starting from 7 shows that the reward is added to the balance and does not replace it.
        rig.Data.Money.Value = 7;
        rig.Win();
        Assert.Equal(7 + reward, rig.Data.Money.Value);
        Assert.Equal(levelCount + 1, rig.Data.CurrentLevelNumber.Value);
    }

    /// <summary>
    /// Count 10 is the first one whose level is drawn. A retry must keep that draw although it
    /// builds a new level object, otherwise failing would be a way to swap the level.
    /// </summary>
    [Fact]
    public void FailAndRetry_OfADrawnLevel_ReplaysTheSameIndex_TheDeveloperRestartDrawsAgain()
    {
        using var rig = new GameFlowRig(levels: 10, cyclingLevel: 3, levelCount: 10);
        rig.FinishLoadingQueue();
        var indices = new List<int>();
        for (int i = 0; i < 12; i++)
        {
            int before = rig.LvlNum;
            var level = rig.Game.CurrentLevel.Value;
            rig.FailAndRetry();
            Assert.Equal(before, rig.LvlNum);
            Assert.NotSame(level, rig.Game.CurrentLevel.Value);

            rig.Game.RestartLevel.Execute(true);
            rig.StepPastLoad();
            indices.Add(rig.LvlNum);
        }

        Assert.All(indices, index => Assert.InRange(index, 3, 9));
        // A single draw may repeat the previous index, so the test only asks for two different
        // values among twelve draws.
        Assert.True(indices.Distinct().Count() > 1, "The developer restart never drew a different level.");
        // Neither a retry nor a developer restart counts as a win, so progress and money stay
        // untouched.
        Assert.Equal(10, rig.Data.CurrentLevelNumber.Value);
        Assert.Equal(0, rig.Data.Money.Value);
    }

    /// <summary>
    /// Writing the count does not change the loaded level by itself; the restart with true reads it
    /// again. Count 6 then gives index 6, and -2 is raised to 0.
    /// </summary>
    [Fact]
    public void DeveloperNextLevel_RecomputesFromTheChangedCount()
    {
        using var rig = new GameFlowRig(levels: 10, cyclingLevel: 3);
        rig.FinishLoadingQueue();
        rig.Data.CurrentLevelNumber.Value = 6;
        rig.Game.RestartLevel.Execute(true);
        rig.StepPastLoad();
        Assert.Equal(6, rig.LvlNum);
        rig.Data.CurrentLevelNumber.Value = -2;
        rig.Game.RestartLevel.Execute(true);
        rig.StepPastLoad();
        Assert.Equal(0, rig.LvlNum);
    }

    /// <summary>
    /// The scheme index is the count modulo the number of schemes: counts 0 to 4 with three schemes
    /// give 0, 1, 2, 0, 1. Using only two levels makes the sequences differ, so a scheme tied to
    /// the level index would fail here.
    /// </summary>
    [Fact]
    public void Scheme_FollowsTheLevelCount_MovesOnAfterAWin_AndWraps()
    {
        using var rig = new GameFlowRig(levels: 2, cyclingLevel: 0, schemes: 3);
        rig.FinishLoadingQueue();
        var seen = new List<int> { Array.IndexOf(rig.Schemes, rig.Game.CurrentColorScheme.Value) };
        for (int i = 0; i < 4; i++)
        {
            rig.Win();
            seen.Add(Array.IndexOf(rig.Schemes, rig.Game.CurrentColorScheme.Value));
        }

        Assert.Equal([0, 1, 2, 0, 1], seen);

        // A retry keeps the scheme: it follows the count, which only a win raises.
        rig.FailAndRetry();
        Assert.Same(rig.Schemes[1], rig.Game.CurrentColorScheme.Value);
    }

    /// <summary>
    /// In C#, -1 % 3 is -1, which is no valid array index. The remainder has to be shifted into 0
    /// to 2, which gives 2.
    /// </summary>
    [Fact]
    public void Scheme_OfANegativeCount_IsTheNonNegativeRemainder()
    {
        using var rig = new GameFlowRig(schemes: 3, levelCount: -1);
        Assert.Same(rig.Schemes[2], rig.Game.CurrentColorScheme.Value);
    }

    [Fact]
    public void RateUsCheck_RunsOncePerWin_WhenTheLobbyIsShown_NeverAfterARetry()
    {
        using var rig = new GameFlowRig();
        rig.FinishLoadingQueue();
        rig.Log.Clear();

        rig.Game.OnLevelCompleted.Execute(true);
        rig.Game.LoadNextLevel.Execute(Unit.Default);
        // LoadNextLevel only raises the flag. The check runs once the next lobby is shown, and
        // clears the flag so that later retries do not prompt again.
        Assert.True(rig.Manager.NeedCheckRateUs);
        Assert.DoesNotContain("rate-us check", rig.Log);
        rig.StepPastLoad();
        Assert.Equal(1, rig.Log.Count(l => l == "rate-us check"));
        // The entry directly before the check must be the lobby, since the prompt belongs on top
        // of it.
        Assert.Equal("lobby", rig.Log[rig.Log.IndexOf("rate-us check") - 1]);
        Assert.False(rig.Manager.NeedCheckRateUs);

        rig.FailAndRetry();
        rig.FailAndRetry();
        Assert.Equal(1, rig.Log.Count(l => l == "rate-us check"));

        rig.Win();
        Assert.Equal(2, rig.Log.Count(l => l == "rate-us check"));
    }

    [Fact]
    public void LevelCompleted_ShowsTheResultScreen()
    {
        using var rig = new GameFlowRig();
        rig.FinishLoadingQueue();
        rig.Log.Clear();
        rig.Game.OnLevelCompleted.Execute(true);
        rig.Game.OnLevelCompleted.Execute(false);
        Assert.Equal(["win screen", "fail screen"], rig.Log);
    }

    /// <summary>
    /// Destroying a level destroys its children too, so pooled instances parented to it would be
    /// lost with it. Completing the level therefore despawns what is still out and moves it under
    /// the pool's root before any load can begin.
    /// </summary>
    [Fact]
    public void LevelCompleted_TakesPooledInstancesOutOfTheLevel_SoTheyOutliveItsDestruction()
    {
        using var rig = new GameFlowRig();
        rig.FinishLoadingQueue();
        var pool = rig.Scope.Runtime.Pools[rig.Manager.SpawnPoolName];
        var template = new ChromaRoll.Engine.Templates.Template("Spark", _ => { });
        var level = rig.Game.CurrentLevel.Value!;
        var taken = pool.Spawn(template, level.Transform);
        var spare = pool.Spawn(template, level.Transform);
        // One instance is already free and the other still spawned when the level ends, so both
        // states are covered.
        pool.Despawn(spare);

        rig.Game.OnLevelCompleted.Execute(false);
        Assert.Same(pool.Root.Transform, taken.Transform.Parent);
        Assert.Same(pool.Root.Transform, spare.Transform.Parent);
        Assert.Empty(pool.Spawned);
        Assert.Equal(2, pool.FreeCount(template));

        rig.Game.RestartLevel.Execute(false);
        rig.StepPastLoad();
        Assert.True(level.SceneObject.IsDestroyed);
        Assert.False(taken.IsDestroyed);
        // The instance that was out when the level ended is handed out again, which proves it is
        // still usable.
        Assert.Same(taken, pool.Spawn(template));
    }

    /// <summary>
    /// Analytics lines number levels from one, so count 2 is reported as level 3. LoadNextLevel
    /// raises the count to 3 before its line is written, hence player level 4.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Analytics_WritesOneErrorLinePerPoint_OnlyWhenSwitchedOn(bool on)
    {
        using var rig = new GameFlowRig(levelCount: 2);
        rig.FinishLoadingQueue();
        AnalyticsHelper.Track.LogToConsole = on;
        try
        {
            rig.Scope.Logs.Clear();
            rig.Game.StartGameplay.Execute(Unit.Default);
            rig.Game.OnLevelCompleted.Execute(false);
            rig.Game.LoadNextLevel.Execute(Unit.Default);
            string[] expected = on ? ["[Analytics] Level Start 3", "[Analytics] Level Fail 3", "[Analytics] Player level 4"] : [];
            Assert.Equal(expected, rig.Scope.Errors);
        }
        finally
        {
            // The switch is static and would otherwise stay on for tests that run later.
            AnalyticsHelper.Track.LogToConsole = false;
        }
    }

    [Fact]
    public void AfterARestart_TheGameGoesOnFromTheSavedCountAndMoney()
    {
        string directory = Path.Combine(Path.GetTempPath(), "chromaroll-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(directory);
        string prefs = Path.Combine(directory, "prefs.json");
        try
        {
            Dictionary<string, string> saved;
            // The rig has to be disposed before the file is read again, because closing is part of
            // what is tested. Two wins pay 100 + 200 and raise the count to 2, and the retry adds
            // nothing.
            using (var rig = new GameFlowRig(rewards: [100, 200, 300], prefsPath: prefs))
            {
                rig.FinishLoadingQueue();
                rig.Win();
                rig.Win();
                rig.FailAndRetry();
                saved = Snapshot(rig.Scope.Runtime.Preferences);
            }

            // Closing kept every value the game had stored.
            Assert.Contains("CurrentLevelNumber", saved.Keys);
            Assert.Contains("Money", saved.Keys);
            Assert.Equal(saved, Snapshot(new ChromaRoll.Engine.Preferences.PreferencesStore(prefs, new ChromaRoll.Engine.Logging.EngineLog())));

            using var restarted = new GameFlowRig(rewards: [100, 200, 300], prefsPath: prefs);
            Assert.Equal(2, restarted.Data.CurrentLevelNumber.Value);
            Assert.Equal(300, restarted.Data.Money.Value);
            Assert.Equal(2, restarted.LvlNum);
            Assert.Equal("L2", restarted.LevelName);
        }
        finally
        {
            Directory.Delete(directory, recursive: true);
        }
    }

    /// <summary>
    /// Stored values are strings or integers. Keys without text are read as integers and formatted
    /// with the invariant culture, so two stores can be compared as plain text.
    /// </summary>
    private static Dictionary<string, string> Snapshot(ChromaRoll.Engine.Preferences.PreferencesStore store) =>
        store.Keys.ToDictionary(k => k, k => store.GetString(k, "") is { Length: > 0 } text ? text : store.GetInt(k).ToString(System.Globalization.CultureInfo.InvariantCulture));

    [Fact]
    public void Disable_WithdrawsTheContractAndStopsHandlingCommands()
    {
        using var rig = new GameFlowRig();
        rig.FinishLoadingQueue();
        // The contract is kept in a local because it can no longer be resolved after the disable.
        // Commands executed on it must then have no effect, so the count stays 0 even after
        // LoadNextLevel.
        var game = rig.Game;
        rig.Manager.SceneObject.SetActive(false);
        Assert.Null(App.Common.Resolve<CGame>());
        rig.Log.Clear();
        game.OnLevelCompleted.Execute(true);
        game.LoadNextLevel.Execute(Unit.Default);
        rig.FinishLoadingQueue();
        rig.StepPastLoad();
        Assert.Empty(rig.Log);
        Assert.Equal(0, rig.Data.CurrentLevelNumber.Value);
    }
}
