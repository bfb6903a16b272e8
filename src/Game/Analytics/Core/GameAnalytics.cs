using Core.Data;
using Gobble.Engine;
using TavrellCommon.SaveSystem;

namespace Integration.Scripts.Analytics;

/// <summary>The game's analytics facade: names its events and their own parameters, and runs the session rule.</summary>
public sealed class GameAnalytics(
    IAnalyticsService analyticsService, DataContainer dataContainer, PlayerProgressContainer playerProgressContainer, IClock clock)
{
    public void Init() => analyticsService.Init();

    /// <summary>Reports the end of the previous session and the start of a new one, only when a new one is due.</summary>
    public void StartSession() => dataContainer.GetData<AnalyticsData>().SessionStart(clock, TrackSessionStart, TrackSessionEnd);

    /// <summary>Stamps the current session's end time; sends nothing.</summary>
    public void EndSession() => dataContainer.GetData<AnalyticsData>().EndSession(clock);

    public void StartLevel() => analyticsService.Track(Events.LevelStart, null);

    public void LevelFailed() => analyticsService.Track(Events.LevelFailed, new EventParameters
    {
        [Parameters.LevelProgress] = playerProgressContainer.Progress.LevelProgress,
    });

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

    private static EventParameters WithError(string error) => new() { [Parameters.Error] = error };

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
        playerProgressContainer.Progress.ClearSessionAttemptsCount();
        analyticsService.Track(Events.SessionStart, null);
    }
}
