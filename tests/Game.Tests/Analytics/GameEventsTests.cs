/*
 * Checks the names and parameters of the events GameAnalytics produces, how events wait in a
 * buffer until a network is ready, and how the installer finds and binds networks. Most tests set
 * the player's progress, call one GameAnalytics method and read the event back from
 * game.Analytics. Small private networks play the late, failing and oddly ordered cases. The last
 * test scans this assembly, so the concrete networks nested here are bound there too, and whatever
 * their constructors take must be registered in its container.
 */
using Autofac;
using Core.Data;
using Installers;
using Integration.Scripts.Analytics;
using TavrellCommon.SaveSystem;

namespace Gobble.Tests.Analytics;

public sealed class GameEventsTests
{
    /// <summary>
    /// Tests compare this as a sequence, with an event's own keys placed before it, so the order
    /// here is part of what is checked.
    /// </summary>
    private static readonly string[] Common =
        [Parameters.EventTimestamp, Parameters.LevelNumber, Parameters.SessionId, Parameters.SecInGame, Parameters.Coins];

    [Fact]
    public void Every_event_carries_the_five_common_parameters_in_order_read_at_the_moment_of_the_call()
    {
        using var game = TestGame.Start();
        var progress = game.Resolve<PlayerProgressContainer>().Progress;
        progress.SetSpecialLevelForDebug(3);
        progress.SetCoins(12);
        // The fraction shows that seconds are cut off and not rounded: 42.7 must be reported as
        // 42, where rounding would give 43. The values 3, 0, 42 and 12 all differ, so swapped
        // parameters would show.
        game.Advance(42.7);

        game.Resolve<GameAnalytics>().StartLevel();

        var tracked = game.Analytics.Last(Events.LevelStart);
        Assert.Equal(Common, tracked.Keys);
        Assert.Equal(
            [ParameterValue.Of(AnalyticsData.NowMillis(game.Clock)), ParameterValue.Of(3), ParameterValue.Of(0), ParameterValue.Of(42), ParameterValue.Of(12)],
            tracked.Entries.Select(e => e.Value));
        // Only the timestamp is 64-bit, since milliseconds of a present-day date do not fit in an
        // Int32.
        Assert.Equal([ParameterKind.Int64, ParameterKind.Int32, ParameterKind.Int32, ParameterKind.Int32, ParameterKind.Int32],
            tracked.Entries.Select(e => e.Value.Kind));
    }

    [Fact]
    public void Level_completed_carries_exactly_its_two_own_keys_first_then_the_common_ones()
    {
        using var game = TestGame.Start();
        var progress = game.Resolve<PlayerProgressContainer>().Progress;
        // Three increments from a fresh game must be reported as 3, so the count is read from
        // progress at the time of the call.
        for (var i = 0; i < 3; i++) progress.IncreaseAttemptsCount();
        progress.SetLevelWinTime(17f);

        game.Resolve<GameAnalytics>().LevelCompleted();

        var tracked = game.Analytics.Last(Events.LevelCompleted);
        Assert.Equal([Parameters.AttemptsCount, Parameters.LevelWinTime, .. Common], tracked.Keys);
        Assert.Equal(ParameterValue.Of(3), tracked[Parameters.AttemptsCount]);
        Assert.Equal(ParameterValue.Of(17f), tracked[Parameters.LevelWinTime]);
    }

    [Fact]
    public void Level_failed_reports_the_eaten_percentage()
    {
        using var game = TestGame.Start();
        game.Resolve<PlayerProgressContainer>().Progress.SetProgress(64);

        game.Resolve<GameAnalytics>().LevelFailed();

        var tracked = game.Analytics.Last(Events.LevelFailed);
        Assert.Equal([Parameters.LevelProgress, .. Common], tracked.Keys);
        Assert.Equal(ParameterValue.Of(64), tracked[Parameters.LevelProgress]);
    }

    /// <summary>
    /// The operation is a method name looked up by reflection. A null error marks a method without
    /// arguments, and a text marks one that takes the error as its single argument.
    /// </summary>
    [Theory]
    [InlineData(nameof(GameAnalytics.InterstitialShow), Events.InterstitialShow, null)]
    [InlineData(nameof(GameAnalytics.InterstitialFailed), Events.InterstitialFailed, "509 : no fill")]
    [InlineData(nameof(GameAnalytics.RewardedShow), Events.RewardedShow, null)]
    [InlineData(nameof(GameAnalytics.RewardedFailed), Events.RewardedFailed, "520 : no internet")]
    [InlineData(nameof(GameAnalytics.RewardedClosed), Events.RewardedClosed, null)]
    [InlineData(nameof(GameAnalytics.BannerShow), Events.BannerShow, null)]
    [InlineData(nameof(GameAnalytics.BannerFailed), Events.BannerFailed, "606 : no ads")]
    public void Ad_events_have_their_names_and_an_error_text_where_they_fail(string operation, string eventName, string? error)
    {
        using var game = TestGame.Start();
        var analytics = game.Resolve<GameAnalytics>();
        var method = typeof(GameAnalytics).GetMethod(operation)!;

        // The argument count must match the method's parameters exactly, or Invoke throws before
        // anything is tracked.
        method.Invoke(analytics, error == null ? [] : [error]);

        var tracked = game.Analytics.Last(eventName);
        Assert.Equal(error == null ? Common : [Parameters.Error, .. Common], tracked.Keys);
        if (error != null) Assert.Equal(ParameterValue.Of(error), tracked[Parameters.Error]);
    }

