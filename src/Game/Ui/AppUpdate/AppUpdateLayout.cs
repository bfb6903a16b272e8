/*
 * Assembles the prompt's object tree and returns the view on its root, with the buttons stored in
 * the view's fields. Behaviour lives elsewhere: the view turns clicks into events, and
 * AppUpdateWindowController acts on them. The view's Awake attaches listeners only to buttons
 * already assigned, so the fields must be filled before it runs.
 */
using System.Numerics;
using Gobble.Engine;
using Gobble.Engine.Ui;
using Gobble.Autoplay;
using UI.Windows.AppUpdateWindow;

namespace Gobble.GameUi;

/// <summary>The update prompt built in code: a card with the update button (and, for the demo bot only, a close button).</summary>
public static class AppUpdateLayout
{
    public const string UPDATE = "UPDATE";
    public const string UPDATE_TITLE = "NEW VERSION!";
    public const string UPDATE_TEXT = "A fresh version of the game is out.\nUpdate to keep playing.";

    /// <summary>
    /// Anchors are fractions of the parent with y growing upwards, so offsets from Top are negative
    /// and those from Bottom positive.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Middle = new(0.5f, 0.5f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);

    public static AppUpdateWindowView Build(GameUiKit kit, Transform windows, bool autoplay)
    {
        var root = kit.WindowRoot(windows, "AppUpdate", veil: true);
        var view = root.GameObject.AddComponent<AppUpdateWindowView>();
        var card = kit.Card(root, "Card", Middle, Vector2.Zero, new Vector2(860f, 1040f));
        var icon = UiBuilder.CreateImage(card.Transform, "Icon", kit.Sprite(GameUiArt.UPDATE));
        // Each row's offset clears the one above: 60 + 250 = 310 is under the title's 350, and 350
        // + 110 = 460 is under the text's 480. Changing a height means checking the rows below it.
        icon.RectTransform.Place(Top, new Vector2(0f, -60f), new Vector2(250f, 250f));
        var title = UiBuilder.CreateText(card.Transform, "Title", UPDATE_TITLE, 84f, TextAnchor.MiddleCenter, GameUiPalette.Ink, FontStyle.Bold);
        title.RectTransform.Place(Top, new Vector2(0f, -350f), new Vector2(800f, 110f));
        var body = UiBuilder.CreateText(card.Transform, "Text", UPDATE_TEXT, 46f, TextAnchor.MiddleCenter, GameUiPalette.InkSoft);
        body.RectTransform.Place(Top, new Vector2(0f, -480f), new Vector2(760f, 170f));
        view.updateButton = kit.Button(card.Transform, "Update", GameUiPalette.Sky, UPDATE, null, Bottom, new Vector2(0f, 110f), new Vector2(560f, 170f));
        if (autoplay)
        {
            // A demo run cannot update itself: its bot closes the prompt instead.
            var close = kit.RoundButton(card.Transform, "Close", GameUiPalette.Pink, 100f);
            close.RectTransform().Set(new Vector2(1f, 1f), new Vector2(1f, 1f), Middle, new Vector2(-30f, -30f), new Vector2(100f, 100f));
            kit.Icon(close.Transform, "Icon", GameUiArt.CLOSE, 22f);
            close.GameObject.AddComponent<AutoplayButton>().action = AutoplayAction.Close;
            close.GameObject.AddComponent<PressAfter>().seconds = 1.5f;
            // Without autoplay this field stays null, and the view's null checks then skip its
            // listener.
            view.closeButton = close;
        }
        return view;
    }
}
