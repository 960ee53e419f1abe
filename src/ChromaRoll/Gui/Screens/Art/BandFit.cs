using System.Numerics;
using ChromaRoll.Common.SceneObjects;
using ChromaRoll.Engine.UI;

namespace ChromaRoll.Gui.Screens.Art;

/// <summary>
/// Shrinks a band of a screen (its rectangle, about its pivot) when its parent is too short or too
/// narrow for it: the band keeps its design size while <see cref="HeightShare"/> of the parent's
/// height holds it, and scales down uniformly below that, so landscape windows keep every part
/// readable and apart.
/// </summary>
public sealed class BandFit : BaseSceneObject
{
    private RectTransform? _rect;
    private Vector2 _lastParentSize;

    /// <summary>The share of the parent's height the band may take.</summary>
    public float HeightShare { get; set; } = 1f;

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
        var size = _rect.SizeDelta;
        float byHeight = size.Y > 0f ? parentSize.Y * HeightShare / size.Y : 1f;
        float byWidth = size.X > 0f ? parentSize.X / size.X : 1f;
        Scale = Math.Clamp(MathF.Min(byHeight, byWidth), MinScale, 1f);
        Transform.LocalScale = new Vector3(Scale, Scale, 1f);
    }
}
