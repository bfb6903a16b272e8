/*
 * Builds the popup's whole object tree in one call and returns the view component that holds its
 * controls. Build nests a card in a full-screen veil, puts the texts, stars and two buttons on the
 * card, and stores the controls and both star sprites in the view, which sits on the veil's own
 * object. Star paints those sprites in code. The tree comes back hidden, so the caller decides
 * when it appears.
 */
using System.Numerics;
using Gobble.Engine;
using Gobble.Engine.Rendering;
using Gobble.Engine.Ui;

namespace TavrellCommon.RateUs;

/// <summary>Builds the star popup in a plain style: a dimmed screen, a card, a row of stars, Later and Rate. It starts hidden.</summary>
public static class RateUsPopupLayout
{
    public const string TITLE = "Enjoying the game?";
    public const string TEXT = "Tap a star to rate us.";
    public const string LATER = "Later";
    public const string RATE = "Rate";

    private const int STAR_PIXELS = 128;
    private const float STAR_SIZE = 130f;
    private const float STAR_GAP = 20f;

    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Middle = new(0.5f, 0.5f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private static readonly Color Ink = new(0.15f, 0.16f, 0.2f, 1f);
    private static readonly Color Gold = new(1f, 0.76f, 0.16f, 1f);
    private static readonly Color Empty = new(0.8f, 0.81f, 0.85f, 1f);

    public static RateUsPopupView Build(Transform parent, int starCount = 5)
    {
        // The dimmed screen catches presses, so nothing behind the popup is touched while it shows.
        var veil = UiBuilder.CreateImage(parent, "RateUsPopup", null, new Color(0f, 0f, 0f, 0.55f), raycastTarget: true);
        veil.RectTransform.Stretch();
        var view = veil.GameObject.AddComponent<RateUsPopupView>();

        // Five stars need 5 * 150 + 120 = 870; four would need 720 and get the minimum of 860.
        // Above the minimum the row keeps 70 free on each side, since it has one gap fewer than
        // stars.
        var cardWidth = Math.Max(860f, starCount * (STAR_SIZE + STAR_GAP) + 120f);
        var card = UiBuilder.CreateImage(veil.Transform, "Card", UiSprites.RoundedRect(36f, Color.White, name: "rate-card"), raycastTarget: true);
        card.RectTransform.Place(Middle, Vector2.Zero, new Vector2(cardWidth, 720f));
        UiBuilder.CreateText(card.Transform, "Title", TITLE, 70f, TextAnchor.MiddleCenter, Ink, FontStyle.Bold)
            .RectTransform.Place(Top, new Vector2(0f, -90f), new Vector2(cardWidth - 80f, 100f));
        UiBuilder.CreateText(card.Transform, "Text", TEXT, 46f, TextAnchor.MiddleCenter, Ink)
            .RectTransform.Place(Top, new Vector2(0f, -190f), new Vector2(cardWidth - 80f, 70f));

        // Both sprites are set before the loop, which gives each star the empty one.
        view.fullStarSprite = Star(Gold, "star-full");
        view.unfullStarSprite = Star(Empty, "star-empty");
        var rowWidth = starCount * STAR_SIZE + (starCount - 1) * STAR_GAP;
        for (var i = 0; i < starCount; i++)
        {
            // The row is centred on the card: five stars make it 730 wide, so their centres run
            // from -300 to 300 in steps of 150.
            var star = UiBuilder.CreateButton(card.Transform, "Star" + (i + 1), view.unfullStarSprite);
            ((RectTransform)star.Transform).Place(Middle, new Vector2(-rowWidth / 2f + STAR_SIZE / 2f + i * (STAR_SIZE + STAR_GAP), 20f), new Vector2(STAR_SIZE));
            // Both lists grow together, so an index means the same star in each, counted from the
            // left.
            view.starsButton.Add(star);
            view.starsImage.Add(star.GetComponent<Image>()!);
        }

        var buttonShape = UiSprites.RoundedRect(28f, Color.White, name: "rate-button");
        view.laterButton = UiBuilder.CreateButton(card.Transform, "Later", buttonShape, Empty, LATER, 52f, Ink);
        ((RectTransform)view.laterButton.Transform).Place(Bottom, new Vector2(-200f, 80f), new Vector2(340f, 140f));
        view.rateButton = UiBuilder.CreateButton(card.Transform, "Rate", buttonShape, Gold, RATE, 52f, Ink);
        ((RectTransform)view.rateButton.Transform).Place(Bottom, new Vector2(200f, 80f), new Vector2(340f, 140f));

        view.Hide();
        return view;
    }

    private static Sprite Star(Color color, string name)
    {
        var painter = new TexturePainter(STAR_PIXELS, STAR_PIXELS);
        var points = new List<Vector2>();
        var outer = STAR_PIXELS / 2f - 2f;
        // Ten corners, 36 degrees apart, alternate between the outer radius of 62 and an inner one
        // of 27.9. Starting at -90 degrees puts the first tip straight above the centre, as y
        // grows downwards in the painter.
        for (var i = 0; i < 10; i++)
        {
            var angle = -MathF.PI / 2f + i * MathF.PI / 5f;
            var radius = i % 2 == 0 ? outer : outer * 0.45f;
            points.Add(painter.Center + radius * new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
        }
        painter.FillPolygon(points, color);
        return UiSprites.FromPainter(painter, name);
    }
}
