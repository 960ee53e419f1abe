namespace ChromaRoll.Engine.UI.Layout;

/// <summary>Sizes its own rectangle to what its layout elements (a layout group, a text) ask for, per axis.</summary>
public sealed class ContentSizeFitter : UIBehaviour, ILayoutSelfController
{
    public ContentSizeFitMode HorizontalFit { get; set; } = ContentSizeFitMode.Unconstrained;

    public ContentSizeFitMode VerticalFit { get; set; } = ContentSizeFitMode.Unconstrained;

    public void SetLayoutHorizontal() => Fit(0, HorizontalFit);

    public void SetLayoutVertical() => Fit(1, VerticalFit);

    private void Fit(int axis, ContentSizeFitMode mode)
    {
        if (mode == ContentSizeFitMode.Unconstrained)
        {
            return;
        }

        var rect = RectTransform;
        float size = mode == ContentSizeFitMode.MinSize ? LayoutUtility.GetMinSize(rect, axis) : LayoutUtility.GetPreferredSize(rect, axis);
        rect.SetSizeWithCurrentAnchors((RectTransformAxis)axis, size);
    }
}
