using System.Numerics;

namespace ChromaRoll.Desktop.Rendering;

/// <summary>What renderers must share to be drawn in one call: the mesh and everything of the material but its colour.</summary>
internal readonly record struct BatchKey(int MeshId, int TextureId, bool Lit, bool DoubleSided, int Queue, Vector4 UvTransform, float AlphaCutoff);
