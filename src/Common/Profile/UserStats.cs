using TavrellCommon.SaveSystem;

namespace TavrellCommon.UserProfile;

/// <summary>The player's running score. No installer registers it, so it is neither stored nor loaded.</summary>
public class UserStats : SaveableBase
{
    public long TotalScore { get; set; }

    public override void InitDefaultData() => TotalScore = 0;
}
