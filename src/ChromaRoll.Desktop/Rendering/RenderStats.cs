namespace ChromaRoll.Desktop.Rendering;

/// <summary>What the 3D renderer did in its last frame.</summary>
public readonly record struct RenderStats(int Cameras, int DrawCalls, int InstancedCalls, int MeshesDrawn, int Culled, int TrailVertices, int Particles);
