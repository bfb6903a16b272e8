using Gobble.Engine;
using Newtonsoft.Json;
using TavrellCommon.Common.Extensions;
using TavrellCommon.SaveSystem;

namespace Core.Data;

/// <summary>
/// The analytics session bookkeeping, stored as a record of the save container ("AnalyticsData.sav"): install time,
/// the current session's number and start, and the moment the app last lost the focus.
/// </summary>
public sealed class AnalyticsData : SaveableBase
{
    /// <summary>Seconds after a session's start within which a focus gain continues that session.</summary>
    public const int INTERVAL_BETWEEN_SESSIONS = 300;

    // Only for the first-run values; a record read from its file never needs them (see InitDefaultData).
    private readonly IClock? _clock;

    [JsonProperty("installTime")]
    private long _installTime;

    [JsonProperty("startSessionTime")]
    private int _startSessionTime;

    [JsonProperty("sessionId")]
    private int _sessionId;

    [JsonProperty("endSessionTime")]
    private int _endSessionTime;

    [JsonProperty("endSessionTimeMillis")]
    private long _endSessionTimeMillis;

    public AnalyticsData()
    {
    }

    /// <param name="clock">Dates the install and the first session when the record is created.</param>
    public AnalyticsData(IClock clock) => _clock = clock;

    /// <summary>Milliseconds since the epoch when the record was first created.</summary>
    [JsonIgnore]
    public long InstallTime => _installTime;

    [JsonIgnore]
    public int SessionId => _sessionId;

    /// <summary>The stored moment of the last focus loss, in milliseconds (the time stamp of "session_end").</summary>
    [JsonIgnore]
    public long EndSessionTime => _endSessionTimeMillis;

    [JsonIgnore]
    internal int StartSessionTime => _startSessionTime;

    [JsonIgnore]
    internal int EndSessionTimeSeconds => _endSessionTime;

    /// <summary>
    /// First-run values: installed and "started" now, so no session starts within the first
    /// <see cref="INTERVAL_BETWEEN_SESSIONS"/> seconds.
    /// </summary>
    public override void InitDefaultData()
    {
        // A record made without a clock (only a reload after its file was deleted) dates itself by the real clock.
        var clock = _clock ?? new SystemClock();
        _installTime = NowMillis(clock);
        _startSessionTime = NowSeconds(clock);
    }

    /// <summary>
    /// Starts a new session when one is due: reports the end of the previous one (if any) through
    /// <paramref name="trackSessionEnd"/>, moves on the session data, then reports the start.
    /// </summary>
    public void SessionStart(IClock clock, Action trackSessionStart, Action trackSessionEnd)
    {
        if (!IsNewSession(clock)) return;
        if (_sessionId > 0) trackSessionEnd();
        RecalculateSessionData(clock);
        trackSessionStart();
    }

    /// <summary>Stamps the current session's end (the app lost the focus); the caller saves the records afterwards.</summary>
    public void EndSession(IClock clock)
    {
        _endSessionTime = NowSeconds(clock);
        _endSessionTimeMillis = NowMillis(clock);
    }

    public bool IsNewSession(IClock clock) => (long)NowSeconds(clock) - _startSessionTime > INTERVAL_BETWEEN_SESSIONS;

    public void RecalculateSessionData(IClock clock)
    {
        _sessionId = MathUtil.SaturatingAdd(_sessionId, 1);
        _startSessionTime = NowSeconds(clock);
    }

    /// <summary>Seconds since the current session started.</summary>
    public int SecsInGame(IClock clock) => (int)Math.Clamp((long)NowSeconds(clock) - _startSessionTime, int.MinValue, int.MaxValue);

    /// <summary>Whole seconds since 1970-01-01 UTC, truncated.</summary>
    public static int NowSeconds(IClock clock) => clock.UtcNow.ToUnixTime();

    /// <summary>Whole milliseconds since 1970-01-01 UTC, truncated.</summary>
    public static long NowMillis(IClock clock) => (clock.UtcNow.Ticks - DateTime.UnixEpoch.Ticks) / TimeSpan.TicksPerMillisecond;
}
