/*
 * Builds the quest windows, their rows and the notification banner in code, taking the pictures
 * and texts from the host's parts. Build registers factories for the two row kinds, then creates
 * both windows and the banner. Each builder follows one order: make an inactive holder, add the
 * component, create and assign its pieces, and activate the holder last, because the components
 * use those pieces in Awake. A window stays closed because its Root is inactive, while the banner
 * hides by a zero scale from its animator. The animators find their card by object path, so object
 * names and paths must change together.
 */
using System.Numerics;
using Gobble.Engine;
using Gobble.Engine.Animation;
using Gobble.Engine.Rendering;
using Gobble.Engine.Tweens;
using Gobble.Engine.Ui;

namespace TavrellCommon.Quest.Scripts.UI;

/// <summary>The quest module's scene objects made by <see cref="QuestWindowsLayout.Build"/>.</summary>
public sealed record QuestWindows(DailyQuestWindow Daily, AchievementsWindow Achievements, QuestNotificationView Banner);

/// <summary>
/// Lays out the quest module's windows, rows and banner from a host's <see cref="IQuestUiParts"/>: the daily window
/// and the achievements window as centred cards over a veil (they fit a portrait and a landscape canvas alike), and
/// the banner as a strip under the top edge, clear of the middle of the screen. Registers the row templates
/// "DailyItem" and "AchievementItem" in the resource store. Every window starts closed.
/// </summary>
public static class QuestWindowsLayout
{
    public const string DAILY_TITLE = "DAILY QUESTS";
    public const string ACHIEVEMENTS_TITLE = "ACHIEVEMENTS";
    public const string NEXT_SET = "NEW QUESTS IN";
    public const string EXTRA_HEADER = "COMPLETE EVERY QUEST";
    public const string EXTRA_CLAIMED = "BONUS CLAIMED";
    public const string CLAIM = "CLAIM";

    /// <summary>How long the banner stays up, its pop in and out included.</summary>
    public const float BANNER_SECONDS = 2.6f;

    /// <summary>
    /// Length of the windows' "Appear" clip; "Disappear" has its own, shorter time of 0.16 seconds.
    /// </summary>
    public const float WINDOW_OPEN_SECONDS = 0.22f;

    /// <summary>
    /// Equals the 980 wide card less the 50 unit inset on each side of its list, so a change to one
    /// calls for the other.
    /// </summary>
    public const float ROW_WIDTH = 880f;
    public const float ROW_HEIGHT = 230f;

    /// <summary>
    /// Seconds the banner takes to pop in, and again to shrink away. Twice this must stay below
    /// BANNER_SECONDS, or the two phases would overlap.
    /// </summary>
    private const float POP = 0.22f;

    /// <summary>
    /// Anchor points as shares of the parent, with y growing upwards. Place measures its offset
    /// from the named point to the same point of the element, so offsets from the top or right edge
    /// are negative to move inwards.
    /// </summary>
    private static readonly Vector2 Middle = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 TopRight = new(1f, 1f);
    private static readonly Vector2 BottomLeft = new(0f, 0f);
    private static readonly Vector2 BottomRight = new(1f, 0f);
    private static readonly Vector2 Left = new(0f, 0.5f);

    /// <param name="canvas">Where the windows go (a full-screen rectangle).</param>
    /// <param name="bannerTop">How far below the canvas's top edge the banner's top sits (room for the host's top bar).</param>
    /// <param name="bannerParent">Where the banner goes, when it must lie over more than the windows; by default with them.</param>
    public static QuestWindows Build(Transform canvas, IQuestUiParts parts, ResourceStore resources, float bannerTop = 300f, Transform? bannerParent = null)
    {
        // Rows are handed over as factories and not built here; each run of a factory makes a new
        // row from the same host parts.
        resources.RegisterTemplate("DailyItem", () => DailyRow(parts));
        resources.RegisterTemplate("AchievementItem", () => AchievementRow(parts));
        var daily = DailyWindow(canvas, parts);
        var achievements = AchievementsWindow(canvas, parts);
        // Built last, so when it shares the canvas with the windows it is the later sibling and
        // draws over them.
        var banner = Banner(bannerParent ?? canvas, parts, bannerTop);
        return new QuestWindows(daily, achievements, banner);
    }

