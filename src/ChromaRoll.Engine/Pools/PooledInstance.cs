using System.Numerics;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Templates;

namespace ChromaRoll.Engine.Pools;

/// <summary>Remembers which pool and template an instance belongs to, and its pose as built.</summary>
public sealed class PooledInstance : Component
{
    public SpawnPool? Pool { get; internal set; }

    public Template? Template { get; internal set; }

    public bool IsSpawned { get; internal set; }

    internal Vector3 BuiltPosition { get; set; }

    internal Quaternion BuiltRotation { get; set; } = Quaternion.Identity;

    internal Vector3 BuiltScale { get; set; } = Vector3.One;
}
