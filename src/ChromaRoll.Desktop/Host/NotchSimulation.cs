using ChromaRoll.Engine;

namespace ChromaRoll.Desktop.Host;

/// <summary>
/// The safe area of a simulated notched phone: in portrait a notch band at the top and a home bar
/// at the bottom, in landscape the same on the left and right.
/// </summary>
public static class NotchSimulation
{
    public const float c_NotchShare = 0.054f;
    public const float c_HomeBarShare = 0.042f;

    /// <summary>The safe area in pixels from the lower left; the whole screen when <paramref name="notch"/> is false.</summary>
    public static RectangleF SafeArea(int width, int height, bool notch)
    {
        if (!notch)
        {
            return new RectangleF(0, 0, width, height);
        }

        if (height >= width)
        {
            float top = MathF.Round(height * c_NotchShare);
            float bottom = MathF.Round(height * c_HomeBarShare);
            return new RectangleF(0, bottom, width, height - top - bottom);
        }

        float left = MathF.Round(width * c_NotchShare);
        float right = MathF.Round(width * c_HomeBarShare);
        return new RectangleF(left, 0, width - left - right, height);
    }
}
