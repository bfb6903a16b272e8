using System.Net;

namespace Gobble.Engine.Net;

/// <summary>What a fetch brought back: the status and, for a success, the whole body.</summary>
public sealed record FetchedResponse(HttpStatusCode Status, string? ReasonPhrase, byte[]? Body)
{
    public bool IsOk => Status == HttpStatusCode.OK;

    /// <summary>"503 Service Unavailable".</summary>
    public string StatusText => $"{(int)Status} {ReasonPhrase ?? Status.ToString()}";
}

/// <summary>A fetch that did not get an answer: no connection, too slow, too big, or sent somewhere it may not go.</summary>
public sealed class WebFetchException(string message, Exception? inner = null) : HttpRequestException(message, inner);

/// <summary>
/// One GET through the game's shared client, with the limits every fetch needs: the whole exchange within the
/// client's timeout (measured on the given clock), at most a given number of body bytes, and redirects followed
/// only to http and https addresses. Runs off the caller's thread; failures name what was fetched.
/// </summary>
public sealed class WebFetch(HttpClient http, TimeProvider time, NetworkSettings settings)
{
    public HttpClient Client => http;

    public TimeProvider Time => time;

    /// <summary>
    /// Fetches <paramref name="address"/>; the body is read only for a 2xx answer. <paramref name="what"/> names the
    /// fetch in messages ("the geolocation request"). Throws <see cref="WebFetchException"/>, or
    /// <see cref="OperationCanceledException"/> when <paramref name="cancel"/> is cancelled.
    /// </summary>
    public async Task<FetchedResponse> GetAsync(Uri address, long maxBytes, string what, CancellationToken cancel = default)
    {
        var timeout = settings.RequestTimeout;
        using var deadline = new CancellationTokenSource(timeout, time);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(cancel, deadline.Token);
        var uri = address;
        try
        {
            for (var redirects = 0; ; redirects++)
            {
                if (!WebAddress.IsWeb(uri)) throw new WebFetchException($"{what} to {uri} failed: only http and https addresses are fetched");
                using var request = new HttpRequestMessage(HttpMethod.Get, uri);
                using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, linked.Token).ConfigureAwait(false);
                var code = (int)response.StatusCode;
                if (code is >= 300 and < 400 && RedirectTarget(response, uri) is { } next)
                {
                    if (redirects >= settings.maxRedirects) throw new WebFetchException($"{what} to {address} failed: more than {settings.maxRedirects} redirects");
                    if (!WebAddress.IsWeb(next))
                        throw new WebFetchException($"{what} to {address} failed: it was redirected to {next.Scheme}: (only http and https are followed)");
                    uri = next;
                    continue;
                }
                if (code is < 200 or >= 300) return new FetchedResponse(response.StatusCode, response.ReasonPhrase, null);
                return new FetchedResponse(response.StatusCode, response.ReasonPhrase, await ReadBody(response, maxBytes, what, uri, linked.Token).ConfigureAwait(false));
            }
        }
        catch (OperationCanceledException e) when (!cancel.IsCancellationRequested)
        {
            throw new WebFetchException($"{what} to {address} failed: no answer within {timeout.TotalSeconds:0.#} s", e);
        }
        catch (HttpRequestException e) when (e is not WebFetchException)
        {
            throw new WebFetchException($"{what} to {address} failed: {e.Message}", e);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or UriFormatException)
        {
            throw new WebFetchException($"{what} to {address} failed: {e.Message}", e);
        }
    }

    private static async Task<byte[]> ReadBody(HttpResponseMessage response, long maxBytes, string what, Uri uri, CancellationToken cancel)
    {
        string TooBig() => $"{what} to {uri} failed: the answer is larger than {DataFile.FormatSize(maxBytes)}";
        if (response.Content.Headers.ContentLength > maxBytes) throw new WebFetchException(TooBig());
        await using var stream = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > maxBytes) throw new WebFetchException(TooBig());
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    // The header's raw text: the typed Location property throws on some malformed values.
    private static Uri? RedirectTarget(HttpResponseMessage response, Uri current)
    {
        if (!response.Headers.TryGetValues("Location", out var values)) return null;
        var text = values.FirstOrDefault();
        return text != null && Uri.TryCreate(current, text.Trim(), out var target) ? target : null;
    }

    /// <summary>The shared client's handler: no automatic redirects (<see cref="GetAsync"/> follows them itself).</summary>
    public static HttpMessageHandler CreateHandler() => new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        AutomaticDecompression = DecompressionMethods.None,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        ConnectTimeout = TimeSpan.FromSeconds(NetworkSettings.DEFAULT_TIMEOUT_SECONDS),
    };
}
