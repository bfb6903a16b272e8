using System.Text;
using Gobble.Engine;
using Gobble.Engine.Net;
using Newtonsoft.Json;
using TavrellCommon.Geolocation;

namespace TavrellCommon.CrossPromo;

/// <summary>
/// The banners to advertise: the remote document (the network first, else the copy cached on disk), without the
/// running app, resolved for the player's country. The first list made is kept for the repository's lifetime.
/// Fetching, reading the cache and parsing run off the main thread, on at most
/// <see cref="CrossPromoSettings.maxDocumentBytes"/> of text.
/// </summary>
public sealed class CrossPromoRepository
{
    public const string DEFAULT_SEGMENT_ID = "default";
    private const string COUNTRY_SEGMENT_PREFIX = "country_";
    private const string CONFIG_PATH = "/applications/28/config";

    private static readonly JsonSerializer Reader = JsonSerializer.Create(new JsonSerializerSettings
    {
        MissingMemberHandling = MissingMemberHandling.Ignore,
        TypeNameHandling = TypeNameHandling.None,
        // "$type", "$ref" and "$id" in the document are plain unknown members, never instructions to the reader.
        MetadataPropertyHandling = MetadataPropertyHandling.Ignore,
        MaxDepth = 32,
    });

    // Strict: a document that is not UTF-8 is not read, rather than read with replacement characters.
    private static readonly Encoding Utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly WebFetch _fetch;
    private readonly long _maxDocumentBytes;
    private readonly GeolocationManager _geolocationManager;
    private readonly string _packageName;
    private IReadOnlyList<CrossPromoBanner>? _banners;

    public CrossPromoRepository(GeolocationManager geolocationManager, Application application, CrossPromoSettings settings, WebFetch fetch)
    {
        ArgumentNullException.ThrowIfNull(application);
        ArgumentNullException.ThrowIfNull(settings);
        _geolocationManager = geolocationManager;
        _fetch = fetch;
        _maxDocumentBytes = Math.Max(1, settings.maxDocumentBytes);
        _packageName = application.Identifier;
        CONFIG_ENDPOINT = settings.configServiceAddress.TrimEnd('/') + CONFIG_PATH;
        CACHE_PATH = application.DataPath + "/cache/crosspromo.cfg";
    }

    /// <summary>The document's address; the host is a setting, so it is not a constant.</summary>
    public string CONFIG_ENDPOINT { get; }

    /// <summary>The last good document, under the data directory.</summary>
    public string CACHE_PATH { get; }

    /// <summary>The banners for this player; fails only when an entry has no "default" content.</summary>
    public async Task<IReadOnlyList<CrossPromoBanner>> GetCrossPromo()
    {
        if (_banners != null) return _banners;
        // Asked first, so a slow service holds the banners back once rather than after the document's own wait.
        var geoData = _geolocationManager.GetIpGeoData();
        var entries = await Task.Run(ReadEntries);
        var countryCode = await RequestCountryCode(geoData);
        var banners = ApplySegmentation(entries, countryCode);
        _banners = banners;
        return banners;
    }

    // A fetched text replaces the cached copy only when it can make banners: an answer that cannot (a portal's page,
    // a truncated body, an entry without a "default" content) would otherwise wipe out the copy that the next offline
    // run needs, and a good copy is used instead of it.
    private async Task<List<CrossPromoFeature.Entry>> ReadEntries()
    {
        var text = await FetchNetwork();
        List<CrossPromoFeature.Entry>? fetched = null;
        if (!string.IsNullOrEmpty(text) && DeserializeJson(text) is { } feature)
        {
            fetched = KeptEntries(feature);
            if (EntryWithoutDefault(fetched) is not { } unusable)
            {
                await CacheCrossPromo(text);
                return fetched;
            }
            Log.Info($"Cross-promo document not used: entry '{unusable.PackageName}' has no \"{DEFAULT_SEGMENT_ID}\" content; the cached copy is tried.");
        }
        if (DeserializeJson(await TryGetCachedCrossPromo()) is { } cachedFeature)
        {
            var cached = KeptEntries(cachedFeature);
            if (fetched == null || EntryWithoutDefault(cached) == null) return cached;
        }
        return fetched ?? [];
    }

    private List<CrossPromoFeature.Entry> KeptEntries(CrossPromoFeature feature) =>
        feature.Banners?.Where(e => !string.Equals(e.PackageName, _packageName, StringComparison.Ordinal)).ToList() ?? [];

    private static CrossPromoFeature.Entry? EntryWithoutDefault(List<CrossPromoFeature.Entry> entries)
    {
        foreach (var entry in entries)
        {
            if (!(entry.SegmentedContent ?? []).Any(c => c.SegmentId == DEFAULT_SEGMENT_ID)) return entry;
        }
        return null;
    }

