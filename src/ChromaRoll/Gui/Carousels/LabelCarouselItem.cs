/*
 * Builds a card from two nested rectangles, a background image and a text label inside it, and
 * refills it for each record. The constructor makes the objects once; Init then stores a record
 * and derives text and colour from it through the two delegates. Clear blanks the text between
 * uses, and Dispose destroys the card's scene object.
 */
using System.Numerics;
using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.UI;
using ChromaRoll.Engine.UI.Controls;

namespace ChromaRoll.Gui.Carousels;

/// <summary>A carousel item that shows its record as a line of text on a coloured card.</summary>
public sealed class LabelCarouselItem<TData> : ICarouselItem<TData>
{
    private readonly Func<TData, string> _describe;
    private readonly Func<TData, Color>? _tint;
    private readonly Image _background;
    private readonly TextLabel _label;
    private bool _disposed;

    public LabelCarouselItem(RectTransform parent, Vector2 size, Func<TData, string> describe, Func<TData, Color>? tint = null, float fontSize = 36f)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(describe);
        _describe = describe;
        _tint = tint;
        Rect = RectTransform.Create("Item", parent);
        Rect.SizeDelta = size;
        _background = Rect.SceneObject.AddComponent<Image>();
        _background.Color = new Color(0.25f, 0.3f, 0.45f);
        var text = RectTransform.Create("Label", Rect);
        text.AnchorMin = Vector2.Zero;
        text.AnchorMax = Vector2.One;
        // With the anchors on the card's corners, the offsets act as margins: a 400 by 100 card
        // leaves 376 by 92 for the text.
        text.OffsetMin = new Vector2(12f, 4f);
        text.OffsetMax = new Vector2(-12f, -4f);
        _label = text.SceneObject.AddComponent<TextLabel>();
        _label.FontSize = fontSize;
        _label.Alignment = TextAnchor.MiddleCenter;
        _label.Color = Color.White;
        _label.RaycastTarget = false;
    }

    public TData Data { get; set; } = default!;

    public RectTransform Rect { get; }

    /// <summary>The text shown, for tests and probes.</summary>
    public string? Text => _label.Text;

    /// <summary>How many times a record was shown in this item (for checks that items are reused, not remade).</summary>
    public int InitCount { get; private set; }

    public void Init(TData data)
    {
        Data = data;
        InitCount++;
        _label.Text = _describe(data);
        if (_tint != null)
        {
            _background.Color = _tint(data);
        }
    }

    /// <summary>
    /// Only the text goes; Data, the background colour and InitCount keep their values until the
    /// next Init.
    /// </summary>
    public void Clear() => _label.Text = string.Empty;

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        // The rectangle may already be gone, for example destroyed along with its parent; then
        // only the flag is set.
        if (!Rect.IsDestroyed)
        {
            SceneObject.Destroy(Rect.SceneObject);
        }
    }
}
