namespace ChromaRoll.Engine.Animation;

/// <summary>
/// One animated property of a clip: the object at <see cref="Path"/> below the animated root
/// ("" for the root itself, "Panel/Icon" for a descendant) and a property name known to
/// <see cref="AnimationProperties"/>, such as "localScale.x" or "alpha".
/// </summary>
public sealed record AnimationBinding(string Path, string Property, AnimationCurve Curve);
