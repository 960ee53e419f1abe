using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.Rendering;

namespace ChromaRoll.Gui.Effects;

/// <summary>One owner's effect on one element: the look it asks for, its kind and the owner.</summary>
public sealed class EffectData : MaterialSettings
{
    public EffectData(Color color, Material? material, EffectType type, object token)
        : base(color, material)
    {
        ArgumentNullException.ThrowIfNull(token);
        Type = type;
        Token = token;
    }

    public EffectType Type { get; }

    public object Token { get; }
}
