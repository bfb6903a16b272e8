using Gobble.Art;
using Gobble.Engine;
using Gobble.Engine.DI;
using Gobble.Progress;
using TavrellCommon.Quest.Scripts.Configs;
using TavrellCommon.Quest.Scripts.Services;

namespace Gobble.Quests;

/// <summary>The game's settings for what counts towards its quests (content/settings/QuestEventSettings.json).</summary>
public sealed class QuestEventSettings : SettingsAsset
{
    /// <summary>Seconds left on the timer that make a win one "with time to spare".</summary>
    public int winTimeToSpare = 10;
}

/// <summary>
/// Tells the quests what the player does, as it happens: every food item eaten (and its kind), a level won (and won
/// with time to spare), coins picked up in play, a prop knocked over, a lost level continued after a video. A
/// reporting failure (a type the configuration forgot) is logged once and never stops the play. What a level counted
/// is written when it ends, won or lost, so a crash later in the session keeps it.
/// </summary>
public sealed class QuestEventsReporter(
    IEventsLogger events, LevelController level, PlayerProgressContainer progress, GameUserProfileModel profile, QuestEventSettings settings,
    MainThreadContext mainThread)
    : IInitializable, IDisposable
{
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    public void Initialize()
    {
        FoodItem.OnEatenKind += OnEaten;
        Obstacle.OnKnocked += OnKnocked;
        level.OnLevelCompleted += OnWon;
        level.OnLevelFailed += OnLost;
        level.OnLevelContinued += OnContinued;
        profile.OnCoinsEarned += OnCoinsEarned;
    }

    public void Dispose()
    {
        FoodItem.OnEatenKind -= OnEaten;
        Obstacle.OnKnocked -= OnKnocked;
        level.OnLevelCompleted -= OnWon;
        level.OnLevelFailed -= OnLost;
        level.OnLevelContinued -= OnContinued;
        profile.OnCoinsEarned -= OnCoinsEarned;
    }

    private void OnEaten(FoodKind kind)
    {
        Log(EventType.EatItems, 1);
        try
        {
            events.LogEventWithParameter(EventType.EatKind, (int)kind);
        }
        catch (InvalidOperationException e)
        {
            Failed(e);
        }
    }

    private void OnWon()
    {
        Log(EventType.WinLevels, 1);
        if (progress.Progress.LevelWinTime >= settings.winTimeToSpare) Log(EventType.WinWithTimeToSpare, 1);
        SaveSoon();
    }

    private void OnLost() => SaveSoon();

    // Once the moment is over: the last bite of a level is counted after the level has told its end.
    private void SaveSoon() => mainThread.Post(profile.SaveRecords);

    private void OnKnocked() => Log(EventType.PushProps, 1);

    private void OnContinued() => Log(EventType.ContinueAfterVideo, 1);

    private void OnCoinsEarned(int coins) => Log(EventType.CollectCoins, coins);

    private void Log(EventType type, int value)
    {
        try
        {
            if (value == 1) events.LogEvent(type);
            else events.LogEventWithValue(type, value);
        }
        catch (InvalidOperationException e)
        {
            Failed(e);
        }
    }

    private void Failed(InvalidOperationException e)
    {
        if (_reported.Add(e.Message)) Gobble.Engine.Log.Error($"A quest event could not be counted: {e.Message}");
    }
}
