/*
 * Builds one diamond pick-up from a pose on the track's spline: the root object carries the layer,
 * the trigger and the gameplay component, while the visible mesh hangs below it as a child that
 * the component refers to.
 */
using System.Numerics;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Physics;
using ChromaRoll.Engine.Splines;
using ChromaRoll.Gameplay.Diamonds;

namespace ChromaRoll.Content.LevelAssembly;

public static partial class LevelParts
{
    /// <summary>
    /// Measured along the track's own up direction, so on a banked stretch the diamond leans with
    /// the road.
    /// </summary>
    private const float c_DiamondHeight = 0.9f;
    private const float c_DiamondTriggerSize = 0.8f;

    /// <summary>A diamond worth <paramref name="reward"/>, floating over the track <paramref name="at"/> metres along it and <paramref name="offset"/> sideways; its trigger is on layer "Collectable".</summary>
    public static CDiamondCollectable Diamond(Transform parent, Spline spline, float at, float offset, int reward, LevelKit kit)
    {
        ArgumentNullException.ThrowIfNull(kit);
        // Zero is accepted; a negative reward throws before any object is created.
        ArgumentOutOfRangeException.ThrowIfNegative(reward);
        var pose = TrackPose.At(spline, at, offset, c_DiamondHeight);
        var item = Child(parent, "Diamond", pose.Position, pose.Rotation);
        item.Layer = LayerOf(item, PhysicsLayers.CollectableName);
        Trigger(item, new Vector3(c_DiamondTriggerSize), Vector3.Zero);
        var model = Visual(item.Transform, "Model", kit.Diamond, kit.DiamondMaterial, Vector3.Zero, new Vector3(0.8f, 1.2f, 0.8f));
        var diamond = item.AddComponent<CDiamondCollectable>();
        diamond.Renderer = model;
        diamond.Reward = reward;
        return diamond;
    }
}
