/*
 * Covers the lookups of the daily and achievement configurations and their loading from JSON.
 * Lookups follow the authored order, so the first match wins when ids or event types repeat. A
 * lookup for a single entry throws with a message naming what was sought, while lookups for
 * several answer false or an empty list.
 */
using Gobble.Engine;
using TavrellCommon.Quest.Scripts.Configs;
using static TavrellCommon.Tests.Quests.QuestFixtures;

namespace TavrellCommon.Tests.Quests;

public sealed class QuestConfigTests
{
    [Fact]
    public void A_task_listed_in_two_categories_is_found_in_the_earlier_one_and_listed_twice_by_event()
    {
        // Both tasks have id 4 but different targets, and the test compares references, so it can
        // tell which of the two was found.
        var early = Task(4, EventType.TestType, [3]);
        var late = Task(4, EventType.TestType, [9]);
        var other = Task(5, EventType.TestType1, [1]);
        // The earlier task stands second in the first category, so the search must go through that
        // whole category before it turns to the next.
        var config = Daily(60, [], Category(1, (1, other), (1, early)), Category(1, (1, late)));

        Assert.Same(early, config.GetTaskById(4));
        Assert.True(config.TryGetTasksByEventType(EventType.TestType, out var tasks));
        Assert.Equal(new[] { early, late }, tasks);
    }

    [Fact]
    public void Lookups_that_find_nothing_fail_by_name_or_answer_empty()
    {
        var config = Daily(60, [], Category(1, (1, Task(1, EventType.TestType, [3]))));
        var achievements = Achievements(Task(1, EventType.TestType, [3]));

        Assert.Equal("Not found data from daily task : 9", Assert.Throws<InvalidOperationException>(() => config.GetTaskById(9)).Message);
        // A failed lookup by event type sets the out value to null and not to an empty list, so
        // callers must check the result first.
        Assert.False(config.TryGetTasksByEventType(EventType.TestType1, out var tasks));
        Assert.Null(tasks);
        Assert.Empty(achievements.GetAchievementsByType(EventType.TestType1));
        Assert.Equal("Not found achievement data from trigger : TestType1",
            Assert.Throws<InvalidOperationException>(() => achievements.GetAchievementByType(EventType.TestType1)).Message);
    }

    [Fact]
    public void The_first_achievement_of_a_type_is_the_first_in_display_order()
    {
        // The ids run against the list order, 2 before 1, so a lookup that sorted by id would
        // return the wrong task.
        var first = Task(2, EventType.TestType, [1]);
        var second = Task(1, EventType.TestType, [1]);
        var achievements = Achievements(Task(3, EventType.TestType1, [1]), first, second);

        Assert.Same(first, achievements.GetAchievementByType(EventType.TestType));
        Assert.Equal(new[] { first, second }, achievements.GetAchievementsByType(EventType.TestType));
    }

    [Fact]
    public void Configurations_are_read_from_authored_json_through_the_settings_installer()
    {
        using var folder = new SaveFolder();
        var settings = Path.Combine(folder.DataPath, "settings");
        Directory.CreateDirectory(settings);
        // The installer names its two configurations as strings, and loading it must replace them
        // with the contents of the JSON files of those names.
        File.WriteAllText(Path.Combine(settings, "QuestSettingsInstaller.json"),
            """{ "achievementsConfig": "AchievementsConfig", "dailyQuestsConfig": "DailyQuestsConfig" }""");
        File.WriteAllText(Path.Combine(settings, "DailyQuestsConfig.json"), """
            { "RefreshInterval": 3600,
              "Categories": [ { "Size": 1, "Items": [ { "Weight": 3, "TaskData": {
                  "Id": 11, "MetaData": { "Name": "Snack", "Description": "Eat {0} snacks" },
                  "TriggerData": { "EventType": 2, "Rewrite": true, "Parameters": [ 4 ] },
                  "ConditionData": [ { "Value": 5 } ], "RewardData": [ { "Type": "keys", "Amount": 2 } ] } } ] } ],
              "ExtraReward": [ { "Type": "coins", "Amount": 50 } ] }
            """);
        // The achievement leaves out MetaData, Rewrite and Parameters, so loading must cope with
        // missing fields. It has two stages, with targets 2 and 4.
        File.WriteAllText(Path.Combine(settings, "AchievementsConfig.json"), """
            { "TasksData": [ { "Id": 1, "TriggerData": { "EventType": 1 }, "ConditionData": [ { "Value": 2 }, { "Value": 4 } ],
                               "RewardData": [ { "Type": "coins", "Amount": 1 }, { "Type": "coins", "Amount": 2 } ] } ] }
            """);

        var installer = new ResourceStore(folder.DataPath).Load<QuestSettingsInstaller>("QuestSettingsInstaller");

        var task = installer.dailyQuestsConfig.GetTaskById(11);
        Assert.Equal(3600, installer.dailyQuestsConfig.RefreshInterval);
        Assert.Equal(3, installer.dailyQuestsConfig.Categories[0].Items[0].Weight);
        // The {0} in the description is filled with the target of the stage, here 5.
        Assert.Equal("Eat 5 snacks", task.MetaData.FormatDescription(task.TargetOfStage(0)));
        // The number 2 in the file is read as TestType1, and 1 in the achievements file as
        // TestType.
        Assert.Equal((EventType.TestType1, true, 4), (task.TriggerData.EventType, task.TriggerData.Rewrite, task.TriggerData.Parameters![0]));
        Assert.Equal(("keys", 2), (task.RewardData[0].Type, task.RewardData[0].Amount));
        // Stage 7 is past the two configured targets, so the last one, 4, is used instead of
        // failing on the index.
        Assert.Equal(4, installer.achievementsConfig.GetAchievementByType(EventType.TestType).TargetOfStage(7));
    }
}
