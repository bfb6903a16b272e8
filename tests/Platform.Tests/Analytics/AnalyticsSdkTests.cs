using Gobble.Platform.Analytics.AppMetrica;
using Gobble.Platform.Analytics.AppsFlyer;
using Gobble.Platform.Analytics.Facebook;
using Gobble.Platform.Analytics.Firebase;
using Microsoft.Extensions.Time.Testing;
using Newtonsoft.Json.Linq;

namespace Gobble.Platform.Tests.Analytics;

/// <summary>
/// Every new SdkHost replaces PlatformSdks.Current, so a test running in parallel would redirect
/// these static calls to its own host.
/// </summary>
[Collection(SdkCollection.NAME)]
public sealed class AnalyticsSdkTests
{
    [Theory]
    [InlineData(DependencyStatus.Available)]
    [InlineData(DependencyStatus.UnavailablePermission)]
    public async Task The_Firebase_dependency_check_answers_the_configured_status_later_on_another_thread(DependencyStatus status)
    {
        var time = new FakeTimeProvider(SdkHost.StartTime);
        using var sdk = new SdkHost(analytics: a =>
        {
            a.firebaseDependencyStatus = status;
            a.firebaseCheckDelaySeconds = 0.1f;
        }, time: time);
        var answeredOn = -1;

        var check = FirebaseApp.CheckAndFixDependenciesAsync();
        // ExecuteSynchronously runs the continuation on the thread that completes the check, so
        // the stored id tells where the answer came from. It is attached before time advances,
        // because a continuation added to a finished task would run on this thread instead.
        var answered = check.ContinueWith(_ => answeredOn = Environment.CurrentManagedThreadId, TaskContinuationOptions.ExecuteSynchronously);
        time.Advance(TimeSpan.FromSeconds(0.09));
        // At 0.09 s of the configured 0.1 s the check must still be pending; the next 0.01 s
        // reaches the delay.
        Assert.False(check.IsCompleted);
        time.Advance(TimeSpan.FromSeconds(0.01));
        // Waits for the continuation rather than the check itself, so answeredOn is already
        // written when it is compared below.
        sdk.PumpUntil(() => answered.IsCompleted);

        Assert.Equal(status, await check);
        Assert.NotEqual(Environment.CurrentManagedThreadId, answeredOn);
        Assert.Same(check, sdk.Sdks.Firebase.LastCheck);
    }

    [Fact]
    public async Task Firebase_writes_each_event_with_its_parameter_kinds_once_available_and_drops_the_ones_logged_before()
    {
        using var sdk = new SdkHost();
        // Logged before the dependency check has answered, so it must leave no record line and
        // stay out of EventsLogged.
        FirebaseAnalytics.LogEvent("too_early", new Parameter("a", 1L));
        var check = FirebaseApp.CheckAndFixDependenciesAsync();
        sdk.PumpUntil(() => check.IsCompleted);
        Assert.Equal(DependencyStatus.Available, await check);
        // Record times come from the manual clock: the start at 09:30:00 plus 1.25 s gives the
        // 09:30:01.250Z expected below.
        sdk.Clock.Advance(TimeSpan.FromSeconds(1.25));

        FirebaseAnalytics.LogEvent("level_start", new Parameter("name", "forest"), new Parameter("level", 7L), new Parameter("ratio", 0.25));

        var text = Assert.Single(sdk.FileLines(FirebaseStandIn.NETWORK));
        var line = JObject.Parse(text);
        Assert.Equal(["time", "name", "parameters"], line.Properties().Select(p => p.Name));
        // Compares the raw text, since JObject.Parse turns an ISO time into a date value and loses
        // the written format.
        Assert.StartsWith("""{"time":"2026-03-01T09:30:01.250Z",""", text, StringComparison.Ordinal);
        Assert.Equal("level_start", (string)line["name"]!);
        Assert.Equal(
            """{"name":{"kind":"string","value":"forest"},"level":{"kind":"long","value":7},"ratio":{"kind":"double","value":0.25}}""",
            line["parameters"]!.ToString(Newtonsoft.Json.Formatting.None));
        Assert.Contains(sdk.Log.Lines, l => l.Message.Contains("\"too_early\" dropped", StringComparison.Ordinal));
        Assert.Equal(1, sdk.Sdks.Firebase.EventsLogged);
    }