    /// <summary>A bar of <paramref name="back"/> colour, masked, with a fill of <paramref name="fill"/> and a label over it.</summary>
    public static MaskableProgress Bar(Transform parent, string name, Sprite sprite, Color back, Color fill, Text label)
    {
        var original = UiBuilder.CreateImage(parent, name, sprite, back);
        // A progress past the target fills past the bar; the mask keeps it inside.
        original.GameObject.AddComponent<Mask>();
        var filler = UiBuilder.CreateImage(original.Transform, "Fill", sprite, fill);
        // Starts with no size at the left edge, so the bar looks empty until progress is drawn.
        filler.RectTransform.Place(Left, Vector2.Zero, new Vector2(0f, 0f));
        // The caller creates the label elsewhere, so it is moved in here. Doing so after the fill
        // exists makes it the later sibling, which keeps the text above the fill.
        label.Transform.SetParent(original.Transform, worldPositionStays: false);
        label.RectTransform.Stretch();
        var bar = original.GameObject.AddComponent<MaskableProgress>();
        bar.Original = original.RectTransform;
        bar.Filler = filler.RectTransform;
        bar.Label = label;
        return bar;
    }

    /// <summary>Builds inactive, so nothing wakes before its fields are set.</summary>
    private static GameObject Holder(Transform? parent, string name)
    {
        // Must be switched off before a component is added: a window's Awake reads _backButton at
        // once and would find it null. Callers activate the holder when the last field is
        // assigned.
        var holder = GameObject.Create<RectTransform>(name, parent);
        holder.SetActive(false);
        return holder;
    }

    /// <summary>
    /// Returns the component it was given, so a piece can be created, placed and assigned in one
    /// expression. The component must sit on a RectTransform, or the cast throws.
    /// </summary>
    private static T Placed<T>(T component, Vector2 anchor, Vector2 position, Vector2 size) where T : Component
    {
        ((RectTransform)component.Transform).Place(anchor, position, size);
        return component;
    }

    /// <summary>
    /// Makes a bare rectangle with no picture, for a spot that other code only needs as a position.
    /// </summary>
    private static RectTransform Element(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var element = UiBuilder.CreateRect(parent, name);
        element.Place(anchor, position, size);
        return element;
    }

    /// <summary>
    /// Keeps the sprite's proportions, so a host icon that is not square is not distorted by the
    /// square boxes used here.
    /// </summary>
    private static Image Icon(IQuestUiParts parts, Transform parent, string name, QuestIcon icon)
    {
        var image = UiBuilder.CreateImage(parent, name, parts.IconSprite(icon));
        image.PreserveAspect = true;
        return image;
    }

    /// <summary>The reward's icons of both looks, switching to a key for a reward in keys.</summary>
    private static QuestRewardIcons RewardIcons(GameObject owner, IQuestUiParts parts, params Image[] images)
    {
        // The images passed in are switched together by Show, so the open and the claimed look
        // agree on the currency.
        var icons = owner.AddComponent<QuestRewardIcons>();
        icons.images = images;
        icons.coin = parts.IconSprite(QuestIcon.Coin);
        icons.key = parts.IconSprite(QuestIcon.Key);
        return icons;
    }

