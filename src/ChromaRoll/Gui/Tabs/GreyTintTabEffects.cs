/*
 * Desaturate and Reset form a pair around one colour table per owner, so both calls must pass the
 * same owner object. Reset without an earlier Desaturate changes nothing.
 */
using System.Runtime.CompilerServices;
using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.UI.Controls;

namespace ChromaRoll.Gui.Tabs;

/// <summary>
/// Greys a view by replacing every graphic's colour with its luminance, remembering the colours
/// per owner so that a reset puts them back.
/// </summary>
public sealed class GreyTintTabEffects : IDialogTabEffects
{
    /// <summary>
    /// Keys are held weakly and compared by reference, so an entry does not keep its owner alive.
    /// </summary>
    private readonly ConditionalWeakTable<object, Dictionary<Graphic, Color>> _saved = new();
    private readonly List<Graphic> _scratch = new();

    public static Color Grey(Color color)
    {
        // The weights sum to 1, so white stays white, while pure red (1, 0, 0) becomes 0.299 in
        // each channel.
        float l = (0.299f * color.R) + (0.587f * color.G) + (0.114f * color.B);
        return new Color(l, l, l, color.A);
    }

    public void Desaturate(SceneObject view, object owner)
    {
        ArgumentNullException.ThrowIfNull(view);
        ArgumentNullException.ThrowIfNull(owner);
        var saved = _saved.GetOrCreateValue(owner);
        _scratch.Clear();
        view.GetComponentsInChildren(_scratch, includeInactive: true);
        foreach (var graphic in _scratch)
        {
            // Only the first colour is kept; a repeated call would otherwise save the grey as the
            // colour to restore.
            if (!saved.ContainsKey(graphic))
            {
                saved[graphic] = graphic.Color;
            }

            graphic.Color = Grey(saved[graphic]);
        }

        _scratch.Clear();
    }

    public void Reset(SceneObject view, object owner)
    {
        ArgumentNullException.ThrowIfNull(view);
        ArgumentNullException.ThrowIfNull(owner);
        if (!_saved.TryGetValue(owner, out var saved))
        {
            return;
        }

        foreach (var (graphic, color) in saved)
        {
            if (!graphic.IsDestroyed)
            {
                graphic.Color = color;
            }
        }

        // Emptying the record lets the next Desaturate capture the colours current at that time.
        saved.Clear();
    }
}
