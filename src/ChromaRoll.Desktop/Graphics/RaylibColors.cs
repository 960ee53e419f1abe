using System.Numerics;
using EngineColor = ChromaRoll.Engine.Graphics.Color;
using RlColor = Raylib_cs.Color;

namespace ChromaRoll.Desktop.Graphics;

/// <summary>Conversions from engine colours to raylib's bytes and shader vectors.</summary>
public static class RaylibColors
{
    /// <summary>The engine's 0-to-1 colour as raylib's bytes.</summary>
    public static RlColor ToRaylib(this EngineColor color)
    {
        var (r, g, b, a) = color.ToBytes();
        return new RlColor(r, g, b, a);
    }

    public static Vector3 Rgb(EngineColor color) => new(color.R, color.G, color.B);
}
