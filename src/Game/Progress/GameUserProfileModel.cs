using Gobble.Engine;
using TavrellCommon.SaveSystem;
using TavrellCommon.UserProfile;
using TavrellCommon.UserProfile.Scripts.Currencies;

namespace Gobble.Progress;

/// <summary>
/// The user profile as the game binds it: one coin balance, the progress record's, under the library's wallet.
/// </summary>
/// <remarks>
/// The library's wallet reads and spends the coins of the progress record (what registers and victories pay and the
/// counters show) instead of a count of its own, and tells its listeners whenever that balance moves, whoever moved it.
/// Other currencies (keys) and the inventory stay in the profile's records. The worn item raises
/// <see cref="OnSkinChanged"/>; a change of skin and what the wallet pays or takes are written to disk at once, with
/// the records that marked the claim or the purchase.
/// </remarks>
public sealed class GameUserProfileModel : BaseUserProfileModel, IDisposable
{
    private readonly PlayerProgressContainer _progress;
    private readonly DataContainer _dataContainer;
    private int _shownCoins;

    public GameUserProfileModel(DataContainer dataContainer, PlayerProgressContainer progress)
        : base(dataContainer)
    {
        _dataContainer = dataContainer;
        _progress = progress;
        MergeLibraryCoins();
        _shownCoins = _progress.Progress.Coins;
        _progress.OnProgressChanged += OnProgressChanged;
    }

    /// <summary>Coins came in from play (a register, a victory's coin landing), not through the wallet; the argument is how many.</summary>
    public event Action<int> OnCoinsEarned = delegate { };

    /// <summary>The worn item changed; the argument is the new id.</summary>
    public event Action<string> OnSkinChanged = delegate { };

    public override string CurrentItemId
    {
        get => base.CurrentItemId;
        set
        {
            if (value == base.CurrentItemId) return;
            base.CurrentItemId = value;
            SaveRecords();
            OnSkinChanged(value);
        }
    }

    public override int GetCurrencyCount(string currency) =>
        currency == Currencies.COINS ? _progress.Progress.Coins : base.GetCurrencyCount(currency);

    public override bool TryUpdateWallet(string currency, int amount)
    {
        if (currency != Currencies.COINS)
        {
            if (!base.TryUpdateWallet(currency, amount)) return false;
            SaveRecords();
            return true;
        }
        var record = _progress.Progress;
        var balance = (long)record.Coins + amount;
        if (balance < 0) return false;
        // Saved at once by the record; a claim marked taken in the quest records must reach disk with it.
        _shownCoins = (int)Math.Min(balance, int.MaxValue);
        record.SetCoins(_shownCoins);
        SaveRecords();
        RaiseWalletUpdated();
        return true;
    }

    public override void ResetWallet(string currency)
    {
        if (currency != Currencies.COINS)
        {
            base.ResetWallet(currency);
            return;
        }
        _shownCoins = 0;
        _progress.Progress.SetCoins(0);
        RaiseWalletUpdated();
    }

    public void Dispose()
    {
        _progress.OnProgressChanged -= OnProgressChanged;
    }

    // Coins the record gained or lost elsewhere (a register, a landed victory coin, the debug panel's reset).
    private void OnProgressChanged()
    {
        var coins = _progress.Progress.Coins;
        if (coins == _shownCoins) return;
        var earned = coins - _shownCoins;
        _shownCoins = coins;
        RaiseWalletUpdated();
        if (earned > 0) OnCoinsEarned(earned);
    }

    /// <summary>
    /// Coins a build before the one balance paid into the library's own wallet move to the progress record once, so
    /// the player keeps them and no second count remains.
    /// </summary>
    private void MergeLibraryCoins()
    {
        var kept = base.GetCurrencyCount(Currencies.COINS);
        if (kept <= 0) return;
        var record = _progress.Progress;
        record.SetCoins((int)Math.Min((long)record.Coins + kept, int.MaxValue));
        base.ResetWallet(Currencies.COINS);
        SaveRecords();
        Log.Info($"{kept} coins of the profile's wallet joined the coin balance.");
    }

    /// <summary>Writes the profile's records (and the quests' with them) now: what the player just bought or earned.</summary>
    public void SaveRecords()
    {
        try
        {
            _dataContainer.Save();
        }
        catch (Exception e) when (e is SaveFailedException or IOException or UnauthorizedAccessException)
        {
            // Logged by the container; the records stay in memory and reach the disk with the next save.
            Log.Error($"The profile's records could not be saved: {e.Message}");
        }
    }
}
