using Gobble.Engine.Net;

namespace Gobble.Engine.Video;

/// <summary>
/// Fetches the bytes of a video address: an http or https URL (through the game's shared client), a file:// URL or a
/// file path (relative paths are relative to the content root). One per application.
/// </summary>
public sealed class VideoSource(WebFetch fetch, string contentRoot)
{
    /// <summary>Largest download or file accepted.</summary>
    public const long MAX_DOWNLOAD_BYTES = 64L * 1024 * 1024;

    /// <summary>Reads the whole source, off the caller's thread.</summary>
    public async Task<byte[]> ReadAsync(string address, CancellationToken cancel)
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
            if (DataFile.KindOf(path) == DataFileKind.Missing) throw new VideoLoadException($"the file {path} does not exist");
            return await Task.Run(() => DataFile.ReadAllBytes(path, MAX_DOWNLOAD_BYTES), cancel).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new VideoLoadException($"the file {path} cannot be read ({e.Message})", e);
        }
    }

    private async Task<byte[]> DownloadAsync(Uri uri, CancellationToken cancel)
    {
        try
        {
            var response = await fetch.GetAsync(uri, MAX_DOWNLOAD_BYTES, "the video download", cancel).ConfigureAwait(false);
            if (response.Body == null) throw new VideoLoadException($"the server answered {response.StatusText}");
            return response.Body;
        }
        catch (HttpRequestException e)
        {
            throw new VideoLoadException(e.Message, e);
        }
    }
}
