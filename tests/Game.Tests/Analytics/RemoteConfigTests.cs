/*
 * Checks how remote settings are laid over a copy of the authored GameRemoteConfig asset.
 * RemoteSO.InitAndClone copies the asset, fills the fields that carry a remote key and subscribes
 * the copy to later updates. Tests put values into a FakeRemoteSettings before that call, or set
 * them afterwards and call Publish to announce them. Rejected values leave the field alone and
 * show up as errors, so a log capture has to be open before the step that should fail.
 */
using Autofac;
using Gobble.Engine;
using Integration.Scripts.RemoteConfig;

namespace Gobble.Tests.Analytics;

public sealed class RemoteConfigTests
{
    /// <summary>
    /// Reads the real asset from the content folder beside the test binaries, so tests that expect
    /// its values, such as a timeout of 30, must change along with the asset.
    /// </summary>
    private static GameRemoteConfig Authored() =>
        new ResourceStore(Path.Combine(AppContext.BaseDirectory, "content")).Load<GameRemoteConfig>("GameRemoteConfig");

    private static GameRemoteConfig Working(FakeRemoteSettings remote) => RemoteSO.InitAndClone(Authored(), remote);

    [Fact]
    public void Without_remote_values_the_copy_equals_the_authored_asset_and_its_placements_are_parsed()
    {
        var authored = Authored();
        var copy = RemoteSO.InitAndClone(authored, new FakeRemoteSettings());

        Assert.NotSame(authored, copy);
        Assert.Equal(
            (authored.interTimeout, authored.rewardedTimeout, authored.maxIntersPerSession, authored.interPlacements,
                authored.interEnabled, authored.rewardedEnabled, authored.minimalAppVersion),
            (copy.interTimeout, copy.rewardedTimeout, copy.maxIntersPerSession, copy.interPlacements,
                copy.interEnabled, copy.rewardedEnabled, copy.minimalAppVersion));
        // interPlacements holds the JSON text and InterPlacements the list parsed from it, so the
        // copy has to be parsed even when no remote value arrives.
        Assert.Equal(["victory", "restart", "main_screen"], copy.InterPlacements.value);
        Assert.True(copy.interEnabled);
        Assert.Equal(30, copy.interTimeout);
        Assert.Equal("1.0", copy.minimalAppVersion);
    }

    [Fact]
    public void Remote_values_override_their_keyed_fields_and_never_touch_the_authored_asset()
    {
        var authored = Authored();
        // Each value differs from the authored one, so a field that was not bound would show. The
        // extra "note" member in the placements must be ignored and not rejected.
        var remote = new FakeRemoteSettings()
            .Set("ad_inter_timeout", 45)
            .Set("ad_rewarded_timeout", 10)
            .Set("ad_inters_per_session", 2)
            .Set("ad_inter_placements", "{\"value\":[\"victory\"],\"note\":\"ignored\"}")
            .Set("ad_inter_enabled", false)
            .Set("ad_rewarded_enabled", false)
            .Set("minimal_app_version", "1.5.2");

        var copy = RemoteSO.InitAndClone(authored, remote);

        Assert.Equal((45, 10, 2, false, false, "1.5.2"),
            (copy.interTimeout, copy.rewardedTimeout, copy.maxIntersPerSession, copy.interEnabled, copy.rewardedEnabled, copy.minimalAppVersion));
        Assert.True(copy.InterPlacements.HasPlacement("victory"));
        Assert.False(copy.InterPlacements.HasPlacement("restart"));
        // Placement names are matched with regard to case.
        Assert.False(copy.InterPlacements.HasPlacement("Victory"));
        Assert.Equal(30, authored.interTimeout);
        Assert.True(authored.interEnabled);
    }

    [Fact]
    public void A_remote_update_takes_effect_on_the_next_read_and_raises_the_updated_event()
    {
        var remote = new FakeRemoteSettings();
        var copy = Working(remote);
        var updates = 0;
        // The handler is attached after the first fill, so it counts published updates only. Two
        // changed keys in one Publish raise the event once.
        copy.OnUpdated += () => updates++;
        Assert.True(copy.interEnabled);

        remote.Set("ad_inter_enabled", false).Set("ad_inter_placements", "{\"value\":[]}").Publish();

        Assert.False(copy.interEnabled);
        Assert.False(copy.InterPlacements.HasPlacement("victory"));
        Assert.Equal(1, updates);

        remote.Remove("ad_inter_enabled");
        remote.Publish();
        Assert.False(copy.interEnabled); // a key that disappears leaves the last value
    }

    /// <summary>
    /// No conversion is attempted between kinds: the text "45" is not parsed, 4.5 is not cut to 4,
    /// 0 does not count as false, and null is refused like any other mismatch.
    /// </summary>
    public static TheoryData<string, object?> WrongKinds() => new()
    {
        { "ad_inter_timeout", "45" },
        { "ad_inter_timeout", 4.5f },
        { "ad_inter_enabled", 0 },
        { "ad_inter_enabled", "false" },
        { "minimal_app_version", 2 },
        { "ad_inter_placements", true },
        { "ad_rewarded_timeout", null },
    };