    /// <summary>A network whose SDK becomes ready later: it holds events in its own buffer until then.</summary>
    private sealed class LateNetwork(EventBuffer buffer, EventFlusher eventFlusher) : IAnalyticsNetwork
    {
        public readonly RecordingNetwork Sdk = new();
        public bool IsReady;

        public EventBuffer Buffer => buffer;

        public void Init()
        {
        }

        /// <summary>
        /// Sends straight to the SDK once ready. Before that, the event is stored with the
        /// parameter map it was given, which is why a replay shows the values of the tracking
        /// moment.
        /// </summary>
        public void Track(string eventName, EventParameters? parameters)
        {
            if (IsReady) Sdk.Track(eventName, parameters);
            else buffer.Add(eventName, parameters);
        }

        public void BecomeReady()
        {
            // The flag has to be set before the flush, because the flusher replays through this
            // object's Track. With the flag still false, each replayed event would go back into
            // the buffer being emptied.
            IsReady = true;
            eventFlusher.FlushEvents(buffer, this);
        }
    }

    [Fact]
    public void Events_held_until_a_network_is_ready_are_replayed_in_order_with_the_values_of_the_moment_they_were_tracked()
    {
        using var game = TestGame.Start(app: b =>
        {
            // AsSelf and As on one single-instance registration share one object, so the network
            // resolved below is the one the service feeds. The keyed registration makes a second,
            // separate object that is not bound as an IAnalyticsNetwork and only serves the buffer
            // comparison at the end.
            b.RegisterType<LateNetwork>().AsSelf().As<IAnalyticsNetwork>().SingleInstance();
            b.RegisterType<LateNetwork>().Keyed<LateNetwork>("second").SingleInstance();
        });
        var late = game.Resolve<LateNetwork>();
        var analytics = game.Resolve<GameAnalytics>();
        var trackedAt = AnalyticsData.NowMillis(game.Clock);
        analytics.StartLevel();
        game.Resolve<PlayerProgressContainer>().Progress.SetLevelWinTime(9f);
        analytics.LevelCompleted();
        // Puts 50 seconds between tracking and replay, so values read at replay time would differ
        // from those expected.
        game.Advance(50);

        late.BecomeReady();
        analytics.StartLevel();

        Assert.Empty(late.Buffer.Buffer);
        Assert.Equal([Events.LevelStart, Events.LevelCompleted, Events.LevelStart], late.Sdk.Names);
        Assert.Equal(ParameterValue.Of(trackedAt), late.Sdk.Events[0][Parameters.EventTimestamp]);
        // This event was tracked before the clock moved, so it keeps 0 seconds although it is sent
        // at second 50.
        Assert.Equal(ParameterValue.Of(0), late.Sdk.Events[1][Parameters.SecInGame]);
        // The third event went directly to the ready SDK and carries the current time, 50 s or
        // 50,000 ms after the first.
        Assert.Equal(ParameterValue.Of(trackedAt + 50_000), late.Sdk.Events[2][Parameters.EventTimestamp]);
        // Every network was handed the same map object, common parameters included.
        Assert.Same(game.Analytics.Events[0].Map, late.Sdk.Events[0].Map);
        // Each network needs a buffer of its own; with a shared one, flushing one network would
        // also replay or drop what another is holding.
        Assert.NotSame(late.Buffer, game.Runtime.AppScope!.Scope.ResolveKeyed<LateNetwork>("second").Buffer);
    }

    /// <summary>
    /// Fails with a different message in each method, so a test can tell which call the exception
    /// came from.
    /// </summary>
    private sealed class ThrowingNetwork : IAnalyticsNetwork
    {
        public void Init() => throw new InvalidOperationException("sdk init failed");

        public void Track(string eventName, EventParameters? parameters) => throw new InvalidOperationException("sdk send failed");
    }

    [Fact]
    public void An_error_from_a_network_stops_the_fan_out_and_reaches_the_caller()
    {
        using var game = TestGame.Start();
        var later = new RecordingNetwork();
        // The failing network is placed first, so the second is reached only if the service
        // swallows the exception or carries on after it.
        var service = new AnalyticsService([new ThrowingNetwork(), later], game.Resolve<CommonParametersProvider>());

        Assert.Equal("sdk init failed", Assert.Throws<InvalidOperationException>(service.Init).Message);
        Assert.Equal("sdk send failed", Assert.Throws<InvalidOperationException>(() => service.Track(Events.LevelStart, null)).Message);
        Assert.Equal(0, later.Inits);
        Assert.Empty(later.Events);
    }

