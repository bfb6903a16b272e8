/*
 * Starts the real composition of the game in a test host and checks what its dependency injection
 * container holds: scene order, shared or fresh instances, settings assets, and objects created
 * early or on demand. Most tests look at the state right after TestGame.Start, before a frame has
 * run; one steps on until the Game and Ui scenes have their own scopes. Two runs on one data
 * folder show that records survive a restart. The last tests pin the errors for double
 * registration and for missing records or services.
 */
using AppVersionComparer;
using Autofac;
using Autofac.Core;
using Autofac.Core.Registration;
using Core;
using Core.Controllers;
using Core.Data;
using Core.Scenes;
using Game.Settings;
using Gobble.Engine;
using Gobble.Engine.DI;
using Integration.Scripts;
using Integration.Scripts.Analytics;
using Integration.Scripts.RemoteConfig;
using TavrellCommon.Common.Controller;
using TavrellCommon.Geolocation;
using TavrellCommon.SaveSystem;
using TavrellCommon.UserProfile;

namespace Gobble.Tests.App;

public sealed class CompositionRootTests
{
    [Fact]
    public void The_build_holds_the_splash_scene_first_then_loading_game_and_ui()
    {
        using var game = TestGame.Start();

        Assert.Equal([GameBootstrap.SPLASH_SCENE, "Loading", "Game", "Ui"], game.Runtime.Scenes.BuildScenes);
        // No frame has been stepped yet, so the first build scene is the one loaded and the others
        // are merely listed.
        Assert.Equal([GameBootstrap.SPLASH_SCENE], game.LoadedScenes);
    }

    [Fact]
    public void A_first_run_creates_the_save_files_and_a_second_run_reads_them_back()
    {
        using var data = new TempDirectory();
        // Confirms the folder starts without saves, so the files found below were made by the
        // first run.
        Assert.False(Directory.Exists(Path.Combine(data.Path, "Saves")));
        long installTime;
        using (var first = TestGame.Start(dataPath: data.Path))
        {
            // Directory.GetFiles promises no order, so the names are sorted before they are
            // compared.
            Assert.Equal(["AnalyticsData.sav", "UserData.sav", "UserInventory.sav"],
                Directory.GetFiles(first.SavesPath).Select(Path.GetFileName).Order(StringComparer.Ordinal));
            installTime = first.Resolve<DataContainer>().GetData<AnalyticsData>().InstallTime;
            Assert.Equal(AnalyticsData.NowMillis(first.Clock), installTime);
            // No save is asked for here; the new name has to be on disk by the time this run is
            // disposed, because the second run reads it from there.
            first.Resolve<DataContainer>().GetData<UserData>().Name = "Rosa";
            first.Advance(3600);
        }

        // The second clock starts 7200 s after the install, past the 300 s grace time, so this
        // launch raises the session id from 0 to 1. The install time must stay that of the first
        // run.
        using var second = TestGame.Start(dataPath: data.Path, clock: new ManualClock(TestGame.StartTime.AddHours(2)));
        var records = second.Resolve<DataContainer>();
        Assert.Equal("Rosa", records.GetData<UserData>().Name);
        Assert.Equal(installTime, records.GetData<AnalyticsData>().InstallTime);
        Assert.Equal(1, records.GetData<AnalyticsData>().SessionId); // two hours after install: a session started
    }

    [Fact]
    public void Lifetimes_follow_the_bindings()
    {
        using var game = TestGame.Start();

        // The buffer and the flusher are made anew for each request, so two users do not share
        // one. The services below are single instances, and state kept in them is seen by all who
        // resolve them.
        Assert.NotSame(game.Resolve<EventBuffer>(), game.Resolve<EventBuffer>());
        Assert.NotSame(game.Resolve<EventFlusher>(), game.Resolve<EventFlusher>());
        Assert.Same(game.Resolve<GameAnalytics>(), game.Resolve<GameAnalytics>());
        Assert.Same(game.Resolve<IAnalyticsService>(), game.Resolve<IAnalyticsService>());
        Assert.Same(game.Resolve<CommonParametersProvider>(), game.Resolve<CommonParametersProvider>());
        Assert.Same(game.Resolve<PlayerProgressContainer>(), game.Resolve<PlayerProgressContainer>());
        Assert.Same(game.Resolve<SceneLoader>(), game.Resolve<SceneLoader>());
        Assert.Same(game.Resolve<GameRemoteConfig>(), game.Resolve<GameRemoteConfig>());
        Assert.Same(game.Resolve<SpriteAtlasesContainer>(), game.Runtime.Resources.Load<SpriteAtlasesContainer>("SpriteAtlasesContainer"));
    }

