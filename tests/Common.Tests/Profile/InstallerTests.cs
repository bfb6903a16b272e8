/*
 * Checks that the save system and user profile installers work together when an application scope
 * is built. SaveSystemInstaller owns a DataContainer, and UserProfileInstaller receives that same
 * container and registers its records there. The tests cover the order of loading against eager
 * objects, a repeated install, and a run inside the engine that ends with a save on disk.
 */
using Autofac;
using Gobble.Engine.DI;
using TavrellCommon.SaveSystem;
using TavrellCommon.SaveSystem.Installers;
using TavrellCommon.UserProfile;
using TavrellCommon.UserProfile.Installers;

namespace TavrellCommon.Tests.Profile;

public sealed class InstallerTests : IDisposable
{
    private readonly SaveFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>An eager object of the scope that looks at the profile as soon as it is made.</summary>
    private sealed class EagerReader(DataContainer container)
    {
        /// <summary>
        /// The initializer runs during construction, so building this object throws if UserData is
        /// not yet in the container.
        /// </summary>
        public string SeenName { get; } = container.GetData<UserData>().Name;
    }

    [Fact]
    public void The_profile_records_are_loaded_while_installing_before_any_eager_object_is_made()
    {
        var save = new SaveSystemInstaller(_folder.NewContainer());
        // AutoActivate makes Autofac create the reader while the container is being built, without
        // anyone resolving it.
        var eager = new DelegateInstaller(b => b.RegisterType<EagerReader>().AsSelf().SingleInstance().AutoActivate());

        // The eager installer is listed first on purpose: the reader must find its record even
        // though its registration precedes the profile's.
        using var app = ScopeContext.CreateApplication([eager, save, new UserProfileInstaller(save.DataContainer)]);

        Assert.Equal("Player", app.Resolve<EagerReader>().SeenName);
        Assert.Same(save.DataContainer, app.Resolve<DataContainer>());
        Assert.Same(app.Resolve<BaseUserProfileModel>(), app.Resolve<BaseUserProfileModel>());
        // Save was not called, so installing alone must have written both files.
        Assert.Equal(new[] { "UserData.sav", "UserInventory.sav" },
            Directory.GetFiles(_folder.SavesPath).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void Installing_the_profile_twice_stops_at_the_first_record_already_registered()
    {
        var save = new SaveSystemInstaller(_folder.NewContainer());

        var error = Assert.ThrowsAny<Exception>(() => ScopeContext.CreateApplication(
            [save, new UserProfileInstaller(save.DataContainer), new UserProfileInstaller(save.DataContainer)]));

        // The inventory is named because it is the first record the second installer tries to add;
        // the failure ends the building of the scope.
        Assert.Equal("TavrellCommon.UserProfile.UserInventory already exist in container.", error.Message);
    }

    [Fact]
    public void In_the_engine_the_saves_live_in_the_applications_data_directory()
    {
        using var host = new TestHost(_folder.DataPath, _folder.Clock, seed: 1);
        host.Runtime.Scenes.Register("Test", _ => { });
        // This constructor takes the application and clock instead of a ready container, so the
        // save path follows from the host's data directory.
        var save = new SaveSystemInstaller(host.Runtime.Application, host.Runtime.Clock);

        host.Start([save, new UserProfileInstaller(save.DataContainer)]);
        host.StepFrames(2);
        var profile = host.Runtime.AppScope!.Resolve<BaseUserProfileModel>();
        profile.TryUpdateWallet("coins", 7);
        host.Runtime.AppScope.Resolve<DataContainer>().Save();

        Assert.Contains("\"coins\": 7", _folder.Read("UserInventory"));
        // The two profile records are the ones installed, so no UserStats file may appear.
        Assert.False(File.Exists(_folder.FileOf("UserStats")));
    }
}
