using Newtonsoft.Json;

namespace TavrellCommon.CrossPromo;

/// <summary>The cross-promotion section of the remote configuration: the advertised apps, in order.</summary>
public record struct CrossPromoFeature
{
    [JsonProperty("banners")]
    public Entry[]? Banners { get; set; }

    /// <summary>One advertised app.</summary>
    public record struct Entry
    {
        [JsonProperty("package")]
        public string? PackageName { get; set; }

        /// <summary>Relative chance of being shown.</summary>
        [JsonProperty("weight")]
        public float Weight { get; set; }

        /// <summary>The store page on the other mobile platform (kept, not shown).</summary>
        [JsonProperty("appStoreUrl")]
        public string? AppStoreUrl { get; set; }

        [JsonProperty("playStoreUrl")]
        public string? PlayStoreUrl { get; set; }

        [JsonProperty("content")]
        public Content[]? SegmentedContent { get; set; }
    }

    /// <summary>Texts and video of an entry for one audience segment.</summary>
    public record struct Content
    {
        /// <summary>"default", or "country_" and a lower-case country code.</summary>
        [JsonProperty("segment")]
        public string? SegmentId { get; set; }

        [JsonProperty("header")]
        public string? Header { get; set; }

        [JsonProperty("footer")]
        public string? Footer { get; set; }

        [JsonProperty("playButton")]
        public string? PlayButton { get; set; }

        [JsonProperty("bannerUrl")]
        public string? BannerUrl { get; set; }
    }
}

/// <summary>One app to advertise, with the texts and video of the player's segment.</summary>
public readonly record struct CrossPromoBanner(
    string? PackageName,
    float Weight,
    string? Header,
    string? Footer,
    string? PlayButton,
    string? StoreUrl,
    string? BannerUrl);
