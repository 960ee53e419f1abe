using ChromaRoll.Content;

namespace ChromaRoll.Gameplay.Configuration;

/// <summary>The upgrades for sale; their number and order define the upgrades the player data keeps levels for.</summary>
public sealed class UpgradesConfig : IValidatedContent
{
    public GunUpgrade[] Upgrades { get; init; } = [];

    public float GetGunFireRate(int id, int level) => Upgrades[id].BaseValue + (Upgrades[id].UpgradeStep * level);

    public void Validate(ContentValidator validator)
    {
        for (int i = 0; i < Upgrades.Length; i++)
        {
            var prices = Upgrades[i].UpgradePrices;
            for (int p = 0; p < prices.Length; p++)
            {
                validator.AtLeast(prices[p], 0, $"upgrades[{i}].upgradePrices[{p}]");
            }
        }
    }
}
