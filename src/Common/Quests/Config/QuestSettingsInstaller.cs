using Autofac;
using Gobble.Engine;
using Gobble.Engine.DI;

namespace TavrellCommon.Quest.Scripts.Configs;

/// <summary>Binds the quest module's two configurations for its services; its fields are set by the designer.</summary>
public sealed class QuestSettingsInstaller : SettingsAsset, IInstaller
{
    public AchievementsConfig achievementsConfig = null!;

    public DailyQuestsConfig dailyQuestsConfig = null!;

    public void InstallBindings(ContainerBuilder builder)
    {
        builder.RegisterInstance(Require(achievementsConfig, nameof(achievementsConfig))).AsSelf().ExternallyOwned();
        builder.RegisterInstance(Require(dailyQuestsConfig, nameof(dailyQuestsConfig))).AsSelf().ExternallyOwned();
    }

    // An unset reference would otherwise surface as a null deep inside the first service that counts progress.
    private T Require<T>(T? asset, string field) where T : class =>
        asset ?? throw new InvalidOperationException($"{Name}.{field} is not set: no {typeof(T).Name} to bind.");
}
