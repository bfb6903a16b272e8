using System.Runtime.CompilerServices;
using System.Runtime.Serialization;
using Gobble.Engine;
using Gobble.Engine.Net;
using Newtonsoft.Json;

namespace TavrellCommon.Geolocation;

/// <summary>
/// Finds the player's country from the public IP address: one request per run through the game's shared client, sent
/// on the first <see cref="GetIpGeoData"/>, shared by every caller. The answer is read and parsed off the main thread,
/// at most <see cref="GeolocationSettings.maxAnswerBytes"/> of it; a failure is logged once, naming the request.
/// </summary>
public sealed class GeolocationManager : IGeoData
{
    private const string NOT_AVAILABLE = "n/a";
    private const string API_PATH = "/json/";

    private readonly WebFetch _fetch;
    private readonly long _maxAnswerBytes;
    private GeoDataHandler? _geoData;

    public GeolocationManager(GeolocationSettings settings, WebFetch fetch)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _fetch = fetch;
        _maxAnswerBytes = Math.Max(1, settings.maxAnswerBytes);
        IP_GEO_API_URL = settings.serviceAddress.TrimEnd('/') + API_PATH;
    }

    /// <summary>The service address: the host comes from <see cref="GeolocationSettings"/>, so it is not a constant.</summary>
    public string IP_GEO_API_URL { get; }

    public string Country => _geoData?.Country ?? NOT_AVAILABLE;

    public string CountryCode => _geoData?.CountryCode ?? "";

    /// <summary>The handler of the run's request; the first call sends it.</summary>
    public IGeoDataAsyncHandler GetIpGeoData() => _geoData ??= new GeoDataHandler(Task.Run(SendAsync));

    // Off the main thread: the request, the body and its parse. A transport failure fails the task (its callers
    // handle it); an answer that cannot be used comes back as a problem to log.
    private async Task<GeoAnswer> SendAsync()
    {
        if (!WebAddress.TryParse(IP_GEO_API_URL, out var uri))
            throw new WebFetchException($"The geolocation request to '{IP_GEO_API_URL}' failed: it is not an http or https address.");
        var response = await _fetch.GetAsync(uri, _maxAnswerBytes, "The geolocation request").ConfigureAwait(false);
        if (!response.IsOk) return new GeoAnswer(null, $"The geolocation request to {uri} failed: the service answered {response.StatusText}.");
        try
        {
            return new GeoAnswer(GeoDataHandler.Read(response.Body!), null);
        }
        catch (Exception e)
        {
            // The reader's boundary: any answer is a value or this.
            return new GeoAnswer(null, $"The geolocation answer from {uri} could not be read: {e.Message}");
        }
    }

    /// <summary>The outcome of the request: the parsed answer, or why there is none.</summary>
    public sealed record GeoAnswer(GeoDataInternal? Data, string? Problem);

    /// <summary>The pending request of the run and, once it is answered, its data.</summary>
    public sealed class GeoDataHandler : IGeoData, IGeoDataAsyncHandler
    {
        private static readonly JsonSerializer Reader = JsonSerializer.Create(new JsonSerializerSettings
        {
            MissingMemberHandling = MissingMemberHandling.Ignore,
            TypeNameHandling = TypeNameHandling.None,
            // "$type", "$ref" and "$id" in an answer are plain unknown members, never instructions to the reader.
            MetadataPropertyHandling = MetadataPropertyHandling.Ignore,
            MaxDepth = 32,
        });

        private GeoDataInternal? _geoData;
        private readonly TaskAwaiter<GeoAnswer> _awaiter;
        private readonly Task<GeoAnswer> _response;
        private bool _problemLogged;

        internal GeoDataHandler(Task<GeoAnswer> response)
        {
            _response = response;
            _awaiter = _response.GetAwaiter();
        }

        public string? Country => _geoData == null ? NOT_AVAILABLE : _geoData.Country;

        public string? CountryCode => _geoData == null ? NOT_AVAILABLE : _geoData.CountryCode;

        /// <summary>Awaiting the handler awaits the answer; the continuation resumes on the caller's context (the main thread).</summary>
        public TaskAwaiter<GeoAnswer> GetAwaiter() => _awaiter;

        public async Task<IGeoData?> RequestGeoDataAsync()
        {
            if (_geoData != null) return _geoData;
            var answer = await this;
            if (_geoData != null) return _geoData;
            if (answer.Data != null)
            {
                _geoData = answer.Data;
            }
            else if (!_problemLogged)
            {
                _problemLogged = true;
                Log.Error(answer.Problem ?? "The geolocation request gave no answer.");
            }
            return _geoData;
        }

        internal static GeoDataInternal Read(byte[] body)
        {
            using var text = new StreamReader(new MemoryStream(body), AtomicFile.Utf8NoBom, detectEncodingFromByteOrderMarks: true);
            using var json = new JsonTextReader(text) { DateParseHandling = DateParseHandling.None };
            if (!json.Read() || json.TokenType != JsonToken.StartObject)
                throw new InvalidDataException("it is not a JSON object");
            var data = Reader.Deserialize<GeoDataInternal>(json) ?? throw new InvalidDataException("it is not a JSON object");
            if (json.Read()) throw new InvalidDataException("text follows the JSON object");
            return data;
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
