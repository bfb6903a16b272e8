namespace TavrellCommon.Geolocation;

/// <summary>The player's country as the IP-geolocation service sees it.</summary>
public interface IGeoData
{
    string? Country { get; }

    string? CountryCode { get; }
}

/// <summary>The one geolocation request of a run, awaitable by any number of callers.</summary>
public interface IGeoDataAsyncHandler
{
    /// <summary>The parsed answer, or null when the service's answer could not be used; fails when the request did.</summary>
    Task<IGeoData?> RequestGeoDataAsync();
}
