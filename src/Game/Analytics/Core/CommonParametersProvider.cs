using Core.Data;
using Gobble.Engine;
using TavrellCommon.SaveSystem;

namespace Integration.Scripts.Analytics;

/// <summary>The five parameters every event carries, read from the records at the moment of the call.</summary>
public sealed class CommonParametersProvider(DataContainer dataContainer, PlayerProgressContainer playerProgressContainer, IClock clock)
{
    /// <summary>A new map: time stamp, level number, session id, seconds in the session, coins, in that order.</summary>
    public EventParameters GetCommonParameters(string eventName)
    {
        var analytics = dataContainer.GetData<AnalyticsData>();
        var progress = playerProgressContainer.Progress;
        // A session's end is stamped when the app lost the focus, not when the end is reported.
        var timestamp = eventName == Events.SessionEnd ? analytics.EndSessionTime : AnalyticsData.NowMillis(clock);
        return new EventParameters
        {
            [Parameters.EventTimestamp] = timestamp,
            [Parameters.LevelNumber] = progress.Currentlevel,
            [Parameters.SessionId] = analytics.SessionId,
            [Parameters.SecInGame] = analytics.SecsInGame(clock),
            [Parameters.Coins] = progress.Coins,
        };
    }
}
