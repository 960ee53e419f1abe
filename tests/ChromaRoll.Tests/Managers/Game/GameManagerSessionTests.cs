/*
 * Plays shipped levels through a LevelSession run by the game manager: a win, a fail with a retry,
 * and a second win. The test starts gameplay and issues the continue and restart commands itself,
 * while the bot plays the levels. Money and level numbers are compared around each command. A
 * second session then opens the same preferences file to show that the progress was saved.
 */
using ChromaRoll.Application;
using ChromaRoll.Content.Levels;
using ChromaRoll.Gameplay.Autoplay;
using ChromaRoll.Graphics;
using ChromaRoll.Gui;
using ChromaRoll.Managers;
using R3;

namespace ChromaRoll.Tests.Managers.Game;

/// <summary>The shipped levels in the level session whose game manager drives the flow, played by the bot.</summary>
public sealed class GameManagerSessionTests : IDisposable
{
    private const int c_MaxLevelFrames = 60 * 90;

    /// <summary>
    /// The test framework creates a new instance for each test, so each gets its own folder, which
    /// Dispose deletes.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("chromaroll-session-").FullName;

    [Fact]
    public void TheBot_WinsThroughTheGameManager_AFailRestartsTheSameLevel_AndTheProgressIsSavedToThePreferencesFile()
    {
        var (config, catalog) = LevelCatalog.LoadShipped();
        string prefs = Path.Combine(_folder, "prefs.json");
        int[] rewards = config.Core.LevelRewards;
        // Declared outside the session's block because the balance is compared again after that
        // session is gone.
        int money;
        using (var session = LevelSession.WithGameManager(config, catalog, prefs))
        {
            var game = session.Game;
            var data = session.Data;
            // With the game manager in charge of the levels, loading one directly is refused.
            Assert.Throws<InvalidOperationException>(() => session.Load(1));

            // The first level won: the win screen, then the continue pays its reward and counts it.
            Assert.Equal(0, game.LvlNum.Value);
            WinLevel(session);
            // Read after the level has ended, so money collected during play doesn't blur the
            // reward check.
            money = data.Money.Value;
            game.LoadNextLevel.Execute(Unit.Default);
            Assert.Equal(money + rewards[0], data.Money.Value);
            // The saved number rises with the command itself, while LvlNum is checked after the
            // swap has brought in the next level.
            Assert.Equal(1, data.CurrentLevelNumber.Value);
            session.StepPastLevelSwap();
            Assert.Equal(1, game.LvlNum.Value);
            Assert.Null(session.ResultScreen);

            // The second level failed part-way: the fail screen, and the retry builds the same level again, paying and counting nothing.
            var failed = session.Level!;
            game.StartGameplay.Execute(Unit.Default);
            session.Step(90);
            // A null result means that the level is still running after 90 frames, so the fail
            // comes from the command below and not from the bot's play.
            Assert.Null(session.Result);
            game.OnLevelCompleted.Execute(false);
            Assert.False(session.ResultScreen);
            money = data.Money.Value;
            game.RestartLevel.Execute(false);
            Assert.Equal(money, data.Money.Value);
            session.StepPastLevelSwap();
            Assert.Equal(1, game.LvlNum.Value);
            Assert.Equal(1, data.CurrentLevelNumber.Value);
            // A different object with the same name shows that the level was rebuilt, not kept or
            // replaced by the next one.
            Assert.NotSame(failed, session.Level);
            Assert.Equal(failed.SceneObject.Name, session.Level!.SceneObject.Name);

            // Won on the retry.
            WinLevel(session);
            money = data.Money.Value;
            game.LoadNextLevel.Execute(Unit.Default);
            // The index is capped at the last reward: with three rewards the second win pays entry
            // 1, with a single one it pays entry 0 again.
            Assert.Equal(money + rewards[Math.Min(rewards.Length - 1, 1)], data.Money.Value);
            Assert.Equal(2, data.CurrentLevelNumber.Value);
            session.StepPastLevelSwap();
            // Taken again after the swap, as the last balance the first session held; the reopened
            // one must match it.
            money = data.Money.Value;
            Assert.Empty(session.Errors);
        }

        // Nothing stays registered, so what the next session reads comes from the file it was given.
        Assert.Null(App.Common.Resolve<CData>());
        Assert.Null(App.Common.Resolve<CGame>());
        Assert.Null(App.Common.Resolve<CRateUs>());
        Assert.Null(App.Common.Resolve<CCollection>());
        Assert.Null(Modules.All.Resolve<CGUI>());
        Assert.Null(Modules.All.Resolve<CQM>());
        Assert.True(File.Exists(prefs));
        // Opened only after the first session is disposed, so 2 and the balance must come from the
        // file and not from contracts still registered.
        using var again = LevelSession.WithGameManager(config, catalog, prefs);
        Assert.Equal(2, again.Game.LvlNum.Value);
        Assert.Equal(2, again.Data.CurrentLevelNumber.Value);
        Assert.Equal(money, again.Data.Money.Value);
        Assert.Empty(again.Errors);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static void WinLevel(LevelSession session)
    {
        session.Game.StartGameplay.Execute(Unit.Default);
        // Checked before the result, so a level that doesn't finish within 5400 frames fails here
        // and isn't reported as lost.
        Assert.NotNull(session.PlayToEnd(c_MaxLevelFrames));
        Assert.True(session.Result, $"Level {session.Game.LvlNum.Value + 1} was lost.");
        Assert.True(session.ResultScreen);
    }
}
