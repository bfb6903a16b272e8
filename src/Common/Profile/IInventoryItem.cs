namespace TavrellCommon.UserProfile;

/// <summary>Something the player can own: its key in the inventory map.</summary>
public interface IInventoryItem
{
    string InventoryId { get; }
}
