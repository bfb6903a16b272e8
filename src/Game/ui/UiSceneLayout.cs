/*
 * Creates the UI's object tree and wires it to the views. Build makes the canvas and one shared
 * kit, then calls a method per window; each creates its widgets, adds the view component and
 * assigns the widgets to the view's public fields, after which Build switches the window off where
 * needed. The controller and the debug panel come last, under the scene root instead of the
 * canvas. Widgets the bot may press carry an AutoplayButton naming the action. Two small
 * components at the end do per-frame work: a delayed press and a steady turn.
 */
using System.Numerics;
using Gobble.Autoplay;
using Gobble.Content;
using Gobble.Engine;
using Gobble.Engine.Ui;
using Gobble.Platform.Debug;
using UI.Windows.AppUpdateWindow;

namespace Gobble.GameUi;

/// <summary>
/// The UI scene's authored content, built in code: the HUD (level bar), the five windows with their widgets, the
/// start-up component and the debug panel. Every window view but the main screen's starts inactive. Layouts are
/// anchored to the window's edges and centre, so they hold from 540 × 960 to 1080 × 1920 and in a landscape window.
/// </summary>
public static class UiSceneLayout
{
    public const string CANVAS_NAME = "GameUi";

    /// <summary>Under the loading screen's canvas, which still covers the game for a moment after this scene loads.</summary>
    public const int SORTING_ORDER = -1;

    public const string CLAIM = "CLAIM";
    public const string RESTART = "RESTART";
    public const string CONTINUE = "CONTINUE";
    public const string TAP_TO_RESTART = "TAP TO RESTART";
    public const string UPDATE = "UPDATE";
    public const string UPDATE_TITLE = "NEW VERSION!";
    public const string UPDATE_TEXT = "A fresh version of the game is out.\nUpdate to keep playing.";
    public const string HINT = "HOLD AND DRAG TO EAT";

    /// <summary>
    /// Anchors are fractions of the parent's rectangle with y counted upwards, so 1 is the top edge
    /// and offsets down from it are negative.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Middle = new(0.5f, 0.5f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);

    // The reward card's place from the middle of the window.
    private static readonly Vector2 RewardOffset = new(0f, -190f);

    /// <param name="autoplay">The bot plays: the update prompt gets a close button it can press.</param>
    public static Canvas Build(Scene scene, Transform root, bool autoplay)
    {
        var kit = new GameUiKit(GameUiArt.Atlas(scene.Runtime.Resources));
        var canvas = UiBuilder.CreateCanvas(scene, CANVAS_NAME, SORTING_ORDER);
        // The canvas takes its place relative to the root instead of keeping its former world
        // position.
        canvas.Transform.SetParent(root, worldPositionStays: false);

        // Made before the windows' panel, so the HUD comes first among the canvas's children.
        BuildHud(kit, canvas.Transform);
        var windows = UiBuilder.CreatePanel(canvas.Transform, "Windows");
        BuildMainScreen(kit, windows);
        // The builder returns the view with its fields already filled, and the window is switched
        // off only after that.
        BuildGameScreen(kit, windows).GameObject.SetActive(false);
        BuildVictory(kit, canvas, windows).GameObject.SetActive(false);
        BuildRestart(kit, windows).GameObject.SetActive(false);
        BuildAppUpdate(kit, windows, autoplay).GameObject.SetActive(false);

        // Created once all the views exist and are wired. Both helpers sit beside the canvas, so
        // hiding the canvas object would not switch them off.
        new GameObject(nameof(Core.Scenes.UiSceneController), root).AddComponent<Core.Scenes.UiSceneController>();
        new GameObject(nameof(DebugOptionsPanel), root).AddComponent<DebugOptionsPanel>().options = SROptions.Current;
        return canvas;
    }

