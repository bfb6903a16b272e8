using System.Numerics;
using Gobble.Art;
using Gobble.Engine;
using Gobble.Engine.Ui;

namespace Gobble.GameUi;

/// <summary>The main screen built in code: the settings gear with the vibration and sound switches and the volumes, and the drag hint.</summary>
public static class MainScreenLayout
{
    public const string HINT = "HOLD AND DRAG TO EAT";

    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Middle = new(0.5f, 0.5f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);

    public static MainScreenWindowView Build(GameUiKit kit, Transform windows)
    {
        // No veil: the first drag anywhere on the main screen reaches the play area and starts the level.
        var root = kit.WindowRoot(windows, "MainScreen", veil: false);
        var view = root.GameObject.AddComponent<MainScreenWindowView>();

        var topLeft = new Vector2(0f, 1f);
        var gearPosition = new Vector2(100f, -130f);
        var vibro = kit.RoundButton(root, "VibroButton", GameUiPalette.Cream, 112f, click: null);
        vibro.RectTransform().Set(topLeft, topLeft, Middle, gearPosition, new Vector2(112f, 112f));
        var vibroIcon = kit.Icon(vibro.Transform, "Icon", GameUiArt.VIBRO_ON, 20f, GameUiPalette.Ink);
        var settingButton = vibro.GameObject.AddComponent<SettingButton>();
        settingButton.settingsButtonType = SettingsButtonType.Vibro;
        settingButton.buttonBackImage = vibro.GetComponent<Image>();
        settingButton.buttonInsideImage = vibroIcon;
        settingButton.settingAnim1 = new AnimationInfo(0.22f, AnimationCurve.EaseInOut(0f, 0f, 1f, 1f));
        // Authored hidden: its start fades it out, which would otherwise show behind the gear as the screen appears.
        foreach (var image in new[] { settingButton.buttonBackImage!, vibroIcon }) image.Color = image.Color with { A = 0f };

        SoundSettingsLayout.Build(kit, root, view, gearPosition, settingButton.settingAnim1);

        var gear = kit.RoundButton(root, "SettingsButton", GameUiPalette.Glass, 112f);
        gear.RectTransform().Set(topLeft, topLeft, Middle, gearPosition, new Vector2(112f, 112f));
        view.settingsButton = gear;
        view.settingsInImage = kit.Icon(gear.Transform, "Gear", GameUiArt.GEAR, 18f);
        view.settingsOutImage = kit.Icon(gear.Transform, "Close", GameUiArt.CLOSE, 24f);
        view.settingsOutImage.Enabled = false;
        view.vibroButton = settingButton;
        view.vibroImage = vibroIcon;
        view.vibroOnSprite = kit.Sprite(GameUiArt.VIBRO_OFF);
        view.vibroOffSprite = kit.Sprite(GameUiArt.VIBRO_ON);
        view.offset2 = new Vector2(0f, 140f);

        var hint = UiBuilder.CreateRect(root, "Hint");
        hint.Place(Bottom, new Vector2(0f, 260f), new Vector2(860f, 340f));
        var hand = UiBuilder.CreateImage(hint, "Hand", HintArt.Hand);
        hand.RectTransform.Place(Top, new Vector2(0f, -20f), new Vector2(170f, 170f));
        var back = kit.Glass(hint, "Back", Bottom, Vector2.Zero, new Vector2(800f, 110f));
        var label = UiBuilder.CreateText(back.Transform, "Label", HINT, 52f, TextAnchor.MiddleCenter, Color.White, FontStyle.Bold);
        label.RectTransform.Stretch(0f, 0f, 0f, 4f);
        back.GameObject.AddComponent<SteeringHint>().label = label;
        var pulse = hint.GameObject.AddComponent<TutorialAnimation>();
        pulse.tutorialText = hint;

        CoinBalanceLayout.Build(kit, root);
        MainScreenMetaLayout.Build(kit, root);
        return view;
    }
}
