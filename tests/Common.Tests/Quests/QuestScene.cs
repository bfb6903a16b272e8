/*
 * Runs the real quest windows, rows and banner in a headless engine, with their object trees built
 * in code. The constructor registers the row templates and a scene callback, then starts the host
 * with the application installers; the callback builds the windows and adds the quest module's
 * installer to the scene's context. Tests resolve services from that scene's scope, click buttons
 * through Run and step frames so that animations and layouts move on. The builders share one
 * pattern: make an inactive holder, add the component, fill its fields, then activate it.
 */
using Gobble.Engine;
using Gobble.Engine.Animation;
using Gobble.Engine.DI;
using Gobble.Engine.Ui;
using TavrellCommon.Common.Extensions;
using TavrellCommon.Quest.Scripts.Configs;
using TavrellCommon.Quest.Scripts.Installers;
using TavrellCommon.Quest.Scripts.UI;
using TavrellCommon.SaveSystem;
using TavrellCommon.SaveSystem.Installers;
using TavrellCommon.UserProfile.Installers;

namespace TavrellCommon.Tests.Quests;

/// <summary>
/// A headless scene holding the quest windows and banner, its scope built by the module's installer with the rows
/// made from the "DailyItem" and "AchievementItem" templates. Animations last <see cref="CLIP"/> seconds.
/// </summary>
internal sealed class QuestScene : IDisposable
{
    public const float CLIP = 0.25f;

    private Scene _scene = null!;

    public QuestScene(SaveFolder folder, DailyQuestsConfig daily, AchievementsConfig achievements)
    {
        Host = new TestHost(folder.DataPath, folder.Clock, seed: 1);
        // The container is created ahead of the engine start because the save, profile and quest
        // installers, in two different scopes, must all work on the same records.
        var save = new SaveSystemInstaller(folder.NewContainer());
        Container = save.DataContainer;
        var resources = Host.Runtime.Resources;
        // A template is registered as a factory without a parent; whoever creates a row from it
        // places the row under its list.
        resources.RegisterTemplate("DailyItem", () => BuildDailyItem(null));
        resources.RegisterTemplate("AchievementItem", () => BuildAchievementItem(null));
        Host.Runtime.Scenes.Register("Quests", scene =>
        {
            // The scene, the windows and the banner are assigned only when this callback runs.
            // Until then they are null despite their types, which is why the constructor starts
            // the host and steps frames before it returns.
            _scene = scene;
            var canvas = UiBuilder.CreateCanvas(scene);
            DailyWindow = BuildDailyWindow(canvas.Transform);
            AchievementsWindow = BuildAchievementsWindow(canvas.Transform);
            Banner = BuildBanner(canvas.Transform);
            var context = new GameObject("SceneContext", scene).AddComponent<SceneContext>();
            // The quest module is installed through the scene's context and not with the
            // application installers below, so its services must be resolved from the scene's
            // scope.
            context.Installers.Add(new QuestModuleInstaller(Container, scene));
        });
        var settings = new QuestSettingsInstaller { achievementsConfig = achievements, dailyQuestsConfig = daily };
        Host.Start([save, new UserProfileInstaller(Container), settings]);
        Host.StepFrames(2);
    }

    public TestHost Host { get; }

    public DataContainer Container { get; }

    public DailyQuestWindow DailyWindow { get; private set; } = null!;

    public AchievementsWindow AchievementsWindow { get; private set; } = null!;

    public QuestNotificationView Banner { get; private set; } = null!;

    public T Resolve<T>() where T : notnull => _scene.Scope!.Resolve<T>();

    /// <summary>Runs test code as game code: what it awaits resumes on the engine's main thread, between frames.</summary>
    public void Run(Action action) => Host.Runtime.WithMainThread(action);

    /// <summary>
    /// Lets every animation play out first: a window's fire-and-forget animation still waiting on a frame when the host
    /// stops would never finish, and the test runner waits for it.
    /// </summary>
    public void Dispose()
    {
        // Four clip lengths come to one second, which leaves room for several animations queued
        // one behind another. Stepping has to come before the host is disposed, since no frame
        // runs after that.
        Host.StepSeconds(4 * CLIP);
        Host.Dispose();
    }

