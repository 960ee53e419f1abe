using System.Numerics;
using ChromaRoll.Engine.Tweening;
using ChromaRoll.Engine.UI.Controls;

namespace ChromaRoll.Engine.UI;

/// <summary>Tween shortcuts for the UI, on the object's engine; the component is the tween's target (kill by it).</summary>
public static class UITweens
{
    /// <summary>Tweens a canvas group's alpha to <paramref name="end"/>.</summary>
    public static Tween TweenAlpha(this CanvasGroup group, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(group);
        return group.SceneObject.Runtime.Tweens.To(() => group.Alpha, v => group.Alpha = v, end, duration).SetTarget(group);
    }

    /// <summary>Tweens the alpha of a graphic's colour (an image's, a text label's) to <paramref name="end"/>.</summary>
    public static Tween TweenAlpha(this Graphic graphic, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        return graphic.SceneObject.Runtime.Tweens
            .To(() => graphic.Color.A, v => graphic.Color = graphic.Color.WithAlpha(Math.Clamp(v, 0f, 1f)), end, duration)
            .SetTarget(graphic);
    }

    /// <summary>Tweens a graphic's colour to <paramref name="end"/>.</summary>
    public static Tween TweenColor(this Graphic graphic, Graphics.Color end, float duration)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        return graphic.SceneObject.Runtime.Tweens
            .To(() => graphic.Color.ToVector4(), v => graphic.Color = Graphics.Color.FromVector4(v), end.ToVector4(), duration)
            .SetTarget(graphic);
    }

    /// <summary>Tweens a rectangle's anchored position to <paramref name="end"/>.</summary>
    public static Tween TweenAnchoredPosition(this RectTransform rect, Vector2 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return rect.SceneObject.Runtime.Tweens.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, end, duration).SetTarget(rect);
    }

    /// <summary>Tweens a rectangle's size delta to <paramref name="end"/>.</summary>
    public static Tween TweenSizeDelta(this RectTransform rect, Vector2 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return rect.SceneObject.Runtime.Tweens.To(() => rect.SizeDelta, v => rect.SizeDelta = v, end, duration).SetTarget(rect);
    }
}
