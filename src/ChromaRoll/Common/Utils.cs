using System.Globalization;

namespace ChromaRoll.Common;

/// <summary>
/// Small shared helpers: number text, parsing, and the nested groups <see cref="UI"/>,
/// <see cref="Time"/>, <see cref="Math"/>, <see cref="String"/> and <see cref="App"/>.
/// </summary>
public static partial class Utils
{
    private static readonly float[] s_thresholds = [1e3f, 1e6f, 1e9f, 1e12f, 1e15f, 1e18f, 1e21f, 1e24f, 1e27f, 1e30f, 1e33f, 1e36f];
    private static readonly string[] s_suffixes = ["k", "m", "b", "tr", "qa", "qu", "sp", "sp", "ot", "nn", "dc", "ud"];

    /// <summary>
    /// Short text for a number: one decimal at most below 100, whole below 1000, else the value
    /// over the largest threshold it reaches, rounded, with that threshold's suffix (1600 gives "2k").
    /// </summary>
    public static string FormatFloat(float value)
    {
        // Not a number, or a value no suffix can shorten: nothing sensible to show.
        if (!float.IsFinite(value))
        {
            return string.Empty;
        }

        if (value < 100f)
        {
            return value.ToString("0.#", CultureInfo.InvariantCulture);
        }

        if (value < 1000f)
        {
            return value.ToString("0", CultureInfo.InvariantCulture);
        }

        int level = s_thresholds.Length - 1;
        while (value < s_thresholds[level])
        {
            level--;
        }

        return (value / s_thresholds[level]).ToString("0", CultureInfo.InvariantCulture) + s_suffixes[level];
    }

    /// <summary>Parses a float in the invariant culture, taking "," as the decimal point too.</summary>
    /// <exception cref="FormatException">The text is not a number.</exception>
    public static float StringToFloat(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return float.Parse(value.Replace(',', '.'), NumberStyles.Any, CultureInfo.InvariantCulture);
    }
}
