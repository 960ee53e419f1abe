/*
 * Rolls a ball into a destruction stage and checks the physics that follows: how it leaves the
 * track, and which chunks of a building its impact sets loose. Each test builds its track in the
 * Load callback, calls Start, sets FollowSpeed and then steps until CurrentStage changes. The
 * speed has to be set before the trigger is reached, because the outcome at the stage start
 * depends on it.
 */
using System.Numerics;
using ChromaRoll.Content.LevelAssembly;
using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.Physics;
using ChromaRoll.Gameplay;
using ChromaRoll.Gameplay.Buildings;

namespace ChromaRoll.Tests.Gameplay;

public sealed class DestructionTests
{
    /// <summary>
    /// Prepared once and reused, since only the placed building belongs to a rig.
    /// </summary>
    private static readonly BuildingPieces s_pieces = BuildingPieces.Prepare(new Vector3(6f, 6f, 2f), 40, 3, new Color(0.9f, 0.5f, 0.2f), new Color(0.5f, 0.3f, 0.1f));

    /// <summary>
    /// The two speeds bracket the limit: 14 still counts as too slow and 14.5 passes.
    /// </summary>
    [Theory]
    [InlineData(14f, true)]
    [InlineData(14.5f, false)]
    public void DestructionStage_PinsABallThatIsNotFasterThanTheSpeedToPass(float speed, bool pinned)
    {
        using var rig = new GameplayRig();
        // The trigger at 20 leaves 4 units of the 24-unit track, which a ball at 14 covers in
        // about 0.29 s.
        rig.Load(l => LevelParts.StageTrigger(l.Parent, l.Spline, 20f, l.Width, GameStage.Destruction), length: 24f);
        rig.Start();
        rig.Ball.SplineFollower!.FollowSpeed = speed;
        rig.StepUntil(() => rig.Game.CurrentStage == GameStage.Destruction);

        // Raised must hold this one event and nothing else, so a repeated stage start would fail
        // here.
        Assert.Equal([Events.Destruction_Stage_Start], rig.Raised);
        Assert.False(rig.Ball.Body!.IsKinematic);
        Assert.False(rig.Ball.SplineFollower.Follow);
        rig.Step(30);

        // Off the end of the track after about 0.3 s; by 0.6 s gravity alone gives about -3 m/s.
        float fall = rig.Ball.Body.Velocity.Y;
        if (pinned)
        {
            Assert.True(fall < -8f, $"A pinned ball falls fast (vy {fall}).");
        }
        else
        {
            Assert.InRange(fall, -4.5f, 0f);
            Assert.True(rig.Ball.Body.Velocity.Z > 11f, "The ball leaves the track at about its speed.");
        }
    }

    [Fact]
    public void Impact_ReleasesTheChunksWithinTheSphere_AndTheOthersStayFrozen()
    {
        using var rig = new GameplayRig();
        CBuilding? building = null;
        rig.Load(
            l =>
            {
                LevelParts.StageTrigger(l.Parent, l.Spline, 24f, l.Width, GameStage.Destruction);
                LevelParts.Ground(l.Parent, "End", new Vector3(0f, 0f, 50f), Quaternion.Identity, new Vector3(16f, 1f, 40f), l.Kit);
                building = LevelParts.Building(l.Parent, s_pieces, new Vector3(0f, 0f, 45f), Quaternion.Identity, l.Kit);
            },
            length: 30f);
        var chunks = building!.SceneObject.GetComponentsInChildren<CPhysicsChunk>();
        // Until the stage starts the chunks are present but unseen, and the solid model stands in
        // for them.
        Assert.All(chunks, c => Assert.True(c.Frozen && !c.Renderer!.Enabled && c.Body!.SceneObject.Layer == PhysicsLayers.FrozenChunk));

        rig.Start();
        rig.Ball.SplineFollower!.FollowSpeed = 15f;
        rig.StepUntil(() => rig.Game.CurrentStage == GameStage.Destruction);
        Assert.False(building.MainBuilding!.SceneObject.ActiveSelf);
        Assert.All(chunks, c => Assert.True(c.Renderer!.Enabled));

        rig.StepUntil(() => rig.Raised.Contains(Events.Player_Hit), 300);
        Assert.False(rig.Ball.Model!.SceneObject.ActiveSelf);
        Assert.True(rig.Ball.Body!.IsKinematic);

        // ObstacleSpawned splits the chunks into those the impact reached and the rest; the two
        // groups are then held to opposite states.
        var released = chunks.Where(c => c.ObstacleSpawned).ToList();
        var frozen = chunks.Where(c => !c.ObstacleSpawned).ToList();
        Assert.NotEmpty(released);
        // Guards against a sphere that reaches everything: at least one chunk whose lowest edge is
        // above 4.5 must have stayed frozen.
        Assert.Contains(frozen, c => c.StartBounds.Center.Y - c.StartBounds.Extents.Y > 4.5f);
        // Force and radius both equal the length of the scale vector, not one of its axes: a
        // uniform scale of 1 gives about 1.73.
        float r = rig.Ball.Transform.LocalScale.Length();
        Assert.All(released, c =>
        {
            Assert.False(c.Frozen);
            Assert.False(c.Body!.IsKinematic);
            Assert.Equal(RigidbodyConstraints.None, c.Body.Constraints);
            Assert.Equal(PhysicsLayers.ReleasedChunk, c.Body.SceneObject.Layer);
            Assert.Equal(r, c.Force, 4);
            Assert.Equal(r, c.Radius, 4);
        });
        // Twenty steps let the loose chunks push against their neighbours; a frozen one must still
        // be at exactly its start position.
        rig.Step(20);
        Assert.All(frozen, c =>
        {
            Assert.True(c.Frozen);
            Assert.True(c.Body!.IsKinematic);
            Assert.Equal(RigidbodyConstraints.FreezeAll, c.Body.Constraints);
            Assert.Equal(PhysicsLayers.FrozenChunk, c.Body.SceneObject.Layer);
            Assert.Equal(c.StartPosition, c.Body.Position);
        });
        Assert.Contains(released, c => c.Body!.Position != c.StartPosition);
    }
}
