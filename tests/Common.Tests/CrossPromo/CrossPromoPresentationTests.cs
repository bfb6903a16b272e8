/*
 * Tests the banner choice on its own and then the whole path from the served config to a playing
 * banner. ServeBanners publishes a document, NewBanner places a view in the host's scene, and
 * StepUntil runs frames until the fetch or the video has got far enough. Results are read from the
 * scene objects, the recorded analytics events, the opened addresses and the log. A document must
 * be served before the view is made, since making the view leads to the fetch.
 */
using Autofac;
using Gobble.Engine;
using Gobble.Engine.DI;
using Gobble.Engine.Ui;
using Gobble.Engine.Video;
using Newtonsoft.Json.Linq;
using TavrellCommon.Analytics;
using TavrellCommon.CrossPromo;
using TavrellCommon.CrossPromo.Installers;
using TavrellCommon.Geolocation;

namespace TavrellCommon.Tests.CrossPromo;

public sealed class CrossPromoPresentationTests : IDisposable
{
    private const string CONFIG = "/applications/28/config";

    private readonly LocalHttpServer _server = new();
    /// <summary>
    /// Videos have a server of their own, so the request count of the other one covers just the
    /// config and geolocation calls.
    /// </summary>
    private readonly LocalHttpServer _videos = new();
    private readonly RecordingAnalytics _analytics = new();
    private readonly MainThreadHost _host;

    public CrossPromoPresentationTests()
    {
        // Served before any view exists, because the repository also asks for the country when it
        // fetches the list.
        _server.Serve("/json/", """{"country":"Germany","countryCode":"DE"}""");
        _host = new MainThreadHost(installers: host =>
        [
            new DelegateInstaller(b =>
            {
                b.RegisterInstance(_analytics).As<IAnalytics>();
                b.RegisterInstance(new GeolocationSettings { serviceAddress = _server.Url("") });
                b.RegisterType<GeolocationManager>().AsSelf().SingleInstance();
            }),
            new CrossPromoInstaller(new CrossPromoSettings { configServiceAddress = _server.Url("") }),
        ]);
    }

    public void Dispose()
    {
        // The host goes first, while the servers its requests go to are still up.
        _host.Dispose();
        _server.Dispose();
        _videos.Dispose();
    }

    private RecordingUrlOpener Opener => (RecordingUrlOpener)_host.Application.UrlOpener;

    /// <summary>
    /// With weights 1, -5 and 3 the negative one is left out and the total is 4. A covers draws up
    /// to and including 1, and B those above 1 up to 4, so 1.001 already gives B.
    /// </summary>
    [Theory]
    [InlineData(0f, "A")]
    [InlineData(1f, "A")]
    [InlineData(1.001f, "B")]
    [InlineData(4f, "B")]
    public void The_weighted_choice_walks_the_running_sum_of_the_weights(float drawn, string expected)
    {
        var random = new ScriptedRandom(drawn);

        var banner = GetWeighted([Banner("A", 1f), Banner("N", -5f), Banner("B", 3f)], random);

        Assert.Equal(expected, banner!.Value.PackageName);
        // The draw must be asked for once, over 0 to 4; counting the -5 would give a total of -1.
        Assert.Equal((0f, 4f), random.Ranges.Single());
    }

    [Fact]
    public void Weights_give_the_chances_and_a_negative_weight_never_wins()
    {
        var random = new SeededRandom(7);
        var banners = new[] { Banner("A", 1f), Banner("N", -1f), Banner("B", 3f) };

        var picks = Enumerable.Range(0, 4000).Select(_ => GetWeighted(banners, random)!.Value.PackageName).ToList();

        // A holds 1 of a total weight of 4, so about 0.25 of the 4000 picks are expected, with
        // 0.03 allowed on either side.
        Assert.InRange(picks.Count(p => p == "A") / 4000f, 0.22f, 0.28f);
        Assert.DoesNotContain("N", picks);
    }

