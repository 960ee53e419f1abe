/*
 * Holds one fixed look (size, text function, optional tint, font size) and stamps out cards with
 * it: the constructor stores the settings, and each Create call builds a new item under the given
 * parent and records it in Created.
 */
using System.Numerics;
using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.UI;

namespace ChromaRoll.Gui.Carousels;

/// <summary>Makes <see cref="LabelCarouselItem{TData}"/> cards of one size.</summary>
public sealed class LabelCarouselFactory<TData> : ICarouselFactory<TData>
{
    private readonly Vector2 _size;
    private readonly Func<TData, string> _describe;
    private readonly Func<TData, Color>? _tint;
    private readonly float _fontSize;

    public LabelCarouselFactory(Vector2 size, Func<TData, string> describe, Func<TData, Color>? tint = null, float fontSize = 36f)
    {
        ArgumentNullException.ThrowIfNull(describe);
        _size = size;
        _describe = describe;
        _tint = tint;
        _fontSize = fontSize;
    }

    /// <summary>Every item made so far, in order.</summary>
    public List<LabelCarouselItem<TData>> Created { get; } = new();

    public ICarouselItem<TData> Create(RectTransform parent)
    {
        var item = new LabelCarouselItem<TData>(parent, _size, _describe, _tint, _fontSize);
        // Disposing an item does not take it out of this list, so it can hold cards whose scene
        // objects are destroyed.
        Created.Add(item);
        return item;
    }
}
