using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Rendering;
using ChromaRoll.Engine.UI.Controls;

namespace ChromaRoll.Gui.Effects;

/// <summary>Gives an image its own copy of its material with "_Desaturate" set to 1, and destroys the copy with itself.</summary>
public sealed class SaturatedSprite : Behaviour
{
    private Material? _copy;

    public Image? SaturatedImage { get; set; }

    /// <summary>The image's own material, once started.</summary>
    public Material? Copy => _copy;

    protected override void OnStarted()
    {
        if (SaturatedImage is not { IsAlive: true } image)
        {
            return;
        }

        _copy = image.Material?.Clone(image.Material.Name + " (Instance)") ?? new Material("UI (Instance)");
        _copy.SetFloat(Graphic.c_DesaturateProperty, 1f);
        image.Material = _copy;
    }

    protected override void OnDestroyed()
    {
        _copy?.Destroy();
        _copy = null;
    }
}
