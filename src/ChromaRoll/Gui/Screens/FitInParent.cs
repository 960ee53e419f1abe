using System.Numerics;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.UI;

namespace ChromaRoll.Gui.Screens;

/// <summary>
/// Shrinks a layout drawn for <see cref="DesignSize"/> until it fits its parent's rectangle, and
/// never grows it: a portrait layout stays whole in a landscape window or inside a notch's safe area.
/// </summary>
public sealed class FitInParent : Behaviour
{
    /// <summary>The size, in canvas units, the layout was drawn for.</summary>
    public Vector2 DesignSize { get; set; } = new(1000f, 1300f);

    /// <summary>Canvas units of the parent kept free (its own offset from the parent's corner, for one).</summary>
    public Vector2 Margin { get; set; }

    /// <summary>The scale for a parent of <paramref name="available"/> canvas units.</summary>
    public static float ScaleFor(Vector2 designSize, Vector2 available)
    {
        if (designSize.X <= 0f || designSize.Y <= 0f)
        {
            return 1f;
        }

        return Math.Clamp(Math.Min(available.X / designSize.X, available.Y / designSize.Y), 0f, 1f);
    }

    protected override void OnEnabled() => Fit();

    protected override void OnLateStep() => Fit();

    private void Fit()
    {
        if (Transform.Parent?.SceneObject.GetComponent<RectTransform>() is not { } parent)
        {
            return;
        }

        var rect = parent.Rect;
        float scale = ScaleFor(DesignSize, new Vector2(rect.Width, rect.Height) - Margin);
        var wanted = new Vector3(scale, scale, 1f);
        if (Transform.LocalScale != wanted)
        {
            Transform.LocalScale = wanted;
        }
    }
}
