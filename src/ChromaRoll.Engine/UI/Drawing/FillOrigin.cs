namespace ChromaRoll.Engine.UI.Drawing;

/// <summary>
/// Where a fill starts: the edge it grows from (horizontal: left or right; vertical: bottom or top),
/// or, for a radial fill, the edge whose middle the sweep starts at.
/// </summary>
public enum FillOrigin
{
    Left,
    Bottom,
    Right,
    Top,
}
