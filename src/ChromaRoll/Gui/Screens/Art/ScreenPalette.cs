using ChromaRoll.Engine.Graphics;
using ChromaRoll.Gameplay.Configuration;

namespace ChromaRoll.Gui.Screens.Art;

/// <summary>
/// The screens' colours: bright candy tones for buttons, a deep outline for text, and panel tints
/// taken from the running level's colour scheme so the interface sits on its background.
/// </summary>
public static class ScreenPalette
{
    public static readonly Color Play = Color.FromHex("#2FD35B");
    public static readonly Color Accent = Color.FromHex("#FF8A1F");
    public static readonly Color Blue = Color.FromHex("#2E9BFF");
    public static readonly Color Pink = Color.FromHex("#FF4F8B");
    public static readonly Color Purple = Color.FromHex("#8B5CF6");
    public static readonly Color Gold = Color.FromHex("#FFC21A");
    public static readonly Color Disabled = Color.FromHex("#9AA3B2");
    public static readonly Color Text = Color.White;

    /// <summary>The outline of every label: a deep violet that reads on light and dark backgrounds.</summary>
    public static readonly Color Outline = Color.FromHex("#2A1B4A");

    public static readonly Color ShadowColor = new(0f, 0f, 0f, 0.35f);

    /// <summary>The panel colour when no scheme is known yet.</summary>
    public static readonly Color DefaultPanel = Color.FromHex("#3B2E6E");

    /// <summary>An empty bar's track.</summary>
    public static readonly Color Track = new(0.1f, 0.06f, 0.2f, 0.55f);

    /// <summary>A panel tint for <paramref name="scheme"/>: its background, darkened and a little richer, so white text stays readable on it.</summary>
    public static Color PanelFor(Scheme? scheme, float alpha = 0.92f)
    {
        if (scheme == null)
        {
            return DefaultPanel.WithAlpha(alpha);
        }

        var bg = scheme.BgColor;
        float mean = (bg.R + bg.G + bg.B) / 3f;
        // Push the channels away from their mean (more colour), then darken.
        const float richer = 1.35f;
        const float darker = 0.45f;
        return new Color(
            Math.Clamp((mean + ((bg.R - mean) * richer)) * darker, 0f, 1f),
            Math.Clamp((mean + ((bg.G - mean) * richer)) * darker, 0f, 1f),
            Math.Clamp((mean + ((bg.B - mean) * richer)) * darker, 0f, 1f),
            alpha);
    }

    /// <summary><paramref name="colour"/> made darker by <paramref name="amount"/> (0 none, 1 black), alpha kept.</summary>
    public static Color Darken(Color colour, float amount) =>
        new(colour.R * (1f - amount), colour.G * (1f - amount), colour.B * (1f - amount), colour.A);
}
