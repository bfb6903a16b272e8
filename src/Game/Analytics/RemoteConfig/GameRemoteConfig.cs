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
    private string _placementsBeforeUpdate = "";

    /// <summary>The parsed <see cref="interPlacements"/>.</summary>
    public InterPlacements InterPlacements { get; private set; } = new();

    private protected override void OnUpdating() => _placementsBeforeUpdate = interPlacements;

    protected override void OnUpdatedCalled()
    {
        if (TryParse(interPlacements, out var error)) return;
        // Keep the last list that parsed, or else what the field held before this update, so text and list agree.
        var fallback = _parsedPlacements ?? _placementsBeforeUpdate;
        Log.Error($"The interstitial placements \"{interPlacements}\" are {error}; keeping \"{fallback}\".");
        interPlacements = fallback;
        if (!TryParse(fallback, out _))
        {
            Log.Error($"The kept interstitial placements \"{fallback}\" do not parse either; no placements are listed.");
            InterPlacements = new InterPlacements();
            interPlacements = _parsedPlacements = "";
        }
    }

    private bool TryParse(string text, out string? error)
    {
        try
        {
            InterPlacements = InterPlacements.Parse(text);
            _parsedPlacements = text;
            error = null;
            return true;
        }
        catch (FormatException e)
        {
            error = e.Message;
            return false;
        }
    }
}
