/*
 * Plays the first three shipped levels from lobby to lobby with the autoplay bot and follows the
 * money through each of them. Money from diamonds arrives during play and the level reward on
 * continue, so the test reads the balance between the two.
 */
using ChromaRoll.Content.Levels;
using R3;

namespace ChromaRoll.Tests.Managers.Game;

/// <summary>The game manager around the shipped levels, played by the autoplay bot through the pointer.</summary>
public sealed class MGamePlayedFlowTests
{
    [Fact]
    public void TheBot_WinsLevelsOneToThree_ThroughLobbyPlayWinContinue_WithTheRewardsPaidAndTheCountRaised()
    {
        var (config, _) = LevelCatalog.LoadShipped();
        using var rig = new GameFlowRig(config: config);
        rig.AddGameplay();
        rig.FinishLoadingQueue();
        int diamonds = 0;
        int paid = 0;
        for (int level = 0; level < 3; level++)
        {
            Assert.Equal(level, rig.LvlNum);
            Assert.Equal(rig.Manager.Transform, rig.Game.CurrentLevel.Value!.Transform.Parent);
            rig.Log.Clear();

            // The lobby's play.
            rig.Game.StartGameplay.Execute(Unit.Default);
            // Waiting for either result screen lets a lost level fail at once in the next check
            // instead of using up all 5400 steps.
            Assert.True(rig.Scope.Host.StepUntil(() => rig.Log.Contains("win screen") || rig.Log.Contains("fail screen"), 60 * 90), $"Level {level + 1} never ended.");
            Assert.Equal("win screen", rig.Log.Last(l => l.EndsWith(" screen", StringComparison.Ordinal)));

            // The diamonds collected on the way have paid; the win screen's continue pays the level's reward on top.
            int beforeContinue = rig.Data.Money.Value;
            // Whatever exceeds the last known balance was collected in play: with 100 paid and 112
            // now, 12 came from diamonds.
            diamonds += beforeContinue - paid;
            rig.Game.LoadNextLevel.Execute(Unit.Default);
            paid = beforeContinue + config.Core.LevelRewards[Math.Min(config.Core.LevelRewards.Length - 1, level)];
            Assert.Equal(paid, rig.Data.Money.Value);
            rig.StepPastLoad();
            // The balance is compared again after the load, as the reward must be paid only once.
            Assert.Equal(paid, rig.Data.Money.Value);
            Assert.Equal(level + 1, rig.Data.CurrentLevelNumber.Value);
            Assert.Contains("rate-us check", rig.Log);
        }

        Assert.Equal(3, rig.LvlNum);
        Assert.True(diamonds > 0, "The bot collected no diamond in three levels.");
        Assert.Empty(rig.Scope.Errors);
        Assert.Empty(rig.Scope.Exceptions);
    }
}
