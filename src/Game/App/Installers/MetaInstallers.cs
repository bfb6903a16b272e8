using Autofac;
using Gobble.Engine;
using Gobble.Engine.DI;
using Gobble.GameUi;
using Gobble.Progress;
using Gobble.Quests;
using Gobble.Shop;
using TavrellCommon.Quest.Scripts.Configs;
using TavrellCommon.Quest.Scripts.Installers;
using TavrellCommon.Quest.Scripts.Services;
using TavrellCommon.RateUs;
using TavrellCommon.SaveSystem;
using TavrellCommon.Shop;
using TavrellCommon.UserProfile;

namespace Installers;

/// <summary>
/// The application scope's part of the game around the levels, installed after the library's profile installer so its
/// profile model is the one bound.
/// </summary>
/// <remarks>
/// The one coin balance (the profile model the game binds over the library's), the worn skin, the shop's settings and
/// rewarded videos, and the quests' and rate-us settings.
/// </remarks>
public sealed class MetaInstaller(ResourceStore resources) : IInstaller
{
    public void InstallBindings(ContainerBuilder builder)
    {
        builder.RegisterType<GameUserProfileModel>().As<BaseUserProfileModel>().AsSelf().SingleInstance().AutoActivate();
        builder.RegisterType<SkinWardrobe>().AsSelf().AsImplementedInterfaces().SingleInstance();
        builder.RegisterType<RewardedVideoManager>().As<IRewardManager>().SingleInstance();
        Settings<SkinShopSettings>(builder);
        Settings<QuestEventSettings>(builder);
        new RateSettingsInstaller(resources.Load<RateUsConfig>(nameof(RateUsConfig))).InstallBindings(builder);
        resources.Load<QuestSettingsInstaller>(nameof(QuestSettingsInstaller)).InstallBindings(builder);
    }

    private void Settings<T>(ContainerBuilder builder) where T : SettingsAsset =>
        builder.RegisterInstance(resources.Load<T>(typeof(T).Name)).AsSelf().ExternallyOwned();
}

/// <summary>
/// The UI scene's part of it: the quest module with its windows and banner, the rate-us module with its popup, the
/// skin shop and its window, and the controllers that report what the player does and open the windows.
/// </summary>
public sealed class MetaSceneInstaller(Scene scene, DataContainer dataContainer) : IInstaller
{
    public void InstallBindings(ContainerBuilder builder)
    {
        new QuestModuleInstaller(dataContainer, scene).InstallBindings(builder);
        // Over the module's own binding of the banner: held while a level's end window is open.
        builder.RegisterType<HeldQuestBanner>().As<IQuestNotificationView>().SingleInstance();
        new RateUsInstaller(scene, dataContainer).InstallBindings(builder);
        builder.RegisterType<WinsRateConditionalProvider>().As<IRateConditionalProvider>().SingleInstance();
        Controller<GameQuests>(builder);
        Controller<QuestEventsReporter>(builder);
        builder.RegisterType<SkinShop>().AsSelf().SingleInstance();
        builder.RegisterComponentInScene<SkinShopWindowView>(scene).AsSelf();
        Controller<SkinShopWindow>(builder);
        Controller<AchievementSkins>(builder);
        builder.RegisterComponentInScene<MainScreenMetaView>(scene).AsSelf();
        Controller<GameRateUs>(builder);
        Controller<MainScreenMetaController>(builder);
    }

    private static void Controller<T>(ContainerBuilder builder) where T : notnull =>
        builder.RegisterType<T>().AsSelf().AsImplementedInterfaces().SingleInstance().AutoActivate();
}
