using System.Numerics;
using ChromaRoll.Engine;
using ChromaRoll.Engine.UI;

namespace ChromaRoll.Common;

public static partial class Utils
{
    /// <summary>Screen-space helpers of the UI layout.</summary>
    public static class UI
    {
        private const float c_ShortSide = 750f;
        private const float c_LongSide = 1334f;
        private const float c_LongAspect = 1.5f;

        /// <summary>
        /// The virtual screen of the UI layout for the running engine's screen: 750 on the short side
        /// for aspect ratios of 1.5 and more, else 1334 on the long side; in the screen's orientation.
        /// </summary>
        public static Vector2 UIScreenSize
        {
            get
            {
                var screen = EngineRuntime.Current.Screen;
                return VirtualSize(screen.Width, screen.Height);
            }
        }

        /// <summary>A screen pixel position in virtual UI coordinates.</summary>
        public static Vector2 InputToVirtualCoords(float x, float y)
        {
            var screen = EngineRuntime.Current.Screen;
            var size = VirtualSize(screen.Width, screen.Height);
            return new Vector2(size.X * x / screen.Width, size.Y * y / screen.Height);
        }

        public static Vector2 InputToVirtualCoords(Vector2 point) => InputToVirtualCoords(point.X, point.Y);

        internal static Vector2 VirtualSize(int width, int height)
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
            float longer = System.Math.Max(width, height);
            float shorter = System.Math.Min(width, height);
            float ratio = longer / shorter;
            float virtualLong = ratio >= c_LongAspect ? ratio * c_ShortSide : c_LongSide;
            float virtualShort = ratio >= c_LongAspect ? c_ShortSide : c_LongSide / ratio;
            float roundedLong = MathF.Round(virtualLong);
            float roundedShort = MathF.Round(virtualShort);
            return height > width ? new Vector2(roundedShort, roundedLong) : new Vector2(roundedLong, roundedShort);
        }

        /// <summary>
        /// The anchored position that puts <paramref name="to"/> where <paramref name="from"/> is shown
        /// on screen, measured between the two rectangles' pivot points.
        /// </summary>
        public static Vector2 SwitchToRect(RectTransform from, RectTransform to)
        {
            ArgumentNullException.ThrowIfNull(from);
            ArgumentNullException.ThrowIfNull(to);
            var fromOffset = PivotOffset(from);
            var toOffset = PivotOffset(to);
            var screenPoint = new Vector2(from.Transform.Position.X, from.Transform.Position.Y) + fromOffset;
            RectTransformUtility.ScreenPointToLocalPointInRectangle(to, screenPoint, out var local);
            return to.AnchoredPosition + local - toOffset;
        }

        private static Vector2 PivotOffset(RectTransform rect)
        {
            var r = rect.Rect;
            return new Vector2((r.Width * rect.Pivot.X) + r.X, (r.Height * rect.Pivot.Y) + r.Y);
        }
    }
}
