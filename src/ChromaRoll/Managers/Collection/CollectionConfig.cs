using System.Text.Json.Serialization;
using ChromaRoll.Content;

namespace ChromaRoll.Managers.Collection;

/// <summary>One page of the skins collection: its skins in display order and the price of each next purchase.</summary>
public sealed class CollectionConfig : IValidatedContent
{
    [JsonRequired]
    public List<SkinItemConfig> SkinItemConfigs { get; init; } = new();

    /// <summary>The price of the next purchase by how many skins of the page are unlocked; the last entry serves every higher count.</summary>
    [JsonRequired]
    public List<int> SkinPrices { get; init; } = new();

    public int GetSkinItemPrice(int unlockedSkinItemsNumber) => SkinPrices[Math.Min(unlockedSkinItemsNumber, SkinPrices.Count - 1)];

    public void Validate(ContentValidator validator)
    {
        validator.NotEmpty(SkinItemConfigs, "skinItemConfigs");
        validator.NotEmpty(SkinPrices, "skinPrices");
        for (int i = 0; i < SkinItemConfigs.Count; i++)
        {
            var item = SkinItemConfigs[i];
            if (item == null)
            {
                validator.Error($"skinItemConfigs[{i}]", "is missing");
                continue;
            }

            validator.Require(SkinLooks.IsKnown(item.Preview), $"skinItemConfigs[{i}].preview", $"must name one of the skin looks (is \"{item.Preview}\")");
            validator.Require(item.Weight > 0, $"skinItemConfigs[{i}].weight", $"must be above 0 (is {item.Weight})");
        }

        for (int i = 0; i < SkinPrices.Count; i++)
        {
            validator.AtLeast(SkinPrices[i], 0, $"skinPrices[{i}]");
        }
    }
}
