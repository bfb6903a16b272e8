using System.Globalization;
using Gobble.Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

/// <summary>
/// The game's own progress record: level reached, coin balance, attempt counters, the vibration switch and a few
/// per-level working values.
/// </summary>
/// <remarks>
/// Operations that change a stored field for good end by raising <see cref="OnLevelChanged"/>, on which its container
/// saves at once. Counters hold at the int range's ends rather than wrap (a level index of 2,147,483,647 stays there
/// after a win).
/// </remarks>
public sealed class PlayerProgress
{
    public const string DEFAULT_COUNTRY = "Undefined";

    private readonly IClock _clock;
    private readonly GameTime _time;

    private int _sessionId;
    private int _totalAttemptsCount;
    private int _sessionAttemptsCount;
    private string _lastCountry = DEFAULT_COUNTRY;
    private int _currentlevel;
    private int _currentStepNumber;
    private int _currentProgress;
    private int _levelStepsCount;
    private int _levelAttemptsCount;
    private int _coinsCount;
    private int _vibroDisabled;
    private long _lastPausedTimeInMinutes;
    private int _beforeLevelCoinsCount;
    private int _absoluteLevelAddon;
    private int _storedAbsoluteLevel;
    private float _levelStartTime;
    private string? _levelStepName;
    private float _levelWinTime;

    public PlayerProgress(IClock clock, GameTime time)
    {
        _clock = clock;
        _time = time;
        _lastPausedTimeInMinutes = NowInMinutes();
    }

    /// <summary>Raised by every operation that must reach the store at once.</summary>
    public event Action? OnLevelChanged;

    public int Currentlevel => _currentlevel;

    public int CurrentLevelForView => MathUtil.SaturatingAdd(_currentlevel, 1);

    public int NextLevelForView => MathUtil.SaturatingAdd(_currentlevel, 2);

    public int LevelProgress => _currentProgress;

    public float LevelProgressForView => _currentProgress / 100f;

    public int TotalAttemptsCount => _totalAttemptsCount;

    public int SessionAttemptsCount => _sessionAttemptsCount;

    public int LevelAttemptsCount => _levelAttemptsCount;

    public float LevelWinTime => _levelWinTime;

    public int Coins => _coinsCount;

    public int CoinsCollectedOnLevel => (int)Math.Clamp((long)_coinsCount - _beforeLevelCoinsCount, int.MinValue, int.MaxValue);

    public bool VibroDisabled
    {
        get => _vibroDisabled != 0;
        set
        {
            _vibroDisabled = value ? 1 : 0;
            Raise();
        }
    }

    public int SessionId => _sessionId;

    public string LastLastCountry => _lastCountry;

    public long LastPausedTimeInMinutes => _lastPausedTimeInMinutes;

    public int AbsoluteLevel => MathUtil.SaturatingAdd(_absoluteLevelAddon, _storedAbsoluteLevel);

    public int LevelStepsCount => _levelStepsCount;

    public int CurrentStepNumber => _currentStepNumber;

    public int CurrentStepNumberView => _currentStepNumber == -1 ? -1 : MathUtil.SaturatingAdd(_currentStepNumber, 1);

    public string? LevelStepName => _levelStepName;

    /// <summary>Whole seconds of game time since <see cref="LevelStarted"/>, cut towards zero.</summary>
    public int LevelPassTime => (int)(_time.TimeSinceStart - _levelStartTime);

    public void SetNextLevel()
    {
        _currentProgress = 0;
        _levelWinTime = 0;
        _currentlevel = MathUtil.SaturatingAdd(_currentlevel, 1);
        Raise();
    }

    public void SetPrevLevel()
    {
        _currentlevel = MathUtil.SaturatingAdd(_currentlevel, -1);
        Raise();
    }

    public void Add50Levels()
    {
        _currentlevel = MathUtil.SaturatingAdd(_currentlevel, 50);
        Raise();
    }

    public void SetSpecialLevelForDebug(int level)
    {
        _currentlevel = level;
        Raise();
    }

    public void SetProgress(int progress) => _currentProgress = progress;

    public void ResetProgress() => _currentProgress = 0;

    public void IncreaseAttemptsCount()
    {
        _totalAttemptsCount = MathUtil.SaturatingAdd(_totalAttemptsCount, 1);
        _sessionAttemptsCount = MathUtil.SaturatingAdd(_sessionAttemptsCount, 1);
        _levelAttemptsCount = MathUtil.SaturatingAdd(_levelAttemptsCount, 1);
        Raise();
    }

    public void IncreaseLevelAttemptsCount() => _levelAttemptsCount = MathUtil.SaturatingAdd(_levelAttemptsCount, 1);

    public void ClearLevelAttemptsCount() => _levelAttemptsCount = 0;

    public void ClearSessionAttemptsCount()
    {
        _sessionAttemptsCount = 0;
        Raise();
    }

    public void SetLevelWinTime(float winTime) => _levelWinTime = winTime;

    public void ClearLevelWinTime() => _levelWinTime = 0;

    public void SetCoins(int coins)
    {
        _coinsCount = coins;
        Raise();
    }

    public void StoreCoinsBeforeLevel() => _beforeLevelCoinsCount = _coinsCount;

    public void ToggleVibro(bool vibroToggled) => VibroDisabled = vibroToggled;

    public void IncreaseSessionId()
    {
        _sessionId = MathUtil.SaturatingAdd(_sessionId, 1);
        Raise();
    }

