using Gobble.Engine;
using Gobble.Engine.DI;
using Gobble.Progress;
using Integration.Scripts.Analytics;
using TavrellCommon.RateUs;

namespace Gobble.GameUi;

/// <summary>The game's progress for the rate-us prompt: the levels won so far.</summary>
public sealed class WinsRateConditionalProvider(PlayerProgressContainer progress) : IRateConditionalProvider
{
    public int GetConditionalValue() => progress.Progress.Currentlevel;
}

/// <summary>
/// Asks for a rating when the main screen returns after a win, once the player has won as many levels as the setting
/// says (the module decides the rest: never again once rated), at most once a run; reports the answer ("rate_us_answer")
/// and writes a rating at once, as purchases and claims are.
/// </summary>
/// <remarks>A player who answered "later" is asked again at the next start, not after every win of this one.</remarks>
public sealed class GameRateUs(RateUsService rateUs, RateUsPopupView popup, LevelController level, GameAnalytics analytics,
    GameUserProfileModel profile, MainThreadContext mainThread) : IInitializable, IDisposable
{
    private bool _wonSinceAsked;
    private bool _putOff;

    public void Initialize()
    {
        level.OnLevelCompleted += OnWon;
        popup.OnRateButtonClick += OnRate;
        popup.OnLaterButtonClick += OnLater;
    }

    public void Dispose()
    {
        level.OnLevelCompleted -= OnWon;
        popup.OnRateButtonClick -= OnRate;
        popup.OnLaterButtonClick -= OnLater;
    }

    /// <summary>The main screen is back: the moment to ask, if a level was won since the last time.</summary>
    public void OnMainScreenShown()
    {
        if (!_wonSinceAsked || _putOff) return;
        _wonSinceAsked = false;
        rateUs.ShowRateWindow();
    }

    private void OnWon() => _wonSinceAsked = true;

    private void OnRate(int stars)
    {
        analytics.RateUsAnswer("rate", stars);
        // Posted: the module marks the rating in its own handler of this press, which may come after this one.
        if (stars >= RateUsPopupController.MinRateValue) mainThread.Post(profile.SaveRecords);
    }

    private void OnLater()
    {
        _putOff = true;
        analytics.RateUsAnswer("later", popup.CurrentRate);
    }
}
