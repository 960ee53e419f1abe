/*
 * Checks what happens when the ball runs into a tree: the solid model disappears, loose pieces
 * fly, and 1.5 seconds later they are hidden again. A hit is recognised by the solid model turning
 * inactive, and the pieces' state is read through Shown. The lifetime is counted in fixed steps of
 * 0.02 s, so 75 steps make one lifetime. Further tests cover a second entry, a collider that is
 * not the ball, and the single tween that each tree uses for hiding.
 */
using System.Numerics;
using ChromaRoll.Content.LevelAssembly;
using ChromaRoll.Engine.Physics;
using ChromaRoll.Engine.Rendering;
using ChromaRoll.Engine.Splines;
using ChromaRoll.Gameplay.Configuration;
using ChromaRoll.Gameplay.Trees;

namespace ChromaRoll.Tests.Gameplay;

public sealed class ESTreesTests
{
    // A hidden piece keeps its body; only its collider and renderer are off.
    private static bool Shown(Rigidbody piece) =>
        piece.GetComponent<Collider>()!.Enabled && piece.GetComponent<MeshRenderer>()!.Enabled;

    private static GameplayRig Rig() => new(new PlayerConfig { Colors = GameplayRig.s_colors, MinimumScale = 0.3f });

    [Fact]
    public void Hit_HidesTheSolidModel_ThrowsThePieces_AndHidesThem1point5SecondsLater()
    {
        using var rig = Rig();
        CTree? tree = null;
        rig.Load(l => tree = LevelParts.Tree(l.Parent, TrackPose.At(l.Spline, 4f).Position, Quaternion.Identity, 0.1f, 2.5f, 6, l.Kit));
        Assert.All(tree!.Chunks, p => Assert.False(Shown(p)));
        Assert.True(tree.SolidModel!.SceneObject.ActiveSelf);

        rig.Start();
        // The solid model going inactive marks the step of the hit, from which the lifetime below
        // is counted.
        rig.StepUntil(() => !tree.SolidModel.SceneObject.ActiveSelf);

        Assert.Equal(6, tree.ChunksCount);
        Assert.All(tree.Chunks, p =>
        {
            Assert.True(Shown(p));
            Assert.False(p.IsKinematic);
            Assert.Equal(PhysicsLayers.LooseChunk, p.SceneObject.Layer);
        });
        var start = tree.Chunks.Select(p => p.Position).ToList();
        rig.Step(10);
        // Each piece is compared with its own start, paired by index; one clear movement is
        // enough, as a piece may happen to stay near its place.
        Assert.Contains(tree.Chunks, p => Vector3.Distance(p.Position, start[tree.Chunks.IndexOf(p)]) > 0.05f);

        // With the 10 steps above this makes 73, or 1.46 s, so the pieces must still show. Two
        // more make 75, the full 1.5 s, and they must be gone.
        rig.Step(63);
        Assert.All(tree.Chunks, p => Assert.True(Shown(p)));
        rig.Step(2);
        Assert.All(tree.Chunks, p => Assert.False(Shown(p)));
        Assert.True(rig.PlayerSystem.IsControllable);

        // Hidden again, the pieces keep their bodies but lie still where they came to.
        var hidden = tree.Chunks.Select(p => p.Position).ToList();
        rig.Step(20);
        Assert.All(tree.Chunks, p => Assert.True(p.IsKinematic && p.SceneObject.ActiveSelf));
        // Exact equality over 20 steps shows that gravity and contacts no longer move the hidden
        // bodies.
        Assert.Equal(hidden, tree.Chunks.Select(p => p.Position).ToList());
    }