    // The level bar over the play area: the current level's badge, the eaten share, the next level's badge.
    private static void BuildHud(GameUiKit kit, Transform canvas)
    {
        var hud = UiBuilder.CreatePanel(canvas, nameof(HudView));
        hud.GameObject.AddComponent<HudView>();

        var bar = UiBuilder.CreateImage(hud, "LevelBar", kit.Sprite(GameUiArt.CARD), GameUiPalette.Cream);
        bar.RectTransform.Place(Top, new Vector2(0f, -130f), new Vector2(600f, 84f));
        var view = bar.GameObject.AddComponent<LevelBarView>();
        var track = UiBuilder.CreateImage(bar.Transform, "Track", kit.Sprite(GameUiArt.PILL), GameUiPalette.CreamShade);
        // The side insets keep the track clear of the badges. Each badge is 124 wide and centred
        // on an end of the bar, so it reaches 62 inwards; an inset of 78 leaves a gap of 16.
        track.RectTransform.Stretch(78f, 18f, 78f, 18f);
        var fill = UiBuilder.CreateImage(track.Transform, "Fill", kit.Sprite(GameUiArt.PILL), GameUiPalette.Green);
        fill.RectTransform.Stretch(4f, 4f, 4f, 4f);
        // A filled image reveals part of its sprite instead of being resized, so the pill's round
        // end is not squashed at low progress. It starts at 0, an empty bar.
        fill.Type = Image.ImageType.Filled;
        fill.Method = Image.FillMethod.Horizontal;
        fill.FillAmount = 0f;
        view.fillAmountImage = fill;
        view.fillDuration = 0.3f;
        view.currentLevelText = LevelBadge(kit, bar.Transform, "Current", new Vector2(0f, 0.5f), GameUiPalette.Orange);
        view.nextLevelText = LevelBadge(kit, bar.Transform, "Next", new Vector2(1f, 0.5f), GameUiPalette.Plum);
    }

    /// <summary>
    /// Builds one round badge and returns its number text, which the level bar's view keeps in
    /// order to change the level shown.
    /// </summary>
    private static Text LevelBadge(GameUiKit kit, Transform bar, string name, Vector2 anchor, Color color)
    {
        var badge = UiBuilder.CreateImage(bar, name, kit.Sprite(GameUiArt.CIRCLE), color);
        // Both anchors are the same point, so the badge keeps its fixed size, and the middle pivot
        // centres it on the bar's end with half of it hanging outside.
        badge.RectTransform.Set(anchor, anchor, Middle, Vector2.Zero, new Vector2(124f, 124f));
        var ring = UiBuilder.CreateImage(badge.Transform, "Ring", kit.Sprite(GameUiArt.RING), Color.White);
        ring.RectTransform.Stretch();
        var number = kit.Headline(badge.Transform, "Number", "1", 56f, Color.White);
        // A headline is laid out through its holder, not through the text itself; the other
        // headlines here are placed the same way.
        number.Holder().Stretch(0f, 4f, 0f, 0f);
        return number;
    }