    [Fact]
    public void A_flush_that_fails_leaves_the_buffer_as_it_was()
    {
        var buffer = new EventBuffer();
        buffer.Add(Events.LevelStart, null);
        buffer.Add(Events.LevelFailed, new EventParameters { [Parameters.LevelProgress] = 10 });

        // The first replayed event already throws. Both must remain, in their order, so that a
        // later flush can still deliver them.
        Assert.Throws<InvalidOperationException>(() => new EventFlusher().FlushEvents(buffer, new ThrowingNetwork()));

        Assert.Equal([Events.LevelStart, Events.LevelFailed], buffer.Buffer.Select(i => i.EventName));
    }

    // Declared out of name order on purpose: the binding order must not follow the source.
    private sealed class ZetaNetwork : IAnalyticsNetwork
    {
        public void Init() { }
        public void Track(string eventName, EventParameters? parameters) { }
    }

    /// <summary>
    /// An abstract class implements the interface but cannot be created, so the scan has to pass
    /// over it.
    /// </summary>
    private abstract class PartialNetwork : IAnalyticsNetwork
    {
        public abstract void Init();
        public void Track(string eventName, EventParameters? parameters) { }
    }

    private sealed class AlphaNetwork : IAnalyticsNetwork
    {
        public void Init() { }
        public void Track(string eventName, EventParameters? parameters) { }
    }

    [Fact]
    public void The_rule_binds_every_concrete_network_but_the_service_in_class_name_order()
    {
        // Scanning the test assembly as well brings in the networks declared above, next to the
        // game's own.
        var assemblies = new[] { typeof(AnalyticsService).Assembly, typeof(GameEventsTests).Assembly };
        var types = AnalyticsInstaller.NetworkTypes(assemblies);

        Assert.DoesNotContain(typeof(AnalyticsService), types);
        Assert.DoesNotContain(typeof(PartialNetwork), types);
        Assert.Contains(typeof(ZetaNetwork), types);
        Assert.True(Array.IndexOf(types, typeof(AlphaNetwork)) < Array.IndexOf(types, typeof(ZetaNetwork)));
        // Ordinal comparison of the short class names makes the order independent of culture,
        // namespace and place of declaration.
        Assert.Equal(types.Select(t => t.Name).Order(StringComparer.Ordinal), types.Select(t => t.Name));

        using var data = new TempDirectory();
        // The container is built by hand with what the installer's bindings and the scanned
        // networks need to be constructed. A new constructor dependency in any of them has to be
        // registered here too.
        var builder = new ContainerBuilder();
        builder.RegisterInstance(new Gobble.Engine.ManualClock(TestGame.StartTime)).As<Gobble.Engine.IClock>();
        builder.RegisterInstance(new Gobble.Engine.PreferenceStore(data.File("prefs.json"), new Gobble.Engine.ManualClock(TestGame.StartTime)));
        builder.RegisterInstance(new Gobble.Engine.GameTime());
        builder.RegisterType<PlayerProgressContainer>().SingleInstance();
        // LateNetwork takes a buffer and a flusher. Without SingleInstance, Autofac creates a new
        // buffer for each network that asks for one.
        builder.RegisterType<EventBuffer>();
        builder.RegisterType<EventFlusher>();
        // What the game's own networks take.
        builder.RegisterInstance(new Gobble.Engine.MainThreadContext());
        builder.RegisterInstance(new Gobble.Engine.GameObject("Broadcaster").AddComponent<Core.AppEventsBroadcaster>());
        builder.RegisterInstance(new Integration.Scripts.IntegrationSettings());
        builder.RegisterInstance(new Gobble.Engine.Application(data.Path, "1.0", "com.gobble.test", false, new Gobble.Engine.RecordingUrlOpener()));
        var records = new DataContainer(data.Path, new Gobble.Engine.ManualClock(TestGame.StartTime));
        builder.RegisterInstance(records);
        new AnalyticsInstaller(records, new Gobble.Engine.ManualClock(TestGame.StartTime), assemblies).InstallBindings(builder);
        using var container = builder.Build();

        var service = (AnalyticsService)container.Resolve<IAnalyticsService>();
        // The service must receive the networks in the order the scan returned them, which ties
        // the sorted list above to the real call order.
        Assert.Equal(types, service.Networks.Select(n => n.GetType()));
        // Resolving the networks again must give the object the service already holds, otherwise
        // an SDK could end up with two network objects.
        Assert.Same(container.Resolve<IEnumerable<IAnalyticsNetwork>>().First(n => n is ZetaNetwork),
            service.Networks.OfType<ZetaNetwork>().Single());
    }
}
