namespace ChromaRoll.Engine.Physics;

/// <summary>How a force passed to a <see cref="Rigidbody"/> changes its velocity.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons acting over one fixed step; mass matters.</summary>
    Force,

    /// <summary>An acceleration acting over one fixed step; mass is ignored.</summary>
    Acceleration,

    /// <summary>An instant impulse in newton-seconds; mass matters.</summary>
    Impulse,

    /// <summary>An instant change of velocity; mass is ignored.</summary>
    VelocityChange,
}
