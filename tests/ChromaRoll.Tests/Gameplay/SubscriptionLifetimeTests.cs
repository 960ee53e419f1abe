using ChromaRoll.Content.LevelAssembly;
using ChromaRoll.Ecs;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Gameplay;
using R3;

namespace ChromaRoll.Tests.Gameplay;

public sealed class SubscriptionLifetimeTests
{
    /// <summary>
    /// Judged by what the owners themselves hold (every system's groups and every live entity
    /// component's group), not by R3's process-wide tracker, so every run decides.
    /// </summary>
    [Fact]
    public void NoSubscriptionOutlivesItsLevel()
    {
        using var rig = new GameplayRig();
        rig.Step(5);
        int before = LiveSubscriptions(rig);
        Assert.True(before > 0, "The systems hold no subscriptions at all: the count cannot judge this run.");

        var during = new List<int>();
        var after = new List<int>();
        for (int round = 0; round < 3; round++)
        {
            during.Add(PlayAndUnload(rig));
            after.Add(LiveSubscriptions(rig));
        }

        // A level adds subscriptions of its own while it runs; all of them end with it.
        Assert.All(during, count => Assert.True(count > before, $"A running level held {count} subscriptions, no more than the {before} without one: the count cannot see a level's subscriptions."));
        Assert.Equal([before, before, before], after);
    }

    [Fact]
    public void ALeakedLevelSubscription_FailsTheCount()
    {
        using var rig = new GameplayRig();
        rig.Step(5);
        int before = LiveSubscriptions(rig);

        // What a leak looks like: a per-level subscription added to a system's lifetime group.
        rig.PlayerSystem.LifetimeDisposables.Add(rig.Game.StartGameplay.Subscribe(_ => { }));
        PlayAndUnload(rig);

        Assert.Equal(before + 1, LiveSubscriptions(rig));
    }

    /// <summary>Plays a level to its end and unloads it; returns the subscriptions held while it ran.</summary>
    private static int PlayAndUnload(GameplayRig rig)
    {
        rig.Load(l =>
        {
            LevelParts.Collectable(l.Parent, l.Spline, 2f, 0f, ColorCode.Yellow, l.Kit);
            LevelParts.Tree(l.Parent, TrackPose.At(l.Spline, 4f).Position, System.Numerics.Quaternion.Identity, 0.05f, 2f, 3, l.Kit);
            LevelParts.Building(l.Parent, BuildingPieces.Prepare(new System.Numerics.Vector3(3f), 6, 1, ChromaRoll.Engine.Graphics.Color.White, ChromaRoll.Engine.Graphics.Color.Gray), new System.Numerics.Vector3(0f, 0f, 80f), System.Numerics.Quaternion.Identity, l.Kit);
            l.Marker("Wall", 6f);
        });
        rig.Start();
        rig.Step(10);
        int during = LiveSubscriptions(rig);
        rig.StepUntil(() => rig.Completed.Count > 0, 400);
        rig.Completed.Clear();
        rig.Game.LoadNextLevel.Execute(Unit.Default);
        SceneObject.Destroy(rig.Level!.Root);
        rig.Step(2);
        return during;
    }

    private static int LiveSubscriptions(GameplayRig rig) => LiveSubscriptions(rig.Runtime);

    /// <summary>What every system and every live entity component holds now, in every scene.</summary>
    internal static int LiveSubscriptions(ChromaRoll.Engine.EngineRuntime runtime)
    {
        int count = 0;
        foreach (var scene in runtime.Scenes.LoadedScenes.Append(runtime.Scenes.PersistentScene).Distinct())
        {
            foreach (var root in scene.RootObjects)
            {
                foreach (var system in root.GetComponentsInChildren<OnEntitySystem>(includeInactive: true))
                {
                    count += system.LiveSubscriptionCount;
                }

                foreach (var component in root.GetComponentsInChildren<EntityComponent>(includeInactive: true))
                {
                    count += component.LifetimeDisposables.Count;
                }
            }
        }

        return count;
    }
}
