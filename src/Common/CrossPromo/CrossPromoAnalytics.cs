/*
 * Turns a banner and its placement into one of two named events, sent at once through the
 * analytics and carrying the same three parameters.
 */
using TavrellCommon.Analytics;

namespace TavrellCommon.CrossPromo;

/// <summary>The cross-promotion events: a banner handed to a view, and a banner tapped.</summary>
public sealed class CrossPromoAnalytics(IAnalytics analytics)
{
    private const string PROMO_TYPE = "square";

    public void TrackImpression(CrossPromoBanner banner, string placement) =>
        analytics.Track("cross_promo_impression", Parameters(banner, placement));

    public void TrackBannerClickedEvent(CrossPromoBanner banner, string placement) =>
        analytics.Track("cross_promo_click", Parameters(banner, placement));

    /// <summary>
    /// Makes a new dictionary per event; a banner without a package name reports an empty string
    /// instead of null.
    /// </summary>
    private static Dictionary<string, object> Parameters(CrossPromoBanner banner, string placement) => new()
    {
        ["promo_type"] = PROMO_TYPE,
        ["recipient_app"] = banner.PackageName ?? "",
        ["placement"] = placement,
    };
}