    public void SetCountry(string country)
    {
        _lastCountry = country;
        Raise();
    }

    public void MarkAsPaused()
    {
        _lastPausedTimeInMinutes = NowInMinutes();
        Raise();
    }

    public void IncrementAbsoluteLevelAddon() => _absoluteLevelAddon = MathUtil.SaturatingAdd(_absoluteLevelAddon, 1);

    /// <summary>Adds the addon to the stored level; the addon itself stays, so a second call adds it again.</summary>
    public void StoreAbsoluteLevel() => _storedAbsoluteLevel = MathUtil.SaturatingAdd(_storedAbsoluteLevel, _absoluteLevelAddon);

    public void ClearAbsoluteLevelAddon() => _absoluteLevelAddon = 0;

    public void SetStepsCount(int stepsCount) => _levelStepsCount = stepsCount;

    public void ResetCurrentStep() => _currentStepNumber = 0;

    public void IncrementCurrentStep() => _currentStepNumber = MathUtil.SaturatingAdd(_currentStepNumber, 1);

    public bool Completed() => _currentStepNumber + 1 == _levelStepsCount;

    public void SetLevelStepName(string name) => _levelStepName = name;

    public void LevelStarted() => _levelStartTime = _time.TimeSinceStart;

    /// <summary>The stored form: compact JSON of the nine persistent fields, in their declared order.</summary>
    public string Serialize()
    {
        using var text = new StringWriter(CultureInfo.InvariantCulture);
        using (var json = new JsonTextWriter(text) { Formatting = Formatting.None })
        {
            json.WriteStartObject();
            Member(json, nameof(_sessionId), _sessionId);
            Member(json, nameof(_totalAttemptsCount), _totalAttemptsCount);
            Member(json, nameof(_sessionAttemptsCount), _sessionAttemptsCount);
            json.WritePropertyName(nameof(_lastCountry));
            json.WriteValue(_lastCountry);
            Member(json, nameof(_currentlevel), _currentlevel);
            Member(json, nameof(_coinsCount), _coinsCount);
            Member(json, nameof(_vibroDisabled), _vibroDisabled);
            Member(json, nameof(_lastPausedTimeInMinutes), _lastPausedTimeInMinutes);
            Member(json, nameof(_storedAbsoluteLevel), _storedAbsoluteLevel);
            json.WriteEndObject();
        }
        return text.ToString();
    }

    /// <summary>
    /// A fresh record with every stored member found in <paramref name="text"/> read over the constructor's values;
    /// unknown members are ignored. A text that is no JSON object throws <see cref="InvalidDataException"/>; a
    /// member of the wrong kind, or a count below zero that no play can make, keeps its constructor value and is
    /// named in <paramref name="rejected"/>.
    /// </summary>
    public static PlayerProgress Parse(string text, IClock clock, GameTime time, out IReadOnlyList<string> rejected)
    {
        JObject root;
        try
        {
            root = JsonText.Parse(text) as JObject ?? throw new JsonReaderException("The document is not an object.");
        }
        catch (JsonReaderException e)
        {
            throw new InvalidDataException($"the progress record is not a JSON object ({e.Message})", e);
        }

        var progress = new PlayerProgress(clock, time);
        var bad = new List<string>();
        ReadInt(root, nameof(_sessionId), ref progress._sessionId, bad);
        ReadInt(root, nameof(_totalAttemptsCount), ref progress._totalAttemptsCount, bad);
        ReadInt(root, nameof(_sessionAttemptsCount), ref progress._sessionAttemptsCount, bad);
        if (root.TryGetValue(nameof(_lastCountry), StringComparison.Ordinal, out var country))
        {
            if (country.Type == JTokenType.String) progress._lastCountry = (string)country!;
            else bad.Add(nameof(_lastCountry));
        }
        ReadInt(root, nameof(_currentlevel), ref progress._currentlevel, bad);
        ReadInt(root, nameof(_coinsCount), ref progress._coinsCount, bad);
        ReadInt(root, nameof(_vibroDisabled), ref progress._vibroDisabled, bad);
        if (root.TryGetValue(nameof(_lastPausedTimeInMinutes), StringComparison.Ordinal, out var paused))
        {
            if (paused.Type == JTokenType.Integer && paused is JValue { Value: long minutes }) progress._lastPausedTimeInMinutes = minutes;
            else bad.Add(nameof(_lastPausedTimeInMinutes));
        }
        ReadInt(root, nameof(_storedAbsoluteLevel), ref progress._storedAbsoluteLevel, bad);
        rejected = bad;
        return progress;
    }

    private static void Member(JsonWriter json, string name, long value)
    {
        json.WritePropertyName(name);
        json.WriteValue(value);
    }

    // Every stored int is a count (levels, coins, attempts, sessions) or the 0/1 switch: none is ever below zero.
    private static void ReadInt(JObject root, string name, ref int field, List<string> rejected)
    {
        if (!root.TryGetValue(name, StringComparison.Ordinal, out var token)) return;
        if (token.Type == JTokenType.Integer && token is JValue { Value: long value } && value is >= 0 and <= int.MaxValue)
            field = (int)value;
        else
            rejected.Add(name);
    }

    private long NowInMinutes() => (long)(_clock.UtcNow - DateTime.UnixEpoch).TotalMinutes;

    private void Raise() => OnLevelChanged?.Invoke();
}
