using System.Numerics;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Physics;
using ChromaRoll.Engine.Splines;
using ChromaRoll.Gameplay;
using ChromaRoll.Gameplay.Components;

namespace ChromaRoll.Content.LevelAssembly;

public static partial class LevelParts
{
    private const float c_CollectableSize = 0.6f;
    private const float c_GateHeight = 3f;
    private const float c_ZoneHeight = 1.5f;
    private const float c_StageTriggerHeight = 6f;
    private const float c_HoleHeight = 1f;

    /// <summary>A collectable of <paramref name="color"/> on layer "Collectable", <paramref name="at"/> metres along the track and <paramref name="offset"/> sideways.</summary>
    public static CColorCollectable Collectable(Transform parent, Spline spline, float at, float offset, ColorCode color, LevelKit kit)
    {
        ArgumentNullException.ThrowIfNull(kit);
        var pose = TrackPose.At(spline, at, offset, 0.5f);
        var item = Child(parent, "Collectable", pose.Position, pose.Rotation);
        item.Layer = LayerOf(item, PhysicsLayers.CollectableName);
        Trigger(item, new Vector3(c_CollectableSize), Vector3.Zero);
        Visual(item.Transform, "Model", kit.Cube, kit.ColorMaterial(color), Vector3.Zero, new Vector3(c_CollectableSize));
        var collectable = item.AddComponent<CColorCollectable>();
        collectable.ColorCode = color;
        return collectable;
    }

    /// <summary>A colour gate across the track's <paramref name="width"/>: the ball takes <paramref name="color"/> when it passes.</summary>
    public static CColorTransformer Gate(Transform parent, Spline spline, float at, float width, ColorCode color, LevelKit kit)
    {
        ArgumentNullException.ThrowIfNull(kit);
        var pose = TrackPose.At(spline, at);
        var gate = Child(parent, $"Gate {color}", pose.Position, pose.Rotation);
        gate.Layer = LayerOf(gate, PhysicsLayers.ObstacleName);
        var size = new Vector3(width, c_GateHeight, 0.3f);
        Trigger(gate, size, new Vector3(0f, c_GateHeight / 2f, 0f));
        Visual(gate.Transform, "Panel", kit.Cube, kit.GateMaterial(color), new Vector3(0f, c_GateHeight / 2f, 0f), new Vector3(width, c_GateHeight, 0.05f));
        var transformer = gate.AddComponent<CColorTransformer>();
        transformer.ColorCode = color;
        return transformer;
    }

    /// <summary>A zone of <paramref name="code"/> from <paramref name="at"/> over <paramref name="length"/> metres, across the track's <paramref name="width"/>.</summary>
    public static CZone Zone(Transform parent, Spline spline, float at, float length, float width, ZoneCode code, LevelKit kit)
    {
        ArgumentNullException.ThrowIfNull(kit);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(length);
        var pose = TrackPose.At(spline, at + (length / 2f));
        var zoneObject = Child(parent, code == ZoneCode.Shrink ? "Shrink zone" : "Grow zone", pose.Position, pose.Rotation);
        zoneObject.Layer = LayerOf(zoneObject, PhysicsLayers.ObstacleName);
        Trigger(zoneObject, new Vector3(width, c_ZoneHeight, length), new Vector3(0f, c_ZoneHeight / 2f, 0f));
        Visual(zoneObject.Transform, "Floor", kit.Cube, kit.Zone, new Vector3(0f, 0.01f, 0f), new Vector3(width, 0.02f, length));
        var zone = zoneObject.AddComponent<CZone>();
        zone.ZoneCode = code;
        return zone;
    }

    /// <summary>An invisible trigger across the track at <paramref name="at"/> where <paramref name="stage"/> begins.</summary>
    public static CStageSwap StageTrigger(Transform parent, Spline spline, float at, float width, GameStage stage)
    {
        var pose = TrackPose.At(spline, at);
        var trigger = Child(parent, $"{stage} stage", pose.Position, pose.Rotation);
        trigger.Layer = LayerOf(trigger, PhysicsLayers.ObstacleName);
        Trigger(trigger, new Vector3(width + 2f, c_StageTriggerHeight, 0.5f), new Vector3(0f, c_StageTriggerHeight / 2f, 0f));
        var swap = trigger.AddComponent<CStageSwap>();
        swap.Stage = stage;
        return swap;
    }

    /// <summary>
    /// A hole in the track, <paramref name="length"/> metres long from <paramref name="at"/> and
    /// <paramref name="width"/> wide around <paramref name="offset"/>: a dark patch on the road over a
    /// "Death zone (Hole)" trigger one metre high, which kills once the ball's centre is over it.
    /// </summary>
    public static BoxCollider Hole(Transform parent, Spline spline, float at, float offset, float width, float length, LevelKit kit)
    {
        ArgumentNullException.ThrowIfNull(kit);
        var pose = TrackPose.At(spline, at + (length / 2f), offset);
        var trigger = MarkerTrigger(parent, $"{TriggerMarkers.c_DeathZone} ({TriggerMarkers.c_Hole})", pose.Position, pose.Rotation, new Vector3(width, c_HoleHeight, length));
        Visual(trigger.Transform, "Hole", kit.Cube, kit.Hole, new Vector3(0f, 0.015f, 0f), new Vector3(width, 0.03f, length)).IsStatic = true;
        return trigger;
    }

    /// <summary>
    /// An invisible trigger box on layer "Obstacle" whose <paramref name="name"/> carries its meaning:
    /// "Death zone" kills on entry, "Wall" wins on exit, "Camera" stops the camera on exit
    /// (<see cref="TriggerMarkers"/>). <paramref name="position"/> is the centre of its floor.
    /// </summary>
    public static BoxCollider MarkerTrigger(Transform parent, string name, Vector3 position, Quaternion rotation, Vector3 size)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var trigger = Child(parent, name, position, rotation);
        trigger.Layer = LayerOf(trigger, PhysicsLayers.ObstacleName);
        return Trigger(trigger, size, new Vector3(0f, size.Y / 2f, 0f));
    }
}
