using System.Net;
using System.Text;
using Gobble.Engine;
using Newtonsoft.Json;
using TavrellCommon.Geolocation;

namespace TavrellCommon.CrossPromo;

/// <summary>
/// The banners to advertise: the remote document (the network first, else the copy cached on disk), without the
/// running app, resolved for the player's country. The first list made is kept for the repository's lifetime.
/// </summary>
public sealed class CrossPromoRepository : IDisposable
{
    public const string DEFAULT_SEGMENT_ID = "default";
    private const string COUNTRY_SEGMENT_PREFIX = "country_";
    private const string CONFIG_PATH = "/applications/28/config";

    private static readonly JsonSerializer Reader = JsonSerializer.Create(new JsonSerializerSettings
    {
        MissingMemberHandling = MissingMemberHandling.Ignore,
        TypeNameHandling = TypeNameHandling.None,
    });

    private readonly HttpClient _http = new();
    private readonly GeolocationManager _geolocationManager;
    private readonly string _packageName;
    private IReadOnlyList<CrossPromoBanner>? _banners;

    public CrossPromoRepository(GeolocationManager geolocationManager, Application application, CrossPromoSettings settings)
    {
        ArgumentNullException.ThrowIfNull(application);
        ArgumentNullException.ThrowIfNull(settings);
        _geolocationManager = geolocationManager;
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
        var feature = await ReadDocument();
        var entries = feature?.Banners?.Where(e => !string.Equals(e.PackageName, _packageName, StringComparison.Ordinal)).ToList() ?? [];
        var countryCode = await RequestCountryCode();
        var banners = ApplySegmentation(entries, countryCode);
        _banners = banners;
        return banners;
    }

    public void Dispose() => _http.Dispose();

    // A fetched text replaces the cached copy only when it reads as a document: an answer that does not (a portal's
    // page, a truncated body) would otherwise wipe out the copy that the next offline run needs.
    private async Task<CrossPromoFeature?> ReadDocument()
    {
        var text = await FetchNetwork();
        if (!string.IsNullOrEmpty(text))
        {
            var fetched = DeserializeJson(text);
            if (fetched != null)
            {
                await CacheCrossPromo(text);
                return fetched;
            }
        }
        return DeserializeJson(await TryGetCachedCrossPromo());
    }

    private async Task<string?> FetchNetwork()
    {
        try
        {
            if (!WebAddress.TryParse(CONFIG_ENDPOINT, out var uri))
                throw new HttpRequestException($"The cross-promo address '{CONFIG_ENDPOINT}' is not an http or https address.");
            using var response = await _http.GetAsync(uri);
            string? text = null;
            if (response.StatusCode == HttpStatusCode.OK)
            {
                await using var stream = await response.Content.ReadAsStreamAsync();
                using var reader = new StreamReader(stream, Encoding.UTF8);
                text = await reader.ReadToEndAsync();
            }
            if (string.IsNullOrEmpty(text)) Log.Error("JsonString is empty. Http status: " + (response.ReasonPhrase ?? ((int)response.StatusCode).ToString(System.Globalization.CultureInfo.InvariantCulture)));
            return text;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or DecoderFallbackException)
        {
            Log.Info($"Cross-promo fetch failed: {e.Message}");
            return null;
        }
    }

    private async Task CacheCrossPromo(string text)
    {
        try
        {
            await Task.Run(() => AtomicFile.WriteAllText(CACHE_PATH, text));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"Cross-promo cache not written: {e.Message}");
        }
    }

    private async Task<string?> TryGetCachedCrossPromo()
    {
        if (!File.Exists(CACHE_PATH)) return null;
        try
        {
            return await File.ReadAllTextAsync(CACHE_PATH, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"Cross-promo cache not read: {e.Message}");
            return null;
        }
    }

    private static CrossPromoFeature? DeserializeJson(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        try
        {
            using var json = new JsonTextReader(new StringReader(text));
            var model = Reader.Deserialize<RemoteConfigModel>(json);
            if (model?.Features == null) throw new InvalidDataException("the document has no \"features\"");
            return model.Features.CrossPromo ?? new CrossPromoFeature();
        }
        catch (Exception e) when (e is JsonException or InvalidDataException)
        {
            Log.Info($"Cross-promo document not read: {e.Message}");
            return null;
        }
    }

    // No result (offline, refused, an unusable answer) means the default segment, not a failed call.
    private async Task<string?> RequestCountryCode()
    {
        try
        {
            return (await _geolocationManager.GetIpGeoData().RequestGeoDataAsync())?.CountryCode;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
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
        foreach (var entry in entries)
        {
            var contents = entry.SegmentedContent ?? [];
            var fallback = contents.FirstOrDefault(c => c.SegmentId == DEFAULT_SEGMENT_ID);
            if (fallback.SegmentId != DEFAULT_SEGMENT_ID)
                throw new InvalidDataException($"Cross-promo entry '{entry.PackageName}' has no \"{DEFAULT_SEGMENT_ID}\" content.");
            var chosen = contents.FirstOrDefault(c => c.SegmentId == segment);
            if (chosen.SegmentId != segment) chosen = fallback;
            banners.Add(new CrossPromoBanner(entry.PackageName, entry.Weight, chosen.Header, chosen.Footer, chosen.PlayButton,
                entry.PlayStoreUrl, chosen.BannerUrl));
        }
        return banners;
    }
}
