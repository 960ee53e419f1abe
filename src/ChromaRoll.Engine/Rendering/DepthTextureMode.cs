namespace ChromaRoll.Engine.Rendering;

/// <summary>What a camera keeps of its depth buffer for shaders to read after it has drawn.</summary>
public enum DepthTextureMode
{
    None,
    Depth,
}
