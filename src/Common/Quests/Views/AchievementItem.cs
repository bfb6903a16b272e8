/*
 * Shows one achievement's current stage and lets the player claim its reward. Draw stores the
 * saved record and the configuration, which the other methods read, so it has to run before a
 * click reaches Claim. Claim runs the command and then draws again from the same stored record, so
 * the row moves on only if that record is the one the command changes.
 */
using System.Globalization;
using Gobble.Engine;
using Gobble.Engine.DI;
using Gobble.Engine.Ui;
using TavrellCommon.Common.Extensions;
using TavrellCommon.Quest.Scripts.Configs;
using TavrellCommon.Quest.Scripts.Data;
using TavrellCommon.Quest.Scripts.Services;

namespace TavrellCommon.Quest.Scripts.UI;

/// <summary>One row of the achievements window: the current stage's text, progress and claim, or "Completed".</summary>
public sealed class AchievementItem : Component
{
    public const string COMPLETED = "Completed";

    public Text _description = null!;
    public MaskableProgress _maskableProgress = null!;
    public Transform _completeAchievementRoot = null!;
    public Text _rewardLabel = null!;
    public Button _claimButton = null!;
    public Transform _disabledClaimButton = null!;
    public MaskableProgress _disabledProgress = null!;
    public Transform _disabledCoinIcon = null!;
    public Transform _disabledBackground = null!;
    public Transform _coinIcon = null!;

    /// <summary>Optional: "STAGE n/m" of an achievement with more than one stage.</summary>
    public Text? _stageLabel;

    /// <summary>Optional: shows a key in place of the coin for a stage paid in keys.</summary>
    public QuestRewardIcons? _rewardIcons;

    private AchievementData _savedData = null!;
    private TaskData _cfgData = null!;
    private IClaimCommand _claimAchievementCommand = null!;
    private IEventsLogger _eventsLogger = null!;

    [Inject]
    public void Construct(ClaimAchievementRewardCommand claimAchievementCommand, IEventsLogger eventsLogger)
    {
        (_claimAchievementCommand, _eventsLogger) = (claimAchievementCommand, eventsLogger);
    }

    protected override void Awake() => _claimButton.OnClick.AddListener(Claim);

    protected override void OnDestroy() => _claimButton.OnClick.RemoveListener(Claim);

    /// <summary>
    /// Stage is zero-based and goes up with each paid claim, so with 3 stages the row is done at
    /// Stage 3. A task without stages counts as done from the start.
    /// </summary>
    private bool IsDone => _savedData.Stage >= _cfgData.StageCount;

    public void Draw(AchievementData data, TaskData task)
    {
        (_savedData, _cfgData) = (data, task);
        var stage = task.ClampStage(data.Stage);
        var target = task.StageCount == 0 ? 0 : task.TargetOfStage(stage);
        var done = IsDone;
        SetLook(done);
        _description.Value = done ? COMPLETED : task.MetaData.FormatDescription(target);
        DrawProgress(done, target);
        // Must follow SetLook, which turns the claim button on for any unfinished row; at 3 of 5
        // this call swaps it for the disabled one.
        SetButtons(done, stage, target);
    }

    private void SetLook(bool done)
    {
        foreach (var element in new[] { _disabledBackground, _disabledProgress.Transform, _disabledClaimButton, _disabledCoinIcon }) element.SetActive(done);
        foreach (var element in new[] { _claimButton.Transform, _coinIcon, _maskableProgress.Transform }) element.SetActive(!done);
    }

    private void DrawProgress(bool done, int target)
    {
        QuestViews.DrawBar(_maskableProgress, _savedData.Value, target);
        // Paying a stage resets Value to 0, so a finished row passes the target as its own
        // progress to avoid an empty bar.
        if (done)
            QuestViews.DrawBar(_disabledProgress, target, target);
        else
            QuestViews.DrawBar(_disabledProgress, _savedData.Value, target);
        _maskableProgress.Transform.SetActive(!done);
        _disabledProgress.Transform.SetActive(done);
    }

    private void SetButtons(bool done, int stage, int target)
    {
        // With fewer rewards than stages the label shows an amount of 0 and the icon stays as it
        // was; the command refuses to pay such a stage.
        var reward = stage < _cfgData.RewardData.Length ? _cfgData.RewardData[stage] : null;
        _rewardLabel.Value = QuestViews.Amount(reward?.Amount ?? 0);
        if (reward != null) _rewardIcons?.Show(reward.Type);
        if (_stageLabel != null)
            _stageLabel.Value = done || _cfgData.StageCount < 2
                ? ""
                : string.Format(CultureInfo.InvariantCulture, "STAGE {0}/{1}", stage + 1, _cfgData.StageCount);
        _completeAchievementRoot.SetActive(done);
        // Hides the disabled button too, which SetLook has just turned on for a finished row.
        if (done)
        {
            _claimButton.Transform.SetActive(false);
            _disabledClaimButton.SetActive(false);
            return;
        }
        var reached = _savedData.Value >= target;
        _claimButton.Transform.SetActive(reached);
        _disabledClaimButton.SetActive(!reached);
    }

    private void Claim()
    {
        // Read before the command raises Stage, so the event is logged only by the click that pays
        // the last stage, such as 2 to 3 of 3. A refused claim leaves Stage alone and logs
        // nothing.
        var wasDone = IsDone;
        _claimAchievementCommand.Execute(_cfgData, _coinIcon, _coinIcon);
        Draw(_savedData, _cfgData);
        if (!wasDone && IsDone) _eventsLogger.LogEvent(EventType.CompleteAchievement);
    }
}
