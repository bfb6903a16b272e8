using Autofac;
using Gobble.Engine.DI;
using Gobble.Platform.RemoteSettings;

namespace Integration.Scripts.RemoteConfig;

/// <summary>
/// Binds <see cref="GameRemoteConfig"/> to a working copy of the authored asset, made and first filled from remote
/// settings while the bindings are installed; the asset itself is never handed out.
/// </summary>
public sealed class RemoteConfigInstaller(GameRemoteConfig gameRemoteConfig, IRemoteSettings remoteSettings) : IInstaller
{
    public void InstallBindings(ContainerBuilder builder)
    {
        var copy = RemoteSO.InitAndClone(gameRemoteConfig, remoteSettings);
        builder.RegisterInstance(copy).AsSelf().ExternallyOwned();
    }
}
