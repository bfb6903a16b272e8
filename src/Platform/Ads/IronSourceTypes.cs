using System.Globalization;

namespace Gobble.Platform.Ads;

/// <summary>An error the ad network reports: an integer code and a description, which may be empty.</summary>
public sealed class IronSourceError(int code, string? description)
{
    /// <summary>The SDK was used before <c>Init</c>, or an ad unit it was not initialised with was asked for.</summary>
    public const int ERROR_CODE_INIT_FAILED = 508;

    /// <summary>No advert to show: nothing loaded, or the network had none to give (no fill).</summary>
    public const int ERROR_CODE_NO_ADS_TO_SHOW = 509;

    /// <summary>The network could not be reached.</summary>
    public const int ERROR_CODE_NO_INTERNET_CONNECTION = 520;

    /// <summary>A show was asked for while another advert was on screen.</summary>
    public const int ERROR_CODE_SHOW_IN_PROGRESS = 1036;

    public int Code { get; } = code;

    public string Description { get; } = description ?? "";

    public override string ToString() => $"{Code.ToString(CultureInfo.InvariantCulture)}: {Description}";
}

/// <summary>The reward a rewarded video grants: its placement's name, the reward's name and amount.</summary>
public sealed class IronSourcePlacement(string placementName, string rewardName, int rewardAmount)
{
    public string PlacementName { get; } = placementName;

    public string RewardName { get; } = rewardName;

    public int RewardAmount { get; } = rewardAmount;

    /// <summary>The SDK's text form: placement name, reward name and amount joined by " : ".</summary>
    public override string ToString() =>
        $"{PlacementName} : {RewardName} : {RewardAmount.ToString(CultureInfo.InvariantCulture)}";
}

/// <summary>The banner sizes the network serves, in points of a phone screen (SMART spans the width).</summary>
public sealed class IronSourceBannerSize
{
    public static readonly IronSourceBannerSize BANNER = new("BANNER", 320, 50);
    public static readonly IronSourceBannerSize LARGE = new("LARGE", 320, 90);
    public static readonly IronSourceBannerSize SMART = new("SMART", 0, 50);
    public static readonly IronSourceBannerSize RECTANGLE = new("RECTANGLE", 300, 250);

    private IronSourceBannerSize(string description, int width, int height) => (Description, Width, Height) = (description, width, height);

    public string Description { get; }

    /// <summary>Width in points; 0 for the full width of the screen.</summary>
    public int Width { get; }

    public int Height { get; }

    public override string ToString() => Description;
}

/// <summary>Where a banner sits on the screen.</summary>
public enum IronSourceBannerPosition
{
    TOP = 1,
    BOTTOM = 2,
}

/// <summary>The names of the ad units <c>Init</c> takes.</summary>
public static class IronSourceAdUnits
{
    public const string REWARDED_VIDEO = "rewardedvideo";
    public const string INTERSTITIAL = "interstitial";
    public const string OFFERWALL = "offerwall";
    public const string BANNER = "banner";
}
