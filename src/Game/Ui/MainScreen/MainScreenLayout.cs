using System.Numerics;
using Gobble.Art;
using Gobble.Engine;
using Gobble.Engine.Ui;

namespace Gobble.GameUi;

/// <summary>The main screen built in code: the settings gear with the vibration and sound switches and the volumes, and the drag hint.</summary>
public static class MainScreenLayout
{
    public const string HINT = "HOLD AND DRAG TO EAT";

    private static readonly Vector2 Bottom = new(0.5f, 0f);

    public static MainScreenWindowView Build(GameUiKit kit, Transform windows)
    {
        // No veil: the first drag anywhere on the main screen reaches the play area and starts the level.
        var root = kit.WindowRoot(windows, "MainScreen", veil: false);
        var view = root.GameObject.AddComponent<MainScreenWindowView>();

        // The gear sits in the HUD band's left slot; the settings panel's buttons slide out from under it, so they
        // are placed as it is in every window shape.
        var buttonSize = new Vector2(112f, 112f);
        var gearPosition = new Vector2(100f, -HudLayout.BAND_HEIGHT / 2f);
        var vibro = kit.RoundButton(root, "VibroButton", GameUiPalette.Cream, 112f, click: null);
        HudLayout.PlaceInSlot(root, vibro.RectTransform(), right: false, buttonSize);
        var vibroIcon = kit.Icon(vibro.Transform, "Icon", GameUiArt.VIBRO_ON, 20f, GameUiPalette.Ink);
        var settingButton = vibro.GameObject.AddComponent<SettingButton>();
        settingButton.settingsButtonType = SettingsButtonType.Vibro;
        settingButton.buttonBackImage = vibro.GetComponent<Image>();
        settingButton.buttonInsideImage = vibroIcon;
        settingButton.settingAnim1 = new AnimationInfo(0.22f, AnimationCurve.EaseInOut(0f, 0f, 1f, 1f));
        // Authored hidden: its start fades it out, which would otherwise show behind the gear as the screen appears.
        foreach (var image in new[] { settingButton.buttonBackImage!, vibroIcon }) image.Color = image.Color with { A = 0f };

        SoundSettingsLayout.Build(kit, root, view, gearPosition, settingButton.settingAnim1);
        foreach (var panelButton in new[] { view.soundButton, view.musicRow, view.effectsRow })
        {
            if (panelButton != null) HudLayout.PlaceInSlot(root, panelButton.RectTransform(), right: false, buttonSize);
        }

        var gear = kit.RoundButton(root, "SettingsButton", GameUiPalette.Glass, 112f);
        HudLayout.PlaceInSlot(root, gear.RectTransform(), right: false, buttonSize);
        view.settingsButton = gear;
        view.settingsInImage = kit.Icon(gear.Transform, "Gear", GameUiArt.GEAR, 18f);
        view.settingsOutImage = kit.Icon(gear.Transform, "Close", GameUiArt.CLOSE, 24f);
        view.settingsOutImage.Enabled = false;
        view.vibroButton = settingButton;
        view.vibroImage = vibroIcon;
        view.vibroOnSprite = kit.Sprite(GameUiArt.VIBRO_OFF);
        view.vibroOffSprite = kit.Sprite(GameUiArt.VIBRO_ON);
        view.offset2 = new Vector2(0f, 140f);

        // Low in the field and clear of the character, who starts near the floor's near end in the middle: above the
        // buttons along the bottom in a tall window, at the very bottom in a wide one (the buttons go to the side).
        // The hand rests on the pill's left end.
        var hint = UiBuilder.CreateRect(root, "Hint");
        GameUiKit.Adapt(root, hint, Placement.At(Bottom, new Vector2(0f, 236f), new Vector2(800f, 110f)),
            Placement.At(Bottom, new Vector2(0f, 40f), new Vector2(800f, 110f)));
        var back = kit.Glass(hint, "Back", Bottom, Vector2.Zero, new Vector2(800f, 110f));
        var hand = UiBuilder.CreateImage(hint, "Hand", HintArt.Hand);
        hand.RectTransform.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0.5f, 0.3f), new Vector2(36f, 40f), new Vector2(150f, 150f));
        var label = GameUiKit.FitOneLine(UiBuilder.CreateText(back.Transform, "Label", HINT, 52f, TextAnchor.MiddleCenter, Color.White, FontStyle.Bold));
        label.RectTransform.Stretch(90f, 0f, 20f, 4f);
        back.GameObject.AddComponent<SteeringHint>().label = label;
        var pulse = hint.GameObject.AddComponent<TutorialAnimation>();
        pulse.tutorialText = hint;

        CoinBalanceLayout.Build(kit, root);
        MainScreenMetaLayout.Build(kit, root);
        return view;
    }
}
