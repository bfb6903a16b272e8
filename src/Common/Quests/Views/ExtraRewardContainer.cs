/*
 * Shows the bonus for finishing the daily set, in an open or a claimed look. DrawContainer stores
 * the reward and the counts, fills both looks and calls SetState, which reads those stored counts
 * to pick a button. A press raises ClaimExtraReward with the reward and then switches the panel to
 * its claimed look; granting the reward is left to the subscriber.
 */
using Gobble.Engine;
using Gobble.Engine.Ui;
using TavrellCommon.Common.Extensions;
using TavrellCommon.Quest.Scripts.Configs;

namespace TavrellCommon.Quest.Scripts.UI;

/// <summary>The daily window's extra-reward panel: claimable once every task of the set has reached its target.</summary>
public sealed class ExtraRewardContainer : Component
{
    public Button _claimExtraButton = null!;
    public Text _rewardValue = null!;
    public MaskableProgress _maskableProgress = null!;
    public MaskableProgress _disableProgress = null!;
    public Transform _checkMark = null!;
    public Transform _disableCoins = null!;
    public Transform _enableCoins = null!;
    public Transform _enableHeader = null!;
    public Transform _disableHeader = null!;
    public Text _rewardDisableValue = null!;
    public Transform _claimExtraDisableButton = null!;
    public Transform _disableBackground = null!;

    /// <summary>Optional: shows a key in place of the coins for a reward in keys.</summary>
    public QuestRewardIcons? _rewardIcons;

    /// <summary>
    /// Null when no reward is configured; Claim then returns without raising the event.
    /// </summary>
    private RewardData? _extraReward;
    private int _progress;
    private int _target;

    /// <summary>
    /// Starts with an empty handler, so Claim can raise it without a null check.
    /// </summary>
    public event Action<RewardData> ClaimExtraReward = delegate { };

    protected override void Awake() => _claimExtraButton.OnClick.AddListener(Claim);

    protected override void OnDestroy() => _claimExtraButton.OnClick.RemoveListener(Claim);

    /// <summary>Draws the panel; an absent reward (none configured) shows 0 and cannot be claimed.</summary>
    public void DrawContainer(RewardData? reward, int progress, int target, bool claimed)
    {
        (_extraReward, _progress, _target) = (reward, progress, target);
        _rewardValue.Value = _rewardDisableValue.Value = QuestViews.Amount(reward?.Amount ?? 0);
        if (reward != null) _rewardIcons?.Show(reward.Type);
        QuestViews.DrawBar(_maskableProgress, progress, target);
        QuestViews.DrawBar(_disableProgress, progress, target);
        // Without a reward the panel takes the claimed look, which hides both buttons whatever the
        // progress.
        SetState(claimed || reward == null);
    }

    private void SetState(bool claimed)
    {
        foreach (var element in new[] { _disableBackground, _checkMark, _disableCoins, _disableHeader, _disableProgress.Transform, _rewardDisableValue.Transform })
            element.SetActive(claimed);
        foreach (var element in new[] { _enableCoins, _enableHeader, _maskableProgress.Transform, _rewardValue.Transform }) element.SetActive(!claimed);
        _checkMark.SetActive(claimed);
        // With 2 of 3 tasks done the waiting button shows, with 3 of 3 the claim button, and once
        // claimed neither.
        _claimExtraButton.Transform.SetActive(!claimed && _progress >= _target);
        _claimExtraDisableButton.SetActive(!claimed && _progress < _target);
    }

    private void Claim()
    {
        if (_extraReward == null) return;
        ClaimExtraReward(_extraReward);
        SetState(true);
    }
}
