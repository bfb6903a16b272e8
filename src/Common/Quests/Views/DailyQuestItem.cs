/*
 * Draws one daily task in two overlaid looks, open and claimed, and switches between them. Draw
 * keeps the task data, fills the texts and both bars, then lets SetLook and SetButtons choose what
 * is visible. A press on the claim button runs the claim command and puts the row into its claimed
 * look at once, without waiting for a redraw. The button's listener is added in Awake and removed
 * in OnDestroy, so redrawing a pooled row does not subscribe again.
 */
using Gobble.Engine;
using Gobble.Engine.DI;
using Gobble.Engine.Ui;
using TavrellCommon.Common.Extensions;
using TavrellCommon.Quest.Scripts.Configs;
using TavrellCommon.Quest.Scripts.Data;
using TavrellCommon.Quest.Scripts.Services;

namespace TavrellCommon.Quest.Scripts.UI;

/// <summary>One row of the daily window: the task's text, its progress and its claim.</summary>
public sealed class DailyQuestItem : Component
{
    public Text _description = null!;
    public MaskableProgress _maskableProgress = null!;
    public Text _rewardLabel = null!;
    public Button _claimButton = null!;
    public Transform _checkRoot = null!;
    public MaskableProgress _disableProgress = null!;
    public Transform _disableClaimButton = null!;
    public Transform _enableCoinIcon = null!;
    public Transform _disableCoinIcon = null!;
    public Transform _disableBackground = null!;

    /// <summary>Optional: shows a key in place of the coin for a reward in keys.</summary>
    public QuestRewardIcons? _rewardIcons;

    private IClaimCommand _claimDailyQuestReward = null!;
    private QuestItemData _questItemData;
    private DailyQuestsConfig _config = null!;

    [Inject]
    public void Construct(ClaimDailyQuestRewardCommand claimDailyQuestReward, DailyQuestsConfig config)
    {
        (_claimDailyQuestReward, _config) = (claimDailyQuestReward, config);
    }

    public QuestItemData Data => _questItemData;

    protected override void Awake() => _claimButton.OnClick.AddListener(Claim);

    protected override void OnDestroy() => _claimButton.OnClick.RemoveListener(Claim);

    public void Draw(QuestItemData item)
    {
        _questItemData = item;
        _description.Value = item.Description;
        _rewardLabel.Value = QuestViews.Amount(item.Reward.Amount);
        _rewardIcons?.Show(item.Reward.Type);
        QuestViews.DrawBar(_maskableProgress, item.Progress, item.Target);
        // Both bars are filled although one is visible, so Claim can switch looks without drawing
        // again.
        QuestViews.DrawBar(_disableProgress, item.Progress, item.Target);
        SetLook(item.IsGettingReward);
        // Must follow SetLook, which turns both claim buttons on for an open row; this call leaves
        // one. At 3 of 5 the waiting button stays, at 5 of 5 the claim button.
        SetButtons(item.IsGettingReward, item.Progress, item.Target);
    }

    private void SetLook(bool claimed)
    {
        foreach (var element in new[] { _disableBackground, _checkRoot, _disableCoinIcon, _disableProgress.Transform }) element.SetActive(claimed);
        foreach (var element in new[] { _claimButton.Transform, _disableClaimButton, _enableCoinIcon, _maskableProgress.Transform }) element.SetActive(!claimed);
    }

    private void SetButtons(bool claimed, int progress, int target)
    {
        _checkRoot.SetActive(claimed);
        _claimButton.Transform.SetActive(!claimed && progress >= target);
        _disableClaimButton.SetActive(!claimed && progress < target);
    }

    private void Claim()
    {
        _claimDailyQuestReward.Execute(_config.GetTaskById(_questItemData.QuestId), _enableCoinIcon, _enableCoinIcon);
        // The stored data is marked as well, so Data reports the claim before the next Draw
        // replaces it.
        _questItemData = _questItemData with { IsGettingReward = true };
        SetLook(true);
        SetButtons(true, _questItemData.Progress, _questItemData.Target);
    }
}
