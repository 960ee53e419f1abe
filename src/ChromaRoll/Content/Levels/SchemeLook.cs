using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.Rendering;
using ChromaRoll.Gameplay.Configuration;

namespace ChromaRoll.Content.Levels;

/// <summary>
/// The colours a scheme gives a level beyond its sky and fog: the ground far below the track and
/// the track's kerbs, as flat materials shared by every level drawn in that scheme.
/// </summary>
public sealed class SchemeLook
{
    private static readonly Dictionary<(Color Bg, Color Fog), SchemeLook> s_looks = new();

    private SchemeLook(Color bg, Color fog)
    {
        Sky = bg;
        Fog = fog;

        // The ground sits in the fog; a deeper shade of the sky keeps the horizon soft.
        Ground = new Material(Color.Lerp(bg, new Color(0.3f, 0.42f, 0.36f), 0.55f), "Scheme ground");
        Kerb = new Material(Saturated(bg), "Scheme kerb");
    }

    public Color Sky { get; }

    public Color Fog { get; }

    public Material Ground { get; }

    public Material Kerb { get; }

    /// <summary>The look of <paramref name="scheme"/>; the same instance for every scheme of the same colours.</summary>
    public static SchemeLook Of(Scheme scheme)
    {
        ArgumentNullException.ThrowIfNull(scheme);
        var key = (scheme.BgColor, scheme.FogColor);
        if (!s_looks.TryGetValue(key, out var look))
        {
            look = new SchemeLook(scheme.BgColor, scheme.FogColor);
            s_looks[key] = look;
        }

        return look;
    }

    // The sky's hue, pushed away from grey and darkened a little, so the kerbs read against the white road.
    private static Color Saturated(Color c)
    {
        float mean = (c.R + c.G + c.B) / 3f;
        static float Push(float v, float mean) => Math.Clamp(mean + ((v - mean) * 2.2f), 0f, 1f) * 0.82f;
        return new Color(Push(c.R, mean), Push(c.G, mean), Push(c.B, mean));
    }
}
