using Gobble.Engine;
using Gobble.Platform.Ads;

namespace Gobble;

/// <summary>
/// Development scenes of the adverts: the UI showcase as the game underneath, and an advert over it as soon as the
/// network has one: <c>dotnet run --project src/Game -- --scene AdInterstitial</c> (or AdRewarded, AdBanner).
/// </summary>
public static class AdShowcaseScene
{
    public static readonly IReadOnlyDictionary<string, string> Kinds = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["AdInterstitial"] = "interstitial",
        ["AdRewarded"] = "rewarded",
        ["AdBanner"] = "banner",
    };

    public static void Register()
    {
        foreach (var (name, kind) in Kinds) DevScenes.Add(name, $"the stand-in network's {kind} advert over the UI showcase", scene => Build(scene, kind));
    }

    public static void Build(Scene scene, string kind)
    {
        UiShowcaseScene.Build(scene);
        new GameObject("ShowAdvert", scene).AddComponent<ShowAdvert>().Kind = kind;
    }

    /// <summary>Asks the SDK for the advert the command line names and shows it once it has loaded.</summary>
    private sealed class ShowAdvert : Component
    {
        private bool _shown;

        public string Kind = "interstitial";

        protected override void Start()
        {
            var agent = IronSource.Agent;
            if (!agent.IsInitialized) agent.Init("showcase", IronSourceAdUnits.REWARDED_VIDEO, IronSourceAdUnits.BANNER, IronSourceAdUnits.INTERSTITIAL);
            if (Kind == "banner") agent.LoadBanner(IronSourceBannerSize.SMART, IronSourceBannerPosition.BOTTOM);
            else agent.LoadInterstitial();
        }

        protected override void Update()
        {
            if (_shown) return;
            var agent = IronSource.Agent;
            if (Kind == "rewarded" && agent.IsRewardedVideoAvailable())
            {
                agent.ShowRewardedVideo();
                _shown = true;
            }
            else if (Kind == "interstitial" && agent.IsInterstitialReady())
            {
                agent.ShowInterstitial();
                _shown = true;
            }
        }
    }
}
