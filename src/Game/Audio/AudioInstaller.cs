using Autofac;
using Gobble.Engine.DI;

namespace Gobble.Audio;

/// <summary>The application scope's sound: the game's sounds, the player's settings, and the app's moments.</summary>
public sealed class AudioInstaller : IInstaller
{
    public void InstallBindings(ContainerBuilder builder)
    {
        builder.RegisterType<SoundSettings>().AsSelf().AsImplementedInterfaces().SingleInstance().AutoActivate();
        builder.RegisterType<GameAudio>().AsSelf().AsImplementedInterfaces().SingleInstance().AutoActivate();
        builder.RegisterType<AudioLifecycle>().AsSelf().AsImplementedInterfaces().SingleInstance().AutoActivate();
    }
}
