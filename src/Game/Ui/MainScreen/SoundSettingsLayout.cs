/*
 * Builds the sound switch and the two volume rows under the main screen's root and stores them in
 * the view, whose handlers and icon updates work on these references. MainScreenLayout calls Build
 * once the vibration button exists, then moves the three controls into the gear's slot. They all
 * start at one spot, and SettingButton.Show spreads them by their index in the view's list.
 */
using System.Numerics;
using Gobble.Engine;
using Gobble.Engine.Ui;

namespace Gobble.GameUi;

/// <summary>
/// The settings panel's sound part, below the vibration switch: the sound switch, then a row for the music volume and
/// one for the effects volume, each a round icon with a slider beside it.
/// </summary>
public static class SoundSettingsLayout
{
    public const float BUTTON = 112f;
    public static readonly Vector2 SliderSize = new(400f, 64f);

    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 Middle = new(0.5f, 0.5f);

    /// <param name="origin">Where the panel's buttons start (the gear's place); they slide out from it.</param>
    public static void Build(GameUiKit kit, RectTransform root, MainScreenWindowView view, Vector2 origin, AnimationInfo animation)
    {
        var sound = kit.RoundButton(root, "SoundButton", GameUiPalette.Cream, BUTTON, click: null);
        sound.RectTransform().Set(TopLeft, TopLeft, Middle, origin, new Vector2(BUTTON, BUTTON));
        var icon = kit.Icon(sound.Transform, "Icon", GameUiArt.SOUND_ON, 20f, GameUiPalette.Ink);
        view.soundButton = Panel(sound.GameObject, SettingsButtonType.Sound, sound.GetComponent<Image>(), icon, animation);
        view.soundImage = icon;
        // Assigned as named, unlike the vibration pair: ShowSoundSettings picks soundOffSprite
        // while sound is disabled.
        view.soundOnSprite = kit.Sprite(GameUiArt.SOUND_ON);
        view.soundOffSprite = kit.Sprite(GameUiArt.SOUND_OFF);

        (view.musicRow, view.musicSlider) = VolumeRow(kit, root, "MusicVolume", GameUiArt.MUSIC, GameUiPalette.Plum, origin, animation);
        (view.effectsRow, view.effectsSlider) = VolumeRow(kit, root, "EffectsVolume", GameUiArt.EFFECTS, GameUiPalette.Orange, origin, animation);
    }

    private static (SettingButton Row, Slider Slider) VolumeRow(GameUiKit kit, RectTransform root, string name, string icon, Color fill,
        Vector2 origin, AnimationInfo animation)
    {
        // A plain image without a Button, so SettingButton finds none to enable or listen to, and
        // only the slider takes input.
        var disc = UiBuilder.CreateImage(root, name, kit.Sprite(GameUiArt.CIRCLE), GameUiPalette.Cream);
        disc.RectTransform.Set(TopLeft, TopLeft, Middle, origin, new Vector2(BUTTON, BUTTON));
        var image = kit.Icon(disc.Transform, "Icon", icon, 22f, GameUiPalette.Ink);
        var holder = UiBuilder.CreateRect(disc.Transform, "SliderHolder");
        holder.Stretch();
        // The group sits on the holder, not the disc, because SettingButton already fades the disc
        // and icon itself; here it fades the slider and blocks its input while hidden.
        var group = holder.GameObject.AddComponent<CanvasGroup>();
        var slider = kit.Slider(holder, "Slider", fill, new Vector2(1f, 0.5f), new Vector2(0f, 0.5f), new Vector2(22f, 0f), SliderSize);
        // Both rows carry the Sound type as well, so the type does not tell them from the switch.
        var row = Panel(disc.GameObject, SettingsButtonType.Sound, disc, image, animation);
        row.extraGroup = group;
        return (row, slider);
    }

    private static SettingButton Panel(GameObject holder, SettingsButtonType type, Image? back, Image inside, AnimationInfo animation)
    {
        var button = holder.AddComponent<SettingButton>();
        button.settingsButtonType = type;
        button.buttonBackImage = back;
        button.buttonInsideImage = inside;
        button.settingAnim1 = animation;
        return button;
    }
}
