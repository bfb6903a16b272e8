/*
 * Builds the rating popup under the given parent and returns its view with the sprites, star lists
 * and buttons filled in. Build works from the outside in: the veil, the card, the texts, the row
 * of stars, then the two buttons, and it hides the popup last. Presses are not handled here, only
 * the parts that receive them are made. The empty star is painted at the first Build and shared by
 * later ones.
 */
using System.Numerics;
using Gobble.Engine;
using Gobble.Engine.Rendering;
using Gobble.Engine.Ui;
using TavrellCommon.RateUs;

namespace Gobble.GameUi;

/// <summary>The rate-us star popup in the game's style: a card over a veil, five stars, Later and Rate. It starts hidden.</summary>
public static class RateUsLayout
{
    public const string TITLE = "ENJOYING GOBBLE?";
    public const string TEXT = "Tap a star to rate the game";
    public const string LATER = "LATER";
    public const string RATE = "RATE";
    public const int STARS = 5;

    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Middle = new(0.5f, 0.5f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);

    /// <param name="autoplay">The bot plays: Later presses itself, so a demo keeps going.</param>
    public static RateUsPopupView Build(GameUiKit kit, Transform windows, bool autoplay = false)
    {
        var root = kit.WindowRoot(windows, "RateUs", veil: true);
        var view = root.GameObject.AddComponent<RateUsPopupView>();
        var card = kit.Card(root, "Card", Middle, Vector2.Zero, new Vector2(920f, 780f));
        card.RaycastTarget = true;
        var c = card.Transform;
        var trophy = UiBuilder.CreateImage(c, "Heart", kit.Sprite(GameUiArt.STAR));
        // The positive offset lifts the picture over the card's top edge, while the texts'
        // negative offsets hang them below it.
        trophy.RectTransform.Place(Top, new Vector2(0f, 90f), new Vector2(200f, 200f));
        UiBuilder.CreateText(c, "Title", TITLE, 70f, TextAnchor.MiddleCenter, GameUiPalette.Ink, FontStyle.Bold)
            .RectTransform.Place(Top, new Vector2(0f, -120f), new Vector2(860f, 100f));
        UiBuilder.CreateText(c, "Text", TEXT, 46f, TextAnchor.MiddleCenter, GameUiPalette.InkSoft)
            .RectTransform.Place(Top, new Vector2(0f, -215f), new Vector2(860f, 70f));

        view.fullStarSprite = kit.Sprite(GameUiArt.STAR);
        view.unfullStarSprite = EmptyStar.Value;
        const float size = 140f;
        const float gap = 18f;
        // Five stars of 140 with four gaps of 18 make 772, which fits the card's 920; a change to
        // STARS or the sizes has to keep within that.
        var width = STARS * size + (STARS - 1) * gap;
        for (var i = 0; i < STARS; i++)
        {
            var star = GameUiKit.Sounding(UiBuilder.CreateButton(c, "Star" + (i + 1), view.unfullStarSprite));
            // Centres the row on the card: the first star sits at -386 + 70 = -316, each next one
            // 158 further right, the third at 0 and the last at 316.
            star.RectTransform().Place(Middle, new Vector2(-width / 2f + size / 2f + i * (size + gap), 10f), new Vector2(size, size));
            star.PressedScale = 0.9f;
            // Both lists grow in the same pass, so one index means the same star in each, counted
            // from the left.
            view.starsButton.Add(star);
            view.starsImage.Add(star.GetComponent<Image>()!);
        }
        // Later and Rate mirror each other: centres at -205 and 205 with a width of 370 leave 40
        // between them.
        view.laterButton = kit.Button(c, "Later", GameUiPalette.InkSoft, LATER, null, Bottom, new Vector2(-205f, 60f), new Vector2(370f, 140f));
        if (autoplay)
        {
            // Added only for autoplay; otherwise the popup has no timer from here and waits for
            // the player.
            view.laterButton.GameObject.AddComponent<Autoplay.AutoplayButton>().action = Autoplay.AutoplayAction.Close;
            view.laterButton.GameObject.AddComponent<Autoplay.PressAfter>().seconds = 1.5f;
        }
        view.rateButton = kit.Button(c, "Rate", GameUiPalette.Green, RATE, null, Bottom, new Vector2(205f, 60f), new Vector2(370f, 140f));
        view.Hide();
        return view;
    }

    // The star's outline, greyed, for the stars not chosen.
    private static readonly Lazy<Sprite> EmptyStar = new(() =>
    {
        var p = new TexturePainter(160, 160);
        var c = p.Center + new Vector2(0, 5f);
        // The smaller star painted over this one leaves the larger as a rim, about 14 wide at the
        // tips (74 - 60) and 6 at the notches (35 - 29), before the second star's shift of 2.
        p.FillPolygon(TexturePainter.StarPoints(c, 5, 74f, 35f), GameUiPalette.InkSoft.WithAlpha(0.45f));
        p.FillPolygon(TexturePainter.StarPoints(c - new Vector2(0, 2f), 5, 60f, 29f), GameUiPalette.CreamShade);
        return UiSprites.FromPainter(p, "star-empty");
    });
}