    /// <summary>
    /// Row factory for a daily task: the shared pieces come from RowParts, and the check mark and
    /// reward icons are added on top. The 520 wide bar covers 36 to 556, clear of the claim button,
    /// which starts at 880 - 30 - 250 = 600.
    /// </summary>
    private static GameObject DailyRow(IQuestUiParts parts)
    {
        var (holder, t) = RowHolder("DailyItem");
        var row = holder.AddComponent<DailyQuestItem>();
        var r = RowParts(t, parts, progressWidth: 520f);
        row._disableBackground = r.Shade;
        row._description = r.Description;
        row._maskableProgress = r.Progress;
        row._disableProgress = r.DoneProgress;
        row._enableCoinIcon = r.Coin.Transform;
        row._disableCoinIcon = r.DoneCoin.Transform;
        row._rewardLabel = r.Reward;
        row._claimButton = r.Claim;
        row._disableClaimButton = r.WaitingClaim;
        // Sits where the claim button was: it covers 670 to 780 across the row, so its middle is
        // 725, the same as the button's (600 to 850).
        row._checkRoot = Placed(Icon(parts, t, "Check", QuestIcon.Check), BottomRight, new Vector2(-100f, 20f), new Vector2(110f, 110f)).Transform;
        row._rewardIcons = RewardIcons(holder, parts, r.Coin, r.DoneCoin);
        // Activation comes last, since the row's Awake subscribes to _claimButton.
        holder.SetActive(true);
        return holder;
    }

    /// <summary>
    /// Same steps as DailyRow, with a shorter bar to make room for the stage text. The shared
    /// pieces go into fields with slightly different names, which is why they are assigned one by
    /// one.
    /// </summary>
    private static GameObject AchievementRow(IQuestUiParts parts)
    {
        var (holder, t) = RowHolder("AchievementItem");
        var row = holder.AddComponent<AchievementItem>();
        var r = RowParts(t, parts, progressWidth: 370f);
        row._disabledBackground = r.Shade;
        row._description = r.Description;
        row._maskableProgress = r.Progress;
        row._disabledProgress = r.DoneProgress;
        row._coinIcon = r.Coin.Transform;
        row._disabledCoinIcon = r.DoneCoin.Transform;
        row._rewardLabel = r.Reward;
        row._claimButton = r.Claim;
        row._disabledClaimButton = r.WaitingClaim;
        row._completeAchievementRoot = Placed(Icon(parts, t, "Complete", QuestIcon.Achievement), BottomRight, new Vector2(-100f, 20f), new Vector2(120f, 120f)).Transform;
        // Fits between bar and button: the bar ends at 36 + 370 = 406, this box covers 414 to 590,
        // and the button starts at 600.
        row._stageLabel = Placed(parts.Text(t, "Stage", "", 28f, QuestTextKind.Soft, TextAnchor.MiddleCenter), BottomLeft, new Vector2(414f, 30f), new Vector2(176f, 58f));
        row._rewardIcons = RewardIcons(holder, parts, r.Coin, r.DoneCoin);
        holder.SetActive(true);
        return holder;
    }

    private static (GameObject Holder, RectTransform Transform) RowHolder(string name)
    {
        // Has no parent yet; the window that shows the row puts it under its list.
        var holder = Holder(null, name);
        var t = (RectTransform)holder.Transform;
        t.SizeDelta = new Vector2(ROW_WIDTH, ROW_HEIGHT);
        // Tells a layout group how tall the row should be; SizeDelta alone would not state a
        // preferred height.
        holder.AddComponent<LayoutElement>().PreferredHeight = ROW_HEIGHT;
        return (holder, t);
    }