    [Fact]
    public void Facebook_completes_each_start_through_its_callback_on_the_main_thread_after_its_delay_failing_as_often_as_told()
    {
        // The first two starts fail and the third succeeds.
        using var sdk = new SdkHost(analytics: a => a.facebookInitFailures = 2);
        var outcomes = new List<bool>();
        var threads = new HashSet<int>();
        // The callback receives no result, so each outcome is read from FB.IsInitialized at the
        // moment it runs.
        void Start() => FB.Init(() =>
        {
            outcomes.Add(FB.IsInitialized);
            threads.Add(Environment.CurrentManagedThreadId);
        });

        Start();
        // The host sets a start delay of 0.5 s, which is two frames of 0.25 s: nothing may arrive
        // after one frame, and the first failure arrives after the second.
        sdk.StepFrames(1);
        Assert.Empty(outcomes);
        sdk.StepFrames(1);
        Assert.Equal([false], outcomes);
        // Two starts are pending together. Each gets its own callback: the earlier uses up the
        // second failure, the later succeeds.
        Start();
        Start();
        sdk.StepSeconds(0.5f);

        Assert.Equal([false, false, true], outcomes);
        Assert.Equal([Environment.CurrentManagedThreadId], threads);
        Assert.Equal(3, sdk.Sdks.Facebook.InitCalls);
    }

    [Fact]
    public void Facebook_drops_activations_and_events_before_it_is_started_and_records_them_after()
    {
        using var sdk = new SdkHost();
        FB.ActivateApp();
        FB.LogAppEvent("early");
        FB.Init(() => { });
        // Steps exactly the host's 0.5 s start delay, after which calls are recorded.
        sdk.StepSeconds(0.5f);

        FB.ActivateApp();
        // The three values have different runtime types, and each must be recorded under its own
        // kind: int, bool and long.
        FB.LogAppEvent("level_failed", null, new Dictionary<string, object?> { ["level_progress"] = 64, ["ok"] = false, ["at"] = 12L });

        var lines = sdk.FileLines(FacebookStandIn.NETWORK).Select(JObject.Parse).ToList();
        // An app event's line has no "call" property, which is why the last entry is null. The two
        // calls made before FB.Init add no lines.
        Assert.Equal(["init", "initComplete", "activateApp", null], lines.Select(l => (string?)l["call"]));
        Assert.Equal(
            """{"level_progress":{"kind":"int","value":64},"ok":{"kind":"bool","value":false},"at":{"kind":"long","value":12}}""",
            lines[^1]["parameters"]!.ToString(Newtonsoft.Json.Formatting.None));
        Assert.Equal(1, sdk.Sdks.Facebook.Activations);
        // One log line for each of the two dropped calls.
        Assert.Equal(2, sdk.Log.Lines.Count(l => l.Message.StartsWith("Facebook:", StringComparison.Ordinal)));
    }

    [Fact]
    public void AppMetrica_keeps_reports_until_it_is_activated_and_records_the_key_only_by_its_length()
    {
        const string key = "appmetrica-api-key-0001";
        using var sdk = new SdkHost();
        var parameters = new Dictionary<string, object?> { ["coins"] = 5 };
        AppMetrica.Instance.ReportEvent("session_start", parameters);
        parameters["coins"] = 6; // a later change does not alter what was reported
        // A pending report is held in memory; nothing reaches the record before activation.
        Assert.Empty(sdk.FileLines(AppMetricaStandIn.NETWORK));

        AppMetrica.Instance.Activate(new AppMetricaConfig(key));
        AppMetrica.Instance.ReportEvent("level_start", null);
        // A second activation adds no line and does not send the pending report again, so the
        // count stays at three: the activation, the held report, then level_start.
        AppMetrica.Instance.Activate(new AppMetricaConfig(key));

        var lines = sdk.FileLines(AppMetricaStandIn.NETWORK);
        Assert.Equal(3, lines.Length);
        Assert.Equal(key.Length, (int)JObject.Parse(lines[0])["apiKeyLength"]!);
        Assert.Equal(5, (int)JObject.Parse(lines[1])["parameters"]!["coins"]!["value"]!);
        Assert.Equal("level_start", (string)JObject.Parse(lines[2])["name"]!);
        Assert.DoesNotContain(lines, l => l.Contains(key, StringComparison.Ordinal));
    }

