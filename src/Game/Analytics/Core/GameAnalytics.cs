/*
 * Turns game moments into analytics events: each reporting method picks a name from Events, builds
 * the event's own parameters from its arguments or the player's progress, and passes both to the
 * analytics service, which adds the common parameters and calls the networks. Sessions take a
 * detour through the AnalyticsData record, which decides whether a new one is due and calls back
 * into the two private session methods, end before start. Progress is read at the moment of the
 * call, so callers must report before they change the values concerned.
 */
using Core.Data;
using Gobble.Engine;
using TavrellCommon.SaveSystem;

namespace Integration.Scripts.Analytics;

/// <summary>The game's analytics facade: names its events and their own parameters, and runs the session rule.</summary>
public sealed class GameAnalytics(
    IAnalyticsService analyticsService, DataContainer dataContainer, PlayerProgressContainer playerProgressContainer, IClock clock)
{
    /// <summary>
    /// Meant to run once, because FacebookAnalyticsNetwork subscribes to the app's pause event each
    /// time it is initialised.
    /// </summary>
    public void Init() => analyticsService.Init();

    /// <summary>Reports the end of the previous session and the start of a new one, only when a new one is due.</summary>
    public void StartSession() => dataContainer.GetData<AnalyticsData>().SessionStart(clock, TrackSessionStart, TrackSessionEnd);

    /// <summary>Stamps the current session's end time; sends nothing.</summary>
    public void EndSession() => dataContainer.GetData<AnalyticsData>().EndSession(clock);

    /// <summary>
    /// With null the service creates the map itself, so the event carries just the common
    /// parameters.
    /// </summary>
    public void StartLevel() => analyticsService.Track(Events.LevelStart, null);

    public void LevelFailed() => analyticsService.Track(Events.LevelFailed, new EventParameters
    {
        [Parameters.LevelProgress] = playerProgressContainer.Progress.LevelProgress,
    });

    /// <summary>
    /// The level number is added during Track from the same progress record, so advancing the
    /// current level before this call would report the win under the next level.
    /// </summary>
    public void LevelCompleted()
    {
        var progress = playerProgressContainer.Progress;
        analyticsService.Track(Events.LevelCompleted, new EventParameters
        {
            [Parameters.AttemptsCount] = progress.LevelAttemptsCount,
            [Parameters.LevelWinTime] = progress.LevelWinTime,
        });
    }

    public void InterstitialShow() => analyticsService.Track(Events.InterstitialShow, null);

    public void InterstitialFailed(string error) => analyticsService.Track(Events.InterstitialFailed, WithError(error));

    public void RewardedShow() => analyticsService.Track(Events.RewardedShow, null);

    public void RewardedFailed(string error) => analyticsService.Track(Events.RewardedFailed, WithError(error));

    public void RewardedClosed() => analyticsService.Track(Events.RewardedClosed, null);

    public void BannerShow() => analyticsService.Track(Events.BannerShow, null);

    public void BannerFailed(string error) => analyticsService.Track(Events.BannerFailed, WithError(error));

    /// <summary>A shop good was bought or unlocked: its id, the currency ("coins", "keys", "reward") and its cost.</summary>
    public void ShopPurchase(string itemId, string currency, int cost) => analyticsService.Track(Events.ShopPurchase, new EventParameters
    {
        [Parameters.ItemId] = itemId,
        [Parameters.Currency] = currency,
        [Parameters.Cost] = cost,
    });

    public void SkinChanged(string itemId) => analyticsService.Track(Events.SkinChanged, new EventParameters { [Parameters.ItemId] = itemId });

    /// <summary>
    /// The common coins value is the balance at this call, so it includes a coin reward only if the
    /// caller has already granted it.
    /// </summary>
    public void QuestClaimed(int questId, string rewardType, int rewardAmount) => analyticsService.Track(Events.QuestClaimed, new EventParameters
    {
        [Parameters.QuestId] = questId,
        [Parameters.RewardType] = rewardType,
        [Parameters.RewardAmount] = rewardAmount,
    });

    public void QuestBonusClaimed(string rewardType, int rewardAmount) => analyticsService.Track(Events.QuestBonusClaimed, new EventParameters
    {
        [Parameters.RewardType] = rewardType,
        [Parameters.RewardAmount] = rewardAmount,
    });

    /// <summary>An achievement's stage was claimed; <paramref name="stage"/> counts from 1.</summary>
    public void AchievementClaimed(int achievementId, int stage, string rewardType, int rewardAmount) =>
        analyticsService.Track(Events.AchievementClaimed, new EventParameters
        {
            [Parameters.AchievementId] = achievementId,
            [Parameters.Stage] = stage,
            [Parameters.RewardType] = rewardType,
            [Parameters.RewardAmount] = rewardAmount,
        });

    /// <summary>The rate-us prompt's answer: "rate" with the stars chosen (0 when none), or "later".</summary>
    public void RateUsAnswer(string answer, int stars) => analyticsService.Track(Events.RateUsAnswer, new EventParameters
    {
        [Parameters.Answer] = answer,
        [Parameters.Stars] = stars,
    });

    /// <summary>
    /// Builds a new map per call, since the service writes the common parameters into it and a
    /// network's buffer may hold it by reference; a shared map would alter events still waiting. A
    /// null error would keep the key with an absent value.
    /// </summary>
    private static EventParameters WithError(string error) => new() { [Parameters.Error] = error };

    /// <summary>
    /// Runs before AnalyticsData moves on to the next session, so the event still has the old id:
    /// when session 3 gives way to session 4, session_end carries 3 and session_start carries 4. It
    /// is skipped while the stored id is 0, as no session has been started yet.
    /// </summary>
    private void TrackSessionEnd()
    {
        var progress = playerProgressContainer.Progress;
        analyticsService.Track(Events.SessionEnd, new EventParameters
        {
            [Parameters.SessionAttemptsCount] = progress.SessionAttemptsCount,
            [Parameters.LevelAttemptsCount] = progress.TotalAttemptsCount,
        });
    }

    private void TrackSessionStart()
    {
        // The clearing has to wait until here, because TrackSessionEnd has just read this count
        // for the previous session.
        playerProgressContainer.Progress.ClearSessionAttemptsCount();
        analyticsService.Track(Events.SessionStart, null);
    }
}
