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
    public const float c_DefaultMinScale = 0.45f;

    private RectTransform? _rect;
    private Vector2 _lastParentSize;
    private float _lastMaxScale = float.NaN;
    private Vector2? _designPosition;
    private float _maxScale = 1f;

    /// <summary>The share of the parent's height the band may take.</summary>
    public float HeightShare { get; set; } = 1f;

    /// <summary>The height the screen's bands are laid out for together; 0 uses <see cref="HeightShare"/>.</summary>
    public float DesignHeight { get; set; }

    /// <summary>
    /// Design units along the parent's top left to the bands laid out for <see cref="ScreenKit.c_DesignHeight"/>
    /// (the top panel's): a band on its own share fits below them, and they shrink as those bands do.
    /// </summary>
    public float ReservedTop { get; set; }

    /// <summary>The smallest scale it goes down to.</summary>
    public float MinScale { get; set; } = c_DefaultMinScale;

    /// <summary>The largest scale it may take; a screen's own layout lowers it to keep the band clear of something.</summary>
    public float MaxScale
    {
        get => _maxScale;
        set
        {
            _maxScale = value;
            Fit();
        }
    }

    public float Scale { get; private set; } = 1f;

    /// <summary>The scale the band takes in a parent of <paramref name="parentSize"/>, before <see cref="MaxScale"/>.</summary>
    public float FitScale(Vector2 parentSize)
    {
        _rect ??= GetComponent<RectTransform>();
        var size = _rect?.SizeDelta ?? Vector2.Zero;
        float byHeight = DesignHeight > 0f ? parentSize.Y / DesignHeight
            : size.Y > 0f ? (parentSize.Y - Reserved(parentSize)) * HeightShare / size.Y : 1f;
        float byWidth = size.X > 0f ? parentSize.X / size.X : 1f;
        return Math.Clamp(MathF.Min(byHeight, byWidth), MinScale, 1f);
    }

    protected override void OnEnabled() => Fit();

    protected override void OnLateStep() => Fit();

    /// <summary>What <see cref="ReservedTop"/> comes to in a parent of <paramref name="parentHeight"/>: as much as a band laid out for the design height scales to.</summary>
    public static float ReservedIn(float parentHeight, float reservedTop) =>
        reservedTop * Math.Clamp(parentHeight / ScreenKit.c_DesignHeight, c_DefaultMinScale, 1f);

    private float Reserved(Vector2 parentSize) => ReservedIn(parentSize.Y, ReservedTop);

    private void Fit()
    {
        _rect ??= GetComponent<RectTransform>();
        if (_rect?.Parent is not { } parent)
        {
            return;
        }

        var parentSize = new Vector2(parent.Rect.Width, parent.Rect.Height);
        if (parentSize == _lastParentSize && _maxScale == _lastMaxScale)
        {
            return;
        }

        _lastParentSize = parentSize;
        _lastMaxScale = _maxScale;
        _designPosition ??= _rect.AnchoredPosition;
        Scale = MathF.Min(FitScale(parentSize), _maxScale);
        Transform.LocalScale = new Vector3(Scale, Scale, 1f);

        // Bands laid out together keep their places in proportion; a band on its own share keeps its
        // offset, moved down only as far as it must to clear the reserved top.
        if (DesignHeight > 0f)
        {
            _rect.AnchoredPosition = _designPosition.Value * Scale;
        }
        else if (ReservedTop > 0f)
        {
            float top = (_rect.AnchorMin.Y * parentSize.Y) + _designPosition.Value.Y + ((1f - _rect.Pivot.Y) * _rect.SizeDelta.Y * Scale);
            float over = MathF.Max(0f, top - (parentSize.Y - Reserved(parentSize)));
            _rect.AnchoredPosition = _designPosition.Value - new Vector2(0f, over);
        }
    }
}
