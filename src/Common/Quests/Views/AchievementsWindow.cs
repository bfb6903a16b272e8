using System.Numerics;
using Gobble.Engine;
using Gobble.Engine.DI;
using Gobble.Engine.Ui;
using TavrellCommon.Common.Extensions;
using TavrellCommon.Quest.Scripts.Configs;
using TavrellCommon.Quest.Scripts.Data;
using TavrellCommon.Quest.Scripts.Services;

namespace TavrellCommon.Quest.Scripts.UI;

/// <summary>The achievements window: one row per configured achievement, scrolled to the first one ready to claim.</summary>
public sealed class AchievementsWindow : BaseWindow, IAchievementsWindow
{
    public ScrollRect _achievementsRect = null!;
    public Button _backButton = null!;

    private AchievementItemMemoryPool _itemMemoryPool = null!;
    private List<AchievementItem> _listItems = new();
    private List<int> _readyToGetRewardItems = new();
    private AchievementDataProvider _achievementDataProvider = null!;

    [Inject]
    public void Construct(AchievementItemMemoryPool itemMemoryPool, AchievementDataProvider achievementDataProvider)
    {
        (_itemMemoryPool, _achievementDataProvider) = (itemMemoryPool, achievementDataProvider);
    }

    public IReadOnlyList<AchievementItem> Rows => _listItems;

    protected override void Awake() => _backButton.OnClick.AddListener(Back);

    protected override void OnDestroy() => _backButton.OnClick.RemoveListener(Back);

    /// <summary>Opens the window; called while it is open already, it redraws rather than stacking rows.</summary>
    public void ShowWithData(TaskData[] tasks)
    {
        ReturnRows();
        _listItems = new List<AchievementItem>();
        _readyToGetRewardItems = new List<int>();
        for (var i = 0; i < tasks.Length; i++)
        {
            var task = tasks[i];
            // An achievement never counted is drawn at zero without creating its record.
            var data = _achievementDataProvider.TryGetAchievement(task.Id, out var saved) ? saved : new AchievementData();
            var row = _itemMemoryPool.Spawn(data, task);
            row.Transform.SetParentWithResetPosition(_achievementsRect.Content!);
            // A row back from the pool is still under the list, where it was: it goes after the rows drawn before it.
            row.Transform.SetAsLastSibling();
            _listItems.Add(row);
            if (IsReady(data, task)) _readyToGetRewardItems.Add(i);
        }
        Show();
        if (_readyToGetRewardItems.Count == 0)
            _achievementsRect.VerticalNormalizedPosition = 1f;
        else
            ScrollToReady();
    }

    private static bool IsReady(AchievementData data, TaskData task) =>
        data.Stage < task.StageCount && task.StageCount > 0 && data.Value >= task.TargetOfStage(data.Stage);

    /// <summary>
    /// Scrolls so the first claimable row shows whole at the top of the list, or as high as the list goes: the row's
    /// pivot at the viewport's origin would leave half of it above the view.
    /// </summary>
    private void ScrollToReady()
    {
        var row = (RectTransform)_listItems[_readyToGetRewardItems[0]].Transform;
        Canvas.ForceUpdateCanvases(Runtime);
        var content = _achievementsRect.Content!;
        var top = -row.LocalPosition.Y - row.Size.Y * (1f - row.Pivot.Y);
        var hidden = Math.Max(0f, content.Size.Y - _achievementsRect.Viewport.Size.Y);
        _achievementsRect.ContentPosition = new Vector2(content.AnchoredPosition.X, Math.Clamp(top, 0f, hidden));
        _readyToGetRewardItems.RemoveAt(0);
    }

    private async void Back()
    {
        try
        {
            await HideAwaitable();
        }
        catch (Exception e)
        {
            Log.Error($"{GameObject.Name}: {e.Message}");
        }
        ReturnRows();
    }

    private void ReturnRows()
    {
        foreach (var row in _listItems) _itemMemoryPool.Despawn(row);
        _listItems.Clear();
    }
}