    [Fact]
    public void Zero_weights_pick_the_first_an_empty_list_nothing_and_only_negative_weights_fail()
    {
        // N stands first but is passed over for its negative weight. The total is then 0, and the
        // first remaining entry wins.
        Assert.Equal("A", GetWeighted([Banner("N", -1f), Banner("A", 0f), Banner("B", 0f)], new SeededRandom(1))!.Value.PackageName);
        Assert.Null(GetWeighted([], new SeededRandom(1)));
        // A list with nothing but negative weights throws, which sets it apart from the empty list
        // and its null result.
        Assert.Throws<ArithmeticException>(() => GetWeighted([Banner("N", -1f)], new SeededRandom(1)));
    }

    [Fact]
    public void A_shown_banner_is_reported_and_plays_once_its_video_is_ready_and_next_alternates_between_two_apps()
    {
        ServeBanners(("com.a", 1f), ("com.b", 3f));
        var banner = NewBanner("main_screen");
        Assert.Same(_host.Scene, banner.Container.Scene);
        Assert.Same(banner.Container.Transform, banner.Header.Transform.Parent);
        // The container stays hidden until the video is ready, so no empty frame is shown while it
        // loads.
        Assert.False(banner.Container.ActiveSelf);

        StepUntil(() => banner.Player.IsPlaying);

        Assert.True(banner.Container.ActiveSelf);
        var first = _analytics.Events.Single();
        Assert.Equal("cross_promo_impression", first.Name);
        Assert.Equal("square", first.Parameters["promo_type"]);
        Assert.Equal("main_screen", first.Parameters["placement"]);
        // Either app can win the first draw, so the texts are compared with the app named in the
        // impression and not with a fixed one.
        var shown = (string)first.Parameters["recipient_app"];
        Assert.Equal($"{shown} header", banner.Header.Value);
        Assert.Equal($"{shown} footer", banner.Footer.Value);
        Assert.Equal("Play", banner.CallToAction.Value);
        // The player draws into the very texture that the image shows; two separate textures would
        // leave the picture blank.
        Assert.Same(banner.Player.TargetTexture, banner.Image.GpuTexture);
        Assert.Equal((512, 512, 16), (banner.Player.TargetTexture!.Width, banner.Player.TargetTexture.Height, banner.Player.TargetTexture.DepthBits));

        // The app on show is left out of the next draw, which leaves one candidate of the two, so
        // the apps must alternate whatever their weights. No frame is stepped in the loop: hiding
        // the container and reporting the impression both happen within the call.
        for (var i = 0; i < 6; i++)
        {
            banner.View.ShowNextBanner();
            Assert.False(banner.Container.ActiveSelf);
            var next = (string)_analytics.Events[^1].Parameters["recipient_app"];
            Assert.NotEqual(shown, next);
            shown = next;
        }
        // One impression from the start and six from the loop.
        Assert.Equal(7, _analytics.Events.Count);
    }

    [Fact]
    public void A_single_app_is_shown_again_with_another_impression()
    {
        ServeBanners(("com.only", 1f));
        var banner = NewBanner("shop");
        StepUntil(() => _analytics.Events.Count == 1);

        banner.View.ShowNextBanner();
        banner.View.ShowNextBanner();

        // With no other app to switch to, the same one is drawn again, and each showing counts as
        // a new impression: one at the start and two from the calls.
        Assert.Equal(["com.only", "com.only", "com.only"], _analytics.Events.Select(e => (string)e.Parameters["recipient_app"]));
    }

    [Fact]
    public void With_all_weights_zero_the_first_app_comes_first_and_the_second_next()
    {
        // A total of 0 gives the first entry. The next draw leaves out com.first, so com.second is
        // then the first of those remaining and com.third is not reached.
        ServeBanners(("com.first", 0f), ("com.second", 0f), ("com.third", 0f));
        var banner = NewBanner("shop");
        StepUntil(() => _analytics.Events.Count == 1);

        banner.View.ShowNextBanner();

        Assert.Equal(["com.first", "com.second"], _analytics.Events.Select(e => (string)e.Parameters["recipient_app"]));
    }

