namespace Gobble.Engine.Video;

/// <summary>Fetches the bytes of a video address: an http or https URL, a file:// URL or a file path.</summary>
internal static class VideoSource
{
    /// <summary>Largest download accepted.</summary>
    public const long MAX_DOWNLOAD_BYTES = 64L * 1024 * 1024;

    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(30) };

    /// <summary>Reads the whole source; relative paths are relative to <paramref name="contentRoot"/>.</summary>
    public static async Task<byte[]> ReadAsync(string address, string contentRoot, CancellationToken cancel)
    {
        if (string.IsNullOrWhiteSpace(address)) throw new VideoLoadException("no address is set");
        if (Uri.TryCreate(address, UriKind.Absolute, out var uri) && !IsLocalPathLike(address, uri))
        {
            if (WebAddress.IsWeb(uri)) return await DownloadAsync(uri, cancel).ConfigureAwait(false);
            if (uri.IsFile) return await ReadFileAsync(uri.LocalPath, cancel).ConfigureAwait(false);
            throw new VideoLoadException($"the scheme '{uri.Scheme}' is not supported (use http, https or a file)");
        }
        var path = Path.IsPathRooted(address) ? address : Path.Combine(contentRoot, address);
        return await ReadFileAsync(path, cancel).ConfigureAwait(false);
    }

    // "C:\x" or "/x" parse as absolute URIs on some platforms; they are paths here.
    private static bool IsLocalPathLike(string address, Uri uri) => uri.IsFile && !address.StartsWith("file:", StringComparison.OrdinalIgnoreCase);

    private static async Task<byte[]> ReadFileAsync(string path, CancellationToken cancel)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) throw new VideoLoadException($"the file {path} does not exist");
            if (info.Length > MAX_DOWNLOAD_BYTES) throw new VideoLoadException($"the file {path} is larger than {MAX_DOWNLOAD_BYTES / (1024 * 1024)} MB");
            return await File.ReadAllBytesAsync(path, cancel).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new VideoLoadException($"the file {path} cannot be read ({e.Message})", e);
        }
    }

    private static async Task<byte[]> DownloadAsync(Uri uri, CancellationToken cancel)
    {
        try
        {
            using var response = await Http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                throw new VideoLoadException($"the server answered {(int)response.StatusCode} ({response.ReasonPhrase ?? response.StatusCode.ToString()})");
            if (response.Content.Headers.ContentLength > MAX_DOWNLOAD_BYTES)
                throw new VideoLoadException($"the download is larger than {MAX_DOWNLOAD_BYTES / (1024 * 1024)} MB");
            await using var stream = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
            using var buffer = new MemoryStream();
            var chunk = new byte[81920];
            int read;
            while ((read = await stream.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
            {
                if (buffer.Length + read > MAX_DOWNLOAD_BYTES) throw new VideoLoadException($"the download is larger than {MAX_DOWNLOAD_BYTES / (1024 * 1024)} MB");
                buffer.Write(chunk, 0, read);
            }
            return buffer.ToArray();
        }
        catch (HttpRequestException e)
        {
            throw new VideoLoadException($"the request failed ({e.Message})", e);
        }
        catch (TaskCanceledException e) when (!cancel.IsCancellationRequested)
        {
            throw new VideoLoadException("the request timed out", e);
        }
    }
}