    private async Task<string?> FetchNetwork()
    {
        try
        {
            if (!WebAddress.TryParse(CONFIG_ENDPOINT, out var uri))
                throw new WebFetchException($"The cross-promo fetch of '{CONFIG_ENDPOINT}' failed: it is not an http or https address.");
            var response = await _fetch.GetAsync(uri, _maxDocumentBytes, "The cross-promo fetch").ConfigureAwait(false);
            var text = response.IsOk ? Text(response.Body!, uri) : null;
            if (string.IsNullOrEmpty(text)) Log.Error("JsonString is empty. Http status: " + (response.ReasonPhrase ?? response.StatusText));
            return text;
        }
        catch (HttpRequestException e)
        {
            Log.Info($"Cross-promo fetch failed: {e.Message}");
            return null;
        }
    }

    private static string Text(byte[] body, Uri uri)
    {
        try
        {
            return Utf8.GetString(body);
        }
        catch (DecoderFallbackException e)
        {
            throw new WebFetchException($"The cross-promo fetch to {uri} failed: the answer is not UTF-8 text", e);
        }
    }

    private async Task CacheCrossPromo(string text)
    {
        try
        {
            await Task.Run(() =>
            {
                var now = _fetch.Time.GetUtcNow().UtcDateTime;
                DataFile.EnsureFolder(Path.GetDirectoryName(CACHE_PATH)!, now);
                // A folder or a pipe in the cache's place would refuse every later copy.
                if (DataFile.KindOf(CACHE_PATH) is not (DataFileKind.Missing or DataFileKind.Regular))
                {
                    var kept = AtomicFile.SetAside(CACHE_PATH, now);
                    Log.Info($"Cross-promo cache {CACHE_PATH} was not a regular file; it was kept as {(kept == null ? "(could not move it)" : Path.GetFileName(kept))}.");
                }
                AtomicFile.WriteAllText(CACHE_PATH, text);
            }).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"Cross-promo cache not written ({CACHE_PATH}): {e.Message}");
        }
    }

    private Task<string?> TryGetCachedCrossPromo()
    {
        if (DataFile.KindOf(CACHE_PATH) == DataFileKind.Missing) return Task.FromResult<string?>(null);
        try
        {
            return Task.FromResult<string?>(DataFile.ReadAllText(CACHE_PATH, _maxDocumentBytes));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or DecoderFallbackException)
        {
            Log.Info($"Cross-promo cache not read ({CACHE_PATH}): {e.Message}");
            return Task.FromResult<string?>(null);
        }
    }

    private static CrossPromoFeature? DeserializeJson(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        try
        {
            using var json = new JsonTextReader(new StringReader(text)) { DateParseHandling = DateParseHandling.None };
            var model = Reader.Deserialize<RemoteConfigModel>(json);
            if (json.Read()) throw new InvalidDataException("text follows the document");
            if (model?.Features == null) throw new InvalidDataException("the document has no \"features\"");
            return model.Features.CrossPromo ?? new CrossPromoFeature();
        }
        catch (Exception e)
        {
            // The reader's boundary: whatever the parser throws on a hostile document means "no document".
            Log.Info($"Cross-promo document not read: {e.Message}");
            return null;
        }
    }

    // No result (offline, refused, an unusable answer) means the default segment, not a failed call.
    private static async Task<string?> RequestCountryCode(IGeoDataAsyncHandler geoData)
    {
        try
        {
            return (await geoData.RequestGeoDataAsync())?.CountryCode;
        }
        catch (Exception e)
        {
            // Whatever became of the request (offline, refused, timed out), the banners go on in the default segment.
            Log.Info($"Cross-promo without geolocation: {e.Message}");
            return null;
        }
    }

    private static List<CrossPromoBanner> ApplySegmentation(List<CrossPromoFeature.Entry> entries, string? countryCode)
    {
        var segment = string.IsNullOrEmpty(countryCode)
            ? DEFAULT_SEGMENT_ID
            : COUNTRY_SEGMENT_PREFIX + countryCode.ToLowerInvariant();
        var banners = new List<CrossPromoBanner>(entries.Count);
        if (EntryWithoutDefault(entries) is { } unusable)
            throw new InvalidDataException($"Cross-promo entry '{unusable.PackageName}' has no \"{DEFAULT_SEGMENT_ID}\" content.");
        foreach (var entry in entries)
        {
            var contents = entry.SegmentedContent ?? [];
            var fallback = contents.First(c => c.SegmentId == DEFAULT_SEGMENT_ID);
            var chosen = contents.FirstOrDefault(c => c.SegmentId == segment);
            if (chosen.SegmentId != segment) chosen = fallback;
            // A weight that is not a finite number (1e400 reads as infinity) would swamp every other banner's chance.
            var weight = float.IsFinite(entry.Weight) ? entry.Weight : 0f;
            banners.Add(new CrossPromoBanner(entry.PackageName, weight, chosen.Header, chosen.Footer, chosen.PlayButton,
                entry.PlayStoreUrl, chosen.BannerUrl));
        }
        return banners;
    }
}
