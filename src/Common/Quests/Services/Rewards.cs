using Gobble.Engine;
using TavrellCommon.Quest.Scripts.Configs;
using TavrellCommon.UserProfile;
using TavrellCommon.UserProfile.Scripts.Currencies;

namespace TavrellCommon.Quest.Scripts.Services;

/// <summary>Pays one kind of reward.</summary>
public interface ICurrencyMapper
{
    void Apply(RewardData reward);
}

/// <summary>Pays coins into the profile's wallet.</summary>
public sealed class GoldCurrencyMapper(BaseUserProfileModel profile) : ICurrencyMapper
{
    public void Apply(RewardData reward)
    {
        if (!profile.TryUpdateWallet(Currencies.COINS, reward.Amount)) Log.Info("Can't added coins");
    }
}

/// <summary>Pays keys into the profile's wallet.</summary>
public sealed class KeysCurrencyMapper(BaseUserProfileModel profile) : ICurrencyMapper
{
    public void Apply(RewardData reward)
    {
        if (!profile.TryUpdateWallet(Currencies.KEYS, reward.Amount)) Log.Error("Can't added keys");
    }
}

/// <summary>The mapper of each currency key.</summary>
public sealed class CurrencyMappersContainer
{
    private readonly Dictionary<string, ICurrencyMapper> _mappers;

    public CurrencyMappersContainer(GoldCurrencyMapper gold, KeysCurrencyMapper keys)
    {
        _mappers = new Dictionary<string, ICurrencyMapper>(StringComparer.Ordinal)
        {
            [Currencies.COINS] = gold,
            [Currencies.KEYS] = keys,
        };
    }

    public bool Has(string currency) => _mappers.ContainsKey(currency);

    public ICurrencyMapper Get(string currency) =>
        _mappers.TryGetValue(currency, out var mapper) ? mapper : throw new InvalidOperationException("not found mapper from : " + currency);
}

/// <summary>Pays rewards through the mapper of their currency.</summary>
public sealed class CurrencyContentMapper(CurrencyMappersContainer mappers)
{
    public void ApplyContent(RewardData reward) => mappers.Get(reward.Type).Apply(reward);

    public void ApplyContent(List<RewardData> rewards)
    {
        foreach (var reward in rewards) ApplyContent(reward);
    }

    /// <summary>
    /// Whether <paramref name="reward"/> can be paid; checked before a claim is marked as taken, so a reward in an unknown
    /// currency is refused (and logged) instead of being lost.
    /// </summary>
    public bool CanApply(RewardData? reward)
    {
        if (reward != null && mappers.Has(reward.Type)) return true;
        Log.Error("not found mapper from : " + reward?.Type);
        return false;
    }
}
