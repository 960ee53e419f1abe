using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.Rendering;

namespace ChromaRoll.Gui.Effects;

/// <summary>A graphic's look: its colour and its material (null is the plain UI look).</summary>
public class MaterialSettings
{
    public MaterialSettings(Color color, Material? material)
    {
        Color = color;
        Material = material;
    }

    public Color Color { get; set; }

    public Material? Material { get; set; }
}