    [Fact]
    public void Next_before_the_list_arrives_hides_and_a_tap_before_any_banner_does_nothing()
    {
        ServeBanners(("com.a", 1f));
        var banner = NewBanner("shop");
        // Switched on by hand, because the container starts hidden and the check below would
        // otherwise pass even if the call did nothing.
        banner.Container.SetActive(true);

        // No frame has been stepped since the view was made, so the list has not arrived yet.
        banner.View.ShowNextBanner();
        banner.View.OnBannerClicked();

        Assert.False(banner.Container.ActiveSelf);
        Assert.Empty(_analytics.Events);
        Assert.Empty(Opener.Opened);
    }

    [Fact]
    public void A_tap_on_a_shown_banner_reports_the_click_and_opens_its_store_page()
    {
        ServeBanners(("com.a", 1f));
        var banner = NewBanner("victory");
        StepUntil(() => banner.Player.IsPlaying);

        banner.View.OnBannerClicked();

        // The click is the latest event; the impression comes before it.
        var click = _analytics.Events[^1];
        Assert.Equal("cross_promo_click", click.Name);
        Assert.Equal(("com.a", "victory", "square"),
            ((string)click.Parameters["recipient_app"], (string)click.Parameters["placement"], (string)click.Parameters["promo_type"]));
        Assert.Equal("https://play.example/com.a", Assert.Single(Opener.Opened).AbsoluteUri);
    }

    [Fact]
    public void A_store_address_that_is_not_http_is_refused()
    {
        ServeBanners(("com.a", 1f));
        // Parses the document just served, changes one address and serves it again at the same
        // path, before the view that leads to the fetch is made.
        var document = JObject.Parse(_lastDocument!);
        document["features"]!["crosspromo"]!["banners"]![0]!["playStoreUrl"] = "file:///etc/passwd";
        _server.Serve(CONFIG, document.ToString());
        var banner = NewBanner("victory");
        StepUntil(() => _analytics.Events.Count == 1);
        using var log = Log.Capture();

        banner.View.OnBannerClicked();

        Assert.Empty(Opener.Opened);
        Assert.Contains(log.Errors, e => e.StartsWith("Refused to open", StringComparison.Ordinal));
    }

    [Fact]
    public void A_video_that_cannot_play_is_logged_and_stays_hidden_and_next_still_works()
    {
        // The weights fix the order: with 1 and 0 the total is 1, and a draw from 0 to 1 falls to
        // com.broken. The next draw leaves that app out, so com.good wins in spite of its weight
        // of 0.
        ServeBanners(("com.broken", 1f), ("com.good", 0f));
        var document = JObject.Parse(_lastDocument!);
        // Nothing is served at this path, so the video request fails while the config itself stays
        // readable.
        document["features"]!["crosspromo"]!["banners"]![0]!["content"]![0]!["bannerUrl"] = _videos.Url("/missing.gif");
        _server.Serve(CONFIG, document.ToString());
        using var log = Log.Capture();
        var banner = NewBanner("shop");

        StepUntil(() => log.Errors.Any());

        Assert.StartsWith("CrossPromo banner error: ", Assert.Single(log.Errors), StringComparison.Ordinal);
        Assert.False(banner.Container.ActiveSelf);
        banner.View.ShowNextBanner();
        StepUntil(() => banner.Player.IsPlaying);
        Assert.Equal("com.good header", banner.Header.Value);
    }

    /// <summary>
    /// The cases cover other schemes, an absolute path and relative paths that climb out of the
    /// content folder. One of them begins with the permitted crosspromo folder, so a check of the
    /// prefix alone would let it through.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("../../../../etc/passwd")]
    [InlineData("crosspromo/../../secret.gif")]
    [InlineData("ftp://cdn.example/one.gif")]
    [InlineData("")]
    public void A_video_address_outside_the_web_and_the_games_content_is_never_read(string address)
    {
        // Shows that a plain relative path into the game's content is accepted, so the refusals
        // below are not a blanket ban on relative addresses.
        Assert.True(CrossPromoView.IsBannerAddress("crosspromo/banner-a.gif"));
        ServeBanners(("com.a", 1f));
        var document = JObject.Parse(_lastDocument!);
        document["features"]!["crosspromo"]!["banners"]![0]!["content"]![0]!["bannerUrl"] = address;
        _server.Serve(CONFIG, document.ToString());
        using var log = Log.Capture();
        var banner = NewBanner("shop");

        StepUntil(() => log.Errors.Any());

        Assert.StartsWith($"CrossPromo banner error: Refused to play '{address}'", Assert.Single(log.Errors), StringComparison.Ordinal);
        // The refused address must not even be handed to the player.
        Assert.Equal("", banner.Player.Url);
        Assert.False(banner.Container.ActiveSelf);
    }

