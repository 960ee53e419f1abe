namespace ChromaRoll.Managers.Data;

/// <summary>Arithmetic on the player's counts that never wraps around: a sum past the 32-bit range stops at its end.</summary>
public static class CDataExtensions
{
    /// <summary>Adds <paramref name="amount"/> (negative to spend) to <see cref="CData.Money"/>.</summary>
    public static void AddMoney(this CData data, int amount)
    {
        ArgumentNullException.ThrowIfNull(data);
        data.Money.Value = SaturatingAdd(data.Money.Value, amount);
    }

    /// <summary>Adds <paramref name="levels"/> (negative to step back) to <see cref="CData.CurrentLevelNumber"/>.</summary>
    public static void AddLevels(this CData data, int levels)
    {
        ArgumentNullException.ThrowIfNull(data);
        data.CurrentLevelNumber.Value = SaturatingAdd(data.CurrentLevelNumber.Value, levels);
    }

    /// <summary><paramref name="a"/> + <paramref name="b"/>, held to the range of an int.</summary>
    public static int SaturatingAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);
}
