namespace ChromaRoll.Engine.UI;

/// <summary>How a <see cref="CanvasScaler"/> chooses its canvas's scale factor.</summary>
public enum CanvasScaleMode
{
    /// <summary>A scale factor set by code (the game uses screen width / design width).</summary>
    ConstantPixelSize,

    /// <summary>Scaled so a reference resolution maps onto the screen, by <see cref="ScreenMatchMode"/>.</summary>
    ScaleWithScreenSize,
}
