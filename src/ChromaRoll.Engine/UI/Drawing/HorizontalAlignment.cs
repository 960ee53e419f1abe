/*
 * Sets where text sits across its rectangle; Left, being zero, is the default in TextStyle.
 */
namespace ChromaRoll.Engine.UI.Drawing;

public enum HorizontalAlignment
{
    Left,
    Center,
    Right,
}
