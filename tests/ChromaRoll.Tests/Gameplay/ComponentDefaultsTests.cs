/*
 * Checks the starting values of freshly added gameplay components, and that the Events constants
 * hold the strings that listeners use. Components are added to objects made by one EngineScope and
 * read back with no step in between, so the values come from construction and registration alone.
 * xUnit creates a new instance of the class for each case, so each gets its own scope, and Dispose
 * ends it.
 */
using ChromaRoll.Common.Events;
using ChromaRoll.Gameplay;
using ChromaRoll.Gameplay.Buildings;
using ChromaRoll.Gameplay.Components;
using ChromaRoll.Engine.Physics;
using ChromaRoll.Tests.Ecs;

namespace ChromaRoll.Tests.Gameplay;

public sealed class ComponentDefaultsTests : IDisposable
{
    private readonly EngineScope _scope = new();

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void NewComponents_StartFromTheirDefaults()
    {
        var zone = _scope.Object("Zone").AddComponent<CZone>();
        var player = _scope.Object("Ball").AddComponent<CPlayer>();
        var chunk = _scope.Object("Chunk").AddComponent<CPhysicsChunk>();

        Assert.Equal(ZoneCode.Shrink, zone.ZoneCode);
        Assert.True(player.CanDie);
        Assert.Equal(0, player.ColorCollected.Value);
        Assert.Equal(ZoneCode.Grow, player.CurrentZoneCode);
        // The numbers are pinned as literals, and the next check ties 11 to its layer name through
        // the runtime's own table, so renumbering a layer breaks one or the other.
        Assert.Equal((12, 11), (chunk.Layer, chunk.FreezeLayer));
        Assert.Equal(PhysicsLayers.FrozenChunkName, _scope.Runtime.Layers.LayerToName(chunk.FreezeLayer));
        Assert.False(chunk.Release.Value || chunk.Frozen || chunk.ObstacleSpawned);
        Assert.Equal(ChromaRoll.Engine.Graphics.Color.White, chunk.ChunkNeighboursColor);
        Assert.Equal(ChromaRoll.Engine.Graphics.Color.Black, chunk.Color);
    }

    [Fact]
    public void ChunksEdit_HasItsToolDefaults()
    {
        var edit = _scope.Object("Building").AddComponent<ChunksEdit>();
        Assert.Equal((System.Numerics.Vector3.Zero, System.Numerics.Vector3.One, 0.2f, 0), (edit.BoundsCenter, edit.BoundsSize, edit.TouchRadius, edit.TotalChunks));
    }

    [Theory]
    [InlineData(nameof(Events.Speed_Stage_Start), "SpeedStageStart")]
    [InlineData(nameof(Events.Destruction_Stage_Start), "DestructionStageStart")]
    [InlineData(nameof(Events.Player_Speed), "PlayerSpeed")]
    [InlineData(nameof(Events.Destruction_Zone_Enter), "DestructionZoneEnter")]
    [InlineData(nameof(Events.Player_Hit), "PlayerHit")]
    public void EventNames_AreTheBusKeys_WithoutUnderscores(string constant, string name)
    {
        // Reflection reads the constant because the case supplies only its name; GetValue takes
        // null since a constant has no instance.
        Assert.Equal(name, typeof(Events).GetField(constant)!.GetValue(null));
        // The component is added before the static StartListening and TriggerEvent calls.
        // Listening under the literal and triggering through the constant proves that both reach
        // the same key.
        _scope.Object("EventManager").AddComponent<EventManager>();
        int heard = 0;
        EventManager.StartListening(name, () => heard++);
        EventManager.TriggerEvent((string)typeof(Events).GetField(constant)!.GetValue(null)!);
        Assert.Equal(1, heard);
    }
}
