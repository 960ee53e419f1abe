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
        int expectedMoney = 0;
        for (int level = 0; level < 3; level++)
        {
            Assert.Equal(level, rig.LvlNum);
            Assert.Equal(rig.Manager.Transform, rig.Game.CurrentLevel.Value!.Transform.Parent);
            rig.Log.Clear();

            // The lobby's play.
            rig.Game.StartGameplay.Execute(Unit.Default);
            Assert.True(rig.Scope.Host.StepUntil(() => rig.Log.Contains("win screen") || rig.Log.Contains("fail screen"), 60 * 90), $"Level {level + 1} never ended.");
            Assert.Equal("win screen", rig.Log.Last(l => l.EndsWith(" screen", StringComparison.Ordinal)));

            // The win screen's continue.
            rig.Game.LoadNextLevel.Execute(Unit.Default);
            expectedMoney += config.Core.LevelRewards[Math.Min(config.Core.LevelRewards.Length - 1, level)];
            rig.StepPastLoad();
            Assert.Equal(expectedMoney, rig.Data.Money.Value);
            Assert.Equal(level + 1, rig.Data.CurrentLevelNumber.Value);
            Assert.Contains("rate-us check", rig.Log);
        }

        Assert.Equal(3, rig.LvlNum);
        Assert.Empty(rig.Scope.Errors);
        Assert.Empty(rig.Scope.Exceptions);
    }
}
