using Gobble.Engine;

namespace AppVersionComparer;

/// <summary>Links to the app's store pages, opened by the update prompt.</summary>
public sealed class AppVersionComparerSettings : SettingsAsset
{
    public string IosStoreUrl = "";

    public string AndroidStoreUrl = "";

    /// <summary>The page the update prompt opens.</summary>
    public string GetStoreUrl() => AndroidStoreUrl;
}
