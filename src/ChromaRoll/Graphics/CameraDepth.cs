using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Rendering;

namespace ChromaRoll.Graphics;

/// <summary>Asks the scene's main camera to keep its depth, so shaders can read the scene's depth.</summary>
public sealed class CameraDepth : Behaviour
{
    protected override void OnEnabled()
    {
        if (SceneObject.Runtime.Rendering.MainCamera is { } main)
        {
            main.DepthTextureMode = DepthTextureMode.Depth;
        }
    }
}
