using ChromaRoll.Engine.Graphics;

namespace ChromaRoll.Engine.Rendering;

/// <summary>Scene-wide lighting and fog of one runtime.</summary>
public sealed class RenderSettings
{
    private float _fogStart = 10f;
    private float _fogEnd = 60f;

    /// <summary>Light that reaches every lit surface, whatever its direction.</summary>
    public Color AmbientColor { get; set; } = new(0.35f, 0.35f, 0.4f);

    public bool Fog { get; set; }

    public Color FogColor { get; set; } = new(0.5f, 0.5f, 0.5f);

    /// <summary>Linear fog: none up to this distance from the camera.</summary>
    public float FogStartDistance
    {
        get => _fogStart;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _fogStart = value;
        }
    }

    /// <summary>Linear fog: only fog from this distance on.</summary>
    public float FogEndDistance
    {
        get => _fogEnd;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _fogEnd = value;
        }
    }

    /// <summary>How much of a surface's own colour is left at <paramref name="distance"/> (1 = no fog).</summary>
    public float FogFactor(float distance)
    {
        if (!Fog)
        {
            return 1f;
        }

        float span = _fogEnd - _fogStart;
        return span <= 1e-6f ? (distance < _fogEnd ? 1f : 0f) : Math.Clamp((_fogEnd - distance) / span, 0f, 1f);
    }
}
