/*
 * Checks what installing the quest module does as a whole: which records it registers, which
 * services are shared, and whether progress outlives the scope. Each test builds a QuestModule on
 * the folder of its own test instance, and the folder is disposed after the module because the
 * module is a local of the test.
 */
using Autofac;
using TavrellCommon.Quest.Scripts.Configs;
using TavrellCommon.Quest.Scripts.Installers;
using TavrellCommon.Quest.Scripts.Services;
using static TavrellCommon.Tests.Quests.QuestFixtures;

namespace TavrellCommon.Tests.Quests;

public sealed class QuestModuleInstallerTests : IDisposable
{
    private readonly SaveFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// One category holding a single task leaves the draw no choice, so the set is always quest 1
    /// and the tests need not depend on the random seed.
    /// </summary>
    private static DailyQuestsConfig Config() => Daily(60, [Reward(5)], Category(1, (1, Task(1, EventType.TestType, [2]))));

    [Fact]
    public void Installing_the_module_registers_its_records_and_wires_one_shared_set_of_services()
    {
        using var module = new QuestModule(_folder, Config(), Achievements(Task(9, EventType.TestType, [1])));

        Assert.True(File.Exists(_folder.FileOf("AchievementsData")));
        Assert.True(File.Exists(_folder.FileOf("DailyQuestData")));
        Assert.Same(module.Resolve<IEventsLogger>(), module.Resolve<IEventsLogger>());
        // The event logger is shared within the scope, while each resolve of the progress counter
        // gives a new one. A consumer that needs the same counter has to hold on to it.
        Assert.NotSame(module.Resolve<DailyQuestProgressCounter>(), module.Resolve<DailyQuestProgressCounter>());
        module.Resolve<IAchievementsService>().ShowWindow();
        Assert.Equal(9, Assert.Single(Assert.Single(module.AchievementsWindow.Shown)).Id);
    }

    [Fact]
    public void Progress_made_in_one_run_is_saved_and_found_by_the_next()
    {
        using (var first = new QuestModule(_folder, Config(), Achievements(Task(9, EventType.TestType, [1]))))
        {
            first.StartDaily();
            first.Events.LogEvent(EventType.TestType);
            // The save is made explicitly before the scope ends, so the test does not depend on
            // disposal writing anything.
            first.Container.Save();
        }

        using var second = new QuestModule(_folder, Config(), Achievements(Task(9, EventType.TestType, [1])));
        second.StartDaily();

        // The clock has not moved between the runs, so the second start must keep the saved set.
        // One event gives a progress of 1 out of 2, and a redrawn set would show 0.
        Assert.Equal(1, second.Daily.ActiveQuests[1].Progress);
        Assert.Equal(1, second.Achievements.Achievements[9].Value);
    }

    [Fact]
    public void A_second_scene_installing_the_module_keeps_the_records_of_the_first()
    {
        using var module = new QuestModule(_folder, Config(), Achievements(Task(9, EventType.TestType, [1])));
        var daily = module.Daily;

        // Only the registration step is run again, on a container that already holds both records;
        // the builder is never built. The records must be kept, or services of the first scene
        // would go on working with objects the container no longer holds.
        new QuestModuleInstaller(module.Container).InstallBindings(new ContainerBuilder());

        Assert.Same(daily, module.Daily);
    }
}
