namespace ChromaRoll.Engine.Splines;

/// <summary>When a <see cref="SplineFollower"/> moves along its path.</summary>
public enum SplineUpdateMode
{
    /// <summary>In every fixed step, before physics, so a kinematic body it drives reports its triggers.</summary>
    FixedStep,

    /// <summary>Once a frame.</summary>
    Frame,
}