    [Theory]
    [MemberData(nameof(WrongKinds))]
    public void A_remote_value_of_the_wrong_kind_is_logged_and_the_previous_value_stays(string key, object? value)
    {
        var remote = new FakeRemoteSettings();
        var copy = Working(remote);
        // Keeps the remotely bound fields used in the table, the raw placements text included, so
        // a bad value for one key is also shown not to disturb the others.
        var before = (copy.interTimeout, copy.rewardedTimeout, copy.interEnabled, copy.minimalAppVersion, copy.interPlacements);
        using var log = Log.Capture();

        remote.Set(key, value).Publish();

        Assert.Equal(before, (copy.interTimeout, copy.rewardedTimeout, copy.interEnabled, copy.minimalAppVersion, copy.interPlacements));
        Assert.Contains(log.Errors, e => e.Contains($"\"{key}\"", StringComparison.Ordinal));
    }

    /// <summary>
    /// The cases are cut-off JSON, plain text, a bare array, a string where the list belongs, and a
    /// list of numbers.
    /// </summary>
    [Theory]
    [InlineData("{\"value\":[\"victory\"")]
    [InlineData("victory,restart")]
    [InlineData("[\"victory\"]")]
    [InlineData("{\"value\":\"victory\"}")]
    [InlineData("{\"value\":[1,2]}")]
    public void Remote_placements_that_are_not_the_json_form_are_logged_and_the_previous_list_stays(string text)
    {
        // Starts from a remote list that differs from the authored one, so keeping the previous
        // list can be told apart from falling back to the asset.
        var remote = new FakeRemoteSettings().Set("ad_inter_placements", "{\"value\":[\"restart\"]}");
        var copy = Working(remote);
        using var log = Log.Capture();

        remote.Set("ad_inter_placements", text).Publish();

        Assert.Equal(["restart"], copy.InterPlacements.value);
        // The raw text must stay in step with the parsed list, so the rejected text is not left in
        // the field.
        Assert.Equal("{\"value\":[\"restart\"]}", copy.interPlacements);
        Assert.Contains(log.Errors, e => e.Contains("interstitial placements", StringComparison.Ordinal));
    }

    /// <summary>
    /// Blank text, a missing or null list and an empty list are valid ways to allow no placement,
    /// unlike the malformed texts above.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("{}")]
    [InlineData("{\"value\":null}")]
    [InlineData("{\"value\":[]}")]
    public void Empty_placement_texts_give_an_empty_list_that_refuses_every_placement(string text)
    {
        var copy = Working(new FakeRemoteSettings().Set("ad_inter_placements", text));

        Assert.Empty(copy.InterPlacements.value);
        Assert.False(copy.InterPlacements.HasPlacement("victory"));
        Assert.False(copy.InterPlacements.HasPlacement(""));
    }

    [Fact]
    public void Authored_placements_that_do_not_parse_give_no_placements_instead_of_failing_the_start()
    {
        // The broken text goes into a copy, which leaves the loaded asset as it was. With no
        // earlier list to keep, the result is an empty one.
        var authored = Authored().Copy<GameRemoteConfig>();
        authored.interPlacements = "{broken";
        using var log = Log.Capture();

        var copy = RemoteSO.InitAndClone(authored, new FakeRemoteSettings());

        Assert.Empty(copy.InterPlacements.value);
        Assert.Contains(log.Errors, e => e.Contains("no placements are listed", StringComparison.Ordinal));
    }

    [Fact]
    public void Init_twice_subscribes_to_the_service_once()
    {
        var remote = new FakeRemoteSettings();
        var copy = Working(remote);
        // Working has already initialised the copy once. A second subscription would make one
        // Publish raise OnUpdated twice, which the count below would show as 2.
        copy.Init(remote);
        Assert.Equal(1, remote.Subscribers);

        var updates = 0;
        copy.OnUpdated += () => updates++;
        remote.Publish();
        Assert.Equal(1, updates);
    }

    /// <summary>
    /// Pairs a keyed field of a kind that cannot be bound, a double, with a private one of a kind
    /// that can.
    /// </summary>
    private sealed class OddConfig : RemoteSO
    {
        [RemoteFieldName("ratio")] public double ratio = 0.25;
        [RemoteFieldName("count")] private int _count = 3;
        public int Count => _count;
    }

    [Fact]
    public void A_remote_key_on_a_field_of_an_unreadable_kind_is_reported_and_the_field_keeps_its_value()
    {
        var remote = new FakeRemoteSettings().Set("ratio", 0.5).Set("count", 9);
        using var log = Log.Capture();

        var copy = RemoteSO.InitAndClone(new OddConfig(), remote);

        // The remote value is a double as well, so it is the field's kind that is refused: 0.25
        // stays and 0.5 is not taken.
        Assert.Equal(0.25, copy.ratio);
        Assert.Equal(9, copy.Count); // non-public keyed fields are bound too
        Assert.Contains(log.Errors, e => e.Contains("OddConfig.ratio", StringComparison.Ordinal));
    }

    [Fact]
    public void The_installer_binds_one_initialised_copy_and_not_the_asset()
    {
        var authored = Authored();
        var remote = new FakeRemoteSettings().Set("ad_inter_timeout", 99);
        var builder = new ContainerBuilder();
        new RemoteConfigInstaller(authored, remote).InstallBindings(builder);
        Assert.Equal(1, remote.Subscribers); // made at install time, not on first use

        using var container = builder.Build();
        var bound = container.Resolve<GameRemoteConfig>();
        Assert.NotSame(authored, bound);
        // Users of the config must share one copy, since that copy is the one subscribed to remote
        // updates.
        Assert.Same(bound, container.Resolve<GameRemoteConfig>());
        Assert.Equal(99, bound.interTimeout);
        Assert.Equal(30, authored.interTimeout);
    }
}
