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
        var tasks = dailyQuestsConfig.TasksOfType(type);
        for (var i = 0; i < tasks.Count; i++) dailyQuestCounter.UpdateOnValue(tasks[i], value);
    }

    /// <summary>Adds 1 to every achievement and daily task of the type whose parameters contain <paramref name="parameter"/>.</summary>
    public void LogEventWithParameter(EventType type, int parameter)
    {
        var achievements = achievementsConfig.AchievementsOfType(type);
        for (var i = 0; i < achievements.Count; i++)
        {
            if (Accepts(achievements[i], parameter)) achievementCounter.UpdateValue(achievements[i]);
        }
        var tasks = dailyQuestsConfig.TasksOfType(type);
        for (var i = 0; i < tasks.Count; i++)
        {
            if (Accepts(tasks[i], parameter)) dailyQuestCounter.UpdateValue(tasks[i]);
        }
    }

    private static bool Accepts(TaskData task, int parameter) => task.TriggerData.Parameters?.Contains(parameter) == true;
}