    private static MainScreenWindowView BuildMainScreen(GameUiKit kit, Transform windows)
    {
        // No veil: the first drag anywhere on the main screen reaches the play area and starts the level.
        var root = kit.WindowRoot(windows, "MainScreen", veil: false);
        var view = root.GameObject.AddComponent<MainScreenWindowView>();

        var topLeft = new Vector2(0f, 1f);
        // The vibration and settings buttons share this position, so the two start exactly on top
        // of each other.
        var gearPosition = new Vector2(100f, -130f);
        var vibro = kit.RoundButton(root, "VibroButton", GameUiPalette.Cream, 112f);
        vibro.RectTransform().Set(topLeft, topLeft, Middle, gearPosition, new Vector2(112f, 112f));
        var vibroIcon = kit.Icon(vibro.Transform, "Icon", GameUiArt.VIBRO_ON, 20f, GameUiPalette.Ink);
        var settingButton = vibro.GameObject.AddComponent<SettingButton>();
        settingButton.settingsButtonType = SettingsButtonType.Vibro;
        // The button's own image is the back and the icon is the inside, so the setting can change
        // them separately.
        settingButton.buttonBackImage = vibro.GetComponent<Image>();
        settingButton.buttonInsideImage = vibroIcon;
        settingButton.settingAnim1 = new AnimationInfo(0.22f, AnimationCurve.EaseInOut(0f, 0f, 1f, 1f));

        var gear = kit.RoundButton(root, "SettingsButton", GameUiPalette.Glass, 112f);
        gear.RectTransform().Set(topLeft, topLeft, Middle, gearPosition, new Vector2(112f, 112f));
        view.settingsButton = gear;
        view.settingsInImage = kit.Icon(gear.Transform, "Gear", GameUiArt.GEAR, 18f);
        view.settingsOutImage = kit.Icon(gear.Transform, "Close", GameUiArt.CLOSE, 24f);
        // Both icons sit on the same button. The close icon starts disabled so that just the gear
        // shows at first.
        view.settingsOutImage.Enabled = false;
        view.vibroButton = settingButton;
        view.vibroImage = vibroIcon;
        view.vibroOnSprite = kit.Sprite(GameUiArt.VIBRO_OFF);
        view.vibroOffSprite = kit.Sprite(GameUiArt.VIBRO_ON);
        // 140 is more than the 112 button size, so a button moved by this offset clears one left
        // in place by 28.
        view.offset2 = new Vector2(0f, 140f);

        var hint = UiBuilder.CreateRect(root, "Hint");
        hint.Place(Bottom, new Vector2(0f, 260f), new Vector2(860f, 340f));
        var hand = UiBuilder.CreateImage(hint, "Hand", HintArt.Hand);
        hand.RectTransform.Place(Top, new Vector2(0f, -20f), new Vector2(170f, 170f));
        var back = kit.Glass(hint, "Back", Bottom, Vector2.Zero, new Vector2(800f, 110f));
        var label = UiBuilder.CreateText(back.Transform, "Label", HINT, 52f, TextAnchor.MiddleCenter, Color.White, FontStyle.Bold);
        label.RectTransform.Stretch(0f, 0f, 0f, 4f);
        var pulse = hint.GameObject.AddComponent<TutorialAnimation>();
        // The whole hint rectangle is passed, not the label, so a scale applied to it carries the
        // hand, the glass and the words together.
        pulse.tutorialText = hint;
        return view;
    }

    private static GameScreenWindowView BuildGameScreen(GameUiKit kit, Transform windows)
    {
        var root = kit.WindowRoot(windows, "GameScreen", veil: false);
        var view = root.GameObject.AddComponent<GameScreenWindowView>();

        var pill = kit.Glass(root, "Timer", Top, new Vector2(0f, -250f), new Vector2(290f, 96f));
        var clock = UiBuilder.CreateImage(pill.Transform, "Clock", kit.Sprite(GameUiArt.CLOCK));
        clock.RectTransform.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Middle, new Vector2(56f, 0f), new Vector2(72f, 72f));
        var time = UiBuilder.CreateText(pill.Transform, "Time", GameScreenWindowView.CLEARED, 56f, TextAnchor.MiddleCenter, Color.White, FontStyle.Bold);
        // The wide left inset moves the centred time to the right of the clock, which covers 20 to
        // 92 from the pill's left edge.
        time.RectTransform.Stretch(90f, 0f, 16f, 4f);
        view.levelTimerText = time;

