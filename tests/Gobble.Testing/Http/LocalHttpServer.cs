/*
 * Answers HTTP requests on a loopback port from two tables in memory: fixed answers, and delegates
 * that write to the stream themselves. The constructor starts the listener and a background accept
 * loop, which gives each connection its own task. That task reads to the end of the headers,
 * counts the request, looks up its path and writes one answer. The test's thread and those tasks
 * share both tables, so the lock on _routes guards the two of them. Dispose cancels the token on
 * which the loop, the reads and the answers wait.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Gobble.Testing;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 (a free port) for tests: each path maps to a status and a body; anything
/// else is 404. One request per connection. Also compiled into the common library's tests.
/// </summary>
public sealed class LocalHttpServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Dictionary<string, (int Status, byte[] Body, string ContentType)> _routes = new(StringComparer.Ordinal);
    /// <summary>
    /// Guarded by the lock on _routes, like the fixed table. A path found in both is answered from
    /// here.
    /// </summary>
    private readonly Dictionary<string, Func<Stream, CancellationToken, Task>> _rawRoutes = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource _stop = new();

    public LocalHttpServer()
    {
        // Binding to port 0 lets the system choose a free port, and Port reads the chosen one, so
        // the listener has to be started before any address is built.
        _listener.Start();
        _ = Task.Run(AcceptLoopAsync);
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>
    /// A field, because Interlocked.Increment needs a reference to it. Requests answered with 404
    /// count too.
    /// </summary>
    public int RequestCount;

    public void Serve(string path, string body, string contentType = "application/json", int status = 200) =>
        Serve(path, Encoding.UTF8.GetBytes(body), contentType, status);

    public void Serve(string path, byte[] body, string contentType = "application/octet-stream", int status = 200)
    {
        lock (_routes) _routes[path] = (status, body, contentType);
    }

    /// <summary>Answers a redirect (302) to <paramref name="location"/>, written as given.</summary>
    public void Redirect(string path, string location) =>
        ServeRaw(path, (stream, stop) => stream.WriteAsync(Encoding.ASCII.GetBytes(
            $"HTTP/1.1 302 Found\r\nLocation: {location}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"), stop).AsTask());

    /// <summary>Answers 200 with a body that never ends (no length given), until the client goes away.</summary>
    public void ServeEndless(string path) => ServeRaw(path, async (stream, stop) =>
    {
        // The body opens a JSON array and a string that never close. With no Content-Length, only
        // the closing of the connection would end it, so the client has to stop reading by itself.
        await stream.WriteAsync("HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nConnection: close\r\n\r\n[\""u8.ToArray(), stop);
        var chunk = Encoding.ASCII.GetBytes(new string('x', 64 * 1024));
        while (!stop.IsCancellationRequested) await stream.WriteAsync(chunk, stop);
    });

    /// <summary>Reads the request and never answers (until the server is disposed).</summary>
    public void Hang(string path) => ServeRaw(path, (_, stop) => Task.Delay(Timeout.Infinite, stop));

    /// <summary>Writes the whole answer itself.</summary>
    public void ServeRaw(string path, Func<Stream, CancellationToken, Task> answer)
    {
        lock (_routes) _rawRoutes[path] = answer;
    }

    public void Dispose()
    {
        // Cancelling comes first, to wake the loop and the handlers that wait on the token.
        _stop.Cancel();
        _listener.Dispose();
        _stop.Dispose();
    }

    private async Task AcceptLoopAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }
            // Not awaited, so a path that hangs or never ends does not hold up the next
            // connection.
            _ = Task.Run(() => HandleAsync(client));
        }
    }

    private async Task HandleAsync(TcpClient client)
    {
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            var request = new StringBuilder();
            var buffer = new byte[1024];
            // The headers may come in several reads, so reading goes on until the blank line that
            // ends them. A request body is not waited for.
            while (!request.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
            {
                var read = await stream.ReadAsync(buffer, _stop.Token).ConfigureAwait(false);
                // The client closed before its headers were complete: nothing is answered or
                // counted.
                if (read == 0) return;
                request.Append(Encoding.ASCII.GetString(buffer, 0, read));
            }
            Interlocked.Increment(ref RequestCount);
            // "GET /a?x=1 HTTP/1.1" gives "/a?x=1", so a query string is part of the key a route
            // must match.
            var path = request.ToString().Split(' ')[1];
            (int Status, byte[] Body, string ContentType) route;
            Func<Stream, CancellationToken, Task>? raw;
            lock (_routes)
            {
                route = _routes.TryGetValue(path, out var r) ? r : (404, "not here"u8.ToArray(), "text/plain");
                raw = _rawRoutes.GetValueOrDefault(path);
            }
            if (raw != null)
            {
                await raw(stream, _stop.Token).ConfigureAwait(false);
                return;
            }
            var reason = route.Status switch { 200 => "OK", 404 => "Not Found", 500 => "Internal Server Error", 503 => "Service Unavailable", _ => "Status" };
            var head = $"HTTP/1.1 {route.Status} {reason}\r\nContent-Type: {route.ContentType}\r\nContent-Length: {route.Body.Length}\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head), _stop.Token).ConfigureAwait(false);
            await stream.WriteAsync(route.Body, _stop.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or SocketException or ObjectDisposedException)
        {
        }
    }
}
