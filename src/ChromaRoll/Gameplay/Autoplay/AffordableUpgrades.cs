using ChromaRoll.Content.Levels;
using ChromaRoll.Gameplay.Configuration;
using ChromaRoll.Managers.Config;

namespace ChromaRoll.Gameplay.Autoplay;

/// <summary>
/// What a player who wins each level at the first try has earned before a level, and the tap
/// upgrade levels that buys when every coin goes to tap power: the rewards of the levels before it
/// and all their diamonds, spent on the tap upgrade's prices in order.
/// </summary>
public static class AffordableUpgrades
{
    /// <summary>Coins earned over the levels before <paramref name="index"/> (0 is the first level).</summary>
    public static int MoneyBefore(GameConfig config, LevelCatalog catalog, int index)
    {
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(catalog);
        var rewards = config.Core.LevelRewards;
        int money = 0;
        for (int i = 0; i < Math.Min(index, catalog.Count); i++)
        {
            money += rewards.Length == 0 ? 0 : rewards[Math.Min(rewards.Length - 1, i)];
            foreach (var diamond in catalog.Levels[i].Diamonds)
            {
                money += diamond.Reward * diamond.Count;
            }
        }

        return money;
    }

    /// <summary>The tap upgrade's level those coins buy, bought one level after another.</summary>
    public static int TapLevelBefore(GameConfig config, LevelCatalog catalog, int index)
    {
        ArgumentNullException.ThrowIfNull(config);
        var upgrades = config.Upgrades.Upgrades;
        if (UpgradeIds.c_TapSpeed >= upgrades.Length)
        {
            return 0;
        }

        int money = MoneyBefore(config, catalog, index);
        int level = 0;
        foreach (int price in upgrades[UpgradeIds.c_TapSpeed].UpgradePrices)
        {
            if (price > money)
            {
                break;
            }

            money -= price;
            level++;
        }

        return level;
    }
}