    [Fact]
    public void Next_when_every_other_app_has_a_negative_weight_is_logged_and_keeps_the_banner_shown()
    {
        // Leaving out com.a leaves just a negative weight, the case in which the weighted choice
        // throws. The failure must be logged before anything of the current banner is taken down.
        ServeBanners(("com.a", 1f), ("com.never", -1f));
        var banner = NewBanner("shop");
        StepUntil(() => banner.Player.IsPlaying);
        using var log = Log.Capture();

        banner.View.ShowNextBanner();

        Assert.StartsWith("CrossPromo next banner failed", Assert.Single(log.Errors), StringComparison.Ordinal);
        Assert.True(banner.Player.IsPlaying);
        Assert.Equal("com.a header", banner.Header.Value);
    }

    [Fact]
    public void A_destroyed_view_is_detached_and_its_controller_reports_nothing_more()
    {
        ServeBanners(("com.a", 1f), ("com.b", 1f));
        var banner = NewBanner("shop");
        StepUntil(() => _analytics.Events.Count == 1);

        GameObject.Destroy(banner.View.GameObject);
        // The frame lets the destruction take effect; the call after it goes to a view that is
        // already destroyed and must add no second impression.
        _host.Host.StepFrames(1);
        banner.View.ShowNextBanner();

        Assert.Single(_analytics.Events);
    }

    [Fact]
    public void A_second_view_shares_the_fetched_list_and_shows_a_banner_at_once()
    {
        ServeBanners(("com.a", 1f), ("com.b", 1f));
        var first = NewBanner("shop");
        StepUntil(() => first.Player.IsPlaying);
        var requests = _server.RequestCount;

        var second = NewBanner("victory");

        // Checked without stepping a frame: the list is already held by the shared repository, so
        // the second view's impression is reported while the view is being made.
        Assert.Equal("victory", _analytics.Events[^1].Parameters["placement"]);
        StepUntil(() => second.Player.IsPlaying);
        Assert.Equal(requests, _server.RequestCount);
    }

    /// <summary>
    /// Controllers and models hold the state of one view and must not be shared between two, while
    /// the repository must be, or each view would fetch the list anew.
    /// </summary>
    [Fact]
    public void The_module_makes_a_controller_and_a_model_per_view_and_shares_the_repository()
    {
        var scope = _host.Host.Runtime.AppScope!;

        Assert.NotSame(scope.Resolve<CrossPromoController>(), scope.Resolve<CrossPromoController>());
        Assert.NotSame(scope.Resolve<CrossPromoModel>(), scope.Resolve<CrossPromoModel>());
        Assert.Same(scope.Resolve<CrossPromoRepository>(), scope.Resolve<CrossPromoRepository>());
        Assert.Same(scope.Resolve<CrossPromoAnalytics>(), scope.Resolve<CrossPromoAnalytics>());
    }

    /// <summary>
    /// Null until ServeBanners has run, so a test that edits the document has to call it first.
    /// </summary>
    private string? _lastDocument;

    /// <summary>
    /// Gives each app one default content whose texts start with its package name, so that a test
    /// can tell from the header which app is on show. The apps keep their order in the document,
    /// which decides the draw when the weights are zero.
    /// </summary>
    private void ServeBanners(params (string Package, float Weight)[] apps)
    {
        var entries = apps.Select(a => new JObject
        {
            ["package"] = a.Package,
            ["weight"] = a.Weight,
            ["playStoreUrl"] = $"https://play.example/{a.Package}",
            ["content"] = new JArray(new JObject
            {
                ["segment"] = "default",
                ["header"] = $"{a.Package} header",
                ["footer"] = $"{a.Package} footer",
                ["playButton"] = "Play",
                ["bannerUrl"] = WriteVideo(a.Package),
            }),
        });
        _lastDocument = new JObject { ["features"] = new JObject { ["crosspromo"] = new JObject { ["banners"] = new JArray(entries) } } }.ToString();
        _server.Serve(CONFIG, _lastDocument);
    }

