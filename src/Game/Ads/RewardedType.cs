namespace Integration.Scripts.Ads;

/// <summary>Which kind of advert the rewarded slot of the integration settings serves.</summary>
public enum RewardedType
{
    None = 0,
    Rewarded = 1,
    Interstitial = 2,
}
