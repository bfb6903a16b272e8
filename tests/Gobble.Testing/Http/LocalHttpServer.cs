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
    private readonly CancellationTokenSource _stop = new();

    public LocalHttpServer()
    {
        _listener.Start();
        _ = Task.Run(AcceptLoopAsync);
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    public int RequestCount;

    public void Serve(string path, string body, string contentType = "application/json", int status = 200) =>
        Serve(path, Encoding.UTF8.GetBytes(body), contentType, status);

    public void Serve(string path, byte[] body, string contentType = "application/octet-stream", int status = 200)
    {
        lock (_routes) _routes[path] = (status, body, contentType);
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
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
            while (!request.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
            {
                var read = await stream.ReadAsync(buffer, _stop.Token).ConfigureAwait(false);
                if (read == 0) return;
                request.Append(Encoding.ASCII.GetString(buffer, 0, read));
            }
            Interlocked.Increment(ref RequestCount);
            var path = request.ToString().Split(' ')[1];
            (int Status, byte[] Body, string ContentType) route;
            lock (_routes)
            {
                route = _routes.TryGetValue(path, out var r) ? r : (404, "not here"u8.ToArray(), "text/plain");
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