    /// <summary>What a daily row and an achievement row share, in both looks (open and done), placed alike.</summary>
    private static QuestRowParts RowParts(RectTransform t, IQuestUiParts parts, float progressWidth)
    {
        // Creation order is drawing order here: background first, the claimed shade over it, then
        // texts, bars and buttons. Creating the shade later would cover them.
        parts.Panel(t, "Background", QuestPanelKind.Row).RectTransform.Stretch();
        var shade = parts.Panel(t, "DisabledBackground", QuestPanelKind.RowDone);
        shade.RectTransform.Stretch();
        var description = Placed(parts.Text(t, "Description", "", 44f, QuestTextKind.Body, TextAnchor.MiddleLeft), TopLeft, new Vector2(36f, -16f), new Vector2(560f, 96f));
        var progress = Placed(parts.Bar(t, "Progress", done: false), BottomLeft, new Vector2(36f, 30f), new Vector2(progressWidth, 58f));
        // Shares the place and size of the open bar. The row shows one of the two, so switching
        // looks does not move anything; the coins and the claim buttons are paired in the same
        // way.
        var doneProgress = Placed(parts.Bar(t, "DisabledProgress", done: true), BottomLeft, new Vector2(36f, 30f), new Vector2(progressWidth, 58f));
        // Covers 620 to 690 across the row, just left of the reward text, which covers 700 to 850.
        var coin = Placed(Icon(parts, t, "Coin", QuestIcon.Coin), TopRight, new Vector2(-190f, -24f), new Vector2(70f, 70f));
        var doneCoin = Placed(Icon(parts, t, "DisabledCoin", QuestIcon.Coin), TopRight, new Vector2(-190f, -24f), new Vector2(70f, 70f));
        // Half transparent, so the claimed look reads as spent while the sprite stays the same.
        doneCoin.Color = doneCoin.Color.WithAlpha(0.5f);
        var reward = Placed(parts.Text(t, "Reward", "", 50f, QuestTextKind.Title, TextAnchor.MiddleLeft), TopRight, new Vector2(-30f, -24f), new Vector2(150f, 70f));
        var claim = Placed(parts.Button(t, "Claim", CLAIM, QuestButtonKind.Claim), BottomRight, new Vector2(-30f, 24f), new Vector2(250f, 100f));
        // Kept as a plain Transform because the rows only show or hide it and never listen for its
        // press.
        var waiting = Placed(parts.Button(t, "DisabledClaim", CLAIM, QuestButtonKind.Waiting), BottomRight, new Vector2(-30f, 24f), new Vector2(250f, 100f)).Transform;
        return new QuestRowParts(shade.Transform, description, progress, doneProgress, coin, doneCoin, reward, claim, waiting);
    }

    /// <summary>
    /// Carries the shared pieces from RowParts to the two row factories, which assign them to their
    /// own components.
    /// </summary>
    private readonly record struct QuestRowParts(
        Transform Shade, Text Description, MaskableProgress Progress, MaskableProgress DoneProgress, Image Coin, Image DoneCoin, Text Reward, Button Claim,
        Transform WaitingClaim);

    /// <summary>
    /// Builds the daily window from top to bottom: title and close button, countdown line, task
    /// list, extra-reward panel. The holder stays active for the window's lifetime, and opening or
    /// closing it switches Root.
    /// </summary>
    private static DailyQuestWindow DailyWindow(Transform canvas, IQuestUiParts parts)
    {
        var holder = Holder(canvas, "DailyQuestWindow");
        ((RectTransform)holder.Transform).Stretch();
        var window = holder.AddComponent<DailyQuestWindow>();
        var root = parts.Veil(holder.Transform, "Root");
        window.Root = root;
        var card = Placed(parts.Panel(root, "Card", QuestPanelKind.Card), Middle, Vector2.Zero, new Vector2(980f, 1560f)).Transform;
        // The path must match the names given to the veil and the card above, seen from the holder
        // that carries the animator.
        window.Animator = WindowAnimator(holder, "Root/Card");
        Placed(parts.Text(card, "Title", DAILY_TITLE, 76f, QuestTextKind.Title), Top, new Vector2(0f, -50f), new Vector2(700f, 110f));
        window._backButton = Placed(parts.Button(card, "Back", "X", QuestButtonKind.Close), TopRight, new Vector2(-30f, -30f), new Vector2(120f, 120f));
        // The countdown line is centred on the card: the clock ends at -220, where the caption
        // starts. Its lower edge is 175 + 60 = 235 below the card's top, just above the list at
        // 250.
        Placed(Icon(parts, card, "Clock", QuestIcon.Clock), Top, new Vector2(-250f, -175f), new Vector2(60f, 60f));
        Placed(parts.Text(card, "NextSet", NEXT_SET, 40f, QuestTextKind.Soft, TextAnchor.MiddleLeft), Top, new Vector2(-30f, -175f), new Vector2(380f, 60f));
        window._timerLabel = Placed(parts.Text(card, "Timer", "", 44f, QuestTextKind.Title, TextAnchor.MiddleLeft), Top, new Vector2(250f, -175f), new Vector2(220f, 60f));
        // An invisible marker; the window passes it to the extra-reward claim command as the icon
        // position.
        window._currentMoneyIcon = Element(card, "Money", TopLeft, new Vector2(60f, -60f), new Vector2(80f, 80f));
        // No control asks for a new set before its time; the reset button stays out of sight.
        window._missionsResetButton = parts.Button(card, "Reset", "", QuestButtonKind.Close);
        window._missionsResetButton.GameObject.SetActive(false);
        // The insets leave 1560 - 480 - 250 = 830 units of height. Three rows with their gaps need
        // 3 * 230 + 2 * 20 = 730, while four need 980 and have to scroll.
        var tasks = UiBuilder.CreateScrollView(card, "Tasks", spacing: 20f);
        ((RectTransform)tasks.Transform).Stretch(50f, 480f, 50f, 250f);
        window._tasksRect = tasks;
        // Has to be assigned before the holder is activated, because the window's Awake subscribes
        // to the panel's event.
        window._extraRewardContainer = ExtraPanel(card, parts);
        // Root is closed before the holder is activated, so the window can wake and connect its
        // buttons without appearing.
        root.GameObject.SetActive(false);
        holder.SetActive(true);
        return window;
    }

