/*
 * Checks how GeolocationManager fetches, parses and remembers the player's country. Most tests
 * serve a canned answer from FakeHttp, start the request on the main thread of a MainThreadHost,
 * and step frames until the task ends, because the continuation needs those frames to resume. The
 * outcomes fall into three groups: a good answer that is kept, a bad answer that is logged and
 * gives null, and a failed request that throws without logging. One test repeats the good case
 * over real sockets.
 */
using Gobble.Engine;
using Gobble.Engine.Net;
using Microsoft.Extensions.Time.Testing;
using TavrellCommon.Geolocation;

namespace TavrellCommon.Tests.Geo;

public sealed class GeolocationManagerTests
{
    private const string GERMANY = """{"status":"success","country":"Germany","countryCode":"DE","city":"Berlin","lat":52.5}""";

    private const string SERVICE = "http://geo.test";

    private static GeolocationManager ManagerFor(FakeHttp http, long maxAnswerBytes = 16 * 1024) =>
        new(new GeolocationSettings { serviceAddress = SERVICE, maxAnswerBytes = maxAnswerBytes }, http.Fetch());

    [Fact]
    public void The_address_is_the_configured_host_with_the_json_path()
    {
        var manager = new GeolocationManager(new GeolocationSettings { serviceAddress = "https://geo.example.org/" }, new FakeHttp().Fetch());

        Assert.Equal("https://geo.example.org/json/", manager.IP_GEO_API_URL);
    }

    [Fact]
    public async Task Before_the_request_nothing_is_known_and_while_it_is_pending_both_read_not_available()
    {
        using var server = new FakeHttp();
        server.Serve("/json/", GERMANY);
        using var host = new MainThreadHost();
        var manager = ManagerFor(server);

        // Before GetIpGeoData is called the two properties differ: the country reads "n/a" and the
        // code reads as an empty string.
        Assert.Equal("n/a", manager.Country);
        Assert.Equal("", manager.CountryCode);

        // Getting the handler is enough to turn the code into "n/a" as well; no request has been
        // started at this point.
        var handler = (GeolocationManager.GeoDataHandler)manager.GetIpGeoData();
        Assert.Equal(("n/a", "n/a"), (manager.Country, manager.CountryCode));
        Assert.Equal(("n/a", "n/a"), (handler.Country, handler.CountryCode));
        // Repeated calls must return the same handler, since callers share its pending request and
        // its result.
        Assert.Same(handler, manager.GetIpGeoData());

        var request = host.Run(handler.RequestGeoDataAsync);
        host.StepUntilDone(request);
        await request;
        Assert.Equal(("Germany", "DE"), (manager.Country, manager.CountryCode));
    }

    [Fact]
    public async Task A_good_answer_is_parsed_on_the_main_thread_and_kept_without_a_second_request()
    {
        using var server = new FakeHttp();
        server.Serve("/json/", GERMANY);
        using var host = new MainThreadHost();
        var manager = ManagerFor(server);
        int? parsedOn = null;

        var first = host.Run(async () =>
        {
            var data = await manager.GetIpGeoData().RequestGeoDataAsync();
            // This runs after the await, so it records the thread on which the caller resumes; it
            // must be the thread that created the host.
            parsedOn = Environment.CurrentManagedThreadId;
            return data;
        });
        host.StepUntilDone(first);
        var data = await first;

        Assert.Equal(host.MainThreadId, parsedOn);
        Assert.Equal(("Germany", "DE"), (data!.Country, data.CountryCode));
        var second = host.Run(manager.GetIpGeoData().RequestGeoDataAsync);
        // No frames are stepped after the second call, so the task must already be complete when
        // it is returned, served from the kept answer.
        Assert.True(second.IsCompleted);
        Assert.Same(data, await second);
        Assert.Equal(1, server.RequestCount);
    }

    [Fact]
    public async Task Two_callers_waiting_together_share_one_request()
    {
        using var server = new FakeHttp();
        server.Serve("/json/", GERMANY);
        using var host = new MainThreadHost();
        var manager = ManagerFor(server);

        // Both calls are made before any frame is stepped, so the second finds the first still
        // pending and must join it; the same object and a request count of 1 prove it.
        var first = host.Run(manager.GetIpGeoData().RequestGeoDataAsync);
        var second = host.Run(manager.GetIpGeoData().RequestGeoDataAsync);
        host.StepUntilDone(Task.WhenAll(first, second));

        Assert.Same(await first, await second);
        Assert.Equal(1, server.RequestCount);
    }

    [Fact]
    public async Task A_service_error_is_logged_once_with_its_description_and_not_asked_again()
    {
        using var server = new FakeHttp();
        server.Serve("/json/", GERMANY, status: 503);
        using var host = new MainThreadHost();
        var manager = ManagerFor(server);
        using var log = Log.Capture();

        var request = RequestUntilDone(host, manager);

        // An error status gives a null result instead of an exception, unlike a request that fails
        // outright.
        Assert.Null(await request);
        Assert.Equal(["The geolocation request to http://geo.test/json/ failed: the service answered 503 Service Unavailable."], log.Errors);
        Assert.Equal(("n/a", "n/a"), (manager.Country, manager.CountryCode));
        // The failure is remembered too: the second call gives null again and the server's count
        // stays at 1.
        var again = RequestUntilDone(host, manager);
        Assert.Null(await again);
        Assert.Equal(1, server.RequestCount);
    }

