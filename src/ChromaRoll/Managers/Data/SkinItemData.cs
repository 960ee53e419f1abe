namespace ChromaRoll.Managers.Data;

/// <summary>
/// The stored state of one skin; its position in <see cref="CData.SkinItemsData"/> is the skin's id.
/// Stored as <c>{"IsUnlocked":true}</c>; a member missing when read leaves it locked.
/// </summary>
public sealed class SkinItemData
{
    public bool IsUnlocked { get; set; }
}
