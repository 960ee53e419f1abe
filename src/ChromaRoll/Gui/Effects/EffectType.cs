namespace ChromaRoll.Gui.Effects;

/// <summary>The kind of a look applied by <see cref="GuiEffect"/>; a higher kind wins over a lower one.</summary>
public enum EffectType
{
    Custom = 0,
    Gray = 1,
    Desaturate = 2,
}