    /// <summary>
    /// The bodies cover text that is not JSON, an array, a JSON null, an empty body, an object
    /// where the country string belongs, a truncated object, and a complete object followed by
    /// extra text. The last one shows that parsing must go on to the end of the body.
    /// </summary>
    [Theory]
    [InlineData("<html>blocked</html>")]
    [InlineData("""["Germany","DE"]""")]
    [InlineData("null")]
    [InlineData("")]
    [InlineData("""{"country":{"name":"Germany"},"countryCode":"DE"}""")]
    [InlineData("""{"country":"Germany",""")]
    [InlineData("""{"country":"Germany"} trailing""")]
    public async Task A_body_that_is_not_the_expected_object_is_logged_and_gives_no_result(string body)
    {
        using var server = new FakeHttp();
        server.Serve("/json/", body);
        using var host = new MainThreadHost();
        var manager = ManagerFor(server);
        using var log = Log.Capture();

        var request = RequestUntilDone(host, manager);

        Assert.Null(await request);
        Assert.StartsWith("The geolocation", Assert.Single(log.Errors), StringComparison.Ordinal);
        // Asking again must add no second log entry, which the next line checks.
        Assert.Null(await RequestUntilDone(host, manager));
        Assert.Single(log.Errors);
        Assert.Equal(("n/a", "n/a"), (manager.Country, manager.CountryCode));
    }

    [Fact]
    public async Task Type_and_reference_members_of_the_answer_are_plain_data()
    {
        using var server = new FakeHttp();
        // Json.NET by default gives $type, $ref and $id a special meaning. Their values here have
        // shapes that would not work as such, so the country comes through only if they are
        // treated as ordinary unknown members.
        server.Serve("/json/", """{"$type":{},"$ref":"1","$id":[],"country":"Germany","countryCode":"DE"}""");
        using var host = new MainThreadHost();

        var data = await RequestUntilDone(host, ManagerFor(server));

        Assert.Equal(("Germany", "DE"), (data!.Country, data.CountryCode));
    }

    [Fact]
    public async Task A_missing_country_code_reads_as_empty_on_the_manager_and_absent_on_the_handler()
    {
        using var server = new FakeHttp();
        server.Serve("/json/", """{"country":"Brazil"}""");
        using var host = new MainThreadHost();
        var manager = ManagerFor(server);

        var request = RequestUntilDone(host, manager);
        var data = await request;

        Assert.Equal("Brazil", data!.Country);
        Assert.Null(data.CountryCode);
        // The handler passes on the missing code as null, while the manager turns it into an empty
        // string; callers of the two must expect different values.
        Assert.Null(((GeolocationManager.GeoDataHandler)manager.GetIpGeoData()).CountryCode);
        Assert.Equal(("Brazil", ""), (manager.Country, manager.CountryCode));
    }

    [Theory]
    [InlineData("refused")]
    [InlineData("not a web address")]
    [InlineData("too slow")]
    [InlineData("oversized")]
    public async Task A_failed_request_ends_the_wait_with_an_error_naming_the_request_and_logs_nothing(string failure)
    {
        using var http = new FakeHttp();
        var time = new FakeTimeProvider(TestHost.StartTime);
        // The oversized body is GERMANY plus 16,384 spaces, still valid JSON, so size alone can
        // make it fail. This test builds its own settings without maxAnswerBytes, so it relies on
        // the default limit being lower than that. The other two cases leave the route hanging;
        // the ftp address has to fail on its own.
        if (failure == "refused") http.Fail("/json/");
        else if (failure == "oversized") http.Serve("/json/", GERMANY + new string(' ', 16 * 1024));
        else http.Hang("/json/");
        using var host = new MainThreadHost();
        var manager = new GeolocationManager(new GeolocationSettings { serviceAddress = failure == "not a web address" ? "ftp://127.0.0.1" : SERVICE },
            http.Fetch(time));
        using var log = Log.Capture();

        var request = host.Run(manager.GetIpGeoData().RequestGeoDataAsync);
        if (failure == "too slow")
        {
            // The fake clock moves only once the request has arrived; advanced earlier, it could
            // pass before there was a wait to time out. Eleven seconds must exceed the default
            // timeout, as none is set here.
            host.PumpUntil(() => http.RequestCount == 1);
            time.Advance(TimeSpan.FromSeconds(11));
        }
        host.StepUntilDone(request);

        // StepUntilDone watches for completion and does not rethrow, so the exception is still in
        // the task and surfaces here.
        var error = await Assert.ThrowsAnyAsync<HttpRequestException>(() => request);
        Assert.StartsWith("The geolocation request to ", error.Message, StringComparison.Ordinal);
        Assert.Empty(log.Errors);
        Assert.Equal(("n/a", "n/a"), (manager.Country, manager.CountryCode));
    }

    [Fact]
    public async Task The_request_goes_over_real_sockets_to_the_configured_service()
    {
        using var server = new LocalHttpServer();
        server.Serve("/json/", GERMANY);
        using var host = new MainThreadHost();
        // This client uses the handler made by WebFetch, so the real network path is exercised
        // with the system clock and default network settings.
        using var http = new HttpClient(WebFetch.CreateHandler());
        var manager = new GeolocationManager(new GeolocationSettings { serviceAddress = server.Url("") },
            new WebFetch(http, TimeProvider.System, new NetworkSettings()));

        var data = await RequestUntilDone(host, manager);

        Assert.Equal(("Germany", "DE"), (data!.Country, data.CountryCode));
        Assert.Equal(1, server.RequestCount);
    }

    // The manager's request, started on the main thread and waited for.
    private static Task<IGeoData?> RequestUntilDone(MainThreadHost host, GeolocationManager manager)
    {
        // A faulted task is returned as it is, and the caller sees the exception when awaiting it.
        var request = host.Run(manager.GetIpGeoData().RequestGeoDataAsync);
        host.StepUntilDone(request);
        return request;
    }
}
