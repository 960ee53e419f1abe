using System.Numerics;

namespace ChromaRoll.Desktop.Rendering;

/// <summary>The scene shader's per-camera inputs.</summary>
internal readonly record struct SceneLighting(
    Vector3 LightDirection,
    Vector3 LightColor,
    Vector3 AmbientColor,
    Vector3 ViewPosition,
    bool FogEnabled,
    Vector3 FogColor,
    Vector2 FogRange);
