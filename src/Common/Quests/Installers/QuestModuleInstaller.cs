using Autofac;
using Gobble.Engine;
using Gobble.Engine.DI;
using TavrellCommon.Quest.Scripts.Data;
using TavrellCommon.Quest.Scripts.Example;
using TavrellCommon.Quest.Scripts.Services;
using TavrellCommon.Quest.Scripts.UI;
using TavrellCommon.SaveSystem;
using TavrellCommon.Utils;

namespace TavrellCommon.Quest.Scripts.Installers;

/// <summary>
/// Wires the quest module into the scope of the host's scene and registers its two records while installing. The
/// configurations come from <see cref="Configs.QuestSettingsInstaller"/> in this or a parent scope. With a scene, the
/// windows and the banner are that scene's components and the rows come from the templates "DailyItem" and
/// "AchievementItem"; without one, the host binds <see cref="IDailyQuestWindow"/>, <see cref="IAchievementsWindow"/> and
/// <see cref="IQuestNotificationView"/> itself.
/// </summary>
public sealed class QuestModuleInstaller(DataContainer dataContainer, Scene? scene = null) : IInstaller
{
    private const string POOL_HOLDER = "ObjectPool";

    private Transform? _poolHolder;

    public void InstallBindings(ContainerBuilder builder)
    {
        InstallAchievements(builder);
        InstallDailyQuests(builder);
        InstallContentMappers(builder);
        InstallCommon(builder);
        // A host may install the module in more than one scene; the records belong to the run.
        if (!dataContainer.HasData<AchievementsData>()) dataContainer.RegisterSaveable(new AchievementsData());
        if (!dataContainer.HasData<DailyQuestData>()) dataContainer.RegisterSaveable(new DailyQuestData());
    }

    private void InstallAchievements(ContainerBuilder builder)
    {
        builder.RegisterType<AchievementDataProvider>().AsSelf().SingleInstance();
        builder.RegisterType<AchievementsService>().As<IAchievementsService>().SingleInstance();
        builder.RegisterType<AchievementProgressCounter>().AsSelf().InstancePerDependency();
        builder.RegisterType<ClaimAchievementRewardCommand>().AsSelf().SingleInstance();
        if (scene == null) return;
        builder.Register(c => new AchievementItemMemoryPool(RowMaker<AchievementItem>(c, "AchievementItem"), 15)).AsSelf().SingleInstance();
        builder.RegisterComponentInScene<AchievementsWindow>(scene).AsSelf().As<IAchievementsWindow>();
    }

    private void InstallDailyQuests(ContainerBuilder builder)
    {
        builder.RegisterType<DailyQuestsDataProvider>().AsSelf().SingleInstance();
        builder.RegisterType<DailyQuestService>().As<IDailyQuestService>().SingleInstance();
        builder.RegisterType<DailyQuestProgressCounter>().AsSelf().InstancePerDependency();
        builder.RegisterType<DailyTaskDataProvider>().AsSelf().InstancePerDependency();
        builder.RegisterType<ClaimDailyQuestRewardCommand>().AsSelf().SingleInstance();
        builder.RegisterType<ClaimExtraRewardCommand>().As<IClaimExtraRewardCommand>().SingleInstance();
        if (scene == null) return;
        builder.Register(c => new DailyQuestItemMemoryPool(RowMaker<DailyQuestItem>(c, "DailyItem"), 10)).AsSelf().SingleInstance();
        builder.RegisterComponentInScene<DailyQuestWindow>(scene).AsSelf().As<IDailyQuestWindow>();
    }

    private static void InstallContentMappers(ContainerBuilder builder)
    {
        builder.RegisterType<CurrencyContentMapper>().AsSelf().SingleInstance();
        builder.RegisterType<CurrencyMappersContainer>().AsSelf().SingleInstance();
        builder.RegisterType<GoldCurrencyMapper>().AsSelf().SingleInstance();
        builder.RegisterType<KeysCurrencyMapper>().AsSelf().SingleInstance();
    }

    private void InstallCommon(ContainerBuilder builder)
    {
        builder.RegisterType<EventsLogger>().As<IEventsLogger>().SingleInstance();
        // The module's own per-frame source, ticked by this scope.
        builder.RegisterType<EngineEventsBroadcaster>().AsSelf().AsImplementedInterfaces().SingleInstance();
        builder.RegisterType<ShowNotificationCommand>().AsSelf().SingleInstance();
        if (scene == null) return;
        builder.RegisterComponentInScene<QuestNotificationView>(scene).AsSelf().As<IQuestNotificationView>();
        // Only the library's example scene holds the sample controller.
        if (scene.FindObjectOfType<ExampleQuestContoller>(includeInactive: true) != null) builder.RegisterComponentInScene<ExampleQuestContoller>(scene).AsSelf();
    }

    /// <summary>Makes a row from its template, injected by this scope and kept under the scene's "ObjectPool".</summary>
    private Func<TRow> RowMaker<TRow>(IComponentContext context, string template) where TRow : Component
    {
        var scope = context.Resolve<ILifetimeScope>();
        var resources = scope.Resolve<ResourceStore>();
        return () =>
        {
            var row = resources.Instantiate<TRow>(template, scene!);
            Injector.Inject(scope, row);
            _poolHolder ??= new GameObject(POOL_HOLDER, scene!).Transform;
            row.Transform.SetParent(_poolHolder);
            return row;
        };
    }
}
