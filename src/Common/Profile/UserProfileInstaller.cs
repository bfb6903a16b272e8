using Autofac;
using Gobble.Engine.DI;
using TavrellCommon.SaveSystem;

namespace TavrellCommon.UserProfile.Installers;

/// <summary>
/// Binds the profile model and registers the profile's records while installing, so they are loaded before any
/// eager object or scene of the scope runs.
/// </summary>
public sealed class UserProfileInstaller : IInstaller
{
    private readonly DataContainer _dataContainer;

    public UserProfileInstaller(DataContainer dataContainer)
    {
        _dataContainer = dataContainer;
    }

    public void InstallBindings(ContainerBuilder builder)
    {
        builder.RegisterType<BaseUserProfileModel>().AsSelf().SingleInstance();
        _dataContainer.RegisterSaveable(new UserInventory()).RegisterSaveable(new UserData());
    }
}