    private static Animator Animator(GameObject holder)
    {
        // The clips change nothing on the objects; what counts is that each takes CLIP seconds, so
        // the waits in the windows and the banner can be timed. Appear and Disappear do not loop,
        // and so come to an end.
        var controller = new AnimatorController("Window")
            .AddClip(new ProceduralClip("Appear", CLIP, (_, _) => { }, loop: false))
            .AddClip(new ProceduralClip("Disappear", CLIP, (_, _) => { }, loop: false))
            .AddClip(new ProceduralClip("Empty", CLIP, (_, _) => { }));
        controller.AddState("Empty");
        controller.AddState("Appear");
        controller.AddState("Disappear");
        var animator = holder.AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    private static RectTransform Element(Transform parent, string name) => UiBuilder.CreateRect(parent, name);

    /// <summary>
    /// Labels start out empty, so a text found by a test was written by the window or row code.
    /// </summary>
    private static Text Label(Transform parent, string name) => UiBuilder.CreateText(parent, name, "");

    /// <summary>
    /// No click handler is passed in; the tests raise OnClick on the button, and what happens then
    /// comes from the component that listens to it.
    /// </summary>
    private static Button Button(Transform parent, string name) => UiBuilder.CreateButton(parent, name, null);

    private static MaskableProgress Bar(Transform parent, string name)
    {
        var original = Element(parent, name);
        // The bar is 400 wide, and a test works out the filler's width from that number, so
        // changing one means changing the other.
        original.Place(new System.Numerics.Vector2(0.5f), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(400f, 40f));
        var bar = original.GameObject.AddComponent<MaskableProgress>();
        bar.Original = original;
        bar.Filler = Element(original, "Fill");
        bar.Label = Label(original, "Label");
        return bar;
    }

    /// <summary>Builds inactive, so nothing wakes before its fields are set.</summary>
    private static GameObject Holder(Transform? parent, string name)
    {
        var holder = GameObject.Create<RectTransform>(name, parent);
        holder.SetActive(false);
        return holder;
    }

    /// <summary>
    /// Fields are set by hand, so each new field that DailyQuestItem needs has to be given an
    /// element here. The enabled and disabled looks are separate elements, and tests tell the state
    /// of a row by which of them is active.
    /// </summary>
    private static GameObject BuildDailyItem(Transform? parent)
    {
        var holder = Holder(parent, "DailyItem");
        var t = holder.Transform;
        var row = holder.AddComponent<DailyQuestItem>();
        row._description = Label(t, "Description");
        row._maskableProgress = Bar(t, "Progress");
        row._rewardLabel = Label(t, "Reward");
        row._claimButton = Button(t, "Claim");
        row._checkRoot = Element(t, "Check");
        row._disableProgress = Bar(t, "DisabledProgress");
        row._disableClaimButton = Element(t, "DisabledClaim");
        row._enableCoinIcon = Element(t, "Coin");
        row._disableCoinIcon = Element(t, "DisabledCoin");
        row._disableBackground = Element(t, "DisabledBackground");
        // Activation comes last because it is what wakes the row, and the row expects its fields
        // to be filled by then.
        holder.SetActive(true);
        return holder;
    }

    private static GameObject BuildAchievementItem(Transform? parent)
    {
        var holder = Holder(parent, "AchievementItem");
        var t = holder.Transform;
        var row = holder.AddComponent<AchievementItem>();
        row._description = Label(t, "Description");
        row._maskableProgress = Bar(t, "Progress");
        row._completeAchievementRoot = Element(t, "Complete");
        row._rewardLabel = Label(t, "Reward");
        row._claimButton = Button(t, "Claim");
        row._disabledClaimButton = Element(t, "DisabledClaim");
        row._disabledProgress = Bar(t, "DisabledProgress");
        row._disabledCoinIcon = Element(t, "DisabledCoin");
        row._disabledBackground = Element(t, "DisabledBackground");
        row._coinIcon = Element(t, "Coin");
        // As with the daily row, the holder is switched on only after the last field is set.
        holder.SetActive(true);
        return holder;
    }

    private static DailyQuestWindow BuildDailyWindow(Transform parent)
    {
        var holder = Holder(parent, "DailyQuestWindow");
        var t = holder.Transform;
        var window = holder.AddComponent<DailyQuestWindow>();
        window.Animator = Animator(holder);
        window.Root = Element(t, "Root");
        // The list, buttons, labels and reward panel hang under Root and not under the holder, so
        // that switching Root off hides them while the window component itself stays active.
        window._tasksRect = UiBuilder.CreateScrollView(window.Root, "Tasks");
        window._backButton = Button(window.Root, "Back");
        window._missionsResetButton = Button(window.Root, "Reset");
        window._timerLabel = Label(window.Root, "Timer");
        window._currentMoneyIcon = Element(window.Root, "Money");
        // The panel is a component of its own and gets its own inactive holder, so it too stays
        // asleep until its fields are set.
        var panelHolder = Holder(window.Root, "ExtraReward");
        var p = panelHolder.Transform;
        var panel = panelHolder.AddComponent<ExtraRewardContainer>();
        panel._claimExtraButton = Button(p, "Claim");
        panel._rewardValue = Label(p, "Value");
        panel._maskableProgress = Bar(p, "Progress");
        panel._disableProgress = Bar(p, "DisabledProgress");
        panel._checkMark = Element(p, "Check");
        panel._disableCoins = Element(p, "DisabledCoins");
        panel._enableCoins = Element(p, "Coins");
        panel._enableHeader = Element(p, "Header");
        panel._disableHeader = Element(p, "DisabledHeader");
        panel._rewardDisableValue = Label(p, "DisabledValue");
        panel._claimExtraDisableButton = Element(p, "DisabledClaim");
        panel._disableBackground = Element(p, "DisabledBackground");
        panelHolder.SetActive(true);
        window._extraRewardContainer = panel;
        // Root is switched off before the holder is switched on, so the window wakes in its closed
        // state and shows nothing until it is opened.
        window.Root.SetActive(false);
        holder.SetActive(true);
        return window;
    }

    private static AchievementsWindow BuildAchievementsWindow(Transform parent)
    {
        var holder = Holder(parent, "AchievementsWindow");
        var window = holder.AddComponent<AchievementsWindow>();
        window.Animator = Animator(holder);
        window.Root = Element(holder.Transform, "Root");
        window._achievementsRect = UiBuilder.CreateScrollView(window.Root, "Achievements");
        window._backButton = Button(window.Root, "Back");
        // Here too the window has to start closed, so Root goes off before the holder is
        // activated.
        window.Root.SetActive(false);
        holder.SetActive(true);
        return window;
    }

    /// <summary>
    /// The banner has no separate Root: its component, animator and labels share one holder, which
    /// is left active.
    /// </summary>
    private static QuestNotificationView BuildBanner(Transform parent)
    {
        var holder = Holder(parent, "QuestNotification");
        var t = holder.Transform;
        var banner = holder.AddComponent<QuestNotificationView>();
        banner._description = Label(t, "Description");
        banner._animator = Animator(holder);
        banner._header = Label(t, "Header");
        banner._dailyIcon = Element(t, "DailyIcon");
        banner._achievementIcon = Element(t, "AchievementIcon");
        holder.SetActive(true);
        return banner;
    }
}