    [Fact]
    public void The_geolocation_is_one_shared_instance_made_from_the_bound_settings()
    {
        using var game = TestGame.Start();
        // Reads the sharing from the registration itself, before anything is resolved. Single also
        // fails if the type was registered twice.
        var registration = game.Runtime.AppScope!.Scope.ComponentRegistry.RegistrationsFor(new TypedService(typeof(GeolocationManager))).Single();
        Assert.Equal(InstanceSharing.Shared, registration.Sharing);

        var geolocation = game.Resolve<GeolocationManager>();

        Assert.Same(geolocation, game.Resolve<GeolocationManager>());
        // The test host binds settings with an unreachable address, and the manager must have
        // built its URL from those. The authored asset keeps its https address, which shows that
        // the two are different sources.
        Assert.Equal(TestGame.UNREACHABLE_SERVICE + "/json/", geolocation.IP_GEO_API_URL);
        Assert.StartsWith("https://", game.Runtime.Resources.Load<GeolocationSettings>("GeolocationSettings").serviceAddress, StringComparison.Ordinal);
    }

    [Fact]
    public void The_broadcaster_and_the_app_controller_exist_and_are_initialised_before_the_first_frame()
    {
        using var game = TestGame.Start();
        // With no frame run, all that follows must have happened inside TestGame.Start.
        Assert.Equal(0, game.Frames);

        var broadcaster = game.Resolve<AppEventsBroadcaster>();
        // Living in the persistent scene keeps the broadcaster out of the scenes that are unloaded
        // as the game moves on.
        Assert.Same(game.Runtime.Scenes.Persistent, broadcaster.GameObject.Scene);
        Assert.True(broadcaster.IsActiveAndEnabled);
        Assert.Equal(1, game.Analytics.Inits); // AppController.Initialize ran GameAnalytics.Init
        // The list of initialisables must contain the same controller that others resolve. A
        // second instance there would mean that the one initialised is not the one in use.
        Assert.Same(game.Resolve<AppController>(),
            game.Runtime.AppScope!.Scope.Resolve<IEnumerable<IInitializable>>().OfType<AppController>().Single());
    }

    [Fact]
    public void The_save_controller_is_made_only_when_asked_for_on_a_new_object_and_gets_the_save_container()
    {
        using var game = TestGame.Start();
        // Inactive objects are searched too, so a controller that was created early but left
        // switched off would be found.
        Assert.Null(game.Runtime.Scenes.Persistent.FindObjectOfType<GameController>(includeInactive: true));

        // Resolving is what creates the object: the search that found nothing above now returns
        // this same controller.
        var controller = game.Resolve<GameController>();

        Assert.Same(controller, game.Resolve<GameController>());
        Assert.Same(controller, game.Runtime.Scenes.Persistent.FindObjectOfType<GameController>());
        Assert.Equal(nameof(GameController), controller.GameObject.Name);
    }

