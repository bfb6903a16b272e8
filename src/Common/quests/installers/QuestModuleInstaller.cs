using Autofac;
using Gobble.Engine.DI;
using TavrellCommon.Quest.Scripts.Data;
using TavrellCommon.Quest.Scripts.Services;
using TavrellCommon.SaveSystem;
using TavrellCommon.Utils;

namespace TavrellCommon.Quest.Scripts.Installers;

/// <summary>
/// Wires the quest module into the scope of the host's scene and registers its two records while installing. The
/// configurations come from <see cref="Configs.QuestSettingsInstaller"/> in this or a parent scope; the host binds the
/// module's windows and banner (<see cref="IDailyQuestWindow"/>, <see cref="IAchievementsWindow"/>,
/// <see cref="IQuestNotificationView"/>) from its scene.
/// </summary>
public sealed class QuestModuleInstaller(DataContainer dataContainer) : IInstaller
{
    public void InstallBindings(ContainerBuilder builder)
    {
        InstallAchievements(builder);
        InstallDailyQuests(builder);
        InstallContentMappers(builder);
        InstallCommon(builder);
        dataContainer.RegisterSaveable(new AchievementsData()).RegisterSaveable(new DailyQuestData());
    }

    private static void InstallAchievements(ContainerBuilder builder)
    {
        builder.RegisterType<AchievementDataProvider>().AsSelf().SingleInstance();
        builder.RegisterType<AchievementsService>().As<IAchievementsService>().SingleInstance();
        builder.RegisterType<AchievementProgressCounter>().AsSelf().InstancePerDependency();
        builder.RegisterType<ClaimAchievementRewardCommand>().AsSelf().SingleInstance();
    }

    private static void InstallDailyQuests(ContainerBuilder builder)
    {
        builder.RegisterType<DailyQuestsDataProvider>().AsSelf().SingleInstance();
        builder.RegisterType<DailyQuestService>().As<IDailyQuestService>().SingleInstance();
        builder.RegisterType<DailyQuestProgressCounter>().AsSelf().InstancePerDependency();
        builder.RegisterType<DailyTaskDataProvider>().AsSelf().InstancePerDependency();
        builder.RegisterType<ClaimDailyQuestRewardCommand>().AsSelf().SingleInstance();
        builder.RegisterType<ClaimExtraRewardCommand>().As<IClaimExtraRewardCommand>().SingleInstance();
    }

    private static void InstallContentMappers(ContainerBuilder builder)
    {
        builder.RegisterType<CurrencyContentMapper>().AsSelf().SingleInstance();
        builder.RegisterType<CurrencyMappersContainer>().AsSelf().SingleInstance();
        builder.RegisterType<GoldCurrencyMapper>().AsSelf().SingleInstance();
        builder.RegisterType<KeysCurrencyMapper>().AsSelf().SingleInstance();
    }

    private static void InstallCommon(ContainerBuilder builder)
    {
        builder.RegisterType<EventsLogger>().As<IEventsLogger>().SingleInstance();
        // The module's own per-frame source, ticked by this scope.
        builder.RegisterType<EngineEventsBroadcaster>().AsSelf().AsImplementedInterfaces().SingleInstance();
        builder.RegisterType<ShowNotificationCommand>().AsSelf().SingleInstance();
    }
}
