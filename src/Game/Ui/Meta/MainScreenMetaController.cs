/*
 * Ties the main screen's buttons and badges to the services behind them. Initialize registers an
 * Esc closer with the pause and subscribes to the view's events, and Dispose undoes the same
 * steps, so the two must be kept in line. In between, a press goes straight from a view event to
 * an opening call, and the view pulls its badge counts through Claimable.
 */
using Gobble.Engine.DI;
using Gobble.Quests;
using TavrellCommon.Quest.Scripts.Services;
using TavrellCommon.Quest.Scripts.UI;

namespace Gobble.GameUi;

/// <summary>
/// The main screen's shop, quests and achievements buttons, their badges, the rate-us moment when it returns, and Esc
/// closing the window they opened.
/// </summary>
public sealed class MainScreenMetaController(
    MainScreenMetaView view, SkinShopWindow shop, IDailyQuestService daily, IAchievementsService achievements, GameQuests quests,
    GameRateUs rateUs, DailyQuestWindow dailyWindow, AchievementsWindow achievementsWindow, GamePause pause) : IInitializable, IDisposable
{
    private Func<bool>? _closeByEscape;

    public void Initialize()
    {
        // Kept in a field so that Dispose hands back the very delegate that was added; while it is
        // null, Dispose has no closer to remove.
        _closeByEscape = CloseOpenWindow;
        pause.AddEscapeCloser(_closeByEscape);
        view.ShopButtonClick += shop.Open;
        view.QuestsButtonClick += daily.ShowWindow;
        view.AchievementsButtonClick += achievements.ShowWindow;
        view.Shown += rateUs.OnMainScreenShown;
        view.Claimable = quests.Claimable;
    }

    public void Dispose()
    {
        if (_closeByEscape != null) pause.RemoveEscapeCloser(_closeByEscape);
        view.ShopButtonClick -= shop.Open;
        view.QuestsButtonClick -= daily.ShowWindow;
        view.AchievementsButtonClick -= achievements.ShowWindow;
        view.Shown -= rateUs.OnMainScreenShown;
        view.Claimable = null;
    }

    // As the window's own close button does.
    private bool CloseOpenWindow()
    {
        // One window closes per call, the shop first if several are open; false means that none
        // was.
        if (shop.IsOpen)
        {
            shop.Close();
            return true;
        }
        if (dailyWindow.IsOpened)
        {
            dailyWindow._backButton.OnClick.Invoke();
            return true;
        }
        if (achievementsWindow.Root.GameObject.ActiveSelf)
        {
            achievementsWindow._backButton.OnClick.Invoke();
            return true;
        }
        return false;
    }
}
