namespace ChromaRoll.Engine.UI;

/// <summary>How <see cref="CanvasScaleMode.ScaleWithScreenSize"/> reconciles a screen whose aspect differs from the reference.</summary>
public enum ScreenMatchMode
{
    /// <summary>Blend between matching the width (0) and the height (1), in log space.</summary>
    MatchWidthOrHeight,

    /// <summary>The whole reference area stays visible: the smaller of the two ratios.</summary>
    Expand,

    /// <summary>The reference area fills the screen: the larger of the two ratios.</summary>
    Shrink,
}