    private static ExtraRewardContainer ExtraPanel(Transform card, IQuestUiParts parts)
    {
        var holder = Holder(card, "ExtraReward");
        var t = (RectTransform)holder.Transform;
        // Reaches 50 + 400 = 450 above the card's lower edge, which leaves 30 units below the
        // list's inset of 480. A taller panel needs a larger inset there.
        t.Place(Bottom, new Vector2(0f, 50f), new Vector2(ROW_WIDTH, 400f));
        var panel = holder.AddComponent<ExtraRewardContainer>();
        parts.Panel(t, "Background", QuestPanelKind.Row).RectTransform.Stretch();
        var shade = parts.Panel(t, "DisabledBackground", QuestPanelKind.RowDone);
        shade.RectTransform.Stretch();
        panel._disableBackground = shade.Transform;
        // Both headers occupy the same box with different texts, and SetState shows one of them.
        panel._enableHeader = Placed(parts.Text(t, "Header", EXTRA_HEADER, 50f, QuestTextKind.Title), Top, new Vector2(0f, -30f), new Vector2(800f, 80f)).Transform;
        panel._disableHeader = Placed(parts.Text(t, "DisabledHeader", EXTRA_CLAIMED, 50f, QuestTextKind.Soft), Top, new Vector2(0f, -30f), new Vector2(800f, 80f)).Transform;
        var coins = Placed(Icon(parts, t, "Coins", QuestIcon.Coin), Middle, new Vector2(-70f, 20f), new Vector2(110f, 110f));
        var disabledCoins = Placed(Icon(parts, t, "DisabledCoins", QuestIcon.Coin), Middle, new Vector2(-70f, 20f), new Vector2(110f, 110f));
        disabledCoins.Color = disabledCoins.Color.WithAlpha(0.5f);
        panel._enableCoins = coins.Transform;
        panel._disableCoins = disabledCoins.Transform;
        panel._rewardValue = Placed(parts.Text(t, "Value", "", 70f, QuestTextKind.Title, TextAnchor.MiddleLeft), Middle, new Vector2(80f, 20f), new Vector2(200f, 100f));
        panel._rewardDisableValue = Placed(parts.Text(t, "DisabledValue", "", 70f, QuestTextKind.Soft, TextAnchor.MiddleLeft), Middle, new Vector2(80f, 20f), new Vector2(200f, 100f));
        panel._maskableProgress = Placed(parts.Bar(t, "Progress", done: false), BottomLeft, new Vector2(40f, 40f), new Vector2(520f, 64f));
        panel._disableProgress = Placed(parts.Bar(t, "DisabledProgress", done: true), BottomLeft, new Vector2(40f, 40f), new Vector2(520f, 64f));
        panel._claimExtraButton = Placed(parts.Button(t, "Claim", CLAIM, QuestButtonKind.Claim), BottomRight, new Vector2(-40f, 30f), new Vector2(250f, 100f));
        panel._claimExtraDisableButton = Placed(parts.Button(t, "DisabledClaim", CLAIM, QuestButtonKind.Waiting), BottomRight, new Vector2(-40f, 30f), new Vector2(250f, 100f)).Transform;
        // Centred on the claim button it replaces: both have their middle 165 units from the
        // panel's right edge.
        panel._checkMark = Placed(Icon(parts, t, "Check", QuestIcon.Check), BottomRight, new Vector2(-110f, 26f), new Vector2(110f, 110f)).Transform;
        // Gets both coin images, so a reward in keys changes the open and the claimed look alike.
        panel._rewardIcons = RewardIcons(holder, parts, coins, disabledCoins);
        holder.SetActive(true);
        return panel;
    }

