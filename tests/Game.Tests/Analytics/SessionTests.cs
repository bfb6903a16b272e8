/*
 * Drives a test game with a manual clock through focus losses and gains and checks when analytics
 * sessions start and end. Losing focus stamps and saves the end time; gaining it compares the
 * clock with the install time or the session start and begins a new session once more than 300
 * seconds have passed. A new session first reports the old one's end, if there was one, and then
 * its own start. The tests read the recorded events, the AnalyticsData record and the saved text.
 */
using Core;
using Core.Data;
using Integration.Scripts.Analytics;
using TavrellCommon.SaveSystem;

namespace Gobble.Tests.Analytics;

public sealed class SessionTests
{
    /// <summary>
    /// The order matters: the old session's end must be reported before the new session's start.
    /// </summary>
    private static readonly string[] EndThenStart = [Events.SessionEnd, Events.SessionStart];

    private static long Millis(TestGame game) => AnalyticsData.NowMillis(game.Clock);

    /// <summary>
    /// The clock moves between the two focus changes, so the loss is stamped awaySeconds earlier
    /// than the gain is judged. With the default 0 both happen at the same instant.
    /// </summary>
    private static void LoseAndRegainFocus(TestGame game, double awaySeconds = 0)
    {
        game.Runtime.SetFocus(false);
        game.Advance(awaySeconds);
        game.Runtime.SetFocus(true);
    }

    /// <summary>Moves past the install's grace time and starts session 1; returns when it started.</summary>
    private static DateTime StartFirstSession(TestGame game)
    {
        // 301 is the first whole second past the limit, since exactly 300 does not count. The
        // recorded events are cleared afterwards, so a test that calls this sees just what
        // follows.
        game.Advance(301);
        LoseAndRegainFocus(game);
        Assert.Equal([Events.SessionStart], game.Analytics.Names);
        game.Analytics.Clear();
        return game.Clock.UtcNow;
    }

    [Fact]
    public void A_session_counter_at_the_top_of_its_range_stays_there_and_the_time_since_a_damaged_start_does_not_wrap()
    {
        using var folder = new SaveFolder();
        // Both numbers sit at the ends of the int range. The present time in seconds minus
        // -2147483648 is larger than an int can hold, so SecsInGame must stop at int.MaxValue and
        // not wrap to a negative number.
        folder.Write("AnalyticsData", """{"$type":"Core.Data.AnalyticsData, Gobble","sessionId":2147483647,"startSessionTime":-2147483648}""");
        var data = folder.NewContainer().RegisterSaveable(new AnalyticsData(folder.Clock)).GetData<AnalyticsData>();
        var ends = 0;

        Assert.Equal(int.MaxValue, data.SecsInGame(folder.Clock));
        // The second callback is the one that reports an ended session, and it must run once here.
        // The id cannot grow past int.MaxValue and stays there, while the start time is replaced,
        // which brings the seconds in game back to 0.
        data.SessionStart(folder.Clock, () => { }, () => ends++);

        Assert.Equal((int.MaxValue, 1, 0), (data.SessionId, ends, data.SecsInGame(folder.Clock)));
    }

    [Fact]
    public void A_fresh_install_starts_no_session_for_300_seconds_and_its_events_carry_session_0()
    {
        using var game = TestGame.Start();
        game.Advance(100);
        // 100 s in focus, 100 s away and 100 s in focus add up to 300 s since the install, so
        // neither focus gain passes the limit.
        LoseAndRegainFocus(game, awaySeconds: 100);
        game.Advance(100); // exactly 300 s after install: not more
        LoseAndRegainFocus(game);
        game.Resolve<GameAnalytics>().StartLevel();

        Assert.Equal([Events.LevelStart], game.Analytics.Names);
        Assert.Equal(ParameterValue.Of(0), game.Analytics.Last(Events.LevelStart)[Parameters.SessionId]);
        Assert.Equal(0, game.Resolve<DataContainer>().GetData<AnalyticsData>().SessionId);
    }

    [Fact]
    public void The_first_session_after_the_grace_time_starts_without_an_end_and_clears_the_session_attempts()
    {
        using var game = TestGame.Start();
        var progress = game.Resolve<PlayerProgressContainer>().Progress;
        // Made before any session exists, this attempt must vanish from the session count when
        // session 1 starts, yet stay in the total.
        progress.IncreaseAttemptsCount();
        game.Advance(301);

        LoseAndRegainFocus(game);

        var start = game.Analytics.Last(Events.SessionStart);
        Assert.Equal([Events.SessionStart], game.Analytics.Names);
        Assert.Equal(ParameterValue.Of(1), start[Parameters.SessionId]);
        Assert.Equal(ParameterValue.Of(0), start[Parameters.SecInGame]);
        Assert.Equal(ParameterValue.Of(Millis(game)), start[Parameters.EventTimestamp]);
        Assert.Equal(0, progress.SessionAttemptsCount);
        Assert.Equal(1, progress.TotalAttemptsCount);
        // Reading the stored preference text shows that the reset was also saved and not just made
        // in memory.
        Assert.Contains("\"_sessionAttemptsCount\":0", game.Runtime.Prefs.GetString("Progress"), StringComparison.Ordinal);
    }

