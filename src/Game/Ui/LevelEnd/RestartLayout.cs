using System.Numerics;
using Gobble.Audio;
using Gobble.Autoplay;
using Gobble.Engine;
using Gobble.Engine.Ui;

namespace Gobble.GameUi;

/// <summary>The restart window built in code: the title, the circle count-down, continue or restart, and tap to restart.</summary>
public static class RestartLayout
{
    public const string RESTART = "RESTART";
    public const string CONTINUE = "CONTINUE";
    public const string TAP_TO_RESTART = "TAP TO RESTART";


    public static RestartWindowView Build(GameUiKit kit, Transform windows)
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
        fill.RectTransform.Stretch(14f, 14f, 14f, 14f);
        fill.Type = Image.ImageType.Filled;
        fill.Method = Image.FillMethod.Radial360;
        fill.FillOrigin = (int)Image.Origin360.Top;
        var seconds = UiBuilder.CreateText(circle.Transform, "Seconds", "5", 130f, TextAnchor.MiddleCenter, Color.White, FontStyle.Bold);
        seconds.RectTransform.Stretch(0f, 6f, 0f, 0f);
        var timerCircle = circle.GameObject.AddComponent<TimerCircle>();
        timerCircle._image = fill;
        timerCircle._text = seconds;
        view.timerCircle = timerCircle;
        view.timer = 6f;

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
        tap.GameObject.AddComponent<AutoplayButton>().action = AutoplayAction.Restart;
        tap.GameObject.AddComponent<ButtonSound>();
        view.tapToRestartButton = tap;
        return view;
    }
}
