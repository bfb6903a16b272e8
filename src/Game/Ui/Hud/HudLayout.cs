using System.Numerics;
using Gobble.Engine;
using Gobble.Engine.Ui;

namespace Gobble.GameUi;

/// <summary>
/// The HUD: a band along the top of the window holding the level bar (the current level's badge, the eaten share, the
/// next level's badge), with a slot on either side for the windows' corner widgets (the settings gear, the timer).
/// The camera draws below the band, so nothing of the HUD ever lies over the field but the pointer at its edge
/// towards food out of view.
/// </summary>
public static class HudLayout
{
    /// <summary>The band's height, canvas units.</summary>
    public const float BAND_HEIGHT = 180f;

    /// <summary>How far from the middle (canvas units) the side slots' centres lie in a wide window, where they close in on the bar.</summary>
    public const float SIDE_SLOT = 540f;

    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Middle = new(0.5f, 0.5f);

    public static void Build(GameUiKit kit, Transform canvas)
    {
        var hud = UiBuilder.CreatePanel(canvas, nameof(HudView));
        hud.GameObject.AddComponent<HudView>();

        var band = UiBuilder.CreateRect(hud, "Band");
        band.Set(new Vector2(0f, 1f), Vector2.One, Top, Vector2.Zero, new Vector2(0f, BAND_HEIGHT));
        var back = UiBuilder.CreateImage(band, "Back", null);
        back.RectTransform.Stretch();
        var glow = UiBuilder.CreateImage(band, "Glow", kit.Sprite(GameUiArt.FADE));
        glow.RectTransform.Stretch();
        var lip = UiBuilder.CreateImage(band, "Lip", null, GameUiPalette.Ink.WithAlpha(0.16f));
        lip.RectTransform.Set(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0f, 6f));
        var bandView = band.GameObject.AddComponent<HudBand>();
        bandView.back = back;
        bandView.glow = glow;

        var bar = UiBuilder.CreateImage(band, "LevelBar", kit.Sprite(GameUiArt.CARD), GameUiPalette.Cream);
        GameUiKit.Adapt(hud, bar.RectTransform, Placement.At(Middle, Vector2.Zero, new Vector2(440f, 84f)),
            Placement.At(Middle, Vector2.Zero, new Vector2(600f, 84f)));
        var view = bar.GameObject.AddComponent<LevelBarView>();
        var track = UiBuilder.CreateImage(bar.Transform, "Track", kit.Sprite(GameUiArt.PILL), GameUiPalette.CreamShade);
        track.RectTransform.Stretch(78f, 18f, 78f, 18f);
        var fill = UiBuilder.CreateImage(track.Transform, "Fill", kit.Sprite(GameUiArt.PILL), GameUiPalette.Green);
        fill.RectTransform.Stretch(4f, 4f, 4f, 4f);
        fill.Type = Image.ImageType.Filled;
        fill.Method = Image.FillMethod.Horizontal;
        fill.FillAmount = 0f;
        view.fillAmountImage = fill;
        view.fillDuration = 0.3f;
        view.currentLevelText = LevelBadge(kit, bar.Transform, "Current", new Vector2(0f, 0.5f), GameUiPalette.Orange);
        view.nextLevelText = LevelBadge(kit, bar.Transform, "Next", new Vector2(1f, 0.5f), GameUiPalette.Plum);

        // The pointer at the field's edge towards food out of view: a cream marker, the food's icon in its round part.
        var marker = UiBuilder.CreateImage(hud, "FoodPointer", kit.Sprite(GameUiArt.POINTER), GameUiPalette.Cream);
        marker.RectTransform.Place(Middle, Vector2.Zero, new Vector2(118f, 118f));
        var ring = UiBuilder.CreateImage(marker.Transform, "Ring", kit.Sprite(GameUiArt.RING), GameUiPalette.Orange);
        ring.RectTransform.Place(new Vector2(0.42f, 0.5f), Vector2.Zero, new Vector2(82f, 82f));
        var food = UiBuilder.CreateImage(marker.Transform, "Food", null);
        food.PreserveAspect = true;
        food.RectTransform.Place(new Vector2(0.42f, 0.5f), Vector2.Zero, new Vector2(62f, 62f));
        marker.GameObject.SetActive(false);
        var pointer = hud.GameObject.AddComponent<FoodPointer>();
        pointer.marker = marker.RectTransform;
        pointer.icon = food;
    }

    /// <summary>
    /// Where a corner widget of the band sits: in a tall window at the band's left or right end, in a wide one beside
    /// the level bar, so that it stays with the HUD instead of being stranded in a far corner.
    /// </summary>
    public static void PlaceInSlot(Transform windowRoot, RectTransform widget, bool right, Vector2 size)
    {
        var side = right ? 1f : -1f;
        var corner = new Vector2(right ? 1f : 0f, 1f);
        var portrait = Placement.At(corner, Middle, new Vector2(-side * (size.X / 2f + 44f), -BAND_HEIGHT / 2f), size);
        var landscape = Placement.At(Top, Middle, new Vector2(side * SIDE_SLOT, -BAND_HEIGHT / 2f), size);
        GameUiKit.Adapt(windowRoot, widget, portrait, landscape);
    }

    private static Text LevelBadge(GameUiKit kit, Transform bar, string name, Vector2 anchor, Color color)
    {
        var badge = UiBuilder.CreateImage(bar, name, kit.Sprite(GameUiArt.CIRCLE), color);
        badge.RectTransform.Set(anchor, anchor, Middle, Vector2.Zero, new Vector2(124f, 124f));
        var ring = UiBuilder.CreateImage(badge.Transform, "Ring", kit.Sprite(GameUiArt.RING), Color.White);
        ring.RectTransform.Stretch();
        var number = kit.Headline(badge.Transform, "Number", "1", 56f, Color.White);
        // Inside the ring, so a long number shrinks rather than running over it.
        number.Holder().Stretch(14f, 4f, 14f, 0f);
        return number;
    }
}
