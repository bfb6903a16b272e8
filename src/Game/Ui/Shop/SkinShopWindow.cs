/*
 * Stands between the game and the shop's view: Initialize and Dispose tie and untie the close
 * button, and Open and Close do nothing when the window is already in the state asked for.
 */
using Gobble.Art;
using Gobble.Engine;
using Gobble.Engine.DI;
using Gobble.Shop;
using TavrellCommon.Shop;
using TavrellCommon.UserProfile;

namespace Gobble.GameUi;

/// <summary>Opens the skin shop from the main screen (painting the icons and previews on first use) and closes it.</summary>
public sealed class SkinShopWindow(SkinShopWindowView view, SkinShop shop, BaseUserProfileModel profile, IRewardManager rewards,
    AchievementSkins achievementSkins, ResourceStore resources) : IInitializable, IDisposable
{
    public bool IsOpen => view.IsOpen;

    public SkinShopWindowView View => view;

    public void Initialize() => view.CloseButtonClick += Close;

    public void Dispose() => view.CloseButtonClick -= Close;

    public void Open()
    {
        if (view.IsOpen) return;
        SkinIcons.Register(resources);
        SkinPreviews.Register(resources, GameLayers.PREVIEW);
        // The reward check is passed as a function because the view asks it again at each redraw,
        // so a video that becomes ready while the shop is open is noticed.
        view.Open(shop, profile, () => rewards.IsRewardAvailable, achievementSkins.HintOf);
    }

    public void Close()
    {
        if (view.IsOpen) view.Close();
    }
}