        var digit = UiBuilder.CreateImage(root, "CountDown", kit.Sprite(GameUiArt.DIGIT_PREFIX + 5));
        // Digit sprites are found by prefix plus number. This first one is just the starting
        // picture, and the full set is assigned below.
        digit.PreserveAspect = true;
        digit.RectTransform.Place(new Vector2(0.5f, 0.58f), Vector2.Zero, new Vector2(360f, 420f));
        var countDown = digit.GameObject.AddComponent<EndTimerController>();
        countDown.targetTransform = digit.Transform;
        countDown.targetImage = digit;
        countDown.middleScaleAnimationInfo = new AnimationInfo(0.25f, AnimationCurve.EaseInOut(0f, 0f, 1f, 1f));
        countDown.endScaleAnimationInfo = new AnimationInfo(0.3f, AnimationCurve.EaseInOut(0f, 0f, 1f, 1f));
        countDown.delayBeforeHide = 0.3f;
        countDown.delayBetweenAnimations = 0.15f;
        // The array starts at digit 1, so digit n is at index n - 1: index 0 holds 1 and index 4
        // holds 5. The atlas needs a sprite for every number from 1 to DIGITS.
        countDown.countSprites = Enumerable.Range(1, GameUiArt.DIGITS).Select(d => kit.Sprite(GameUiArt.DIGIT_PREFIX + d)).ToArray();
        view.endTimerText = countDown;
        return view;
    }

    /// <summary>
    /// Takes the canvas as well as the windows' panel because the coin spawner needs it for the
    /// flying coins.
    /// </summary>
    private static VictoryWindowView BuildVictory(GameUiKit kit, Canvas canvas, Transform windows)
    {
        var root = kit.WindowRoot(windows, "Victory", veil: true);
        var view = root.GameObject.AddComponent<VictoryWindowView>();

        var rays = UiBuilder.CreateImage(root, "Rays", kit.Sprite(GameUiArt.RAYS), GameUiPalette.Gold.WithAlpha(0.55f));
        rays.RectTransform.Place(new Vector2(0.5f, 0.66f), Vector2.Zero, new Vector2(1100f, 1100f));
        // At 12 degrees a second the rays take 30 seconds for a full turn.
        rays.GameObject.AddComponent<Spin>().degreesPerSecond = 12f;
        Stars(kit, root, new Vector2(0.5f, 0.7f));

        view.levelText = kit.Headline(root, "Level", "LEVEL 1", 120f, Color.White);
        view.levelText.Holder().Place(new Vector2(0.5f, 0.58f), Vector2.Zero, new Vector2(1000f, 150f));
        var done = kit.Headline(root, "Done", "COMPLETED!", 64f, GameUiPalette.Gold);
        // Uses the level headline's anchor with an offset of 110 downwards, so the two lines stay
        // together at any window height.
        done.Holder().Place(new Vector2(0.5f, 0.58f), new Vector2(0f, -110f), new Vector2(1000f, 90f));

        var card = kit.Card(root, "Reward", Middle, RewardOffset, new Vector2(560f, 200f));
        var icon = UiBuilder.CreateImage(card.Transform, "Coin", kit.Sprite(GameUiArt.COIN));
        icon.RectTransform.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Middle, new Vector2(130f, 6f), new Vector2(140f, 140f));
        var reward = UiBuilder.CreateText(card.Transform, "Amount", "0", 110f, TextAnchor.MiddleCenter, GameUiPalette.Ink, FontStyle.Bold);
        // The left inset ends where the coin does: its centre is at 130 and half its width is 70,
        // which makes 200.
        reward.RectTransform.Stretch(200f, 10f, 30f, 10f);
        view.rewardLabel = reward;

        view.claimButton = kit.Button(root, "Claim", GameUiPalette.Green, CLAIM, null, new Vector2(0.5f, 0.24f), Vector2.Zero, new Vector2(560f, 170f));
        view.claimButton.GameObject.AddComponent<AutoplayButton>().action = AutoplayAction.Claim;

        // Top left, away from the reward card, so the coins sweep across the window on their way in.
        var counter = kit.Glass(root, "Coins", new Vector2(0f, 1f), new Vector2(70f, -250f), new Vector2(330f, 100f));
        var counterIcon = UiBuilder.CreateImage(counter.Transform, "Coin", kit.Sprite(GameUiArt.COIN));
        counterIcon.RectTransform.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Middle, new Vector2(40f, 0f), new Vector2(120f, 120f));
        var count = UiBuilder.CreateText(counter.Transform, "Count", "0", 56f, TextAnchor.MiddleCenter, GameUiPalette.Gold, FontStyle.Bold);
        count.RectTransform.Stretch(96f, 0f, 20f, 4f);
        var counterView = counter.GameObject.AddComponent<CoinsCountView>();
        counterView._coinsCount = count;
        counterView.bounceAnimationInfo = new AnimationInfo(0.06f);
        // The window and the spawner below get the same counter, so the coins that land and the
        // total shown belong to one view.
        view.coinsCountView = counterView;

        var template = UiBuilder.CreateImage(root, "FlyingCoin", kit.Sprite(GameUiArt.COIN));
        template.RectTransform.SizeDelta = new Vector2(110f, 110f);
        // The template stays inactive: it is there for the spawner to copy and should not be seen
        // itself.
        template.GameObject.SetActive(false);
        // Coins fly under the canvas from the zone's rectangle shifted by its anchored position, so the zone sits in
        // the same middle-anchored space as they do: right over the reward card.
        var zone = UiBuilder.CreateRect(root, "SpawnZone");
        // Uses the same offset as the reward card, so moving the card through RewardOffset moves
        // the coins' starting place with it.
        zone.Place(Middle, RewardOffset, new Vector2(440f, 120f));
        var spawner = root.GameObject.AddComponent<CoinsUiSpawner>();
        spawner._coinsCountView = counterView;
        spawner._coinsSpawnZone = zone;
        spawner._toInstantiate = template.RectTransform;
        spawner._canvas = canvas;
        // The target is the icon inside the counter, so moving the counter also moves the end of
        // the flight.
        spawner._targetRect = counterIcon.RectTransform;
        // The downward slope at the start takes the curve below 0: about -0.25 at half time, back
        // through 0 near 0.65, then steeply up to 1. A coin that follows it backs away from the
        // counter before rushing in.
        spawner._animationCurve = new AnimationCurve(new Keyframe(0f, 0f, -2.5f, -2.5f), new Keyframe(1f, 1f, 3.5f, 3.5f));
        // The reward label counts the coins still to leave, down to 0.
        spawner.coinsText = reward;
        // Slightly smaller than the template's 110, so the coins shrink on their way to the
        // counter.
        spawner._endSize = new Vector2(90f, 90f);
        view.coinsUiSpawner = spawner;
        return view;
    }

    /// <summary>
    /// Places three stars around one anchor, the middle one larger and higher. Their centres are
    /// 190 apart while the half widths add up to 85 + 115 = 200, so neighbours overlap by 10.
    /// </summary>
    private static void Stars(GameUiKit kit, Transform root, Vector2 anchor)
    {
        (float X, float Y, float Size)[] stars = [(-190f, -20f, 170f), (0f, 30f, 230f), (190f, -20f, 170f)];
        foreach (var (x, y, size) in stars)
        {
            var star = UiBuilder.CreateImage(root, "Star", kit.Sprite(GameUiArt.STAR));
            star.RectTransform.Place(anchor, new Vector2(x, y), new Vector2(size, size));
        }
    }

    private static RestartWindowView BuildRestart(GameUiKit kit, Transform windows)
    {
        var root = kit.WindowRoot(windows, "Restart", veil: true);
        var view = root.GameObject.AddComponent<RestartWindowView>();

        var title = kit.Headline(root, "Title", "TIME'S UP!", 110f, Color.White);
        title.Holder().Place(new Vector2(0.5f, 0.74f), Vector2.Zero, new Vector2(1000f, 140f));
        view.header = kit.Headline(root, "Header", "0% COMPLETED", 64f, GameUiPalette.Gold);
        view.header.Holder().Place(new Vector2(0.5f, 0.74f), new Vector2(0f, -110f), new Vector2(1000f, 90f));

        var circle = UiBuilder.CreateImage(root, "TimerCircle", kit.Sprite(GameUiArt.CIRCLE), GameUiPalette.Glass);
        circle.RectTransform.Place(new Vector2(0.5f, 0.53f), Vector2.Zero, new Vector2(320f, 320f));
        var track = UiBuilder.CreateImage(circle.Transform, "Track", kit.Sprite(GameUiArt.RING), Color.White.WithAlpha(0.18f));
        track.RectTransform.Stretch(14f, 14f, 14f, 14f);
        var fill = UiBuilder.CreateImage(circle.Transform, "Fill", kit.Sprite(GameUiArt.RING), GameUiPalette.Orange);
        // The same insets as the track, so the coloured ring lies exactly over the faint one and
        // uncovers it as the fill drops.
        fill.RectTransform.Stretch(14f, 14f, 14f, 14f);
        fill.Type = Image.ImageType.Filled;
        fill.Method = Image.FillMethod.Radial360;
        // The origin is stored as a plain number whose meaning depends on the fill method, hence
        // the cast. Changing the method means choosing an origin from that method's own enum.
        fill.FillOrigin = (int)Image.Origin360.Top;
        var seconds = UiBuilder.CreateText(circle.Transform, "Seconds", "5", 130f, TextAnchor.MiddleCenter, Color.White, FontStyle.Bold);
        seconds.RectTransform.Stretch(0f, 6f, 0f, 0f);
        var timerCircle = circle.GameObject.AddComponent<TimerCircle>();
        timerCircle._image = fill;
        timerCircle._text = seconds;
        view.timerCircle = timerCircle;
        view.timer = 6f;

        // Continue and Restart share this place and size and would cover each other, so no more
        // than one of them should be active at a time.
        var buttonAnchor = new Vector2(0.5f, 0.32f);
        var buttonSize = new Vector2(640f, 170f);
        view.continueButton = kit.Button(root, "Continue", GameUiPalette.Green, CONTINUE, GameUiArt.VIDEO, buttonAnchor, Vector2.Zero, buttonSize);
        view.continueButton.GameObject.AddComponent<AutoplayButton>().action = AutoplayAction.Continue;
        view.restartButton = kit.Button(root, "RestartButton", GameUiPalette.Orange, RESTART, GameUiArt.RESTART, buttonAnchor, Vector2.Zero, buttonSize);
        view.restartButton.GameObject.AddComponent<AutoplayButton>().action = AutoplayAction.Restart;

        var tap = UiBuilder.CreateButton(root, "TapToRestart", kit.Sprite(GameUiArt.PILL), Color.White.WithAlpha(0.14f));
        tap.RectTransform().Place(new Vector2(0.5f, 0.17f), Vector2.Zero, new Vector2(560f, 100f));
        var tapLabel = UiBuilder.CreateText(tap.Transform, "Label", TAP_TO_RESTART, 48f, TextAnchor.MiddleCenter, Color.White.WithAlpha(0.9f), FontStyle.Bold);
        tapLabel.RectTransform.Stretch(0f, 0f, 0f, 4f);
        // Carries the same action as the restart button, so the bot can restart through either
        // one.
        tap.GameObject.AddComponent<AutoplayButton>().action = AutoplayAction.Restart;
        view.tapToRestartButton = tap;
        return view;
    }

    /// <summary>
    /// Builds the update prompt as a card with everything placed from its edges. The offsets from
    /// the top leave room for the item above: the icon starts at 60 and is 250 high, ending at 310,
    /// and the title starts at 350.
    /// </summary>
    private static AppUpdateWindowView BuildAppUpdate(GameUiKit kit, Transform windows, bool autoplay)
    {
        var root = kit.WindowRoot(windows, "AppUpdate", veil: true);
        var view = root.GameObject.AddComponent<AppUpdateWindowView>();
        var card = kit.Card(root, "Card", Middle, Vector2.Zero, new Vector2(860f, 1040f));
        var icon = UiBuilder.CreateImage(card.Transform, "Icon", kit.Sprite(GameUiArt.UPDATE));
        icon.RectTransform.Place(Top, new Vector2(0f, -60f), new Vector2(250f, 250f));
        var title = UiBuilder.CreateText(card.Transform, "Title", UPDATE_TITLE, 84f, TextAnchor.MiddleCenter, GameUiPalette.Ink, FontStyle.Bold);
        title.RectTransform.Place(Top, new Vector2(0f, -350f), new Vector2(800f, 110f));
        var body = UiBuilder.CreateText(card.Transform, "Text", UPDATE_TEXT, 46f, TextAnchor.MiddleCenter, GameUiPalette.InkSoft);
        body.RectTransform.Place(Top, new Vector2(0f, -480f), new Vector2(760f, 170f));
        view.updateButton = kit.Button(card.Transform, "Update", GameUiPalette.Sky, UPDATE, null, Bottom, new Vector2(0f, 110f), new Vector2(560f, 170f));
        // The view's closeButton is assigned in this branch alone, so code that reads it has to
        // expect it unset in a normal run.
        if (autoplay)
        {
            // A demo run cannot update itself: its bot closes the prompt instead.
            var close = kit.RoundButton(card.Transform, "Close", GameUiPalette.Pink, 100f);
            // Centred 30 inside the card's top right corner; with half its size being 50, the
            // button sticks out by 20 on both sides.
            close.RectTransform().Set(new Vector2(1f, 1f), new Vector2(1f, 1f), Middle, new Vector2(-30f, -30f), new Vector2(100f, 100f));
            kit.Icon(close.Transform, "Icon", GameUiArt.CLOSE, 22f);
            close.GameObject.AddComponent<AutoplayButton>().action = AutoplayAction.Close;
            // The prompt closes by itself after 1.5 seconds, whether or not the bot presses the
            // button.
            close.GameObject.AddComponent<PressAfter>().seconds = 1.5f;
            view.closeButton = close;
        }
        return view;
    }
}

