using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.UI.Controls;

namespace ChromaRoll.Gui.Effects;

/// <summary>
/// The effects that owners have put on one element, with the element's look from before the first.
/// Of several effects the one of the highest kind shows (the earliest among equals); when the last
/// owner resets, the first look comes back and the state removes itself.
/// </summary>
public sealed class GuiEffectState : Component
{
    private readonly List<EffectData> _effects = new();
    private Graphic? _graphic;
    private MaterialSettings? _original;

    public bool Initialized { get; private set; }

    /// <summary>Set once the last effect is gone; the component itself goes at the end of the frame.</summary>
    public bool Destroyed { get; private set; }

    public Graphic? Graphic => _graphic;

    /// <summary>The colour and material the graphic had when the state was initialised.</summary>
    public MaterialSettings? Original => _original;

    public IReadOnlyList<EffectData> Effects => _effects;

    /// <summary>The effect on show, or null when the element shows its first look.</summary>
    public EffectData? Shown { get; private set; }

    public void Init(Graphic graphic)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        _graphic = graphic;
        _original = new MaterialSettings(graphic.Color, graphic.Material);
        Initialized = true;
    }

    public void GrayEffect(object owner, Color grayColor)
    {
        var original = RequireOriginal();
        Add(new EffectData(grayColor, original.Material, EffectType.Gray, owner));
    }

    /// <summary>Greys the element through <paramref name="material"/>; a text label keeps its material and, if asked, darkens its colour instead.</summary>
    public void Desaturate(object owner, bool desaturateTextColor, Engine.Rendering.Material? material)
    {
        var original = RequireOriginal();
        if (_graphic is TextLabel)
        {
            var color = desaturateTextColor
                ? new Color(original.Color.R * 0.25f, original.Color.G * 0.25f, original.Color.B * 0.25f, original.Color.A)
                : original.Color;
            Add(new EffectData(color, original.Material, EffectType.Desaturate, owner));
            return;
        }

        Add(new EffectData(original.Color, material, EffectType.Desaturate, owner));
    }

    public void SetCustomMaterial(object owner, Engine.Rendering.Material? material)
    {
        var original = RequireOriginal();
        Add(new EffectData(original.Color, material, EffectType.Custom, owner));
    }

    /// <summary>Removes <paramref name="owner"/>'s effect; shows the strongest one left, or the first look when none is.</summary>
    public void Reset(object owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        int index = IndexOf(owner);
        if (index >= 0)
        {
            _effects.RemoveAt(index);
        }

        if (_effects.Count > 0)
        {
            var strongest = _effects[0];
            for (int i = 1; i < _effects.Count; i++)
            {
                if (_effects[i].Type > strongest.Type)
                {
                    strongest = _effects[i];
                }
            }

            Show(strongest);
            return;
        }

        if (_original != null && _graphic is { IsAlive: true } graphic)
        {
            graphic.Color = _original.Color;
            graphic.Material = _original.Material;
        }

        Shown = null;
        Destroyed = true;
        if (IsAlive)
        {
            SceneObject.Destroy(this);
        }
    }

    /// <summary>Shows <paramref name="effectData"/> when every effect already present is of a lower kind.</summary>
    public bool TryApplyEffect(EffectData effectData)
    {
        ArgumentNullException.ThrowIfNull(effectData);
        foreach (var effect in _effects)
        {
            if (effect != effectData && effect.Type >= effectData.Type)
            {
                return false;
            }
        }

        Show(effectData);
        return true;
    }

    /// <summary>Changes the first look that the last reset brings back.</summary>
    public void SetOriginalColor(Color color)
    {
        if (_original != null)
        {
            _original.Color = color;
        }
    }

    private void Add(EffectData data)
    {
        if (IndexOf(data.Token) >= 0)
        {
            return;
        }

        TryApplyEffect(data);
        _effects.Add(data);
    }

    private void Show(EffectData data)
    {
        Shown = data;
        if (_graphic is { IsAlive: true } graphic)
        {
            graphic.Color = data.Color;
            graphic.Material = data.Material;
        }
    }

    private int IndexOf(object owner)
    {
        for (int i = 0; i < _effects.Count; i++)
        {
            if (ReferenceEquals(_effects[i].Token, owner))
            {
                return i;
            }
        }

        return -1;
    }

    private MaterialSettings RequireOriginal() =>
        _original ?? throw new InvalidOperationException("The effect state has not been initialised with a graphic.");
}
