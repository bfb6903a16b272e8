using Gobble.Engine;

namespace Integration.Scripts.RemoteConfig;

/// <summary>
/// The ad switches, time-outs, interstitial cap and placements and the minimal supported app version, as authored;
/// the working copy bound in the application scope is overwritten from remote settings.
/// </summary>
public sealed class GameRemoteConfig : RemoteSO
{
    [RemoteFieldName("ad_inter_timeout")]
    public int interTimeout;

    [RemoteFieldName("ad_rewarded_timeout")]
    public int rewardedTimeout;

    [RemoteFieldName("ad_inters_per_session")]
    public int maxIntersPerSession;

    [RemoteFieldName("ad_inter_placements")]
    public string interPlacements = "";

    [RemoteFieldName("ad_inter_enabled")]
    public bool interEnabled;

    [RemoteFieldName("ad_rewarded_enabled")]
    public bool rewardedEnabled;

    [RemoteFieldName("minimal_app_version")]
    public string minimalAppVersion = "";

    private string? _parsedPlacements;

    /// <summary>The parsed <see cref="interPlacements"/>.</summary>
    public InterPlacements InterPlacements { get; private set; } = new();

    protected override void OnUpdatedCalled()
    {
        try
        {
            InterPlacements = InterPlacements.Parse(interPlacements);
            _parsedPlacements = interPlacements;
        }
        catch (FormatException e)
        {
            // Keep the last list that parsed (empty before any), and the text it came from, so both agree.
            Log.Error($"The interstitial placements \"{interPlacements}\" are {e.Message}; keeping " +
                      $"{(_parsedPlacements == null ? "no placements" : $"\"{_parsedPlacements}\"")}.");
            interPlacements = _parsedPlacements ?? "";
        }
    }
}
