/*
 * Checks the level flow for leaks by playing six rounds on one short level and counting transforms
 * and live subscriptions after each. Every round ends with a load, so all counts are taken at the
 * same point of the flow. The first round serves as the baseline and the later ones must match it
 * exactly.
 */
using System.Numerics;
using ChromaRoll.Content.LevelAssembly;
using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Templates;
using ChromaRoll.Gameplay;
using ChromaRoll.Gameplay.Configuration;
using ChromaRoll.Graphics.Quality;
using ChromaRoll.Managers.Collection;
using ChromaRoll.Managers.Config;
using ChromaRoll.Tests.Gameplay;
using R3;

namespace ChromaRoll.Tests.Managers.Game;

public sealed class MGameLifetimeTests
{
    /// <summary>Level after level through the flow, won and failed, nothing piles up: not scene objects, not subscriptions.</summary>
    [Fact]
    public void LevelsPlayedThroughTheFlow_LeaveNoSceneObjectsOrSubscriptionsBehind()
    {
        var kit = new LevelKit(GameplayRig.s_colors);
        // The level is kept short: ball and collectable share a colour, and the wall trigger
        // stands at distance 6 on a 60 unit track, so a round can be won within a few hundred
        // steps.
        var level = new Template("Short", root =>
        {
            var track = LevelParts.Track(root.Transform, [Vector3.Zero, new Vector3(0f, 0f, 60f)], 4f, kit);
            var ball = LevelParts.Ball(root.Transform, track, ColorCode.Yellow, kit);
            LevelParts.Collectable(root.Transform, track.SplinePath!, 2f, 0f, ColorCode.Yellow, kit);
            LevelParts.MarkerTrigger(root.Transform, "Wall", TrackPose.At(track.SplinePath!, 6f).Position, Quaternion.Identity, new Vector3(6f, 4f, 0.5f));
            LevelParts.Level(root, ball, track);
        });
        var config = new GameConfig(
            new CoreConfig { PlayerConfig = new PlayerConfig { Colors = GameplayRig.s_colors }, LevelFiles = ["l.json"], LevelRewards = [10], Levels = [level], WinDelayTime = 0.2f },
            new ColorConfig { ColorSchemes = [new Scheme { BgColor = Color.White, FogColor = Color.Gray }] },
            [new CollectionConfig { SkinItemConfigs = [new SkinItemConfig { Preview = "a" }], SkinPrices = [1] }],
            new UpgradesConfig(),
            new QualityConfig());
        using var rig = new GameFlowRig(config: config);
        rig.AddGameplay().Enabled = false;
        rig.FinishLoadingQueue();

        var after = new List<(int Objects, int Subscriptions)>();
        for (int round = 0; round < 6; round++)
        {
            rig.Log.Clear();
            rig.Game.StartGameplay.Execute(Unit.Default);
            // Even rounds are won by playing on, odd ones are failed by command after 20 steps, so
            // both ways out of a level are covered. Rounds 0, 2 and 4 are the wins, which is why
            // the count ends at 3.
            if (round % 2 == 0)
            {
                Assert.True(rig.Scope.Host.StepUntil(() => rig.Log.Contains("win screen"), 600), $"Round {round} was not won.");
                rig.Game.LoadNextLevel.Execute(Unit.Default);
            }
            else
            {
                rig.Scope.Step(20);
                rig.Game.OnLevelCompleted.Execute(false);
                rig.Game.RestartLevel.Execute(false);
            }

            rig.StepPastLoad();
            rig.Scope.Step(5);
            after.Add((SceneObjects(rig), SubscriptionLifetimeTests.LiveSubscriptions(rig.Scope.Runtime)));
        }

        // If nothing were subscribed, equal counts of zero would pass without proving anything.
        Assert.True(after[0].Subscriptions > 0, "Nothing holds a subscription: the count cannot judge this run.");
        Assert.All(after.Skip(1), counts => Assert.Equal(after[0], counts));
        Assert.Equal(3, rig.Data.CurrentLevelNumber.Value);
        Assert.Empty(rig.Scope.Exceptions);
    }

    /// <summary>
    /// Inactive objects are included, so instances parked in a pool count as well. Distinct keeps
    /// the persistent scene from being counted twice if it is also among the loaded ones.
    /// </summary>
    private static int SceneObjects(GameFlowRig rig)
    {
        var scenes = rig.Scope.Runtime.Scenes;
        return scenes.LoadedScenes.Append(scenes.PersistentScene).Distinct()
            .Sum(scene => scene.RootObjects.Sum(root => root.GetComponentsInChildren<Transform>(includeInactive: true).Count));
    }
}