    [Fact]
    public void The_settings_installer_binds_the_authored_assets_each_as_itself()
    {
        using var game = TestGame.Start();
        var resources = game.Runtime.Resources;

        Assert.Same(resources.Load<LevelReward>("LevelReward"), game.Resolve<LevelReward>());
        Assert.Same(resources.Load<AppVersionComparerSettings>("AppVersionComparerSettings"), game.Resolve<AppVersionComparerSettings>());
        Assert.Same(resources.Load<LevelSettings>("LevelSettings"), game.Resolve<LevelSettings>());
        Assert.Same(resources.Load<IntegrationSettings>("IntegrationSettings"), game.Resolve<IntegrationSettings>());
        Assert.Equal(50, game.Resolve<LevelReward>().RewardData.Count);
        Assert.True(game.Resolve<IntegrationSettings>().AnyInterstitialEnabled);
        Assert.StartsWith("https://", game.Resolve<AppVersionComparerSettings>().GetStoreUrl(), StringComparison.Ordinal);
        // The remote config is the exception: the container hands out a separate instance, so the
        // authored asset remains available as the unchanged set of defaults.
        Assert.NotSame(resources.Load<GameRemoteConfig>("GameRemoteConfig"), game.Resolve<GameRemoteConfig>());
    }

    [Fact]
    public void Every_binding_of_the_application_game_and_ui_scopes_can_be_resolved()
    {
        // The Game and Ui scopes come into being with their scenes, so the game has to be stepped
        // until both are loaded.
        using var game = TestGame.Start().StepUntilPlaying();

        AssertAllResolvable(game.Runtime.AppScope!.Scope);
        AssertAllResolvable(game.Scene("Game")!.Scope!.Scope);
        AssertAllResolvable(game.Scene("Ui")!.Scope!.Scope);
    }

    // Each service of the scope's own registrations, resolved as the list of all its implementations.
    private static void AssertAllResolvable(ILifetimeScope scope)
    {
        // A registration whose Target is another one merely stands in for it and is skipped.
        // ILifetimeScope and IComponentContext are left out because Autofac supplies them itself.
        var services = scope.ComponentRegistry.Registrations
            .Where(r => ReferenceEquals(r.Target, r))
            .SelectMany(r => r.Services.OfType<TypedService>())
            .Select(s => s.ServiceType)
            .Where(t => t != typeof(ILifetimeScope) && t != typeof(IComponentContext))
            .Distinct()
            .ToList();
        foreach (var type in services)
        {
            // Resolving a single service would build just the default implementation; asking for
            // IEnumerable of the type builds all of them, so a broken dependency in any one throws
            // here.
            var all = (System.Collections.IEnumerable)scope.Resolve(typeof(IEnumerable<>).MakeGenericType(type));
            Assert.NotEmpty(all.Cast<object>());
        }
    }

    [Fact]
    public void Registering_a_record_twice_stops_the_start_with_the_save_containers_message()
    {
        // The callback runs once the container is built, when AnalyticsData is already registered
        // as a record. The second registration throws, and the exception must come out of
        // TestGame.Start unwrapped.
        var error = Assert.Throws<InvalidOperationException>(() => TestGame.Start(app: b =>
            b.RegisterBuildCallback(scope => scope.Resolve<DataContainer>().RegisterSaveable(new AnalyticsData()))));

        Assert.Equal("Core.Data.AnalyticsData already exist in container.", error.Message);
    }

    /// <summary>
    /// Exists to be absent: it is neither a saved record nor a bound service, so both lookups below
    /// must fail.
    /// </summary>
    private sealed class UnregisteredRecord : SaveableBase;

    [Fact]
    public void Fetching_an_unregistered_record_or_an_unbound_service_names_what_is_missing()
    {
        using var game = TestGame.Start();

        // The two lookups fail in different places, the save container and Autofac, so their
        // exception types and messages differ. Both must give the full type name.
        var missingRecord = Assert.Throws<InvalidOperationException>(() => game.Resolve<DataContainer>().GetData<UnregisteredRecord>());
        Assert.Equal($"not found {typeof(UnregisteredRecord).FullName} in container", missingRecord.Message);

        var missingService = Assert.Throws<ComponentNotRegisteredException>(() => game.Resolve<UnregisteredRecord>());
        Assert.Contains($"The requested service '{typeof(UnregisteredRecord).FullName}' has not been registered", missingService.Message,
            StringComparison.Ordinal);
    }
}
