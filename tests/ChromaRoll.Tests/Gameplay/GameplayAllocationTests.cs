using System.Numerics;
using ChromaRoll.Content.LevelAssembly;
using ChromaRoll.Engine.Diagnostics;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Physics;
using ChromaRoll.Engine.Rendering;
using ChromaRoll.Engine.Splines;
using ChromaRoll.Gameplay;
using ChromaRoll.Gameplay.Configuration;
using ChromaRoll.Gameplay.Trees;

namespace ChromaRoll.Tests.Gameplay;

public sealed class GameplayAllocationTests
{
    [Fact]
    public void RunningLevel_AllocatesNothingPerStep_InTheScaleAndSpeedStages()
    {
        using var rig = new GameplayRig(new PlayerConfig { Colors = GameplayRig.s_colors, MinimumScale = 0.3f });
        rig.Load(l => LevelParts.Zone(l.Parent, l.Spline, 60f, 10f, l.Width, ZoneCode.Shrink, l.Kit), length: 400f);
        rig.Speeds.Capacity = 1000;
        rig.Start();
        rig.Step(60);

        long before = GC.GetAllocatedBytesForCurrentThread();
        rig.Step(100);
        long scale = GC.GetAllocatedBytesForCurrentThread() - before;

        rig.Game.CurrentStage = GameStage.Speed;
        rig.Step(5);
        before = GC.GetAllocatedBytesForCurrentThread();
        rig.Step(100);
        long speed = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(rig.PlayerSystem.IsControllable);
        Assert.Equal(105, rig.Speeds.Count);
        Assert.Equal((0L, 0L), (scale, speed));
    }

    [Fact]
    public void Pickups_AfterTheFirst_AllocateNothing()
    {
        // Growing restarts the ball's one scale tween and each picked collectable leaves the physics world.
        using var rig = new GameplayRig();

        // As after any earlier level, many bodies have left the world at once: the list Jitter's World.Remove grows has room.
        var earlier = new List<SceneObject>();
        for (int i = 0; i < 64; i++)
        {
            earlier.Add(rig.Scope.Object($"Earlier{i}"));
            earlier[^1].AddComponent<SphereCollider>();
        }

        earlier.ForEach(SceneObject.DestroyImmediate);

        rig.Load(l =>
        {
            for (int i = 0; i < 12; i++)
            {
                LevelParts.Collectable(l.Parent, l.Spline, 3f + (4f * i), 0f, ColorCode.Yellow, l.Kit);
            }
        });
        rig.Speeds.Capacity = 2000;
        rig.Start();
        rig.StepTo(5f);
        Assert.Equal(1, rig.Ball.ColorCollected.Value);

        // Jitter's step is left out: a new contact pair on the track allocates inside it.
        var profile = rig.Runtime.Profile;
        profile.Reset();
        profile.Enabled = true;
        for (int frame = 0; frame < 2000 && rig.Ball.SplineFollower!.Distance < 50f; frame++)
        {
            rig.Step();
        }

        profile.Enabled = false;
        var ours = Enum.GetValues<ProfilePhase>().Where(p => p != ProfilePhase.PhysicsJitter && profile.AllocatedBytes(p) != 0)
            .Select(p => (p, profile.AllocatedBytes(p)));
        Assert.True(profile.Frames > 100);
        Assert.Equal(12, rig.Ball.ColorCollected.Value);
        Assert.Empty(ours);
    }

    [Fact]
    public void TreeHits_AfterTheFirst_MakeNoBodiesTweensOrClosures()
    {
        using var rig = new GameplayRig(new PlayerConfig { Colors = GameplayRig.s_colors, MinimumScale = 0.05f });
        var trees = new List<CTree>();
        rig.Load(l =>
        {
            for (int i = 0; i < 6; i++)
            {
                trees.Add(LevelParts.Tree(l.Parent, TrackPose.At(l.Spline, i == 0 ? 6f : 30f + (8f * i)).Position, Quaternion.Identity, 0.01f, 2.5f, 6, l.Kit));
            }
        });
        rig.Speeds.Capacity = 2000;
        rig.Start();
        // The first tree is hit and its pieces hidden again before measuring.
        rig.StepUntil(() => !trees[0].SolidModel!.SceneObject.ActiveSelf);
        rig.Step(80);
        Assert.True(trees[1].SolidModel!.SceneObject.ActiveSelf);

        var profile = rig.Runtime.Profile;
        profile.Reset();
        profile.Enabled = true;
        for (int frame = 0; frame < 2000 && trees.Exists(t => t.SolidModel!.SceneObject.ActiveSelf); frame++)
        {
            rig.Step();
        }

        profile.Enabled = false;
        long ours = Enum.GetValues<ProfilePhase>().Where(p => p != ProfilePhase.PhysicsJitter).Sum(profile.AllocatedBytes);
        Assert.True(profile.Frames > 100);
        Assert.DoesNotContain(trees, t => t.SolidModel!.SceneObject.ActiveSelf);

        // Six pieces made bodies (about 1 KB each) and delayed calls when shown. A tree trigger's record of
        // what is inside it grew when the ball and its six pieces first showed up inside it (152 bytes a tree);
        // what is left is a pose and an event list growing once, as more pieces are awake at a time.
        Assert.Equal(0L, profile.AllocatedBytes(ProfilePhase.PhysicsTriggers));
        Assert.InRange(ours / 5, 0, 100);
    }
    [Fact]
    public void Burst_MovesAndPlaysTheFinishEffectMadeWithTheLevel()
    {
        // The effect and its particle room are made before play, so the burst only places and plays it.
        using var rig = new GameplayRig();
        rig.Load(l => l.Marker("Pit Death zone", 3f));
        var level = rig.Ball.Transform.Parent!;
        var before = FinishEffects(level);
        var effect = Assert.Single(before);
        var system = effect.GetComponent<ParticleSystem>()!;
        Assert.False(system.IsPlaying);

        rig.Start();
        rig.StepUntil(() => !rig.Ball.Model!.SceneObject.ActiveSelf);
        var at = rig.Ball.Transform.Position;
        rig.Step();

        Assert.Same(effect, Assert.Single(FinishEffects(level)));
        Assert.True(system.ParticleCount > 0);
        Assert.InRange(Vector3.Distance(rig.Ball.Body!.Position, effect.Transform.Position), 0f, 0.01f);
        Assert.Equal(new Vector3(rig.Ball.Transform.LocalScale.X), effect.Transform.LocalScale);
    }

    private static List<SceneObject> FinishEffects(Transform level) =>
        level.Children.Select(t => t.SceneObject).Where(o => o.Name.StartsWith("FinishFX", StringComparison.Ordinal)).ToList();
}
