using System.Numerics;

namespace ChromaRoll.Engine;

/// <summary>The screen as the host reports it: pixel size, DPI and the safe area.</summary>
public sealed class ScreenInfo
{
    public int Width { get; private set; } = 540;

    public int Height { get; private set; } = 960;

    public float Dpi { get; set; } = 96f;

    /// <summary>The area not covered by notches or rounded corners, in pixels from the lower left.</summary>
    public RectangleF SafeArea { get; set; }

    public bool FullScreen { get; set; }

    public Vector2 Size => new(Width, Height);

    public ScreenInfo() => SafeArea = new RectangleF(0, 0, Width, Height);

    public void Resize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        bool safeWasFull = SafeArea == new RectangleF(0, 0, Width, Height);
        Width = width;
        Height = height;
        if (safeWasFull)
        {
            SafeArea = new RectangleF(0, 0, width, height);
        }
    }
}
