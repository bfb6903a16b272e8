using System.Net;
using System.Runtime.CompilerServices;
using System.Runtime.Serialization;
using Gobble.Engine;
using Newtonsoft.Json;

namespace TavrellCommon.Geolocation;

/// <summary>
/// Finds the player's country from the public IP address: one request per run, sent on the first
/// <see cref="GetIpGeoData"/>, shared by every caller and parsed once.
/// </summary>
public sealed class GeolocationManager : IGeoData, IDisposable
{
    private const string NOT_AVAILABLE = "n/a";
    private const string API_PATH = "/json/";

    private readonly HttpClient _http = new();
    private GeoDataHandler? _geoData;

    public GeolocationManager(GeolocationSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        IP_GEO_API_URL = settings.serviceAddress.TrimEnd('/') + API_PATH;
    }

    /// <summary>The service address: the host comes from <see cref="GeolocationSettings"/>, so it is not a constant.</summary>
    public string IP_GEO_API_URL { get; }

    public string Country => _geoData?.Country ?? NOT_AVAILABLE;

    public string CountryCode => _geoData?.CountryCode ?? "";

    /// <summary>The handler of the run's request; the first call sends it.</summary>
    public IGeoDataAsyncHandler GetIpGeoData() => _geoData ??= new GeoDataHandler(Send());

    public void Dispose() => _http.Dispose();

    private Task<HttpResponseMessage> Send()
    {
        if (!WebAddress.TryParse(IP_GEO_API_URL, out var uri))
        {
            // Surfaces like a failed request, to whoever awaits it.
            return Task.FromException<HttpResponseMessage>(new HttpRequestException(
                $"The geolocation service address '{IP_GEO_API_URL}' is not an http or https address."));
        }
        return _http.GetAsync(uri);
    }

    /// <summary>The pending response of the request and, once parsed, its answer.</summary>
    public sealed class GeoDataHandler : IGeoData, IGeoDataAsyncHandler
    {
        private static readonly JsonSerializer Reader = JsonSerializer.Create(new JsonSerializerSettings
        {
            MissingMemberHandling = MissingMemberHandling.Ignore,
            TypeNameHandling = TypeNameHandling.None,
        });

        private GeoDataInternal? _geoData;
        private readonly TaskAwaiter<HttpResponseMessage> _awaiter;
        private readonly Task<HttpResponseMessage> _response;

        internal GeoDataHandler(Task<HttpResponseMessage> response)
        {
            _response = response;
            _awaiter = _response.GetAwaiter();
        }

        public string? Country => _geoData == null ? NOT_AVAILABLE : _geoData.Country;

        public string? CountryCode => _geoData == null ? NOT_AVAILABLE : _geoData.CountryCode;

        /// <summary>Awaiting the handler awaits the response; the continuation resumes on the caller's context (the main thread).</summary>
        public TaskAwaiter<HttpResponseMessage> GetAwaiter() => _awaiter;

        public async Task<IGeoData?> RequestGeoDataAsync()
        {
            if (_geoData != null) return _geoData;
            var response = await this;
            if (_geoData != null) return _geoData;
            try
            {
                if (response.StatusCode != HttpStatusCode.OK)
                {
                    var description = response.ReasonPhrase ?? ((int)response.StatusCode).ToString(System.Globalization.CultureInfo.InvariantCulture);
                    response.Dispose();
                    throw new HttpRequestException(description);
                }
                using var stream = response.Content.ReadAsStream();
                _geoData = Read(stream);
            }
            catch (Exception e) when (e is HttpRequestException or JsonException or InvalidDataException or IOException or ObjectDisposedException)
            {
                Log.Error(e.Message);
            }
            return _geoData;
        }

        private static GeoDataInternal Read(Stream stream)
        {
            using var text = new StreamReader(stream);
            using var json = new JsonTextReader(text);
            if (!json.Read() || json.TokenType != JsonToken.StartObject)
                throw new InvalidDataException("The geolocation answer is not a JSON object.");
            return Reader.Deserialize<GeoDataInternal>(json)
                   ?? throw new InvalidDataException("The geolocation answer is not a JSON object.");
        }
    }

    /// <summary>The members of the service's answer that are used; the others are ignored.</summary>
    [DataContract]
    public sealed class GeoDataInternal : IGeoData
    {
        [DataMember(Name = "country")] public string? country;

        [DataMember(Name = "countryCode")] public string? countryCode;

        public string? Country => country;

        public string? CountryCode => countryCode;
    }
}
