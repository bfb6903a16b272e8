using System.Runtime.Serialization;
using Newtonsoft.Json;
using TavrellCommon.SaveSystem;
using TavrellCommon.Types;

namespace TavrellCommon.UserProfile;

/// <summary>Counts of what the player holds, currencies and items alike, by key; stored in "UserInventory.sav".</summary>
public class UserInventory : SaveableBase
{
    [JsonProperty] private SerializableDictionary<string, int> _inventoryItems = new();

    /// <summary>Adds <paramref name="count"/> (no lower bound), creating the entry at 0 first.</summary>
    public void AddItem(string itemId, int count)
    {
        _inventoryItems[itemId] = Saturate((long)GetOrCreate(itemId) + count);
    }

    public int GetItemCount(string itemId) => _inventoryItems.TryGetValue(itemId, out var count) ? count : 0;

    /// <summary>
    /// Adds <paramref name="amount"/> unless the count would drop below zero; the entry is created at 0 even when
    /// the update is refused.
    /// </summary>
    public bool TryUpdateItem(string itemId, int amount)
    {
        var result = (long)GetOrCreate(itemId) + amount;
        if (result < 0) return false;
        _inventoryItems[itemId] = Saturate(result);
        return true;
    }

    public void ResetItem(string itemId) => _inventoryItems[itemId] = 0;

    public bool HasItem(string itemId) => _inventoryItems.ContainsKey(itemId);

    public override void InitDefaultData() => _inventoryItems = new SerializableDictionary<string, int>();

    private int GetOrCreate(string itemId)
    {
        if (_inventoryItems.TryGetValue(itemId, out var count)) return count;
        _inventoryItems[itemId] = 0;
        return 0;
    }

    // A count past the 32-bit range stops at its edge instead of wrapping to the other sign.
    private static int Saturate(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);

    // A file that stores the map as null must not leave the inventory unusable.
    [OnDeserialized]
    private void OnDeserialized(StreamingContext context) => _inventoryItems ??= new SerializableDictionary<string, int>();
}
