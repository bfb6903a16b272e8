using AppVersionComparer;
using Autofac;
using Game.Settings;
using Gobble.Engine;
using Gobble.Engine.DI;
using Integration.Scripts;

/// <summary>
/// Binds the game's settings assets into the application scope, each as the one instance of its type. It is a
/// settings asset itself: the references are authored (content/settings/SettingsInstaller.json).
/// </summary>
public sealed class SettingsInstaller : SettingsAsset, IInstaller
{
    public LevelReward levelReward = null!;

    public AppVersionComparerSettings versionComparerSettings = null!;

    public LevelSettings levelSettings = null!;

    public IntegrationSettings integrationSettings = null!;

    public void InstallBindings(ContainerBuilder builder)
    {
        builder.RegisterInstance(Require(levelReward, nameof(levelReward))).AsSelf().ExternallyOwned();
        builder.RegisterInstance(Require(versionComparerSettings, nameof(versionComparerSettings))).AsSelf().ExternallyOwned();
        builder.RegisterInstance(Require(levelSettings, nameof(levelSettings))).AsSelf().ExternallyOwned();
        builder.RegisterInstance(Require(integrationSettings, nameof(integrationSettings))).AsSelf().ExternallyOwned();
    }

    // An unset reference would otherwise surface as a null deep inside whoever takes the setting.
    private T Require<T>(T? asset, string field) where T : class =>
        asset ?? throw new InvalidOperationException($"{Name}.{field} is not set: no {typeof(T).Name} to bind.");
}
