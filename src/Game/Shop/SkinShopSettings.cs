using Gobble.Engine;
using TavrellCommon.Shop.Impl;

namespace Gobble.Shop;

/// <summary>
/// The skin shop as designed (content/settings/SkinShopSettings.json): the goods in the shop's order, and the skins an
/// achievement gives once one of its stages is claimed.
/// </summary>
public sealed class SkinShopSettings : SettingsAsset
{
    public List<SimpleShopGoods> goods = new();

    public List<AchievementSkin> achievementSkins = new();

    /// <summary>Degrees a second the shop's preview turns.</summary>
    public float previewTurnSpeed = 40f;
}

/// <summary>A skin given by an achievement: once stage <see cref="stage"/> (counted from 0) of achievement <see cref="achievement"/> is claimed.</summary>
public sealed class AchievementSkin
{
    public string skin = "";

    public int achievement;

    public int stage;
}
