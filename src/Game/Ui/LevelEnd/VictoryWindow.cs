using System.Globalization;
using Game.Settings;
using Gobble.Engine;
using Gobble.Engine.DI;
using Gobble.Engine.Tweens;
using Gobble.Engine.Ui;
using Integration.Scripts.Ads;
using TavrellCommon.UserProfile;
using UI.Screens.Base;
using UI.Windows.WindowsController.Commands;

/// <summary>What the victory window shows: the coin reward (and a multiplier that reaches no screen).</summary>
public struct VictoryWindowData
{
    public int Reward;
    public int RewardMultiplier;
}

/// <summary>The victory window's data, from the level-reward settings.</summary>
public sealed class VictoryWindowModel(LevelReward levelReward, BaseUserProfileModel userProfileModel)
{
    private readonly LevelReward levelReward = levelReward;
    private readonly BaseUserProfileModel userProfileModel = userProfileModel;

    public VictoryWindowData WindowData => new() { Reward = levelReward.RewardData.Count, RewardMultiplier = levelReward.Multiplier };

    public BaseUserProfileModel UserProfileModel => userProfileModel;
}

/// <summary>
/// The window after a won level: the level's number and its coin reward; the claim (after an interstitial, when one
/// may be shown) moves on to the next level and back to the main screen.
/// </summary>
public sealed class VictoryWindowController : BaseWindowController, IInitializable, IDisposable
{
    private readonly VictoryWindowModel _victoryWindowModel;
    private readonly VictoryWindowView _victoryWindowView;
    private readonly AdsService _adsService;
    private readonly HideWindowCommandProvider _hideWindowCommandProvider;
    private readonly ShowWindowCommandProvider _showModalWindowCommandProvider;
    private readonly LevelController _levelController;
    private readonly PlayerProgressContainer _playerProgressContainer;

    public VictoryWindowController(VictoryWindowModel victoryWindowModel, VictoryWindowView victoryWindowView, AdsService adsService,
        HideWindowCommandProvider hideWindowCommandProvider, ShowWindowCommandProvider showModalWindowCommandProvider,
        LevelController levelController, PlayerProgressContainer playerProgressContainer)
        : base(victoryWindowView)
    {
        _victoryWindowModel = victoryWindowModel;
        _victoryWindowView = victoryWindowView;
        _adsService = adsService;
        _hideWindowCommandProvider = hideWindowCommandProvider;
        _showModalWindowCommandProvider = showModalWindowCommandProvider;
        _levelController = levelController;
        _playerProgressContainer = playerProgressContainer;
    }

    public void Initialize()
    {
        _victoryWindowView.ClaimButtonClick += OnClaimButtonClick;
        _victoryWindowView.WindowClick += OnWindowClick;
    }

    public void Dispose()
    {
        _victoryWindowView.ClaimButtonClick -= OnClaimButtonClick;
        _victoryWindowView.WindowClick -= OnWindowClick;
    }

    public override void ShowWindow()
    {
        // The stored level moves on only at the claim, so this is the level just won.
        _victoryWindowView.SetWindowData(_victoryWindowModel.WindowData, _playerProgressContainer.Progress.CurrentLevelForView);
        base.ShowWindow();
    }

    // Started by the view's event and not awaited; an advert that fails never holds the next level back.
    private async void OnClaimButtonClick()
    {
        try
        {
            if (_adsService.InterstitialAwailable) await _adsService.ShowInterstitialAwaitable();
            _levelController.NextLevel();
            _hideWindowCommandProvider.Create().Execute();
            _showModalWindowCommandProvider.Create().Execute<MainScreenWindowController>();
        }
        catch (Exception e)
        {
            Log.Exception(e, "Claiming the level reward");
        }
    }

    private void OnWindowClick()
    {
    }
}

/// <summary>
/// The victory window: "LEVEL n", the reward and the claim button, which flies the reward into the coin counter one
/// coin at a time and, two seconds later, reports the claim.
/// </summary>
public sealed class VictoryWindowView : BaseWindowView, IPointerClickHandler
{
    public const float CLAIM_DELAY = 2.0f;

    public Text? levelText;
    public Text? rewardLabel;
    public Button? claimButton;
    public CoinsCountView? coinsCountView;
    public CoinsUiSpawner? coinsUiSpawner;

    private int reward;

    public event Action ClaimButtonClick = delegate { };

    public event Action WindowClick = delegate { };

    public int Reward => reward;

    public void SetWindowData(VictoryWindowData data, int level)
    {
        if (claimButton != null) claimButton.Interactable = true;
        reward = data.Reward;
        if (rewardLabel != null) rewardLabel.Value = reward.ToString(CultureInfo.InvariantCulture);
        if (levelText != null) levelText.Value = "LEVEL " + level.ToString(CultureInfo.InvariantCulture);
        // Coins paid by the cash registers during the level were credited without the counter: start from the balance.
        coinsCountView?.LoadCoinsCount();
    }

    public void OnClaimButtonListener()
    {
        // Disabled at once, so the reward is claimed once.
        if (claimButton != null) claimButton.Interactable = false;
        coinsUiSpawner?.SpawnCoins(reward, _ => coinsCountView?.AddCoins(1));
        Runtime.Tweens.Sequence().AppendInterval(CLAIM_DELAY).AppendCallback(() => ClaimButtonClick()).SetId(this);
    }

    public void OnPointerClick(PointerEventData eventData) => WindowClick();

    protected override void Awake() => claimButton?.OnClick.AddListener(OnClaimButtonListener);

    protected override void OnDestroy() => claimButton?.OnClick.RemoveListener(OnClaimButtonListener);
}