    [Fact]
    public void SecondEntry_ShowsThePiecesAgain_AndHidesThemAFullLifetimeLater()
    {
        using var rig = Rig();
        CTree? tree = null;
        rig.Load(l => tree = LevelParts.Tree(l.Parent, TrackPose.At(l.Spline, 4f).Position, Quaternion.Identity, 0.1f, 2.5f, 4, l.Kit));
        rig.Start();
        rig.StepUntil(() => !tree!.SolidModel!.SceneObject.ActiveSelf);
        // Past the tree at 4, but only about 0.4 s after the hit, so the first hide is still
        // pending.
        rig.StepTo(8f);

        // Back before the tree while its first pieces still fly.
        rig.Ball.SplineFollower!.Distance = 1f;
        rig.Step(2);
        rig.StepTo(3.5f);
        rig.StepUntil(() => tree!.Chunks.All(p => Shown(p)), 20);
        long second = rig.Scope.Frame;
        Assert.True(rig.Scope.Host.StepUntil(() => tree!.Chunks.All(p => !Shown(p)), 200));
        // A full lifetime is 75 steps. The trip from the first hit to this point takes roughly 35,
        // so a hide still timed from that hit would come well before 70.
        Assert.InRange(rig.Scope.Frame - second, 70, 78);
    }

    [Fact]
    public void ColliderOnThePlayerLayerWithoutABall_BreaksNoTree()
    {
        using var rig = Rig();
        CTree? tree = null;
        rig.Load(l =>
        {
            tree = LevelParts.Tree(l.Parent, TrackPose.At(l.Spline, 30f).Position, Quaternion.Identity, 0.1f, 2.5f, 4, l.Kit);
            // This object has the player's layer, a body and a collider, but no player component,
            // so the layer alone must not break the tree.
            var stranger = LevelParts.Child(l.Parent, "Stranger", new Vector3(0f, 0.5f, 26f), Quaternion.Identity);
            stranger.Layer = PhysicsLayers.Player;
            // Kinematic, so the spline follower moves it and physics does not.
            stranger.AddComponent<Rigidbody>().IsKinematic = true;
            stranger.AddComponent<SphereCollider>();
            var mover = stranger.AddComponent<SplineFollower>();
            // The path runs from 26 to 34, straight through the tree at 30.
            mover.Spline = new Spline([new Vector3(0f, 0.5f, 26f), new Vector3(0f, 0.5f, 34f)]);
            mover.FollowSpeed = 8f;
            mover.Follow = true;
        });
        // 80 steps are 1.6 s, enough for 12.8 units at speed 8, so the stranger has passed the
        // tree by the end.
        rig.Step(80);

        Assert.True(tree!.SolidModel!.SceneObject.ActiveSelf);
        Assert.All(tree.Chunks, p => Assert.False(Shown(p)));
    }

    [Fact]
    public void Hits_RestartTheTreesOneHideCall_InsteadOfSchedulingOnePerPiece()
    {
        // The call is made while the level loads; a hit only restarts it, so it allocates no tween or closure.
        using var rig = Rig();
        CTree? tree = null;
        rig.Load(l => tree = LevelParts.Tree(l.Parent, TrackPose.At(l.Spline, 4f).Position, Quaternion.Identity, 0.1f, 2.5f, 6, l.Kit));
        var tweens = rig.Runtime.Tweens;
        rig.Start();
        int before = 0;
        rig.StepUntil(() =>
        {
            before = tweens.Count;
            return !tree!.SolidModel!.SceneObject.ActiveSelf;
        });
        rig.Step();

        int running = tweens.Count;
        // The hide call is registered under the tree's own object, and no piece has one of its
        // own.
        Assert.True(tweens.IsTweening(tree!.SceneObject));
        Assert.DoesNotContain(tree.Chunks, p => tweens.IsTweening(p.SceneObject));

        rig.StepUntil(() => tree.Chunks.All(p => !Shown(p)), 200);
        Assert.False(tweens.IsTweening(tree.SceneObject));
        // The ball is put back before the tree once the first hide has finished, so the second hit
        // has to start the ended call again.
        rig.Ball.SplineFollower!.Distance = 1f;
        rig.StepUntil(() => tree.Chunks.All(p => Shown(p)), 200);
        rig.Step();

        Assert.True(tweens.IsTweening(tree.SceneObject));
        // One tween for each piece would add six; a rise of up to two leaves room for other
        // tweens.
        Assert.InRange(running - before, 0, 2);
        Assert.DoesNotContain(tree.Chunks, p => tweens.IsTweening(p.SceneObject));
    }
}
