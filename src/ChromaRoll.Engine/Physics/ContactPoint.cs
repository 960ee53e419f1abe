using System.Numerics;

namespace ChromaRoll.Engine.Physics;

/// <summary>One point of a contact, seen from the body that receives the notification.</summary>
/// <param name="Point">World point on the other collider's surface.</param>
/// <param name="Normal">Unit normal pointing from the other collider towards this one.</param>
/// <param name="Separation">Distance between the surfaces; negative while they overlap.</param>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);
