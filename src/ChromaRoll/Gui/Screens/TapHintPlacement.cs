using System.Numerics;
using ChromaRoll.Engine;

namespace ChromaRoll.Gui.Screens;

/// <summary>
/// Where the speed stage's tap hint goes so that it keeps clear of the ball: in the safe area below
/// the ball, or beside it when that leaves the hint bigger (a wide window, where the ball stands low).
/// </summary>
public static class TapHintPlacement
{
    /// <summary>
    /// The hint's centre and scale (at most 1) for a hint of <paramref name="size"/> at scale 1, in the
    /// same units as the two rectangles, at least <paramref name="margin"/> from the ball.
    /// </summary>
    public static (Vector2 Centre, float Scale) Place(RectangleF safe, RectangleF ball, Vector2 size, float margin)
    {
        float below = ball.Y - margin - safe.Y;
        float right = safe.XMax - (ball.XMax + margin);
        float left = ball.X - margin - safe.X;
        float belowScale = Fit(safe.Width, below, size);
        float rightScale = Fit(right, safe.Height, size);
        float leftScale = Fit(left, safe.Height, size);

        // Below unless a side holds it bigger; the ball is in the middle, so the right side before the left.
        if (belowScale >= rightScale && belowScale >= leftScale)
        {
            return (new Vector2(safe.Center.X, safe.Y + (MathF.Max(below, 0f) / 2f)), belowScale);
        }

        bool onRight = rightScale >= leftScale;
        float scale = onRight ? rightScale : leftScale;
        float half = size.Y * scale / 2f;
        float y = Math.Clamp(ball.Center.Y, safe.Y + half, MathF.Max(safe.Y + half, safe.YMax - half));
        float x = onRight ? safe.XMax - (right / 2f) : safe.X + (left / 2f);
        return (new Vector2(x, y), scale);
    }

    private static float Fit(float width, float height, Vector2 size) =>
        width <= 0f || height <= 0f || size.X <= 0f || size.Y <= 0f ? 0f : MathF.Min(1f, MathF.Min(width / size.X, height / size.Y));
}
