/*
 * Builds the game screen's object tree and returns its view with the references wired. Build makes
 * the window root, then the timer pill with its clock and text, then the digit image with its
 * EndTimerController, and lastly the coin balance. The view later writes the remaining time into
 * levelTimerText and starts endTimerText, so both must be assigned here for the timer and the
 * count-down to show.
 */
using System.Numerics;
using Gobble.Engine;
using Gobble.Engine.Ui;

namespace Gobble.GameUi;

/// <summary>The game screen built in code: the timer pill and the coin balance in the HUD band's slots, and the big 5-4-3-2-1 count-down.</summary>
public static class GameScreenLayout
{
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Middle = new(0.5f, 0.5f);

    public static GameScreenWindowView Build(GameUiKit kit, Transform windows)
    {
        var root = kit.WindowRoot(windows, "GameScreen", veil: false);
        var view = root.GameObject.AddComponent<GameScreenWindowView>();

        // The timer takes the HUD band's right slot.
        var pill = kit.Glass(root, "Timer", Top, Vector2.Zero, new Vector2(196f, 84f));
        HudLayout.PlaceInSlot(root, pill.RectTransform, right: true, new Vector2(196f, 84f));
        var clock = UiBuilder.CreateImage(pill.Transform, "Clock", kit.Sprite(GameUiArt.CLOCK));
        clock.RectTransform.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Middle, new Vector2(40f, 0f), new Vector2(56f, 56f));
        // Starts with the text that ClearTimer restores, so the pill reads 00:00 until the level
        // timer runs.
        var time = UiBuilder.CreateText(pill.Transform, "Time", GameScreenWindowView.CLEARED, 46f, TextAnchor.MiddleCenter, Color.White, FontStyle.Bold);
        time.RectTransform.Stretch(66f, 0f, 10f, 4f);
        view.levelTimerText = time;

        var digit = UiBuilder.CreateImage(root, "CountDown", kit.Sprite(GameUiArt.DIGIT_PREFIX + 5));
        digit.PreserveAspect = true;
        digit.RectTransform.Place(new Vector2(0.5f, 0.58f), Vector2.Zero, new Vector2(360f, 420f));
        var countDown = digit.GameObject.AddComponent<EndTimerController>();
        countDown.targetTransform = digit.Transform;
        countDown.targetImage = digit;
        countDown.middleScaleAnimationInfo = new AnimationInfo(0.25f, AnimationCurve.EaseInOut(0f, 0f, 1f, 1f));
        countDown.endScaleAnimationInfo = new AnimationInfo(0.3f, AnimationCurve.EaseInOut(0f, 0f, 1f, 1f));
        // One digit takes 0.25 s growing, 0.3 s held, 0.3 s shrinking and 0.15 s hidden, 1 s in
        // all, so five digits fill the five seconds at which the view starts them.
        countDown.delayBeforeHide = 0.3f;
        countDown.delayBetweenAnimations = 0.15f;
        countDown.countSprites = Enumerable.Range(1, GameUiArt.DIGITS).Select(d => kit.Sprite(GameUiArt.DIGIT_PREFIX + d)).ToArray();
        view.endTimerText = countDown;

        CoinBalanceLayout.Build(kit, root, right: false);
        return view;
    }
}
