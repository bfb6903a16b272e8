/*
 * Builds the whole window once as a tree under one root and hands back its RestartWindowView with
 * the header, count-down, its length and the three buttons filled in. Nothing here decides what is
 * on screen: the view's UpdateView later writes the progress and switches between the continue set
 * and the restart set. The main blocks each go through GameUiKit.Adapt with two placements
 * measured from the window's middle, the tall one first and the wide one second, so a moved
 * element needs both kept in step with its neighbours.
 */
using System.Numerics;
using Gobble.Autoplay;
using Gobble.Engine;
using Gobble.Engine.Ui;

namespace Gobble.GameUi;

/// <summary>
/// The restart window built in code: the title, the circle count-down, continue or restart, tap to restart, and the
/// stage where the camera shows the collapsed body. In a tall window the title is on top, the body in the middle and
/// the buttons below it; in a wide one the body lies on the left and the rest stands in a column on the right.
/// </summary>
public static class RestartLayout
{
    public const string RESTART = "RESTART";
    public const string CONTINUE = "CONTINUE";
    public const string TAP_TO_RESTART = "TAP TO RESTART";

    private static readonly Vector2 Middle = new(0.5f, 0.5f);

    public static RestartWindowView Build(GameUiKit kit, Transform windows)
    {
        var root = kit.WindowRoot(windows, "Restart", veil: true);
        var view = root.GameObject.AddComponent<RestartWindowView>();

        var stage = UiBuilder.CreateRect(root, "Stage");
        // In the wide placement the stage spans x from -810 to -50 (-430 ± 380), while the column
        // centred on 380 starts at 20 for its widest part, the 720 title, which leaves 70 units
        // between them.
        GameUiKit.Adapt(root, stage, Placement.At(Middle, new Vector2(0f, 150f), new Vector2(760f, 600f)),
            Placement.At(Middle, new Vector2(-430f, -20f), new Vector2(760f, 760f)));
        stage.GameObject.AddComponent<PlayfieldStage>();

        var title = kit.Headline(root, "Title", "TIME'S UP!", 110f, Color.White);
        GameUiKit.Adapt(root, title.Holder(), Placement.At(Middle, new Vector2(0f, 640f), new Vector2(760f, 140f)),
            Placement.At(Middle, new Vector2(380f, 275f), new Vector2(720f, 140f)));
        // The text is only a starting value, since UpdateView overwrites it with the level's
        // progress; the title above is not kept in the view and stays as it is.
        view.header = kit.Headline(root, "Header", "0% COMPLETED", 64f, GameUiPalette.Gold);
        GameUiKit.Adapt(root, view.header.Holder(), Placement.At(Middle, new Vector2(0f, 530f), new Vector2(640f, 90f)),
            Placement.At(Middle, new Vector2(380f, 172f), new Vector2(640f, 90f)));

        var circle = UiBuilder.CreateImage(root, "TimerCircle", kit.Sprite(GameUiArt.CIRCLE), GameUiPalette.Glass);
        GameUiKit.Adapt(root, circle.RectTransform, Placement.At(Middle, new Vector2(0f, -300f), new Vector2(260f, 260f)),
            Placement.At(Middle, new Vector2(380f, 10f), new Vector2(240f, 240f)));
        // Track and fill share the same ring sprite and the same insets, so the coloured arc lies
        // exactly over its faint track; change both together.
        var track = UiBuilder.CreateImage(circle.Transform, "Track", kit.Sprite(GameUiArt.RING), Color.White.WithAlpha(0.18f));
        track.RectTransform.Stretch(12f, 12f, 12f, 12f);
        var fill = UiBuilder.CreateImage(circle.Transform, "Fill", kit.Sprite(GameUiArt.RING), GameUiPalette.Orange);
        fill.RectTransform.Stretch(12f, 12f, 12f, 12f);
        fill.Type = Image.ImageType.Filled;
        fill.Method = Image.FillMethod.Radial360;
        fill.FillOrigin = (int)Image.Origin360.Top;
        var seconds = UiBuilder.CreateText(circle.Transform, "Seconds", "5", 110f, TextAnchor.MiddleCenter, Color.White, FontStyle.Bold);
        seconds.RectTransform.Stretch(0f, 6f, 0f, 0f);
        var timerCircle = circle.GameObject.AddComponent<TimerCircle>();
        timerCircle._image = fill;
        timerCircle._text = seconds;
        view.timerCircle = timerCircle;
        // Replaces the view's default of 5 seconds; UpdateView passes this value to StartTimer,
        // whose end triggers the restart.
        view.timer = 6f;

        var buttonSize = new Vector2(640f, 170f);
        // Continue and restart share these placements because UpdateView activates just one of
        // them at a time.
        var buttonTall = Placement.At(Middle, new Vector2(0f, -560f), buttonSize);
        var buttonWide = Placement.At(Middle, new Vector2(380f, -200f), new Vector2(620f, 160f));
        view.continueButton = kit.Button(root, "Continue", GameUiPalette.Green, CONTINUE, GameUiArt.VIDEO, Middle, Vector2.Zero, buttonSize);
        GameUiKit.Adapt(root, view.continueButton.RectTransform(), buttonTall, buttonWide);
        view.continueButton.GameObject.AddComponent<AutoplayButton>().action = AutoplayAction.Continue;
        view.restartButton = kit.Button(root, "RestartButton", GameUiPalette.Orange, RESTART, GameUiArt.RESTART, Middle, Vector2.Zero, buttonSize);
        GameUiKit.Adapt(root, view.restartButton.RectTransform(), buttonTall, buttonWide);
        view.restartButton.GameObject.AddComponent<AutoplayButton>().action = AutoplayAction.Restart;

        // A real, if quieter, button: a cream face with a dark label and the restart arrow.
        var tap = kit.Button(root, "TapToRestart", GameUiPalette.Cream, TAP_TO_RESTART, GameUiArt.RESTART, Middle, Vector2.Zero,
            new Vector2(560f, 120f), labelColor: GameUiPalette.Ink);
        // The path must match the names of the objects kit.Button creates; if either is renamed,
        // Find yields null and building the window throws here.
        tap.Transform.Find("LabelHolder/Label")!.GameObject.GetComponent<Text>()!.FontSize = 46f;
        GameUiKit.Adapt(root, tap.RectTransform(), Placement.At(Middle, new Vector2(0f, -770f), new Vector2(560f, 120f)),
            Placement.At(Middle, new Vector2(380f, -370f), new Vector2(540f, 110f)));
        // The same action as the restart button, as the view routes both buttons' clicks to
        // RestartButtonClick.
        tap.GameObject.AddComponent<AutoplayButton>().action = AutoplayAction.Restart;
        view.tapToRestartButton = tap;
        return view;
    }
}
