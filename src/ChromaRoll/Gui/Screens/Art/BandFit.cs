using System.Numerics;
using ChromaRoll.Common.SceneObjects;
using ChromaRoll.Engine.UI;

namespace ChromaRoll.Gui.Screens.Art;

/// <summary>
/// Shrinks a band of a screen (its rectangle, about its pivot) when its parent is too short or
/// too narrow for it, so landscape windows keep every part readable and apart. With a
/// <see cref="DesignHeight"/> every band scales by the parent's height over it, the same for all
/// bands of a screen, and its offset from its anchor scales too; otherwise the band keeps its
/// design size while <see cref="HeightShare"/> of the parent's height holds it, and its offset.
/// </summary>
public sealed class BandFit : BaseSceneObject
{
    private RectTransform? _rect;
    private Vector2 _lastParentSize;
    private Vector2? _designPosition;

    /// <summary>The share of the parent's height the band may take.</summary>
    public float HeightShare { get; set; } = 1f;

    /// <summary>The height the screen's bands are laid out for together; 0 uses <see cref="HeightShare"/>.</summary>
    public float DesignHeight { get; set; }

    /// <summary>The smallest scale it goes down to.</summary>
    public float MinScale { get; set; } = 0.45f;

    public float Scale { get; private set; } = 1f;

    protected override void OnEnabled() => Fit();

    protected override void OnLateStep() => Fit();

    private void Fit()
    {
        _rect ??= GetComponent<RectTransform>();
        if (_rect?.Parent is not { } parent)
        {
            return;
        }

        var parentSize = new Vector2(parent.Rect.Width, parent.Rect.Height);
        if (parentSize == _lastParentSize)
        {
            return;
        }

        _lastParentSize = parentSize;
        _designPosition ??= _rect.AnchoredPosition;
        var size = _rect.SizeDelta;
        float byHeight = DesignHeight > 0f ? parentSize.Y / DesignHeight
            : size.Y > 0f ? parentSize.Y * HeightShare / size.Y : 1f;
        float byWidth = size.X > 0f ? parentSize.X / size.X : 1f;
        Scale = Math.Clamp(MathF.Min(byHeight, byWidth), MinScale, 1f);
        Transform.LocalScale = new Vector3(Scale, Scale, 1f);

        // Bands laid out together keep their places in proportion; a band on its own share keeps its offset.
        if (DesignHeight > 0f)
        {
            _rect.AnchoredPosition = _designPosition.Value * Scale;
        }
    }
}
