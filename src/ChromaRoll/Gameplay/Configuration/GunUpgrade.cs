namespace ChromaRoll.Gameplay.Configuration;

/// <summary>One upgrade for sale: its value at level 0, what each bought level adds, and the price of each next level.</summary>
public sealed record GunUpgrade
{
    public float BaseValue { get; init; }

    public float UpgradeStep { get; init; }

    /// <summary>The price of the next level by current level; its length is how many levels can be bought.</summary>
    public int[] UpgradePrices { get; init; } = [];
}
