/*
 * Switches a material between blend modes by writing its transparency flag, alpha cutoff and
 * render queue straight to the instance passed in, so whatever else uses that instance changes
 * too.
 */
using ChromaRoll.Engine.Rendering;

namespace ChromaRoll.Common;

public static partial class Utils
{
    private const int c_CutoutQueue = 2450;
    private const float c_CutoutThreshold = 0.5f;

    /// <summary>
    /// Sets a material's blending: opaque, alpha-tested cut-out, or blended (fade and transparent both
    /// blend by alpha and draw after opaque objects without writing depth).
    /// </summary>
    public static void ChangeRenderMode(Material standardShaderMaterial, BlendMode blendMode)
    {
        ArgumentNullException.ThrowIfNull(standardShaderMaterial);
        var material = standardShaderMaterial;
        // Each case sets all three properties, so the result does not depend on the previous mode:
        // going from Cutout to Opaque takes the cutoff from 0.5 back to 0.
        switch (blendMode)
        {
            case BlendMode.Opaque:
                material.Transparent = false;
                material.AlphaCutoff = 0f;
                material.RenderQueue = -1;
                break;
            case BlendMode.Cutout:
                material.Transparent = false;
                material.AlphaCutoff = c_CutoutThreshold;
                material.RenderQueue = c_CutoutQueue;
                break;
            case BlendMode.Fade:
            case BlendMode.Transparent:
                material.Transparent = true;
                material.AlphaCutoff = 0f;
                material.RenderQueue = Material.c_TransparentQueue;
                break;
            default:
                // Reached by a number cast to the enum, such as 4; nothing has been written yet,
                // so the material keeps its settings.
                throw new ArgumentOutOfRangeException(nameof(blendMode), blendMode, "Unknown blend mode.");
        }
    }
}
