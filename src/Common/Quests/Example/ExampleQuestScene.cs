/*
 * Assembles a runnable quest sample in code, from widgets to configuration. Build creates the
 * canvas and the controller's widgets, adds the quest windows to the same canvas, and finally
 * attaches a scene context whose installers supply what the controller and the quest services have
 * injected. Settings makes the configuration objects in memory, using Task and Reward to turn
 * short argument lists into staged records. Nothing is kept between calls: each Build makes new
 * objects and a new configuration.
 */
using System.Numerics;
using Gobble.Engine;
using Gobble.Engine.DI;
using Gobble.Engine.Rendering;
using Gobble.Engine.Ui;
using TavrellCommon.Quest.Scripts.Configs;
using TavrellCommon.Quest.Scripts.Installers;
using TavrellCommon.Quest.Scripts.UI;
using TavrellCommon.SaveSystem;
using TavrellCommon.UserProfile.Scripts.Currencies;

namespace TavrellCommon.Quest.Scripts.Example;

/// <summary>
/// Builds the quest example scene: the sample controller's buttons and coin count, the module's windows and banner in
/// the plain look, and a scope with the module and the example's configuration. The application scope must have
/// registered the user profile's records.
/// </summary>
public static class ExampleQuestScene
{
    public const string ACHIEVEMENTS = "Achievements";
    public const string DAILY_QUESTS = "Daily Quests";
    public const string PLUS = "+";

    public static void Build(Scene scene, DataContainer dataContainer)
    {
        var canvas = UiBuilder.CreateCanvas(scene, "ExampleCanvas");
        var root = UiBuilder.CreatePanel(canvas.Transform, "Example");
        var ink = new Color(0.15f, 0.16f, 0.2f, 1f);
        UiBuilder.CreateImage(root, "Background", null, new Color(0.93f, 0.95f, 0.98f, 1f)).RectTransform.Stretch();
        var holder = GameObject.Create<RectTransform>(nameof(ExampleQuestContoller), root);
        // The controller's Awake uses its button fields, so the holder stays inactive until all of
        // them are assigned and is switched on only after the last one.
        holder.SetActive(false);
        ((RectTransform)holder.Transform).Stretch();
        var controller = holder.AddComponent<ExampleQuestContoller>();
        var middle = new Vector2(0.5f, 0.5f);
        // The zero is only initial text; the controller's Start replaces it with the real balance.
        controller.coinsText = UiBuilder.CreateText(holder.Transform, "Coins", ExampleQuestContoller.COINS_PREFIX + "0", 80f, TextAnchor.MiddleCenter, ink, FontStyle.Bold);
        controller.coinsText.RectTransform.Place(middle, new Vector2(0f, 520f), new Vector2(900f, 130f));
        // One white shape serves all four buttons, and each passes its own colour: blue for those
        // that open windows, gold for the pluses.
        var shape = UiSprites.RoundedRect(28f, Color.White, name: "example-button");
        var blue = new Color(0.55f, 0.78f, 1f, 1f);
        var gold = new Color(1f, 0.76f, 0.16f, 1f);
        controller.achievementsButton = Button(holder.Transform, "Achievements", ACHIEVEMENTS, shape, blue, ink, new Vector2(0f, 280f), 640f);
        controller.dailyQuestsButton = Button(holder.Transform, "DailyQuests", DAILY_QUESTS, shape, blue, ink, new Vector2(0f, 80f), 640f);
        // The caption is taken from the enum member by nameof, so renaming the event type renames
        // the caption with it.
        Caption(holder.Transform, "TestTypeCaption", nameof(EventType.TestType), ink, new Vector2(-110f, -140f));
        controller.testTypeButton = Button(holder.Transform, "TestType", PLUS, shape, gold, ink, new Vector2(230f, -140f), 160f);
        Caption(holder.Transform, "TestType1Caption", nameof(EventType.TestType1), ink, new Vector2(-110f, -340f));
        controller.testType1Button = Button(holder.Transform, "TestType1", PLUS, shape, gold, ink, new Vector2(230f, -340f), 160f);
        holder.SetActive(true);

        // Parented to the canvas, not to the example's panel, and added after it, so the windows
        // come later in the canvas's child order.
        QuestWindowsLayout.Build(canvas.Transform, new PlainQuestUiParts(), scene.Runtime.Resources);

        var context = new GameObject("Context", scene).AddComponent<SceneContext>();
        // Binds the two configurations that the quest module's services take from the scope; its
        // installer throws when either reference is unset.
        context.Installers.Add(Settings());
        context.Installers.Add(new QuestModuleInstaller(dataContainer, scene));
    }

