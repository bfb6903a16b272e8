/*
 * Tests how the repository gets its banner list: from the service, from the cached copy, or empty
 * when neither gives one. Most tests set up the answers and perhaps a cache file, build a
 * repository with Repository and run it through Get, which steps the host until the call ends. The
 * list, the log, the cache file and the request count then show which way was taken. A repository
 * keeps its list after a success, so a test of a later run builds a new one over the same data
 * folder.
 */
using Autofac;
using Gobble.Engine;
using Gobble.Engine.Net;
using Microsoft.Extensions.Time.Testing;
using Newtonsoft.Json.Linq;
using TavrellCommon.CrossPromo;
using TavrellCommon.CrossPromo.Installers;
using TavrellCommon.Geolocation;

namespace TavrellCommon.Tests.CrossPromo;

public sealed class CrossPromoRepositoryTests : IDisposable
{
    /// <summary>
    /// The host runs under this package name, so an entry that carries it advertises the running
    /// app itself and has to be dropped.
    /// </summary>
    private const string SELF = "com.tavrell.host";
    private const string CONFIG = "/applications/28/config";
    private const string ADDRESS = "https://config.test";

    private readonly FakeHttp _server = new();
    private readonly MainThreadHost _host = new(SELF);
    /// <summary>
    /// Holds the extra offline servers that Repository makes, so that they live until the test
    /// ends.
    /// </summary>
    private readonly List<IDisposable> _owned = [];

    public void Dispose()
    {
        foreach (var owned in _owned) owned.Dispose();
        _host.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// Where the tests expect the cache. The folder may not exist yet, so a test that plants a file
    /// creates it first.
    /// </summary>
    private string CachePath => Path.Combine(_host.DataPath, "cache", "crosspromo.cfg");

    [Fact]
    public async Task Offline_on_a_first_run_gives_an_empty_list_that_is_kept()
    {
        var repository = Repository(online: false);
        using var log = Log.Capture();

        var banners = await Get(repository);

        Assert.Empty(banners);
        Assert.Contains(log.Infos, l => l.StartsWith("Cross-promo fetch failed", StringComparison.Ordinal));
        Assert.False(File.Exists(CachePath));
        // The empty list is kept like a fetched one: the second call returns the same instance.
        Assert.Same(banners, await Get(repository));
    }

    [Fact]
    public async Task A_good_answer_overwrites_the_cache_and_is_resolved_without_the_running_app()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(CachePath)!);
        // Not valid JSON, so the test also shows that an older unreadable copy does not stop the
        // new one from being written.
        File.WriteAllText(CachePath, "an older copy");
        var document = Document(Entry("com.other.one", 1f), Entry(SELF, 5f), Entry("com.other.two", 2f));
        _server.Serve(CONFIG, document);
        _server.Serve("/json/", """{"country":"Germany","countryCode":"DE"}""");

        var banners = await Get(Repository(online: true));