/// <summary>Clicks its button once it has been on screen for <see cref="seconds"/> (the demo run's way past a prompt).</summary>
public sealed class PressAfter : Component
{
    /// <summary>
    /// Has to be on the same object as the Button. Zero or less presses on the first update.
    /// </summary>
    public float seconds = 1f;

    private float _shown;

    /// <summary>
    /// Counting starts again each time the object is shown, so a prompt that is reopened is pressed
    /// again after the full delay.
    /// </summary>
    protected override void OnEnable() => _shown = 0f;

    protected override void Update()
    {
        // Adds the frame's time first and then compares: with a delay of 1.5 and frames of 0.5
        // seconds, the third update presses.
        if ((_shown += Time.DeltaTime) < seconds) return;
        // Adding time to negative infinity leaves it unchanged, so there is one press per showing.
        // It is set before the click because a handler may hide and show the object again, and the
        // zero from OnEnable must not be overwritten.
        _shown = float.NegativeInfinity;
        // There is one attempt: if the button is missing or not interactable at this moment, the
        // press is dropped until the object is enabled again.
        if (GetComponent<Button>() is { } button && button.IsInteractable()) button.OnClick.Invoke();
    }
}

/// <summary>Turns its object steadily about the view axis (the victory window's rays).</summary>
public sealed class Spin : Component
{
    /// <summary>
    /// The sign sets the direction, and 0 holds the object still.
    /// </summary>
    public float degreesPerSecond = 10f;

    private float _angle;

    protected override void Update()
    {
        // Wrapping into 0 to 360 keeps the number small, so a long run loses no precision: 359.9
        // plus 0.2 becomes 0.1.
        _angle = MathUtil.Repeat(_angle + degreesPerSecond * Time.DeltaTime, 360f);
        // Replaces the whole local rotation, so a tilt set on the object elsewhere is lost at the
        // next update. The angle is kept in degrees and converted to radians here.
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, _angle * MathF.PI / 180f);
    }
}
