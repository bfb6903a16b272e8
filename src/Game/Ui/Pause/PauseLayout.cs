using System.Numerics;
using Gobble.Engine;
using Gobble.Engine.Ui;

namespace Gobble.GameUi;

/// <summary>The pause window built in code, on a canvas of its own over the game's windows (under the debug panel and adverts).</summary>
public static class PauseLayout
{
    public const string CANVAS_NAME = "PauseUi";
    public const int SORTING_ORDER = 10000;
    public const string TITLE = "PAUSED";
    public const string RESUME = "RESUME";
    public const string SETTINGS = "SETTINGS";
    public const string QUIT = "QUIT";
    public const string VIBRATION_ON = "VIBRATION ON";
    public const string VIBRATION_OFF = "VIBRATION OFF";
    public const string SOUND_ON = "SOUND ON";
    public const string SOUND_OFF = "SOUND OFF";
    public const string HINT = "Esc resumes too";

    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Middle = new(0.5f, 0.5f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);

    public static PauseWindowView Build(GameUiKit kit, Scene scene, Transform root)
    {
        var canvas = UiBuilder.CreateCanvas(scene, CANVAS_NAME, SORTING_ORDER);
        canvas.GetComponent<CanvasScaler>()!.MatchOrientation = true;
        canvas.Transform.SetParent(root, worldPositionStays: false);
        var view = canvas.GameObject.AddComponent<PauseWindowView>();
        var window = kit.WindowRoot(canvas.Transform, "Pause", veil: true);
        view.window = window.GameObject;

        // Tall enough for both settings rows (vibration, sound) between the settings and quit buttons.
        var card = kit.Card(window, "Card", Middle, Vector2.Zero, new Vector2(760f, 1150f));
        var title = kit.Headline(card.Transform, "Title", TITLE, 96f, GameUiPalette.Orange);
        title.Holder().Place(Top, new Vector2(0f, -95f), new Vector2(700f, 120f));
        var size = new Vector2(560f, 150f);
        view.resumeButton = kit.Button(card.Transform, "Resume", GameUiPalette.Green, RESUME, null, Top, new Vector2(0f, -280f), size);
        view.settingsButton = kit.Button(card.Transform, "Settings", GameUiPalette.Sky, SETTINGS, GameUiArt.GEAR, Top, new Vector2(0f, -460f), size);

        // The space under the settings button holds the hint, or the settings row in its place.
        var hint = UiBuilder.CreateText(card.Transform, "Hint", HINT, 40f, TextAnchor.MiddleCenter, GameUiPalette.InkSoft);
        hint.RectTransform.Place(Top, new Vector2(0f, -625f), new Vector2(600f, 80f));
        var row = UiBuilder.CreateRect(card.Transform, "SettingsRow");
        row.Place(Top, new Vector2(0f, -615f), new Vector2(600f, 120f));
        (view.vibroButton, view.vibroIcon, view.vibroLabel) = SwitchRow(kit, row, "Vibro", GameUiArt.VIBRO_ON, 18f, VIBRATION_ON);
        view.vibroOnSprite = kit.Sprite(GameUiArt.VIBRO_ON);
        view.vibroOffSprite = kit.Sprite(GameUiArt.VIBRO_OFF);
        // The sound switch's row hangs under the vibration's and shows and hides with it.
        var soundRow = UiBuilder.CreateRect(row, "SoundRow");
        soundRow.Set(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 1f), new Vector2(0f, -15f), new Vector2(0f, 120f));
        (view.soundButton, view.soundIcon, view.soundLabel) = SwitchRow(kit, soundRow, "Sound", GameUiArt.SOUND_ON, 20f, SOUND_ON);
        view.soundOnSprite = kit.Sprite(GameUiArt.SOUND_ON);
        view.soundOffSprite = kit.Sprite(GameUiArt.SOUND_OFF);
        row.GameObject.AddComponent<HideWhileActive>().other = hint.GameObject;
        view.settingsRow = row.GameObject;

        view.quitButton = kit.Button(card.Transform, "Quit", GameUiPalette.Pink, QUIT, GameUiArt.CLOSE, Bottom, new Vector2(0f, 95f), size);
        window.GameObject.SetActive(false);
        return view;
    }

    /// <summary>A switch on its pill: the whole pill is the button (a press on the label counts too), with the icon on its disc and the label beside it.</summary>
    private static (Button Button, Image Icon, Text Label) SwitchRow(GameUiKit kit, RectTransform row, string name, string icon, float iconInset, string label)
    {
        var button = UiBuilder.CreateButton(row, name, kit.Sprite(GameUiArt.PILL), GameUiPalette.CreamShade);
        button.RectTransform().Stretch();
        button.PressedScale = 0.96f;
        var disc = UiBuilder.CreateImage(button.Transform, "Disc", kit.Sprite(GameUiArt.CIRCLE), GameUiPalette.Cream);
        disc.RectTransform.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Middle, new Vector2(75f, 0f), new Vector2(104f, 104f));
        var image = kit.Icon(disc.Transform, "Icon", icon, iconInset, GameUiPalette.Ink);
        var text = UiBuilder.CreateText(button.Transform, "Label", label, 46f, TextAnchor.MiddleLeft, GameUiPalette.Ink, FontStyle.Bold);
        text.RectTransform.Set(Vector2.Zero, Vector2.One, Middle, new Vector2(70f, 0f), new Vector2(-180f, 0f));
        return (button, image, text);
    }
}

/// <summary>Keeps <see cref="other"/> hidden while its own object is shown (the pause window's hint under the settings row).</summary>
public sealed class HideWhileActive : Component
{
    public GameObject? other;

    protected override void OnEnable() => other?.SetActive(false);

    protected override void OnDisable() => other?.SetActive(true);
}
