using System.Globalization;
using System.Numerics;
using Gobble.Engine;
using Gobble.Engine.Ui;

namespace Gobble.GameUi;

/// <summary>The main screen's way into the game around the levels: the shop, the daily quests and the achievements.</summary>
public sealed class MainScreenMetaView : Component
{
    public Button shopButton = null!;
    public Button questsButton = null!;
    public Button achievementsButton = null!;
    public GameObject questsBadge = null!;
    public Text questsBadgeText = null!;
    public GameObject achievementsBadge = null!;
    public Text achievementsBadgeText = null!;

    public event Action ShopButtonClick = delegate { };

    public event Action QuestsButtonClick = delegate { };

    public event Action AchievementsButtonClick = delegate { };

    /// <summary>The main screen is shown (the view's object became active).</summary>
    public event Action Shown = delegate { };

    /// <summary>Asked while the view is shown: how many daily tasks and achievement stages can be claimed.</summary>
    public Func<(int Daily, int Achievements)>? Claimable { get; set; }

    private float _sinceBadges;

    /// <summary>Shows on each button how many rewards wait there.</summary>
    public void DrawBadges(int daily, int achievements)
    {
        questsBadge.SetActive(daily > 0);
        questsBadgeText.Value = daily.ToString(CultureInfo.InvariantCulture);
        achievementsBadge.SetActive(achievements > 0);
        achievementsBadgeText.Value = achievements.ToString(CultureInfo.InvariantCulture);
    }

    protected override void Awake()
    {
        shopButton.OnClick.AddListener(OnShop);
        questsButton.OnClick.AddListener(OnQuests);
        achievementsButton.OnClick.AddListener(OnAchievements);
    }

    protected override void OnDestroy()
    {
        shopButton.OnClick.RemoveListener(OnShop);
        questsButton.OnClick.RemoveListener(OnQuests);
        achievementsButton.OnClick.RemoveListener(OnAchievements);
    }

    protected override void OnEnable()
    {
        RedrawBadges();
        Shown();
    }

    // Claims and new sets change the counts while the screen shows; twice a second is soon enough.
    protected override void Update()
    {
        _sinceBadges += Time.DeltaTime;
        if (_sinceBadges >= 0.5f) RedrawBadges();
    }

    private void RedrawBadges()
    {
        _sinceBadges = 0f;
        if (Claimable == null) return;
        var (daily, achievements) = Claimable();
        DrawBadges(daily, achievements);
    }

    private void OnShop() => ShopButtonClick();

    private void OnQuests() => QuestsButtonClick();

    private void OnAchievements() => AchievementsButtonClick();
}

/// <summary>The three buttons along the main screen's bottom edge, under the drag hint.</summary>
public static class MainScreenMetaLayout
{
    public const string SHOP = "SHOP";
    public const string QUESTS = "QUESTS";
    public const string AWARDS = "AWARDS";

    private const float LABEL_SIZE = 42f;

    private static readonly Vector2 Bottom = new(0.5f, 0f);

    public static MainScreenMetaView Build(GameUiKit kit, Transform root)
    {
        // A row along the bottom edge in a tall window; in a wide one a column on the right, beside the floor (the
        // settings panel opens on the left).
        var holder = UiBuilder.CreateRect(root, "Meta");
        var right = new Vector2(1f, 0.5f);
        GameUiKit.Adapt(root, holder, Placement.At(Bottom, new Vector2(0f, 50f), new Vector2(1020f, 150f)),
            Placement.At(right, right, new Vector2(-48f, -40f), new Vector2(340f, 520f)));
        holder.GameObject.SetActive(false);
        var view = holder.GameObject.AddComponent<MainScreenMetaView>();
        var size = new Vector2(340f, 150f);
        view.shopButton = kit.Button(holder, "Shop", GameUiPalette.Orange, SHOP, GameUiArt.SHOP, new Vector2(0f, 0.5f), new Vector2(0f, 0f), new Vector2(320f, 150f));
        view.questsButton = kit.Button(holder, "Quests", GameUiPalette.Sky, QUESTS, GameUiArt.QUESTS, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        view.achievementsButton = kit.Button(holder, "Achievements", GameUiPalette.Plum, AWARDS, GameUiArt.TROPHY, new Vector2(1f, 0.5f), Vector2.Zero, size);
        var rows = new[] { (view.shopButton, 0f, 1f), (view.questsButton, 0.5f, 0.5f), (view.achievementsButton, 1f, 0f) };
        foreach (var (button, across, down) in rows)
        {
            GameUiKit.Adapt(root, button.RectTransform(), Placement.At(new Vector2(across, 0.5f), Vector2.Zero, button.RectTransform().SizeDelta),
                Placement.At(new Vector2(0.5f, down), Vector2.Zero, size));
        }
        foreach (var button in new[] { view.shopButton, view.questsButton, view.achievementsButton })
            button.Transform.Find("LabelHolder/Label")!.GameObject.GetComponent<Text>()!.FontSize = LABEL_SIZE;
        (view.questsBadge, view.questsBadgeText) = Badge(kit, view.questsButton.Transform);
        (view.achievementsBadge, view.achievementsBadgeText) = Badge(kit, view.achievementsButton.Transform);
        holder.GameObject.SetActive(true);
        return view;
    }

    private static (GameObject, Text) Badge(GameUiKit kit, Transform button)
    {
        var badge = UiBuilder.CreateImage(button, "Badge", kit.Sprite(GameUiArt.CIRCLE), GameUiPalette.Pink);
        badge.RectTransform.Set(Vector2.One, Vector2.One, new Vector2(0.5f), new Vector2(-16f, -14f), new Vector2(70f, 70f));
        var count = UiBuilder.CreateText(badge.Transform, "Count", "0", 40f, TextAnchor.MiddleCenter, Color.White, FontStyle.Bold);
        count.RectTransform.Stretch(0f, 0f, 0f, 2f);
        badge.GameObject.SetActive(false);
        return (badge.GameObject, count);
    }
}
