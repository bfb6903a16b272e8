using Gobble.Engine.DI;
using Gobble.Quests;
using TavrellCommon.Quest.Scripts.Services;

namespace Gobble.GameUi;

/// <summary>The main screen's shop, quests and achievements buttons, their badges, and the rate-us moment when it returns.</summary>
public sealed class MainScreenMetaController(
    MainScreenMetaView view, SkinShopWindow shop, IDailyQuestService daily, IAchievementsService achievements, GameQuests quests,
    GameRateUs rateUs) : IInitializable, IDisposable
{
    public void Initialize()
    {
        view.ShopButtonClick += shop.Open;
        view.QuestsButtonClick += daily.ShowWindow;
        view.AchievementsButtonClick += achievements.ShowWindow;
        view.Shown += rateUs.OnMainScreenShown;
        view.Claimable = quests.Claimable;
    }

    public void Dispose()
    {
        view.ShopButtonClick -= shop.Open;
        view.QuestsButtonClick -= daily.ShowWindow;
        view.AchievementsButtonClick -= achievements.ShowWindow;
        view.Shown -= rateUs.OnMainScreenShown;
        view.Claimable = null;
    }
}
