using ChromaRoll.Engine;
using ChromaRoll.Engine.Graphics;

namespace ChromaRoll.Desktop.Tests.Window;

/// <summary>Reads a captured frame the way the game lays it out: screen pixels from the lower left.</summary>
public static class FramePixels
{
    public static (byte R, byte G, byte B) Pixel(PngImage image, float x, float y)
    {
        int px = Math.Clamp((int)MathF.Floor(x), 0, image.Width - 1);
        int top = Math.Clamp(image.Height - 1 - (int)MathF.Floor(y), 0, image.Height - 1);
        var (r, g, b, _) = image.GetPixel(px, top);
        return (r, g, b);
    }

    /// <summary>Whether every channel is within <paramref name="tolerance"/> (0-255) of <paramref name="expected"/>.</summary>
    public static bool Near((byte R, byte G, byte B) actual, Color expected, int tolerance)
    {
        var (r, g, b, _) = expected.ToBytes();
        return Math.Abs(actual.R - r) <= tolerance && Math.Abs(actual.G - g) <= tolerance && Math.Abs(actual.B - b) <= tolerance;
    }

    /// <summary>The share of the region's pixels within <paramref name="tolerance"/> of <paramref name="expected"/>.</summary>
    public static float Fraction(PngImage image, RectangleF region, Color expected, int tolerance)
    {
        int matches = 0, total = 0;
        for (int y = (int)region.Y; y < (int)region.YMax; y++)
        {
            for (int x = (int)region.X; x < (int)region.XMax; x++)
            {
                total++;
                if (Near(Pixel(image, x, y), expected, tolerance))
                {
                    matches++;
                }
            }
        }

        return total == 0 ? 0f : (float)matches / total;
    }
}
