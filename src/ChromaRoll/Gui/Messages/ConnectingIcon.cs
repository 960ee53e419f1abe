using ChromaRoll.Common.SceneObjects;
using ChromaRoll.Engine.UI;

namespace ChromaRoll.Gui.Messages;

/// <summary>
/// A radio mast that fades in, then waves that pulse outward, each on its own cycle: fade in,
/// stay, fade out, rest. Timed on game time from the moment it is shown.
/// </summary>
public sealed class ConnectingIcon : BaseSceneObject
{
    private double? _startTime;

    /// <summary>The mast; fades in first.</summary>
    public CanvasGroup? RadioIcon { get; set; }

    public CanvasGroup[] WaveIcons { get; set; } = [];

    /// <summary>Seconds before the mast starts to fade in.</summary>
    public float RadioDelay { get; set; }

    public float RadioFadeInTime { get; set; }

    /// <summary>A wave's fade-in and fade-out time.</summary>
    public float WaveFadeTime { get; set; }

    /// <summary>How long a wave stays fully visible.</summary>
    public float WaveStayTime { get; set; }

    /// <summary>The period of each wave's cycle.</summary>
    public float WaveFullPeriod { get; set; }

    /// <summary>Each wave's offset into its cycle, one per wave.</summary>
    public float[] WaveDelays { get; set; } = [];

    /// <summary>Game time at which the icon was shown; null while hidden.</summary>
    public double? StartTime => _startTime;

    public void Show(bool show)
    {
        if (show)
        {
            if (SceneObject.ActiveSelf)
            {
                return;
            }

            SceneObject.SetActive(true);
            _startTime = SceneObject.Runtime.Clock.Time;
            if (RadioIcon != null)
            {
                RadioIcon.Alpha = 0f;
            }

            foreach (var wave in WaveIcons)
            {
                wave.Alpha = 0f;
            }
        }
        else if (SceneObject.ActiveSelf)
        {
            SceneObject.SetActive(false);
            _startTime = null;
        }
    }

    /// <summary>A wave's alpha at <paramref name="a"/> seconds into its cycle.</summary>
    public static float WaveAlpha(float a, float fade, float stay, float period)
    {
        if (period > 0f)
        {
            a -= period * MathF.Floor(a / period);
        }

        if (a < fade)
        {
            return a / fade;
        }

        if (a < fade + stay)
        {
            return 1f;
        }

        if (a < (2f * fade) + stay)
        {
            return ((2f * fade) + stay - a) / fade;
        }

        return 0f;
    }

    protected override void OnFrame()
    {
        if (_startTime is not { } start)
        {
            return;
        }

        float t = (float)(SceneObject.Runtime.Clock.Time - start);
        float ready = RadioDelay + RadioFadeInTime;
        if (t < ready)
        {
            if (RadioIcon != null && t >= RadioDelay)
            {
                RadioIcon.Alpha = RadioFadeInTime > 0f ? (t - RadioDelay) / RadioFadeInTime : 1f;
            }

            return;
        }

        if (RadioIcon != null)
        {
            RadioIcon.Alpha = 1f;
        }

        for (int i = 0; i < WaveIcons.Length; i++)
        {
            float a = t - ready - (i < WaveDelays.Length ? WaveDelays[i] : 0f);
            if (a > 0f)
            {
                WaveIcons[i].Alpha = WaveAlpha(a, WaveFadeTime, WaveStayTime, WaveFullPeriod);
            }
        }
    }
}
