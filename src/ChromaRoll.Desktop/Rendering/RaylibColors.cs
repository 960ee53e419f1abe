using System.Numerics;
using EngineColor = ChromaRoll.Engine.Graphics.Color;

namespace ChromaRoll.Desktop.Rendering;

/// <summary>Conversions from engine colours to raylib's bytes and shader vectors.</summary>
public static class RaylibColors
{
    public static Raylib_cs.Color From(EngineColor color)
    {
        var (r, g, b, a) = color.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }

    public static Vector3 Rgb(EngineColor color) => new(color.R, color.G, color.B);
}