    /// <summary>
    /// The method shares its name with the window type. In the return type and the type argument
    /// the name still means the type, while a plain call such as the one in Build means this
    /// method.
    /// </summary>
    private static AchievementsWindow AchievementsWindow(Transform canvas, IQuestUiParts parts)
    {
        var holder = Holder(canvas, "AchievementsWindow");
        ((RectTransform)holder.Transform).Stretch();
        var window = holder.AddComponent<AchievementsWindow>();
        var root = parts.Veil(holder.Transform, "Root");
        window.Root = root;
        var card = Placed(parts.Panel(root, "Card", QuestPanelKind.Card), Middle, Vector2.Zero, new Vector2(980f, 1560f)).Transform;
        window.Animator = WindowAnimator(holder, "Root/Card");
        Placed(parts.Text(card, "Title", ACHIEVEMENTS_TITLE, 76f, QuestTextKind.Title), Top, new Vector2(0f, -50f), new Vector2(700f, 110f));
        window._backButton = Placed(parts.Button(card, "Back", "X", QuestButtonKind.Close), TopRight, new Vector2(-30f, -30f), new Vector2(120f, 120f));
        // With no panel below it, the list runs down to 50 units above the card's edge, giving
        // 1560 - 50 - 190 = 1320 units of height for rows.
        var list = UiBuilder.CreateScrollView(card, "Achievements", spacing: 20f);
        ((RectTransform)list.Transform).Stretch(50f, 50f, 50f, 190f);
        window._achievementsRect = list;
        root.GameObject.SetActive(false);
        holder.SetActive(true);
        return window;
    }

    /// <summary>
    /// Unlike the windows, the banner has no Root to switch off. Its object stays active and the
    /// animator's "Empty" state keeps the card at zero scale.
    /// </summary>
    private static QuestNotificationView Banner(Transform canvas, IQuestUiParts parts, float top)
    {
        var holder = Holder(canvas, "QuestNotification");
        ((RectTransform)holder.Transform).Place(Top, new Vector2(0f, -top), new Vector2(900f, 200f));
        var banner = holder.AddComponent<QuestNotificationView>();
        var card = parts.Panel(holder.Transform, "Card", QuestPanelKind.Banner);
        card.RectTransform.Stretch();
        // Set here whatever the host's panel chose, so the strip does not catch presses meant for
        // what lies under it.
        card.RaycastTarget = false;
        var t = card.Transform;
        // Both icons share one place; the view's Show turns on the one that fits the notification
        // type.
        banner._dailyIcon = Placed(Icon(parts, t, "DailyIcon", QuestIcon.Daily), Left, new Vector2(30f, 0f), new Vector2(130f, 130f)).Transform;
        banner._achievementIcon = Placed(Icon(parts, t, "AchievementIcon", QuestIcon.Achievement), Left, new Vector2(30f, 0f), new Vector2(130f, 130f)).Transform;
        banner._header = Placed(parts.Text(t, "Header", "", 48f, QuestTextKind.Title, TextAnchor.MiddleLeft), TopLeft, new Vector2(190f, -26f), new Vector2(680f, 70f));
        banner._description = Placed(parts.Text(t, "Description", "", 40f, QuestTextKind.Body, TextAnchor.MiddleLeft), BottomLeft, new Vector2(190f, 30f), new Vector2(680f, 80f));
        banner._animator = BannerAnimator(holder);
        holder.SetActive(true);
        return banner;
    }

