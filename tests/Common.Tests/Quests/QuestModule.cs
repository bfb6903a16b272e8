/*
 * Puts the quest module into an application scope without a scene, and supplies recording doubles
 * for the windows and the banner. One DataContainer is handed to the save, profile and quest
 * installers, so what the services change can be read back through Daily and Achievements. A test
 * calls StartDaily before it relies on daily quests, acts through Events or a resolved service,
 * and then looks at the records or at the lists the doubles keep. Disposing ends the scope only;
 * the folder belongs to the test, which can build a second module on it.
 */
using Autofac;
using Gobble.Engine;
using Gobble.Engine.DI;
using TavrellCommon.Quest.Scripts.Configs;
using TavrellCommon.Quest.Scripts.Data;
using TavrellCommon.Quest.Scripts.Installers;
using TavrellCommon.Quest.Scripts.Services;
using TavrellCommon.SaveSystem;
using TavrellCommon.SaveSystem.Installers;
using TavrellCommon.UserProfile;
using TavrellCommon.UserProfile.Installers;

namespace TavrellCommon.Tests.Quests;

/// <summary>
/// The quest module installed with the save system and the profile into one scope, with a manual clock, a seeded
/// random generator and recording windows; <see cref="Tick"/> is one frame of the scope.
/// </summary>
internal sealed class QuestModule : IDisposable
{
    private readonly ScopeContext _scope;

    public QuestModule(SaveFolder folder, DailyQuestsConfig daily, AchievementsConfig achievements, int seed = 1)
    {
        Folder = folder;
        var save = new SaveSystemInstaller(folder.NewContainer());
        var settings = new QuestSettingsInstaller { achievementsConfig = achievements, dailyQuestsConfig = daily };
        var host = new DelegateInstaller(b =>
        {
            // The module runs on the folder's own clock, so a test that advances that clock moves
            // the time the services see, and Now with it.
            b.RegisterInstance(folder.Clock).As<IClock>();
            b.RegisterInstance(new SeededRandom(seed)).As<IRandom>();
            // The doubles are created by property initialisers, which run before the constructor
            // body, so they already exist when this callback uses them.
            b.RegisterInstance(DailyWindow).As<IDailyQuestWindow>();
            b.RegisterInstance(AchievementsWindow).As<IAchievementsWindow>();
            b.RegisterInstance(Banner).As<IQuestNotificationView>();
        });
        _scope = ScopeContext.CreateApplication(
            [save, new UserProfileInstaller(save.DataContainer), settings, host, new QuestModuleInstaller(save.DataContainer)]);
        Container = save.DataContainer;
    }

    public SaveFolder Folder { get; }

    public DataContainer Container { get; }

    public RecordingDailyWindow DailyWindow { get; } = new();

    public RecordingAchievementsWindow AchievementsWindow { get; } = new();

    public RecordingBanner Banner { get; } = new();

    /// <summary>
    /// The record is fetched from the container at each read, so a test sees the current one
    /// without keeping a reference.
    /// </summary>
    public DailyQuestData Daily => Container.GetData<DailyQuestData>();

    public AchievementsData Achievements => Container.GetData<AchievementsData>();

    public IEventsLogger Events => Resolve<IEventsLogger>();

    public int Coins => Resolve<BaseUserProfileModel>().GetCurrencyCount("coins");

    /// <summary>
    /// Whole Unix seconds, the unit RefreshTime is stored in; the cast drops any fraction.
    /// </summary>
    public int Now => (int)(Folder.Clock.UtcNow - DateTime.UnixEpoch).TotalSeconds;

    public T Resolve<T>() where T : notnull => _scope.Resolve<T>();

    public void Tick() => _scope.Tick();

    /// <summary>Starts the daily service and runs one frame, which draws the first set on a fresh install.</summary>
    public IDailyQuestService StartDaily()
    {
        var service = Resolve<IDailyQuestService>();
        // Initialize comes before the frame, because the first set is drawn by the tick and not by
        // this call.
        service.Initialize();
        Tick();
        return service;
    }

    public void Dispose() => _scope.Dispose();
}

internal sealed class RecordingDailyWindow : IDailyQuestWindow
{
    public bool IsOpened { get; set; }

    /// <summary>
    /// The empty starting handler keeps the event from being null, so RaiseRefresh works even when
    /// nothing has subscribed.
    /// </summary>
    public event Action RefreshQuests = delegate { };

    public List<DailyQuestWindowData> Shown { get; } = new();

    public List<DailyQuestWindowData> Updated { get; } = new();

    public void ShowWithData(DailyQuestWindowData data)
    {
        Shown.Add(data);
        // Showing marks the window open and nothing in this class marks it closed; a test that
        // needs it closed sets IsOpened itself.
        IsOpened = true;
    }

    public void UpdateWindowData(DailyQuestWindowData data) => Updated.Add(data);

    public void RaiseRefresh() => RefreshQuests();
}

internal sealed class RecordingAchievementsWindow : IAchievementsWindow
{
    public List<TaskData[]> Shown { get; } = new();

    public void ShowWithData(TaskData[] tasks) => Shown.Add(tasks);
}

/// <summary>A banner whose every showing stays open until the test completes (or fails) it.</summary>
internal sealed class RecordingBanner : IQuestNotificationView
{
    public List<(NotificationType Type, int TaskId, int Stage, TaskCompletionSource Done)> Shown { get; } = new();

    public Task Show(NotificationType type, TaskData task, int stage)
    {
        // The caller's await stays pending until a test completes this source, which lets the test
        // decide when a banner ends.
        var done = new TaskCompletionSource();
        Shown.Add((type, task.Id, stage, done));
        return done.Task;
    }

    public void FinishAll()
    {
        // Completing a showing can run the waiting code at once, and that code may show another
        // banner and grow the list. An index loop that reads Count again copes with this, where a
        // foreach would throw. TrySetResult also passes over showings that are already finished or
        // failed.
        for (var i = 0; i < Shown.Count; i++) Shown[i].Done.TrySetResult();
    }
}