    /// <summary>
    /// One row is refused for want of a key with the failure setting off, the other by the setting
    /// although a key is given; each has its own error text.
    /// </summary>
    [Theory]
    [InlineData("", false, "AppMetrica: activation without an API key; reports stay pending.")]
    [InlineData("appmetrica-api-key-0001", true, "AppMetrica: activation refused; reports stay pending.")]
    public void A_refused_AppMetrica_activation_is_logged_and_its_reports_stay_pending(string key, bool refuse, string error)
    {
        using var sdk = new SdkHost(analytics: a => a.appMetricaActivationFails = refuse);
        AppMetrica.Instance.ReportEvent("session_start", null);

        AppMetrica.Instance.Activate(new AppMetricaConfig(key));

        Assert.False(AppMetrica.Instance.IsActivated);
        // A refused activation neither writes nor discards what was reported before it.
        Assert.Equal(1, AppMetrica.Instance.PendingReports);
        Assert.Equal([error], sdk.Log.Errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AppsFlyer_records_its_calls_with_the_developer_key_by_length_and_reports_a_failed_start(bool fails)
    {
        const string devKey = "afDevKey-abcdef";
        using var sdk = new SdkHost(analytics: a => a.appsFlyerInitFails = fails);

        AppsFlyer.SetAppsFlyerKey(devKey);
        AppsFlyer.SetIsDebug(true);
        AppsFlyer.SetAppID("com.gobble.game");
        AppsFlyer.Init(devKey, "AppsFlyerTrackerCallbacks");

        var lines = sdk.FileLines(AppsFlyerStandIn.NETWORK).Select(JObject.Parse).ToList();
        // The init call is recorded even when the start fails; only its "started" value differs
        // between the two rows.
        Assert.Equal(["setAppsFlyerKey", "setIsDebug", "setAppID", "init"], lines.Select(l => (string)l["call"]!));
        Assert.Equal(devKey.Length, (int)lines[0]["keyLength"]!);
        Assert.Equal(!fails, (bool)lines[3]["started"]!);
        Assert.Equal(!fails, sdk.Sdks.AppsFlyer.IsStarted);
        Assert.Equal(fails ? ["AppsFlyer: the SDK did not start (reported to AppsFlyerTrackerCallbacks)."] : [], sdk.Log.Errors);
        // Checks every line, because the key is passed twice: to SetAppsFlyerKey and again to
        // Init.
        Assert.DoesNotContain(lines, l => l.ToString().Contains(devKey, StringComparison.Ordinal));
    }

    [Fact]
    public void Each_run_gets_fresh_SDKs_writing_to_its_own_data_directory()
    {
        using var first = new SdkHost();
        // Taken before the second host is built, since building it replaces Current.
        var firstSdks = PlatformSdks.Current;
        using var second = new SdkHost();

        Assert.NotSame(firstSdks, PlatformSdks.Current);
        Assert.StartsWith(second.DataPath, PlatformSdks.Current!.Facebook.File.FilePath, StringComparison.Ordinal);
        Assert.Equal(Path.Combine(second.DataPath, "analytics", "facebook.jsonl"), PlatformSdks.Current.Facebook.File.FilePath);
        // The static advert entry point must follow the newest installation too, not only the
        // analytics SDKs.
        Assert.Same(PlatformSdks.Current.Ads, Gobble.Platform.Ads.IronSource.Agent);
    }
}
