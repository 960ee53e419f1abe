namespace ChromaRoll.Engine.Physics;

/// <summary>A collider inside a trigger, with the registration it was seen under.</summary>
internal readonly record struct TriggerOverlap(Collider Other, int Generation);
