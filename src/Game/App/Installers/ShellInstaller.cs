using Autofac;
using Gobble.Engine.DI;

namespace Gobble;

/// <summary>The desktop shell's services of the application scope: the pause of play.</summary>
public sealed class ShellInstaller(bool unattended) : IInstaller
{
    public void InstallBindings(ContainerBuilder builder)
    {
        builder.RegisterType<GamePause>().AsSelf().AsImplementedInterfaces().SingleInstance().AutoActivate()
            .OnActivated(e => e.Instance.PausesWhenUnfocused = !unattended);
    }
}
