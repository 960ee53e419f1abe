namespace ChromaRoll.Engine.UI.Drawing;

public enum DrawCommandKind
{
    /// <summary>A rectangle, plain or with a sprite: simple, sliced or filled.</summary>
    Image,

    /// <summary>A rectangle with rounded corners, filled or outlined.</summary>
    RoundedRect,

    /// <summary>A text in a rectangle.</summary>
    Text,

    /// <summary>A clip rectangle starts; the command carries the clip in force from here on.</summary>
    PushClip,

    /// <summary>A clip rectangle ends; the command carries the clip in force from here on, if any.</summary>
    PopClip,
}
