using Autofac;
using Gobble.Engine;
using Gobble.Engine.DI;

namespace TavrellCommon.SaveSystem.Installers;

/// <summary>
/// Binds the application's one <see cref="SaveSystem.DataContainer"/>. The container is made here, before any scope
/// is built, so the installers that register records take it in their constructors and load their records while
/// they install: the save system comes first by construction.
/// </summary>
public sealed class SaveSystemInstaller : IInstaller
{
    /// <param name="writer">The run's file writer, so saves leave the main thread (none: written at once).</param>
    public SaveSystemInstaller(Application application, IClock clock, BackgroundWriter? writer = null)
        : this(new DataContainer(application.DataPath, clock, writer))
    {
    }

    public SaveSystemInstaller(DataContainer dataContainer)
    {
        DataContainer = dataContainer;
    }

    public DataContainer DataContainer { get; }

    public void InstallBindings(ContainerBuilder builder) => builder.RegisterInstance(DataContainer).AsSelf().ExternallyOwned();
}
