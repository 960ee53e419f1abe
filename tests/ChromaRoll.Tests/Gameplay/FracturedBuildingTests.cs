/*
 * Checks the life of a building's chunks without a ball hitting them: frozen and hidden after
 * load, shown when the destruction stage starts, and loosened when Release is set. The tests raise
 * the stage event and set Release by hand, which keeps the two apart: showing does not release,
 * and releasing does not show. Release is a reactive value that the building code subscribes to,
 * so setting it acts through that subscription, and the request for the next level must end it.
 */
using System.Numerics;
using ChromaRoll.Common.Events;
using ChromaRoll.Content.LevelAssembly;
using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.Physics;
using ChromaRoll.Gameplay;
using ChromaRoll.Gameplay.Buildings;
using R3;

namespace ChromaRoll.Tests.Gameplay;

public sealed class FracturedBuildingTests
{
    /// <summary>
    /// One prepared cut serves several buildings; each placed building gets its own chunk
    /// components from it.
    /// </summary>
    private static readonly BuildingPieces s_pieces = BuildingPieces.Prepare(new Vector3(4f, 4f, 2f), 12, 7, new Color(0.8f, 0.8f, 0.9f), new Color(0.4f, 0.4f, 0.5f));

    [Fact]
    public void RegisteredChunks_AreFrozenAndHidden_AndTheDestructionStageShowsThemInPlaceOfEveryBuilding()
    {
        using var rig = new GameplayRig();
        var buildings = new List<CBuilding>();
        rig.Load(l =>
        {
            buildings.Add(LevelParts.Building(l.Parent, s_pieces, new Vector3(-4f, 0f, 60f), Quaternion.Identity, l.Kit));
            buildings.Add(LevelParts.Building(l.Parent, s_pieces, new Vector3(4f, 0f, 60f), Quaternion.Identity, l.Kit));
        });
        var chunks = buildings.SelectMany(b => b.SceneObject.GetComponentsInChildren<CPhysicsChunk>()).ToList();
        // Two buildings from the same cut must give twice its chunk count, so neither shares
        // chunks with the other.
        Assert.Equal(2 * s_pieces.Cut.Chunks.Count, chunks.Count);
        Assert.All(chunks, c =>
        {
            Assert.True(c.Frozen);
            Assert.False(c.Renderer!.Enabled);
            Assert.True(c.Body!.IsKinematic);
            Assert.False(c.Body.UseGravity);
            Assert.Equal(RigidbodyConstraints.FreezeAll, c.Body.Constraints);
            Assert.Equal(c.FreezeLayer, c.SceneObject.Layer);
        });
        Assert.All(buildings, b => Assert.True(b.MainBuilding!.SceneObject.ActiveSelf));

        // One event has to reach both buildings, though the ball is nowhere near a trigger.
        EventManager.TriggerEvent(Events.Destruction_Stage_Start);

        Assert.All(buildings, b => Assert.False(b.MainBuilding!.SceneObject.ActiveSelf));
        // The chunks are now visible but still frozen, so the building keeps standing until
        // something releases them.
        Assert.All(chunks, c => Assert.True(c.Renderer!.Enabled && c.Frozen));
    }

    [Fact]
    public void ChunkReleasedBeforeTheDestructionStage_StaysUnseen_UntilTheStageShowsIt()
    {
        using var rig = new GameplayRig();
        CBuilding? building = null;
        rig.Load(l => building = LevelParts.Building(l.Parent, s_pieces, new Vector3(0f, 0f, 60f), Quaternion.Identity, l.Kit));
        // Takes the topmost chunk, by its start height.
        var chunk = building!.SceneObject.GetComponentsInChildren<CPhysicsChunk>().MaxBy(c => c.StartPosition.Y)!;

        chunk.Release.Value = true;
        rig.Step(10);

        Assert.False(chunk.Frozen);
        Assert.True(chunk.ObstacleSpawned);
        Assert.Equal(PhysicsLayers.ReleasedChunk, chunk.SceneObject.Layer);
        // Already falling but not drawn, because the solid model still stands in its place until
        // the stage starts.
        Assert.False(chunk.Renderer!.Enabled);
        Assert.False(chunk.Body!.IsKinematic);
        Assert.True(chunk.Body.UseGravity);

        EventManager.TriggerEvent(Events.Destruction_Stage_Start);
        Assert.True(chunk.Renderer.Enabled);
    }

    [Fact]
    public void ReleaseSetTwice_AppliesOneExplosion()
    {
        // Each call runs in a rig of its own, so exact equality also relies on the simulation
        // repeating itself.
        Assert.Equal(VelocityAfterRelease(times: 1), VelocityAfterRelease(times: 3));
        // The control: without force the velocity differs, so the equality above is not just two
        // chunks that no explosion moved.
        Assert.NotEqual(VelocityAfterRelease(times: 1, force: 0f), VelocityAfterRelease(times: 1));
    }

    [Fact]
    public void NextLevelRequest_DropsTheChunkSubscriptions()
    {
        using var rig = new GameplayRig();
        CBuilding? building = null;
        rig.Load(l => building = LevelParts.Building(l.Parent, s_pieces, new Vector3(0f, 0f, 60f), Quaternion.Identity, l.Kit));
        var chunk = building!.SceneObject.GetComponentsInChildren<CPhysicsChunk>()[0];

        // The request comes before the release, so setting Release afterwards finds no subscriber
        // and the chunk stays frozen.
        rig.Game.LoadNextLevel.Execute(Unit.Default);
        chunk.Release.Value = true;

        Assert.True(chunk.Frozen);
        Assert.False(chunk.ObstacleSpawned);
    }

    /// <summary>
    /// Returns the top chunk's velocity three steps after its release, with Release signalled one
    /// or more times.
    /// </summary>
    private static Vector3 VelocityAfterRelease(int times, float force = 40f)
    {
        using var rig = new GameplayRig();
        CBuilding? building = null;
        rig.Load(l => building = LevelParts.Building(l.Parent, s_pieces, new Vector3(0f, 0f, 60f), Quaternion.Identity, l.Kit));
        var chunk = building!.SceneObject.GetComponentsInChildren<CPhysicsChunk>().MaxBy(c => c.StartPosition.Y)!;
        // Set before Release, which applies it. The centre is 0.5 off on each axis, about 0.87
        // from the chunk's start and so well within 4, and pushes it up and sideways.
        chunk.SetExplosionParams(force, chunk.StartPosition - new Vector3(0.5f, 0.5f, 0.5f), 4f);
        chunk.Release.Value = true;
        for (int i = 1; i < times; i++)
        {
            chunk.Release.Value = true;
            // The setter of an R3 reactive property drops an equal value, while OnNext publishes
            // it again, so this line is what really repeats the signal.
            chunk.Release.OnNext(true);
        }

        rig.Step(3);
        return chunk.Body!.Velocity;
    }
}
