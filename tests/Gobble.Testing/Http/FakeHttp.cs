using System.Net;
using System.Text;
using Gobble.Engine.Net;
using Microsoft.Extensions.Time.Testing;

namespace Gobble.Testing;

/// <summary>
/// An HTTP handler that answers from a table in memory (by path, whatever the host): no sockets, no waiting. Anything
/// not in the table is 404; a path can also be made to fail as a transport error or to hang until cancelled.
/// </summary>
public sealed class FakeHttp : HttpMessageHandler
{
    private readonly Dictionary<string, Func<HttpRequestMessage, CancellationToken, Task<HttpResponseMessage>>> _routes = new(StringComparer.Ordinal);
    private readonly List<Uri> _requests = [];

    /// <summary>Every address asked for, in order.</summary>
    public IReadOnlyList<Uri> Requests
    {
        get
        {
            lock (_requests) return _requests.ToArray();
        }
    }

    public int RequestCount => Requests.Count;

    public FakeHttp Serve(string path, string body, int status = 200) => Serve(path, Encoding.UTF8.GetBytes(body), status);

    public FakeHttp Serve(string path, byte[] body, int status = 200) => Answer(path, (_, _) =>
        Task.FromResult(new HttpResponseMessage((HttpStatusCode)status) { Content = new ByteArrayContent(body) }));

    public FakeHttp Redirect(string path, string location) => Answer(path, (_, _) =>
    {
        var response = new HttpResponseMessage(HttpStatusCode.Found) { Content = new ByteArrayContent([]) };
        response.Headers.TryAddWithoutValidation("Location", location);
        return Task.FromResult(response);
    });

    /// <summary>A transport failure (no connection) for <paramref name="path"/>.</summary>
    public FakeHttp Fail(string path, string message = "Connection refused") =>
        Answer(path, (_, _) => Task.FromException<HttpResponseMessage>(new HttpRequestException(message)));

    /// <summary>No answer until the request is cancelled (its time-out).</summary>
    public FakeHttp Hang(string path) => Answer(path, async (_, cancel) =>
    {
        await Task.Delay(Timeout.Infinite, cancel).ConfigureAwait(false);
        throw new InvalidOperationException("unreachable");
    });

    public FakeHttp Answer(string path, Func<HttpRequestMessage, CancellationToken, Task<HttpResponseMessage>> answer)
    {
        lock (_routes) _routes[path] = answer;
        return this;
    }

    /// <summary>The game's fetch over this handler, timed by <paramref name="time"/> (a fake clock by default).</summary>
    public WebFetch Fetch(TimeProvider? time = null, NetworkSettings? settings = null) =>
        new(new HttpClient(this, disposeHandler: false), time ?? new FakeTimeProvider(TestHost.StartTime), settings ?? new NetworkSettings());

    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        lock (_requests) _requests.Add(request.RequestUri!);
        Func<HttpRequestMessage, CancellationToken, Task<HttpResponseMessage>>? answer;
        lock (_routes) answer = _routes.GetValueOrDefault(request.RequestUri!.AbsolutePath);
        return answer?.Invoke(request, cancellationToken)
               ?? Task.FromResult(new HttpResponseMessage(HttpStatusCode.NotFound) { Content = new StringContent("not here") });
    }
}
