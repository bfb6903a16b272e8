using Gobble.Engine;
using TavrellCommon.Geolocation;

namespace TavrellCommon.Tests.Geolocation;

public sealed class GeolocationManagerTests
{
    private const string GERMANY = """{"status":"success","country":"Germany","countryCode":"DE","city":"Berlin","lat":52.5}""";

    private static GeolocationManager ManagerFor(LocalHttpServer server) =>
        new(new GeolocationSettings { serviceAddress = server.Url("") });

    [Fact]
    public void The_address_is_the_configured_host_with_the_json_path()
    {
        using var manager = new GeolocationManager(new GeolocationSettings { serviceAddress = "https://geo.example.org/" });

        Assert.Equal("https://geo.example.org/json/", manager.IP_GEO_API_URL);
    }

    [Fact]
    public async Task Before_the_request_nothing_is_known_and_while_it_is_pending_both_read_not_available()
    {
        using var server = new LocalHttpServer();
        server.Serve("/json/", GERMANY);
        using var host = new MainThreadHost();
        using var manager = ManagerFor(server);

        Assert.Equal("n/a", manager.Country);
        Assert.Equal("", manager.CountryCode);

        var handler = (GeolocationManager.GeoDataHandler)manager.GetIpGeoData();
        Assert.Equal(("n/a", "n/a"), (manager.Country, manager.CountryCode));
        Assert.Equal(("n/a", "n/a"), (handler.Country, handler.CountryCode));
        Assert.Same(handler, manager.GetIpGeoData());

        var request = host.Run(handler.RequestGeoDataAsync);
        host.StepUntilDone(request);
        await request;
        Assert.Equal(("Germany", "DE"), (manager.Country, manager.CountryCode));
    }

    [Fact]
    public async Task A_good_answer_is_parsed_on_the_main_thread_and_kept_without_a_second_request()
    {
        using var server = new LocalHttpServer();
        server.Serve("/json/", GERMANY);
        using var host = new MainThreadHost();
        using var manager = ManagerFor(server);
        int? parsedOn = null;

        var first = host.Run(async () =>
        {
            var data = await manager.GetIpGeoData().RequestGeoDataAsync();
            parsedOn = Environment.CurrentManagedThreadId;
            return data;
        });
        host.StepUntilDone(first);
        var data = await first;

        Assert.Equal(host.MainThreadId, parsedOn);
        Assert.Equal(("Germany", "DE"), (data!.Country, data.CountryCode));
        var second = host.Run(manager.GetIpGeoData().RequestGeoDataAsync);
        Assert.True(second.IsCompleted);
        Assert.Same(data, await second);
        Assert.Equal(1, server.RequestCount);
    }

    [Fact]
    public async Task Two_callers_waiting_together_share_one_request()
    {
        using var server = new LocalHttpServer();
        server.Serve("/json/", GERMANY);
        using var host = new MainThreadHost();
        using var manager = ManagerFor(server);

        var first = host.Run(manager.GetIpGeoData().RequestGeoDataAsync);
        var second = host.Run(manager.GetIpGeoData().RequestGeoDataAsync);
        host.StepUntilDone(Task.WhenAll(first, second));

        Assert.Same(await first, await second);
        Assert.Equal(1, server.RequestCount);
    }

    [Fact]
    public async Task A_service_error_is_logged_once_with_its_description_and_not_asked_again()
    {
        using var server = new LocalHttpServer();
        server.Serve("/json/", GERMANY, status: 503);
        using var host = new MainThreadHost();
        using var manager = ManagerFor(server);
        using var log = Log.Capture();

        var request = RequestUntilDone(host, manager);

        Assert.Null(await request);
        Assert.Equal(["Service Unavailable"], log.Errors);
        Assert.Equal(("n/a", "n/a"), (manager.Country, manager.CountryCode));
        var again = RequestUntilDone(host, manager);
        Assert.Null(await again);
        Assert.Equal(1, server.RequestCount);
    }

    [Theory]
    [InlineData("<html>blocked</html>")]
    [InlineData("""["Germany","DE"]""")]
    [InlineData("null")]
    [InlineData("")]
    [InlineData("""{"country":{"name":"Germany"},"countryCode":"DE"}""")]
    [InlineData("""{"country":"Germany",""")]
    public async Task A_body_that_is_not_the_expected_object_is_logged_and_gives_no_result(string body)
    {
        using var server = new LocalHttpServer();
        server.Serve("/json/", body);
        using var host = new MainThreadHost();
        using var manager = ManagerFor(server);
        using var log = Log.Capture();

        var request = RequestUntilDone(host, manager);

        Assert.Null(await request);
        Assert.Single(log.Errors);
        Assert.Equal(("n/a", "n/a"), (manager.Country, manager.CountryCode));
    }

    [Fact]
    public async Task A_missing_country_code_reads_as_empty_on_the_manager_and_absent_on_the_handler()
    {
        using var server = new LocalHttpServer();
        server.Serve("/json/", """{"country":"Brazil"}""");
        using var host = new MainThreadHost();
        using var manager = ManagerFor(server);

        var request = RequestUntilDone(host, manager);
        var data = await request;

        Assert.Equal("Brazil", data!.Country);
        Assert.Null(data.CountryCode);
        Assert.Null(((GeolocationManager.GeoDataHandler)manager.GetIpGeoData()).CountryCode);
        Assert.Equal(("Brazil", ""), (manager.Country, manager.CountryCode));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_failed_request_ends_the_wait_with_its_error_and_logs_nothing(bool refused)
    {
        using var host = new MainThreadHost();
        using var manager = new GeolocationManager(new GeolocationSettings
        {
            serviceAddress = refused ? $"http://127.0.0.1:{MainThreadHost.ClosedPort()}" : "ftp://127.0.0.1",
        });
        using var log = Log.Capture();

        var request = RequestUntilDone(host, manager);

        await Assert.ThrowsAsync<HttpRequestException>(() => request);
        Assert.Empty(log.Errors);
        Assert.Equal(("n/a", "n/a"), (manager.Country, manager.CountryCode));
    }

    // The manager's request, started on the main thread and waited for.
    private static Task<IGeoData?> RequestUntilDone(MainThreadHost host, GeolocationManager manager)
    {
        var request = host.Run(manager.GetIpGeoData().RequestGeoDataAsync);
        host.StepUntilDone(request);
        return request;
    }
}
