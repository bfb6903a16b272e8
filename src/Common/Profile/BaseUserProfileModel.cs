using TavrellCommon.SaveSystem;

namespace TavrellCommon.UserProfile;

/// <summary>
/// Reads and changes the player's wallet, inventory and worn item. Keeps no copy of the records: every call fetches
/// the live ones from the save container, which may have replaced them since.
/// </summary>
public class BaseUserProfileModel
{
    private readonly DataContainer _dataContainer;

    public BaseUserProfileModel(DataContainer dataContainer)
    {
        _dataContainer = dataContainer;
    }

    public event Action<UserData> OnDataUpdated = delegate { };

    public event Action<UserStats> OnStatsUpdated = delegate { };

    public event Action OnInventoryUpdated = delegate { };

    public event Action OnWalletUpdated = delegate { };

    /// <summary>The id of the item worn; changing it raises no event and reaches disk at the next save.</summary>
    public virtual string CurrentItemId
    {
        get => Data.SkinId;
        set => Data.SkinId = value;
    }

    private UserInventory Inventory => _dataContainer.GetData<UserInventory>();

    private UserData Data => _dataContainer.GetData<UserData>();

    public virtual int GetCurrencyCount(string currency) => Inventory.GetItemCount(currency);

    /// <summary>Adds <paramref name="amount"/> (which may be negative) unless the balance would go below zero.</summary>
    public virtual bool TryUpdateWallet(string currency, int amount)
    {
        if (!Inventory.TryUpdateItem(currency, amount)) return false;
        OnWalletUpdated();
        return true;
    }

    public virtual void ResetWallet(string currency)
    {
        Inventory.ResetItem(currency);
        OnWalletUpdated();
    }

    /// <summary>For a host that keeps a currency elsewhere: tells the wallet's listeners it changed.</summary>
    protected void RaiseWalletUpdated() => OnWalletUpdated();

    /// <summary>Whether the inventory has an entry for the id, whatever its count.</summary>
    public bool HasItem(string itemId) => Inventory.HasItem(itemId);

    public void AddItem(string itemId, int count)
    {
        Inventory.AddItem(itemId, count);
        OnInventoryUpdated();
    }
}