        Assert.Equal(document, File.ReadAllText(CachePath));
        // The running app has the highest weight, 5, and is still left out; the others keep the
        // order of the document.
        Assert.Equal(["com.other.one", "com.other.two"], banners.Select(b => b.PackageName));
        // The entry carries both store addresses, and the one for the Play store is expected here.
        Assert.Equal(new CrossPromoBanner("com.other.one", 1f, "default header", "default footer", "Play",
            "https://play.example/com.other.one", "https://cdn.example/com.other.one/default.mp4"), banners[0]);
        // No temporary file may be left beside the cache after the write.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(CachePath)!, "*.tmp"));
    }

    [Fact]
    public async Task Offline_a_later_run_uses_the_last_fetched_document_with_the_default_contents()
    {
        _server.Serve(CONFIG, Document(Entry("com.other.one", 1f, "country_de")));
        _server.Serve("/json/", """{"country":"Germany","countryCode":"DE"}""");
        Assert.Equal("country_de header", (await Get(Repository(online: true))).Single().Header);

        // A new repository holds no list yet, so this one comes from the file the first run wrote.
        // The country cannot be asked for offline, hence the default content although country_de
        // is in the document.
        var offline = await Get(Repository(online: false));

        Assert.Equal("default header", offline.Single().Header);
    }

    /// <summary>
    /// The code is matched without regard to case. FR has no segment in the document and the empty
    /// code names no country, so both end at the default.
    /// </summary>
    [Theory]
    [InlineData("BR", "country_br header")]
    [InlineData("br", "country_br header")]
    [InlineData("FR", "default header")]
    [InlineData("", "default header")]
    public async Task The_country_picks_its_segment_and_falls_back_to_the_default(string code, string header)
    {
        _server.Serve(CONFIG, Document(Entry("com.other.one", 1f, "country_br")));
        _server.Serve("/json/", $$"""{"country":"Somewhere","countryCode":"{{code}}"}""");

        var banner = (await Get(Repository(online: true))).Single();

        Assert.Equal(header, banner.Header);
        // The first word of the header is the segment name, so country_br must come with
        // country_br.mp4: text and video have to be taken from the same content.
        Assert.EndsWith(header.Split(' ')[0] + ".mp4", banner.BannerUrl, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_geolocation_that_gives_no_answer_selects_the_default_segment()
    {
        _server.Serve(CONFIG, Document(Entry("com.other.one", 1f, "country_br")));
        _server.Serve("/json/", "{}", status: 503);

        Assert.Equal("default header", (await Get(Repository(online: true))).Single().Header);
    }

    [Fact]
    public async Task An_entry_without_a_default_content_fails_the_call_and_nothing_is_kept()
    {
        // The answered country is US and this entry has a matching segment, yet it is refused: a
        // default content is required whichever country applies.
        var onlyUs = new JObject { ["package"] = "com.other.us", ["weight"] = 1, ["content"] = new JArray(Content("country_us")) };
        _server.Serve(CONFIG, Document(Entry("com.other.one", 1f), onlyUs));
        _server.Serve("/json/", """{"country":"United States","countryCode":"US"}""");
        var repository = Repository(online: true);

        var error = await Assert.ThrowsAsync<InvalidDataException>(() => Get(repository));
        Assert.Contains("com.other.us", error.Message, StringComparison.Ordinal);

        // The failed call kept no list, so the same repository fetches again and sees the mended
        // document.
        _server.Serve(CONFIG, Document(Entry("com.other.one", 1f)));
        Assert.Single(await Get(repository));
        Assert.Equal(3, _server.RequestCount); // two fetches, one geolocation request
    }

    [Fact]
    public async Task A_second_call_after_a_success_returns_the_same_list_without_asking_again()
    {
        _server.Serve(CONFIG, Document(Entry("com.other.one", 1f)));
        _server.Serve("/json/", """{"country":"Germany","countryCode":"DE"}""");
        var repository = Repository(online: true);
        var first = await Get(repository);
        var requests = _server.RequestCount;

        // The service now offers other banners, so a repeated fetch would show in the result as
        // well as in the request count.
        _server.Serve(CONFIG, Document(Entry("com.other.two", 1f), Entry("com.other.three", 1f)));
        var second = repository.GetCrossPromo();

        // Complete on return, with no frame stepped, because the kept list is handed straight
        // back.
        Assert.True(second.IsCompleted);
        Assert.Same(first, await second);
        Assert.Equal(requests, _server.RequestCount);
    }

    [Fact]
    public async Task A_service_error_is_logged_with_its_status_and_the_cache_is_used()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(CachePath)!);
        File.WriteAllText(CachePath, Document(Entry("com.cached", 1f)));
        _server.Serve(CONFIG, "down", status: 503);
        _server.Serve("/json/", "{}", status: 503);
        using var log = Log.Capture();

        var banners = await Get(Repository(online: true));

        // An answer with an error status is logged as an error, whereas a request that fails
        // outright is logged as information.
        Assert.Contains("JsonString is empty. Http status: Service Unavailable", log.Errors);
        Assert.Equal("com.cached", banners.Single().PackageName);
    }

    [Theory]
    [InlineData("redirect to a file")]
    [InlineData("oversized")]
    [InlineData("no answer")]
    [InlineData("not UTF-8")]
    public async Task A_fetch_that_breaks_its_limits_is_logged_by_name_and_the_cache_is_used(string fault)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(CachePath)!);
        File.WriteAllText(CachePath, Document(Entry("com.cached", 1f)));
        // A clock moved by hand, so the case without an answer reaches its time-out without a real
        // wait.
        var time = new FakeTimeProvider(TestHost.StartTime);
        _server.Serve("/json/", "{}");
        switch (fault)
        {
            case "redirect to a file": _server.Redirect(CONFIG, "file:///etc/passwd"); break;
            // The document itself is valid; the 2048 spaces after it take it past the limit of
            // 1024 bytes set below, so the size is the one reason to refuse it.
            case "oversized": _server.Serve(CONFIG, Document(Entry("com.other.one", 1f)) + new string(' ', 2048)); break;
            case "not UTF-8": _server.Serve(CONFIG, [0xFF, 0xFE, (byte)'{', 0, (byte)'}', 0]); break;
            default: _server.Hang(CONFIG); break;
        }
        var fetch = _server.Fetch(time);
        // Built here and not by Repository, because the fetch needs the hand-moved clock.
        var repository = new CrossPromoRepository(new GeolocationManager(new GeolocationSettings { serviceAddress = ADDRESS }, fetch),
            _host.Application, new CrossPromoSettings { configServiceAddress = ADDRESS, maxDocumentBytes = 1024 }, fetch);
        using var log = Log.Capture();

        var call = _host.Run(repository.GetCrossPromo);
        if (fault == "no answer")
        {
            // The geolocation is asked while the document is awaited, not after its time-out.
            _host.PumpUntil(() => _server.RequestCount == 2);
            time.Advance(TimeSpan.FromSeconds(10));
        }
        _host.StepUntilDone(call);

        Assert.Equal("com.cached", (await call).Single().PackageName);
        var failure = Assert.Single(log.Infos, l => l.StartsWith("Cross-promo fetch failed", StringComparison.Ordinal));
        Assert.Contains("The cross-promo fetch to https://config.test/applications/28/config failed", failure, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Type_and_reference_members_in_the_document_are_plain_data_never_instructions()
    {
        // The member names starting with a dollar sign steer type and reference handling in
        // Newtonsoft.Json when that is enabled. Here they must be ignored, and the entries around
        // them read as usual.
        var typed = Entry("com.other.one", 1f);
        typed.AddFirst(new JProperty("$type", new JObject()));
        var document = JObject.Parse(Document(typed, Entry("com.other.two", 1e30f)));
        document["$id"] = "1";
        // 1e400 is beyond the range of float and of double. The entry must stay in the list with a
        // weight of 0, since an infinite weight would spoil the sum in the weighted choice.
        document["features"]!["crosspromo"]!["banners"]![1]!["weight"] = JToken.Parse("1e400");
        _server.Serve(CONFIG, document.ToString());
        _server.Serve("/json/", """{"$ref":"1","country":"Germany","countryCode":"DE"}""");

        var banners = await Get(Repository(online: true));

        Assert.Equal(["com.other.one", "com.other.two"], banners.Select(b => b.PackageName));
        Assert.Equal([1f, 0f], banners.Select(b => b.Weight));
    }

    [Fact]
    public async Task A_reference_in_place_of_an_entry_is_an_entry_without_contents_which_fails_the_call()
    {
        // The reference is not followed, so the entry has no contents. With no cached copy to fall
        // back on, the call fails.
        _server.Serve(CONFIG, """{"features":{"crosspromo":{"banners":[{"$ref":"1"}]}}}""");
        _server.Serve("/json/", "{}");

        await Assert.ThrowsAsync<InvalidDataException>(() => Get(Repository(online: true)));
    }

    [Fact]
    public async Task The_document_is_fetched_over_real_sockets_and_cached()
    {
        using var server = new LocalHttpServer();
        var document = Document(Entry("com.other.one", 1f));
        server.Serve(CONFIG, document);
        server.Serve("/json/", """{"country":"Germany","countryCode":"DE"}""");
        using var http = new HttpClient(WebFetch.CreateHandler());
        var fetch = new WebFetch(http, TimeProvider.System, new NetworkSettings());
        var repository = new CrossPromoRepository(new GeolocationManager(new GeolocationSettings { serviceAddress = server.Url("") }, fetch),
            _host.Application, new CrossPromoSettings { configServiceAddress = server.Url("") }, fetch);

        Assert.Equal("com.other.one", (await Get(repository)).Single().PackageName);
        Assert.Equal(document, File.ReadAllText(CachePath));
        // One request for the document and one for the country.
        Assert.Equal(2, server.RequestCount);
    }

    /// <summary>
    /// The bodies are, in turn, not JSON, a weight that is no number, a missing features member, a
    /// null entry, an object in place of the list, and text after a complete document.
    /// </summary>
    [Theory]
    [InlineData("<html>captive portal</html>")]
    [InlineData("""{"features":{"crosspromo":{"banners":[{"package":"x","weight":"heavy"}]}}}""")]
    [InlineData("""{"nothing":"here"}""")]
    [InlineData("""{"features":{"crosspromo":{"banners":[null]}}}""")]
    [InlineData("""{"features":{"crosspromo":{"banners":{"$type":{}}}}}""")]
    [InlineData("""{"features":{"crosspromo":{"banners":[]}}} and more""")]
    public async Task An_unreadable_answer_is_logged_and_leaves_the_cached_copy_in_use(string body)
    {
        var cached = Document(Entry("com.cached", 1f));
        Directory.CreateDirectory(Path.GetDirectoryName(CachePath)!);
        File.WriteAllText(CachePath, cached);
        _server.Serve(CONFIG, body);
        _server.Serve("/json/", "{}");
        using var log = Log.Capture();

        var banners = await Get(Repository(online: true));

        Assert.Contains(log.Infos, l => l.StartsWith("Cross-promo document not read", StringComparison.Ordinal));
        Assert.Equal("com.cached", banners.Single().PackageName);
        // The answer has to be read through before the cache is written; otherwise a bad answer
        // would destroy the last good copy.
        Assert.Equal(cached, File.ReadAllText(CachePath));
    }

    /// <summary>
    /// The first two cannot be read as a document and are logged. The last two are readable and
    /// merely hold no banners, so they give an empty list without a message.
    /// </summary>
    [Theory]
    [InlineData("not json at all", true)]
    [InlineData("""{"features":[1,2]}""", true)]
    [InlineData("""{"features":{}}""", false)]
    [InlineData("""{"features":{"crosspromo":{}}}""", false)]
    public async Task A_bad_or_empty_cache_gives_an_empty_list(string cache, bool logged)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(CachePath)!);
        File.WriteAllText(CachePath, cache);
        using var log = Log.Capture();

        var banners = await Get(Repository(online: false));

        Assert.Empty(banners);
        Assert.Equal(logged, log.Infos.Any(l => l.StartsWith("Cross-promo document not read", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("pipe")]
    public async Task Something_other_than_a_file_in_the_caches_place_is_set_aside_and_the_fetched_document_cached(string kind)
    {
        TestFiles.PutInPlace(CachePath, kind, 0);
        var document = Document(Entry("com.other.one", 1f));
        _server.Serve(CONFIG, document);
        _server.Serve("/json/", "{}");
        using var log = Log.Capture();

        var banners = await Get(Repository(online: true));

        Assert.Single(banners);
        Assert.Equal(document, File.ReadAllText(CachePath));
        // The obstacle is renamed and not deleted: exactly one entry with the corrupt suffix must
        // remain beside the new cache file.
        Assert.Single(Directory.GetFileSystemEntries(Path.GetDirectoryName(CachePath)!, "crosspromo.cfg.corrupt-*"));
        Assert.Contains(log.Infos, l => l.StartsWith($"Cross-promo cache {CachePath} was not a regular file", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_file_in_the_cache_folders_place_is_set_aside_and_the_folder_made()
    {
        // Takes the very name the cache folder needs, so the folder cannot be created until this
        // file is out of the way.
        File.WriteAllText(Path.GetDirectoryName(CachePath)!, "not a folder");
        var document = Document(Entry("com.other.one", 1f));
        _server.Serve(CONFIG, document);
        _server.Serve("/json/", "{}");
        using var log = Log.Capture();

        await Get(Repository(online: true));

        Assert.Equal(document, File.ReadAllText(CachePath));
        Assert.Contains(log.Errors, e => e.Contains("should be a folder but is not", StringComparison.Ordinal));
    }

    [Fact]
    public async Task An_answer_with_an_entry_that_has_no_default_content_leaves_a_good_cached_copy_in_use()
    {
        var cached = Document(Entry("com.cached", 1f));
        Directory.CreateDirectory(Path.GetDirectoryName(CachePath)!);
        File.WriteAllText(CachePath, cached);
        // Readable JSON, but its first entry has no contents. Without a cached copy such an answer
        // fails the call; here the good copy is used and left as it was.
        _server.Serve(CONFIG, """{"features":{"$type":{},"crosspromo":{"banners":[{"$ref":"1"},{"package":"com.other.one","content":[{"segment":"default"}]}]}}}""");
        _server.Serve("/json/", "{}");
        using var log = Log.Capture();

        var banners = await Get(Repository(online: true));

        Assert.Equal("com.cached", banners.Single().PackageName);
        Assert.Equal(cached, File.ReadAllText(CachePath));
        // The log tells a document that was read but turned down from one that could not be read.
        Assert.Contains(log.Infos, l => l.StartsWith("Cross-promo document not used", StringComparison.Ordinal));
    }

    [Fact]
    public void The_installer_shares_one_repository_per_scope_at_the_fixed_addresses()
    {
        var builder = new ContainerBuilder();
        // The host disposes its application itself, so the container must not do it as well when
        // it is disposed at the end of the test.
        builder.RegisterInstance(_host.Application).ExternallyOwned();
        builder.RegisterInstance(new GeolocationSettings { serviceAddress = ADDRESS });
        builder.RegisterInstance(_server.Fetch());
        builder.RegisterType<GeolocationManager>().AsSelf().SingleInstance();
        new CrossPromoInstaller(new CrossPromoSettings { configServiceAddress = "https://config.example.org/" }).InstallBindings(builder);
        using var container = builder.Build();

        var repository = container.Resolve<CrossPromoRepository>();

        Assert.Same(repository, container.Resolve<CrossPromoRepository>());
        // The configured address ends in a slash and the path begins with one; the joined address
        // must have a single slash there.
        Assert.Equal("https://config.example.org/applications/28/config", repository.CONFIG_ENDPOINT);
        Assert.Equal(_host.DataPath + "/cache/crosspromo.cfg", repository.CACHE_PATH);
    }

    /// <summary>
    /// Makes a repository with no kept list, so two of them in one test share nothing but the data
    /// folder and, when online, the server. Offline, both paths fail on a server of its own, which
    /// leaves the answers set up on the shared one untouched.
    /// </summary>
    private CrossPromoRepository Repository(bool online, long maxDocumentBytes = 1024 * 1024)
    {
        var http = _server;
        if (!online)
        {
            http = new FakeHttp().Fail(CONFIG).Fail("/json/");
            _owned.Add(http);
        }
        var fetch = http.Fetch();
        var geolocation = new GeolocationManager(new GeolocationSettings { serviceAddress = ADDRESS }, fetch);
        return new CrossPromoRepository(geolocation, _host.Application,
            new CrossPromoSettings { configServiceAddress = ADDRESS, maxDocumentBytes = maxDocumentBytes }, fetch);
    }

    /// <summary>
    /// The final await hands back the list or rethrows the call's exception, which the tests for
    /// failing calls depend on.
    /// </summary>
    private async Task<IReadOnlyList<CrossPromoBanner>> Get(CrossPromoRepository repository)
    {
        var call = _host.Run(repository.GetCrossPromo);
        _host.StepUntilDone(call);
        return await call;
    }

    /// <summary>
    /// Written without line breaks or indents. Tests compare this exact string with the cache file,
    /// which shows that the answer is stored as received.
    /// </summary>
    private static string Document(params JObject[] entries) =>
        new JObject { ["features"] = new JObject { ["crosspromo"] = new JObject { ["banners"] = new JArray(entries) } } }
            .ToString(Newtonsoft.Json.Formatting.None);

    /// <summary>
    /// The default content comes first and the named segments follow, so an entry that lacks a
    /// default has to be built by hand.
    /// </summary>
    private static JObject Entry(string package, float weight, params string[] segments) => new()
    {
        ["package"] = package,
        ["weight"] = weight,
        ["appStoreUrl"] = $"https://apps.example/{package}",
        ["playStoreUrl"] = $"https://play.example/{package}",
        ["content"] = new JArray(new[] { "default" }.Concat(segments).Select(Content)),
    };

    /// <summary>
    /// The video address contains com.other.one whichever entry the content belongs to, so it tells
    /// segments apart but not apps.
    /// </summary>
    private static JObject Content(string segment) => new()
    {
        ["segment"] = segment,
        ["header"] = $"{segment} header",
        ["footer"] = $"{segment} footer",
        ["playButton"] = "Play",
        ["bannerUrl"] = $"https://cdn.example/com.other.one/{segment}.mp4",
    };
}