    private string WriteVideo(string package)
    {
        _videos.Serve($"/{package}.gif", GifWriter.SolidFrames(2, 2, [Color.Red, Color.Green], 10), "image/gif");
        return _videos.Url($"/{package}.gif");
    }

    // The banner as a scene would hold it (player and view on one object, the shown part a child), made from a
    // template so that its designer fields are set before the container injects the view.
    private BannerObjects NewBanner(string placement)
    {
        var template = new GameObject("CrossPromo");
        var container = new GameObject("Container", template.Transform);
        template.AddComponent<VideoPlayer>();
        var designed = template.AddComponent<CrossPromoView>();
        designed.Placement = placement;
        designed.container = container;
        designed.header = new GameObject("Header", container.Transform).AddComponent<Text>();
        designed.footer = new GameObject("Footer", container.Transform).AddComponent<Text>();
        designed.callToAction = new GameObject("Play", container.Transform).AddComponent<Text>();
        designed.videoImage = new GameObject("Video", container.Transform).AddComponent<RawImage>();
        // Filled inside the callback and returned right after it, which relies on WithMainThread
        // having run the callback before it returns.
        BannerObjects? made = null;
        _host.Host.Runtime.WithMainThread(() =>
        {
            // The parts are read from the copy's view and not from the template, since the copy is
            // what lives in the host's scene.
            var copy = GameObject.Instantiate(template, _host.Scene);
            var view = copy.GetComponent<CrossPromoView>()!;
            made = new BannerObjects(view, copy.GetComponent<VideoPlayer>()!, view.container!, view.header!, view.footer!, view.callToAction!, view.videoImage!);
        });
        return made!;
    }

    /// <summary>
    /// Turns a condition into a task: the scheduler checks it as frames pass and completes the task
    /// once it holds, while the host is stepped until then.
    /// </summary>
    private void StepUntil(Func<bool> condition)
    {
        var done = new TaskCompletionSource();
        _host.Host.Runtime.WithMainThread(async () =>
        {
            await _host.Host.Runtime.Scheduler.WaitUntil(condition);
            done.SetResult();
        });
        _host.StepUntilDone(done.Task);
    }

    private static CrossPromoBanner? GetWeighted(IReadOnlyCollection<CrossPromoBanner> banners, IRandom random) =>
        CrossPromoModel.GetWeightedBanner(banners, random);

    /// <summary>
    /// The choice depends on the weight alone and the tests look at the package; the other values
    /// are fillers.
    /// </summary>
    private static CrossPromoBanner Banner(string package, float weight) =>
        new(package, weight, "h", "f", "p", "https://play.example/" + package, "v");

    private sealed record BannerObjects(CrossPromoView View, VideoPlayer Player, GameObject Container, Text Header, Text Footer,
        Text CallToAction, RawImage Image);

    private sealed record TrackedEvent(string Name, Dictionary<string, object> Parameters);

    /// <summary>
    /// Keeps the events in the order they were tracked, so the last element is the latest. The
    /// parameter dictionary is stored as passed, not copied.
    /// </summary>
    private sealed class RecordingAnalytics : IAnalytics
    {
        public List<TrackedEvent> Events { get; } = [];

        public void Init()
        {
        }

        public void Track(string eventName, Dictionary<string, object> parameters) => Events.Add(new TrackedEvent(eventName, parameters));

        public void OnApplicationPause(bool paused)
        {
        }
    }

    /// <summary>
    /// Returns the scripted value whatever range is asked for, and records the range so that a test
    /// can check the total the choice worked out.
    /// </summary>
    private sealed class ScriptedRandom(float value) : IRandom
    {
        public List<(float Min, float Max)> Ranges { get; } = [];

        public float Value => value;

        public float Range(float min, float max)
        {
            Ranges.Add((min, max));
            return value;
        }

        public int Range(int min, int max) => min;
    }
}
