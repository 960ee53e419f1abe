/*
 * Converts engine colours to raylib's by passing on the four bytes of ToBytes in red, green, blue,
 * alpha order.
 */
using EngineColor = ChromaRoll.Engine.Graphics.Color;
using RlColor = Raylib_cs.Color;

namespace ChromaRoll.Desktop.Drawing2D;

public static class RaylibColors
{
    /// <summary>The engine's 0-to-1 colour as raylib's bytes.</summary>
    public static RlColor ToRaylib(this EngineColor color)
    {
        var (r, g, b, a) = color.ToBytes();
        return new RlColor(r, g, b, a);
    }
}
