/*
 * Holds the strings under which analytics events and their parameters leave the game.
 * GameAnalytics pairs an event name with that event's own keys, and CommonParametersProvider
 * supplies the keys shared by all events. The AppMetrica and Facebook networks pass both on
 * unchanged, so editing a value here renames what those services receive.
 */
namespace Integration.Scripts.Analytics;

/// <summary>The names of the game's analytics events.</summary>
public static class Events
{
    public const string SessionStart = "session_start";
    /// <summary>
    /// CommonParametersProvider compares the event name with this one: a match takes the time stamp
    /// stored at the last focus loss, any other name takes the current time.
    /// </summary>
    public const string SessionEnd = "session_end";
    public const string LevelStart = "level_start";
    public const string LevelCompleted = "level_completed";
    public const string LevelFailed = "level_failed";
    public const string InterstitialShow = "interstitial_show";
    public const string InterstitialFailed = "interstitial_failed";
    public const string RewardedShow = "rewarded_show";
    public const string RewardedFailed = "rewarded_failed";
    public const string RewardedClosed = "rewarded_closed";
    public const string BannerShow = "banner_show";
    public const string BannerFailed = "banner_failed";

    // The game's own events around the levels.
    public const string ShopPurchase = "shop_purchase";
    public const string SkinChanged = "skin_changed";
    public const string QuestClaimed = "quest_claimed";
    public const string QuestBonusClaimed = "quest_bonus_claimed";
    public const string AchievementClaimed = "achievement_claimed";
    public const string RateUsAnswer = "rate_us_answer";
}

/// <summary>The parameter keys of the game's events; the last group is declared but sent with no event.</summary>
public static class Parameters
{
    /// <summary>
    /// This key and the next four are the common ones. AnalyticsService writes them after the
    /// event's own parameters, so an event that sets one of them itself has its value overwritten.
    /// This one is in milliseconds, SecInGame in seconds.
    /// </summary>
    public const string EventTimestamp = "event_timestamp";
    public const string LevelNumber = "level_number";
    public const string SessionId = "session_id";
    public const string SecInGame = "secs_in_game";
    public const string Coins = "coins";
    /// <summary>
    /// Goes out with level_completed, filled from the progress record's LevelAttemptsCount.
    /// </summary>
    public const string AttemptsCount = "attempts_count";
    public const string LevelWinTime = "win_time";
    public const string LevelProgress = "level_progress";
    public const string SessionAttemptsCount = "session_attempts_count";
    /// <summary>
    /// Goes out with session_end, filled from the progress record's TotalAttemptsCount.
    /// </summary>
    public const string LevelAttemptsCount = "level_attempts_count";
    public const string Error = "error";
    public const string ItemId = "item_id";
    public const string Currency = "currency";
    public const string Cost = "cost";
    public const string QuestId = "quest_id";
    public const string AchievementId = "achievement_id";
    public const string Stage = "stage";
    /// <summary>
    /// Shared with RewardAmount by the quest, quest bonus and achievement claims.
    /// </summary>
    public const string RewardType = "reward_type";
    public const string RewardAmount = "reward_amount";
    public const string Answer = "answer";
    public const string Stars = "stars";

    public const string FirstDebugParam = "first_debug_para";
    public const string SecondDebugParam = "second_debug_param";
    public const string DeviceOs = "device_os";
    public const string Device_idfa = "device_IDFA";
    public const string DeviceModel = "device_model";
    public const string AppVersion = "app_version";
    public const string OpenTimestamp = "open_timestamp";
    public const string Placement = "placement";
    public const string Country = "country";
}

/// <summary>Parameter values declared for debugging; no event uses them.</summary>
public static class Values
{
    public const string DebugValue = "DebugValue";
    public const string SecondDebugValue = "SecondDebugValue";
}