    /// <summary>
    /// The example's configuration: two tasks of <see cref="EventType.TestType"/> and one of
    /// <see cref="EventType.TestType1"/> a set, a new set every five minutes; an achievement in stages for each type and
    /// one for completing achievements.
    /// </summary>
    public static QuestSettingsInstaller Settings()
    {
        // Task ids must differ across both categories, since the lookup by id returns the first
        // match and the saved set is keyed by id. Each task has a single target because completion
        // is judged against stage 0 alone. Claiming the extra reward moves the rotation on: 100
        // coins, 3 keys, 200 coins, then 100 coins again.
        var daily = new DailyQuestsConfig
        {
            Name = nameof(DailyQuestsConfig),
            RefreshInterval = 300,
            Categories =
            [
                new CategoryData
                {
                    // Each set takes two of these three candidates; weights 3, 2 and 2 favour the
                    // task with the lowest target.
                    Size = 2,
                    Items =
                    [
                        new CategoryItemData { Weight = 3, TaskData = Task(1, EventType.TestType, "Press the first plus {0} times", [3], 20) },
                        new CategoryItemData { Weight = 2, TaskData = Task(2, EventType.TestType, "Press the first plus {0} times", [6], 40) },
                        new CategoryItemData { Weight = 2, TaskData = Task(3, EventType.TestType, "Press the first plus {0} times", [10], 60) },
                    ],
                },
                new CategoryData
                {
                    Size = 1,
                    Items =
                    [
                        new CategoryItemData { Weight = 2, TaskData = Task(4, EventType.TestType1, "Press the second plus {0} times", [2], 1, Currencies.KEYS) },
                        new CategoryItemData { Weight = 2, TaskData = Task(5, EventType.TestType1, "Press the second plus {0} times", [4], 2, Currencies.KEYS) },
                    ],
                },
            ],
            ExtraReward = [Reward(100), Reward(3, Currencies.KEYS), Reward(200)],
        };
        // Ids 1 to 3 also occur among the daily tasks without clashing, because achievements and
        // daily quests are looked up in separate configurations and saved in separate maps. The
        // third task counts events the module raises itself, so no button reports it directly.
        var achievements = new AchievementsConfig
        {
            Name = nameof(AchievementsConfig),
            TasksData =
            [
                Task(1, EventType.TestType, "Press the first plus {0} times", [5, 15, 30], 50),
                Task(2, EventType.TestType1, "Press the second plus {0} times", [3, 10], 2, Currencies.KEYS),
                Task(3, EventType.CompleteAchievement, "Complete {0} achievement", [1], 100),
            ],
        };
        return new QuestSettingsInstaller { achievementsConfig = achievements, dailyQuestsConfig = daily };
    }

    /// <summary>
    /// Makes one stage per target, mapping both arrays from the same list so that conditions and
    /// rewards stay index-aligned. The reward grows with the stage: targets 5, 15 and 30 with a
    /// reward of 50 pay 50, 100 and 150 coins. Rewrite keeps its default of false, so reported
    /// amounts add to the progress.
    /// </summary>
    private static TaskData Task(int id, EventType type, string description, int[] targets, int reward, string currency = Currencies.COINS) => new()
    {
        Id = id,
        MetaData = new MetaData { Name = type.ToString(), Description = description },
        TriggerData = new TriggerData { EventType = type },
        ConditionData = targets.Select(t => new ConditionData { Value = t }).ToArray(),
        RewardData = targets.Select((_, stage) => Reward(reward * (stage + 1), currency)).ToArray(),
    };

    /// <summary>
    /// The type is the wallet key to be paid; coins are the default, so only rewards in keys have
    /// to name their currency.
    /// </summary>
    private static RewardData Reward(int amount, string currency = Currencies.COINS) => new() { Type = currency, Amount = amount };

    /// <summary>
    /// The height is fixed at 160, so the plus buttons, given a width of 160, come out square.
    /// </summary>
    private static Button Button(Transform parent, string name, string label, Sprite shape, Color color, Color ink, Vector2 position, float width)
    {
        var button = UiBuilder.CreateButton(parent, name, shape, color, label, 60f, ink);
        ((RectTransform)button.Transform).Place(new Vector2(0.5f, 0.5f), position, new Vector2(width, 160f));
        return button;
    }

    /// <summary>
    /// Right alignment in a box of fixed width makes both captions end at the same edge, whatever
    /// their length.
    /// </summary>
    private static void Caption(Transform parent, string name, string text, Color ink, Vector2 position) =>
        UiBuilder.CreateText(parent, name, text, 56f, TextAnchor.MiddleRight, ink)
            .RectTransform.Place(new Vector2(0.5f, 0.5f), position, new Vector2(460f, 120f));
}