    /// <summary>"Appear" pops the card in, "Disappear" shrinks it; "Empty" leaves it as it is.</summary>
    private static Animator WindowAnimator(GameObject holder, string card)
    {
        // The clips receive their time as a share from 0 to 1. OutBack rises above 1 before it
        // settles, and LerpUnclamped lets that through: an eased value of 1.1 gives a scale of
        // 0.85 + 0.15 * 1.1 = 1.015. A clamped Lerp would flatten the bounce.
        var controller = new AnimatorController(holder.Name)
            .AddClip(new ProceduralClip("Appear", WINDOW_OPEN_SECONDS, (pose, t) => pose.SetLocalScale(card, new Vector3(MathUtil.LerpUnclamped(0.85f, 1f, EaseFunctions.Evaluate(Ease.OutBack, t)))), loop: false))
            .AddClip(new ProceduralClip("Disappear", 0.16f, (pose, t) => pose.SetLocalScale(card, new Vector3(MathUtil.Lerp(1f, 0.85f, t))), loop: false))
            .AddClip(new ProceduralClip("Empty", 1f, (_, _) => { }));
        // State names must equal the clip names and the strings BaseWindow plays. Closing waits
        // for "Disappear" to finish before it switches Root off.
        controller.AddState("Empty");
        controller.AddState("Appear");
        controller.AddState("Disappear");
        // Keeps the window from playing an opening before Show asks for one.
        controller.DefaultState = "Empty";
        var animator = holder.AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    /// <summary>"Appear" pops the banner in, holds it and shrinks it away; "Empty" keeps it out of sight.</summary>
    private static Animator BannerAnimator(GameObject holder)
    {
        // Turns the pop time into a share of the whole clip: 0.22 / 2.6 is about 0.085.
        var pop = POP / BANNER_SECONDS;
        var controller = new AnimatorController(holder.Name)
            .AddClip(new ProceduralClip("Appear", BANNER_SECONDS, (pose, t) =>
            {
                // Three phases: pop in up to 0.085, full size for about 2.16 seconds, then shrink
                // from 0.915 on. At t = 0.95 the shrink is about 41 percent done, so the scale is
                // about 0.59.
                var scale = t < pop ? EaseFunctions.Evaluate(Ease.OutBack, t / pop) : t > 1f - pop ? MathUtil.Lerp(1f, 0f, (t - (1f - pop)) / pop) : 1f;
                pose.SetLocalScale("Card", new Vector3(scale));
            }, loop: false))
            .AddClip(new ProceduralClip("Empty", 1f, (pose, _) => pose.SetLocalScale("Card", Vector3.Zero)));
        controller.AddState("Empty");
        controller.AddState("Appear");
        // Without this default the card would stand at full size before the first notification.
        controller.DefaultState = "Empty";
        var animator = holder.AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }
}

/// <summary>The icons of a reward in both looks of a row, showing a coin or a key by the reward's currency.</summary>
public sealed class QuestRewardIcons : Component
{
    /// <summary>
    /// Empty by default, so Show has nothing to change until the layout assigns the images.
    /// </summary>
    public Image[] images = [];
    public Sprite? coin;
    public Sprite? key;

    public void Show(string currency)
    {
        // Any currency other than keys shows the coin.
        var sprite = QuestIconArt.OfCurrency(currency) == QuestIcon.Key ? key : coin;
        // With no sprite set for this currency the images keep what they show now, rather than
        // turning blank.
        if (sprite == null) return;
        foreach (var image in images) image.Sprite = sprite;
    }
}
