/*
 * Tells a reader which properties of a PhysicsEvent hold data.
 */
namespace ChromaRoll.Engine.Physics;

internal enum PhysicsEventKind
{
    CollisionEnter,
    TriggerEnter,
    TriggerExit,
    JointBreak,
}
