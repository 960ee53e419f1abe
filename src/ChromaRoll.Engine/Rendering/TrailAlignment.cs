namespace ChromaRoll.Engine.Rendering;

/// <summary>Which way a trail's strip faces.</summary>
public enum TrailAlignment
{
    /// <summary>Turned towards the camera at every point.</summary>
    View,

    /// <summary>Lying flat, facing the trail object's up axis (a trail on the ground).</summary>
    Flat,
}