    [Fact]
    public void A_new_session_reports_the_old_ones_end_with_its_id_and_stored_end_time_then_the_new_start()
    {
        using var game = TestGame.Start();
        var sessionStart = StartFirstSession(game);
        var progress = game.Resolve<PlayerProgressContainer>().Progress;
        progress.IncreaseAttemptsCount();
        progress.IncreaseAttemptsCount();
        progress.SetCoins(40);
        // 295 s of play plus 10 s away make 305 s since the session started, which is over the
        // limit. The end event carries the time of the focus loss (295 s) as its timestamp, but
        // its seconds in game run to the return (305 s).
        game.Advance(295);
        var lostAt = Millis(game);

        LoseAndRegainFocus(game, awaySeconds: 10);

        Assert.Equal(EndThenStart, game.Analytics.Names);
        var end = game.Analytics.Events[0];
        // Compares the parameter names in sequence, so a changed order fails as well as a missing
        // or extra parameter.
        Assert.Equal([Parameters.SessionAttemptsCount, Parameters.LevelAttemptsCount, Parameters.EventTimestamp, Parameters.LevelNumber,
            Parameters.SessionId, Parameters.SecInGame, Parameters.Coins], end.Keys);
        Assert.Equal(ParameterValue.Of(2), end[Parameters.SessionAttemptsCount]);
        Assert.Equal(ParameterValue.Of(2), end[Parameters.LevelAttemptsCount]);
        Assert.Equal(ParameterValue.Of(lostAt), end[Parameters.EventTimestamp]);
        Assert.Equal(ParameterValue.Of(1), end[Parameters.SessionId]);
        Assert.Equal(ParameterValue.Of(305), end[Parameters.SecInGame]); // the time away counts
        Assert.Equal(ParameterValue.Of(40), end[Parameters.Coins]);
        Assert.Equal(sessionStart.AddSeconds(305), game.Clock.UtcNow);

        var start = game.Analytics.Events[1];
        Assert.Equal(ParameterValue.Of(2), start[Parameters.SessionId]);
        Assert.Equal(ParameterValue.Of(0), start[Parameters.SecInGame]);
        Assert.Equal(ParameterValue.Of(Millis(game)), start[Parameters.EventTimestamp]);
        // The end event above still held 2 attempts, so the counter has to be cleared after the
        // end is reported, not before.
        Assert.Equal(0, progress.SessionAttemptsCount);
    }

    [Theory]
    [InlineData(299, false)]
    [InlineData(300, false)]
    [InlineData(301, true)]
    public void A_focus_gain_continues_the_session_up_to_300_seconds_after_its_start(int secondsAfterStart, bool newSession)
    {
        using var game = TestGame.Start();
        StartFirstSession(game);
        // One second of the total is spent away, so the row's number is the time from session
        // start to focus gain: 301 gives 300 + 1. As the absence is always 1 s, the limit is shown
        // to run from the session start, not from the focus loss.
        game.Advance(secondsAfterStart - 1);

        LoseAndRegainFocus(game, awaySeconds: 1);

        Assert.Equal(newSession ? EndThenStart : Array.Empty<string>(), game.Analytics.Names);
    }

    [Fact]
    public void The_focus_reported_right_after_launch_starts_no_second_session()
    {
        using var data = new TempDirectory();
        // The first run exists to leave an install time in the folder. The second begins an hour
        // later, well past 300 s, so launching it starts a session by itself.
        TestGame.Start(dataPath: data.Path).Dispose();
        using var game = TestGame.Start(dataPath: data.Path, clock: new Gobble.Engine.ManualClock(TestGame.StartTime.AddHours(1)));
        Assert.Equal([Events.SessionStart], game.Analytics.Names);

        // No time has passed since that session started, so this focus gain falls within the 300 s
        // and adds nothing.
        game.Resolve<AppEventsBroadcaster>().RaiseApplicationFocus(true);

        Assert.Equal([Events.SessionStart], game.Analytics.Names);
    }

    [Fact]
    public void Each_focus_loss_stamps_the_end_time_and_saves_and_the_later_stamp_wins()
    {
        using var game = TestGame.Start();
        var broadcaster = game.Resolve<AppEventsBroadcaster>();
        game.Advance(20);

        // Two losses with no gain between them: each must write the save at once, which is why the
        // saved text is read straight after each call.
        broadcaster.RaiseApplicationFocus(false);
        var first = game.ReadSave("AnalyticsData");
        game.Advance(5);
        broadcaster.RaiseApplicationFocus(false);
        var second = game.ReadSave("AnalyticsData");

        // The clock now stands at 25 s and the first loss came at 20 s, hence the 5 taken off. The
        // save keeps the end time in both seconds and milliseconds, and EndSessionTime returns the
        // milliseconds.
        var firstSeconds = AnalyticsData.NowSeconds(game.Clock) - 5;
        Assert.Contains($"\"endSessionTime\": {firstSeconds},", first, StringComparison.Ordinal);
        Assert.Contains($"\"endSessionTime\": {firstSeconds + 5},", second, StringComparison.Ordinal);
        Assert.Contains($"\"endSessionTimeMillis\": {Millis(game)}", second, StringComparison.Ordinal);
        Assert.Equal(Millis(game), game.Resolve<DataContainer>().GetData<AnalyticsData>().EndSessionTime);
        Assert.Empty(game.Analytics.Names);
    }
}
