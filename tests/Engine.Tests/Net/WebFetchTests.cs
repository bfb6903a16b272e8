/*
 * Runs WebFetch against a LocalHttpServer and checks bodies, redirects, status codes, size limits
 * and the time-out. xUnit creates a new instance for each test case, so server, client and clock
 * are not shared between cases, and Dispose ends them. A test registers paths on the server first,
 * then calls GetAsync with an address, a limit in bytes and the phrase that opens its error
 * messages. The time-out follows the fake clock, so a test moves time forward instead of waiting.
 */
using System.Net;
using Gobble.Engine.Net;
using Microsoft.Extensions.Time.Testing;

namespace Gobble.Engine.Tests.Net;

/// <summary>The limits of every fetch, over real sockets against the local server.</summary>
public sealed class WebFetchTests : IDisposable
{
    private readonly LocalHttpServer _server = new();
    private readonly HttpClient _http = new(WebFetch.CreateHandler());
    private readonly FakeTimeProvider _time = new(TestHost.StartTime);

    public void Dispose()
    {
        // Disposing the client also disposes its handler, which closes its connections before the
        // server goes.
        _http.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// Each read builds a new WebFetch over the same client and clock. The limit of two redirects
    /// is what the loop case runs into.
    /// </summary>
    private WebFetch Fetch => new(_http, _time, new NetworkSettings { maxRedirects = 2 });

    [Fact]
    public async Task A_body_within_the_limit_arrives_whole_and_a_redirect_to_another_web_address_is_followed()
    {
        _server.Serve("/doc", "{\"ok\":true}");
        _server.Redirect("/old", _server.Url("/doc"));
        _server.Redirect("/relative", "/doc");

        foreach (var path in new[] { "/doc", "/old", "/relative" })
        {
            // The body is exactly 11 bytes long, so this also shows that a body as large as the
            // limit is accepted.
            var response = await Fetch.GetAsync(new Uri(_server.Url(path)), 11, "the test fetch");
            Assert.Equal(HttpStatusCode.OK, response.Status);
            Assert.Equal("{\"ok\":true}"u8.ToArray(), response.Body);
        }
    }

    [Fact]
    public async Task An_answer_that_is_not_a_success_comes_back_with_its_status_and_no_body()
    {
        _server.Serve("/busy", "try later", status: 503);

        var response = await Fetch.GetAsync(new Uri(_server.Url("/busy")), 1024, "the test fetch");

        Assert.Equal(("503 Service Unavailable", null), (response.StatusText, response.Body));
    }

    /// <summary>
    /// Each row pairs a fault with a fragment of its message. The fault also gives the path, with
    /// hyphens for spaces: "redirect loop" asks for /redirect-loop, so a renamed row needs its path
    /// renamed below.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "file redirect", "it was redirected to file: (only http and https are followed)" },
        { "redirect loop", "more than 2 redirects" },
        { "declared too big", "the answer is larger than 16 bytes" },
        { "endless body", "the answer is larger than 16 bytes" },
        { "no server", "the test fetch to http://127.0.0.1:" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_fetch_that_cannot_be_answered_within_its_limits_fails_naming_what_was_fetched(string fault, string message)
    {
        _server.Redirect("/file-redirect", "file:///etc/passwd");
        _server.Redirect("/redirect-loop", "/redirect-loop");
        // One byte over the limit of 16.
        _server.Serve("/declared-too-big", new string('x', 17));
        _server.ServeEndless("/endless-body");
        var address = fault == "no server" ? $"http://127.0.0.1:{MainThreadHost.ClosedPort()}/" : _server.Url("/" + fault.Replace(' ', '-'));

        var error = await Assert.ThrowsAsync<WebFetchException>(() => Fetch.GetAsync(new Uri(address), 16, "the test fetch"));

        Assert.Contains(message, error.Message, StringComparison.Ordinal);
        Assert.StartsWith("the test fetch to ", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_server_that_never_answers_fails_the_fetch_when_the_clock_passes_the_time_out()
    {
        _server.Hang("/slow");
        // Not awaited yet, so the clock can be moved while the request is pending.
        var fetch = Fetch.GetAsync(new Uri(_server.Url("/slow")), 16, "the test fetch");

        _time.Advance(TimeSpan.FromSeconds(9.9));
        Assert.False(fetch.IsCompleted);
        // 9.9 s was just inside the limit; this makes it 10.1 s.
        _time.Advance(TimeSpan.FromSeconds(0.2));

        var error = await Assert.ThrowsAsync<WebFetchException>(() => fetch);
        Assert.Contains("no answer within 10 s", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Only_web_addresses_are_fetched()
    {
        using var fake = new FakeHttp();

        var error = await Assert.ThrowsAsync<WebFetchException>(() => fake.Fetch().GetAsync(new Uri("file:///etc/passwd"), 16, "the test fetch"));

        Assert.Contains("only http and https addresses are fetched", error.Message, StringComparison.Ordinal);
        // No recorded request shows that the address was refused before anything was sent.
        Assert.Empty(fake.Requests);
    }
}
