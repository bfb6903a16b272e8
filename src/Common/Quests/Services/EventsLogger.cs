using TavrellCommon.Quest.Scripts.Configs;

namespace TavrellCommon.Quest.Scripts.Services;

/// <summary>How a host reports what the player did.</summary>
public interface IEventsLogger
{
    void LogEvent(EventType type);

    void LogEventWithParameter(EventType type, int parameter);

    void LogEventWithValue(EventType type, int value);
}

/// <summary>Advances the achievements and daily tasks that an event concerns.</summary>
public sealed class EventsLogger(
    DailyQuestProgressCounter dailyQuestCounter,
    AchievementProgressCounter achievementCounter,
    AchievementsConfig achievementsConfig,
    DailyQuestsConfig dailyQuestsConfig) : IEventsLogger
{
    public void LogEvent(EventType type) => LogEventWithValue(type, 1);

    /// <summary>
    /// Advances the first achievement of the type and every daily task of it by <paramref name="value"/>. A type without
    /// an achievement fails with "Not found achievement data from trigger : {type}" before any daily task moves.
    /// </summary>
    public void LogEventWithValue(EventType type, int value)
    {
        achievementCounter.UpdateOnValue(achievementsConfig.GetAchievementByType(type), value);
        if (!dailyQuestsConfig.TryGetTasksByEventType(type, out var tasks)) return;
        foreach (var task in tasks) dailyQuestCounter.UpdateOnValue(task, value);
    }

    /// <summary>Adds 1 to every achievement and daily task of the type whose parameters contain <paramref name="parameter"/>.</summary>
    public void LogEventWithParameter(EventType type, int parameter)
    {
        foreach (var achievement in achievementsConfig.GetAchievementsByType(type).Where(t => Accepts(t, parameter)))
            achievementCounter.UpdateValue(achievement);
        if (!dailyQuestsConfig.TryGetTasksByEventType(type, out var tasks)) return;
        foreach (var task in tasks.Where(t => Accepts(t, parameter))) dailyQuestCounter.UpdateValue(task);
    }

    private static bool Accepts(TaskData task, int parameter) => task.TriggerData.Parameters?.Contains(parameter) == true;
}
