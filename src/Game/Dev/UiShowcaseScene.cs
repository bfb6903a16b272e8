/*
 * Composes two demonstration layouts from the same building blocks: Build shows the UI alone on a
 * gradient, and BuildHud lays it over a 3D scene, as ShowcaseScene.Build does. Top bar, coin
 * counter, timer and bottom buttons are shared, so a change to one of their builders shows in
 * both. Sprites are painted when the layout is built, mostly in white so that an image's colour
 * can tint them, and the figures shown are fixed samples. After that only two private components
 * work on: CountDown moves the timer's arc and text, and FollowWorldPoint keeps the "+1" over its
 * point.
 */
using System.Globalization;
using System.Numerics;
using Gobble.Engine;
using Gobble.Engine.Rendering;
using Gobble.Engine.Ui;

namespace Gobble;

/// <summary>
/// The "UiShowcase" development scene: the engine's UI in one picture — a level bar, a coin counter, a radial timer,
/// stars, rich text, painted icons and buttons, all from sprites drawn in code.
/// <c>dotnet run --project src/Game -- --scene UiShowcase</c>.
/// </summary>
public static class UiShowcaseScene
{
    public const string NAME = "UiShowcase";

    private static readonly Color Ink = Color.FromHex("#2B2350");
    private static readonly Color Gold = Color.FromHex("#FFC83D");
    private static readonly Color Leaf = Color.FromHex("#4CD07D");

    public static void Register() => DevScenes.Add(NAME, "the engine's UI: level bar, coin counter, radial timer, stars, rich text, painted buttons", Build);

    public static void Build(Scene scene)
    {
        // A soft backdrop so the UI has something to sit on without the 3D scene.
        var backdrop = UiBuilder.CreateCanvas(scene, "Backdrop", sortingOrder: -10);
        var sky = UiBuilder.CreateImage(backdrop.Transform, "Sky", Sprite.Create(new TexturePainter(4, 64)
            .FillRect(new RectangleF(0, 0, 4, 64), Paint.Linear(new Vector2(0, 0), new Vector2(0, 64), Color.FromHex("#7FC8F8"), Color.FromHex("#E8F6FF")))
            .ToTexture("sky")));
        sky.RectTransform.Stretch();
        BuildUi(scene);
    }

    /// <summary>Adds the showcase's canvas to <paramref name="scene"/> (over whatever the scene draws).</summary>
    public static Canvas BuildUi(Scene scene)
    {
        var canvas = UiBuilder.CreateCanvas(scene, "ShowcaseUi");
        var root = canvas.Transform;
        // White sprites are made once and passed to the builders; each image tints them, so the
        // same pill serves as dark track, green button and soft shadow.
        var panel = UiSprites.RoundedRect(36, Color.White, name: "panel");
        var pill = UiSprites.RoundedRect(40, Color.White, name: "pill");

        BuildTopBar(root, panel, pill);
        BuildCoinCounter(root, pill);
        BuildTimerCard(scene, root, panel);
        BuildBottom(scene, root, pill);
        return canvas;
    }

    private static void BuildTopBar(Transform root, Sprite panel, Sprite pill)
    {
        var bar = UiBuilder.CreateImage(root, "LevelBar", panel, Ink.WithAlpha(0.82f));
        // The first two arguments pin the rectangle to both top corners, so the size's x counts
        // from the parent's width: -120 leaves 60 free at each side. The y values are plain units,
        // 120 below the top and 190 high.
        bar.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -120), new Vector2(-120, 190));

        var track = UiBuilder.CreateImage(bar.Transform, "Track", pill, Color.FromHex("#1A1538"));
        track.RectTransform.Set(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f), new Vector2(0, -28), new Vector2(-300, 56));
        var fill = UiBuilder.CreateImage(track.Transform, "Fill", UiSprites.RoundedRect(28,
            Paint.Linear(new Vector2(0, 0), new Vector2(0, 60), Color.FromHex("#9BF06A"), Color.FromHex("#33B85C")), name: "fill"));
        fill.RectTransform.Stretch(5, 5, 5, 5);
        // Filled uncovers part of the sprite instead of shrinking the rectangle, so the rounded
        // left end and the gradient keep their shape at 0.62 or any other amount.
        fill.Type = Image.ImageType.Filled;
        fill.Method = Image.FillMethod.Horizontal;
        fill.FillAmount = 0.62f;

        // The badges fit the ends of the track. With its centre 95 from the edge and a width of
        // 96, a badge reaches from 47 to 143; the track, 300 narrower than the bar, begins at 150.
        // The shared y of -28 keeps all three on one line.
        LevelBadge(bar.Transform, "Current", "7", new Vector2(0, 0.5f), new Vector2(95, -28), Leaf);
        LevelBadge(bar.Transform, "Next", "8", new Vector2(1, 0.5f), new Vector2(-95, -28), Color.FromHex("#8B86B8"));

        var title = UiBuilder.CreateText(bar.Transform, "Title", "LEVEL 7", 44, TextAnchor.MiddleCenter, Color.White, FontStyle.Bold);
        title.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -18), new Vector2(0, 60));
        _ = pill;
    }

    private static void LevelBadge(Transform parent, string name, string number, Vector2 anchor, Vector2 position, Color color)
    {
        var badge = UiBuilder.CreateImage(parent, name, UiSprites.Circle(128, Color.White, "badge"), color);
        // One anchor for both corners gives a fixed size of 96 by 96 at that point, however wide
        // the bar gets.
        badge.RectTransform.Set(anchor, anchor, new Vector2(0.5f), position, new Vector2(96, 96));
        var text = UiBuilder.CreateText(badge.Transform, "Number", number, 50, TextAnchor.MiddleCenter, Color.White, FontStyle.Bold);
        text.RectTransform.Stretch();
    }

    private static void BuildCoinCounter(Transform root, Sprite pill)
    {
        var counter = UiBuilder.CreateImage(root, "Coins", pill, Ink.WithAlpha(0.82f));
        counter.RectTransform.Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-60, -340), new Vector2(330, 96));
        var coin = UiBuilder.CreateImage(counter.Transform, "Icon", CoinSprite());
        // The coin is larger than its pill on purpose: 112 against a height of 96, centred 48 from
        // the left, so it stands out by 8 at the top, bottom and left.
        coin.RectTransform.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f), new Vector2(48, 0), new Vector2(112, 112));
        // The culture is named so that the grouping does not depend on the machine: Russian puts a
        // no-break space between the thousands, where the invariant culture would put a comma.
        var amount = 12500.ToString("N0", CultureInfo.GetCultureInfo("ru-RU"));
        var text = UiBuilder.CreateText(counter.Transform, "Amount", amount, 52, TextAnchor.MiddleCenter, Gold, FontStyle.Bold);
        // The left inset clears the coin. Its painted radius of 58 in 128 pixels comes to about 51
        // units here, so the gold ends near 48 + 51 = 99.
        text.RectTransform.Stretch(left: 100, right: 16);
    }

    private static void BuildTimerCard(Scene scene, Transform root, Sprite panel)
    {
        var card = UiBuilder.CreateImage(root, "Card", panel, Color.White.WithAlpha(0.94f));
        card.RectTransform.Place(new Vector2(0.5f), new Vector2(0, 40), new Vector2(880, 820));

        var heading = UiBuilder.CreateText(card.Transform, "Heading", "TIME LEFT", 54, TextAnchor.MiddleCenter, Ink, FontStyle.Bold);
        heading.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(0, 70));

        var ring = BuildTimer(card.Transform, Color.FromHex("#E6E2F5"), Ink, 360, 84);
        // BuildTimer sets only the ring's size; placing it under its new parent is left to the
        // caller, here and in BuildHud.
        ring.Place(new Vector2(0.5f, 1), new Vector2(0, -130), new Vector2(360, 360));

        var stars = UiBuilder.CreateRect(card.Transform, "Stars");
        stars.Place(new Vector2(0.5f, 0), new Vector2(0, 190), new Vector2(420, 120));
        var gold = StarSprite(Gold, Color.FromHex("#E59A12"), "star_gold");
        var grey = StarSprite(Color.FromHex("#D9D6E8"), Color.FromHex("#B8B3D1"), "star_grey");
        for (var i = 0; i < 3; i++)
        {
            // Two of three stars are won. The offset (i - 1) * 140 gives -140, 0 and 140, and the
            // middle star is larger and 14 higher than its neighbours.
            var star = UiBuilder.CreateImage(stars, "Star" + i, i < 2 ? gold : grey);
            var big = i == 1;
            star.RectTransform.Place(new Vector2(0.5f), new Vector2((i - 1) * 140, big ? 14 : 0), new Vector2(big ? 130 : 112, big ? 130 : 112));
        }

        var hint = UiBuilder.CreateText(card.Transform, "Hint",
            "Eat <b>everything</b> before the <color=#FF5C6C>timer</color> runs out! Grow <size=60>BIG</size>.", 42, TextAnchor.MiddleCenter, Ink);
        hint.RectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(-120, 150));
        _ = scene;
    }

    /// <summary>A ring that runs down with the seconds in its middle.</summary>
    private static RectTransform BuildTimer(Transform parent, Color track, Color ink, float size, float textSize)
    {
        // Track and fill use rings of the same 256 and 30, and the fill is stretched over the
        // track, so the coloured arc covers it exactly. Change both together.
        var ring = UiBuilder.CreateImage(parent, "Ring", UiSprites.Ring(256, 30, Color.White), track);
        ring.RectTransform.SizeDelta = new Vector2(size, size);
        var fill = UiBuilder.CreateImage(ring.Transform, "Fill", UiSprites.Ring(256, 30,
            Paint.Linear(new Vector2(0, 0), new Vector2(256, 256), Color.FromHex("#FF8A4C"), Color.FromHex("#FF4C7A")), "timer"));
        fill.RectTransform.Stretch();
        fill.Type = Image.ImageType.Filled;
        fill.Method = Image.FillMethod.Radial360;
        // The arc is cut starting from twelve o'clock; the amount itself is set by CountDown.
        fill.FillOrigin = (int)Image.Origin360.Top;
        // Only a first text: CountDown overwrites it at its first Update.
        var seconds = UiBuilder.CreateText(ring.Transform, "Seconds", "00:07", textSize, TextAnchor.MiddleCenter, ink, FontStyle.Bold);
        seconds.RectTransform.Stretch();
        var timer = fill.GameObject.AddComponent<CountDown>();
        timer.Fill = fill;
        timer.Label = seconds;
        return ring.RectTransform;
    }

    /// <summary>
    /// A head-up display over a 3D scene seen by <paramref name="camera"/>: level bar, coins, a timer, a live preview of
    /// <paramref name="previewTarget"/> from a second camera, a "+1" over a point of the world and the bottom buttons.
    /// </summary>
    public static Canvas BuildHud(Scene scene, Camera camera, Vector3 previewTarget, Vector3 markedPoint)
    {
        var canvas = UiBuilder.CreateCanvas(scene, "ShowcaseHud");
        var root = canvas.Transform;
        var panel = UiSprites.RoundedRect(36, Color.White, name: "panel");
        var pill = UiSprites.RoundedRect(40, Color.White, name: "pill");
        BuildTopBar(root, panel, pill);
        BuildCoinCounter(root, pill);

        var disc = UiBuilder.CreateImage(root, "TimerDisc", UiSprites.Circle(256, Color.White), Ink.WithAlpha(0.82f));
        disc.RectTransform.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(60, -340), new Vector2(230, 230));
        // A ring of 190 in a disc of 230 leaves a rim of 20 all round. The track is nearly
        // transparent, as it lies on the dark disc rather than on a white card.
        var ring = BuildTimer(disc.Transform, Color.White.WithAlpha(0.18f), Color.White, 190, 46);
        ring.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(190, 190));

        BuildPreview(scene, root, previewTarget);
        BuildMarker(root, camera, markedPoint);

        var hintBack = UiBuilder.CreateImage(root, "HintBack", pill, Ink.WithAlpha(0.7f));
        hintBack.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 520), new Vector2(900, 110));
        var hint = UiBuilder.CreateText(hintBack.Transform, "Hint", "Eat <b>everything</b> before the <color=#FFC83D>timer</color> runs out!", 42,
            TextAnchor.MiddleCenter, Color.White);
        hint.RectTransform.Stretch(30, 0, 30, 0);
        BuildBottom(scene, root, pill);
        return canvas;
    }

    // A second camera draws the target into a render texture that a raw image shows in a rounded frame.
    private static void BuildPreview(Scene scene, Transform root, Vector3 target)
    {
        var texture = new RenderTexture(320, 320, name: "preview");
        var eye = new GameObject("PreviewCamera", scene);
        // The camera is placed once, relative to the target point. It does not follow an object
        // that moves away later. LookAt comes after the position because the direction is taken
        // from where the camera stands.
        eye.Transform.Position = target + new Vector3(0.9f, 0.6f, -2.4f);
        eye.Transform.LookAt(target + new Vector3(0, 0.1f, 0));
        var previewCamera = eye.AddComponent<Camera>();
        // With a target texture the camera draws there instead of over the main picture; the raw
        // image below reads that same texture, so the preview stays live without copying.
        previewCamera.TargetTexture = texture;
        previewCamera.ClearFlags = CameraClearFlags.SolidColor;
        previewCamera.BackgroundColor = Color.FromHex("#BFE3FA");
        previewCamera.FieldOfView = 40f;

        var frame = UiBuilder.CreateRect(root, "Preview");
        frame.Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-60, -470), new Vector2(280, 280));
        var view = frame.GameObject.AddComponent<RawImage>();
        view.GpuTexture = texture;
        // The preview is only a picture and should not catch clicks meant for something else.
        view.RaycastTarget = false;
        var border = UiBuilder.CreateImage(frame, "Frame", FrameSprite());
        border.RectTransform.Stretch(-8, -8, -8, -8);
        // The border lies over the preview and reaches 8 beyond it on each side. Its middle must
        // stay undrawn, or it would cover the picture.
        border.FillCenter = false;
        var tag = UiBuilder.CreateImage(frame, "Tag", UiSprites.RoundedRect(24, Color.White, name: "tag"), Leaf);
        // Centred 6 below the frame's lower edge and 56 high, the tag straddles that edge, with 34
        // below it and 22 above.
        tag.RectTransform.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f), new Vector2(0, -6), new Vector2(150, 56));
        var label = UiBuilder.CreateText(tag.Transform, "Label", "YOU", 36, TextAnchor.MiddleCenter, Color.White, FontStyle.Bold);
        label.RectTransform.Stretch();
    }

    // A "+1" that stays over a point of the 3D world, placed through the camera's projection.
    private static void BuildMarker(Transform root, Camera camera, Vector3 point)
    {
        var marker = UiBuilder.CreateRect(root, "PlusOne");
        // Only the size is set here; the place comes from FollowWorldPoint.
        marker.SizeDelta = new Vector2(200, 100);
        var follow = marker.GameObject.AddComponent<FollowWorldPoint>();
        follow.Camera = camera;
        follow.Point = point;
        var shadow = UiBuilder.CreateText(marker, "Shadow", "+1", 80, TextAnchor.MiddleCenter, Ink.WithAlpha(0.55f), FontStyle.Bold);
        shadow.RectTransform.Stretch();
        // Slides the dark copy 4 right and 6 down after Stretch has fitted it to the marker. It is
        // created before the white text, so that one is drawn over it.
        shadow.RectTransform.AnchoredPosition = new Vector2(4, -6);
        var text = UiBuilder.CreateText(marker, "Face", "+1", 80, TextAnchor.MiddleCenter, Color.White, FontStyle.Bold);
        text.RectTransform.Stretch();
    }

    private static Sprite FrameSprite()
    {
        var size = 80;
        var p = new TexturePainter(size, size);
        p.StrokeRoundedRect(new RectangleF(0, 0, size, size), 28, 14, Color.White);
        // The 32-pixel slice borders are wider than the corner radius of 28, so the rounding lies
        // wholly in the corner pieces and is not distorted when the frame is stretched.
        return UiSprites.FromPainter(p, "frame", new Vector4(32));
    }

    private static void BuildBottom(Scene scene, Transform root, Sprite pill)
    {
        var claim = UiBuilder.CreateButton(root, "Claim", pill, Leaf, "CLAIM  ×2", 64);
        ((RectTransform)claim.Transform).Place(new Vector2(0.5f, 0), new Vector2(0, 330), new Vector2(640, 150));
        claim.OnClick.AddListener(() => Log.Info("Claim pressed"));
        var shadow = UiBuilder.CreateImage(root, "ClaimShadow", pill, new Color(0, 0, 0, 0.18f));
        ((RectTransform)shadow.Transform).Place(new Vector2(0.5f, 0), new Vector2(0, 318), new Vector2(640, 150));
        // The shadow is made after the button and would be drawn on top of it. Taking over the
        // button's index moves it one place beneath. It sits 12 lower (318 against 330), and that
        // strip is the part that shows.
        shadow.Transform.SetSiblingIndex(claim.Transform.GetSiblingIndex());

        var settings = UiBuilder.CreateButton(root, "Settings", UiSprites.Circle(160, Color.White), Ink.WithAlpha(0.85f));
        ((RectTransform)settings.Transform).Place(new Vector2(0, 0), new Vector2(90, 110), new Vector2(130, 130));
        var gear = UiBuilder.CreateImage(settings.Transform, "Gear", GearSprite());
        gear.RectTransform.Stretch(22, 22, 22, 22);

        var vibro = UiBuilder.CreateButton(root, "Vibration", UiSprites.Circle(160, Color.White), Ink.WithAlpha(0.85f));
        ((RectTransform)vibro.Transform).Place(new Vector2(0, 0), new Vector2(250, 110), new Vector2(130, 130));
        var icon = UiBuilder.CreateImage(vibro.Transform, "Icon", VibrationSprite());
        icon.RectTransform.Stretch(20, 20, 20, 20);

        // A still picture of a digit, in spite of its name; the CountDown component does not touch
        // it.
        var digit = UiBuilder.CreateImage(root, "CountDown", DigitSprite(scene, "3"));
        ((RectTransform)digit.Transform).Place(new Vector2(1, 0), new Vector2(-70, 90), new Vector2(150, 180));
    }

    private static Sprite CoinSprite()
    {
        var p = new TexturePainter(128, 128);
        var c = p.Center;
        // Painted from back to front: shadow, dark rim, bright face, inner ring, star. The face is
        // 8 pixels smaller than the rim, which leaves the edge visible, and the gradient's centre
        // is moved up and left so that light seems to fall from there. The shadow ends at 64 + 4 +
        // 58 = 126, just inside the 128 pixels.
        p.FillCircle(c + new Vector2(0, 4), 58, new Color(0, 0, 0, 0.25f));
        p.FillCircle(c, 58, Color.FromHex("#E59A12"));
        p.FillCircle(c, 50, Paint.Radial(c - new Vector2(14, 16), 64, Color.FromHex("#FFE58A"), Color.FromHex("#FFB81F")));
        p.StrokeCircle(c, 40, 4, Color.FromHex("#F0A817"));
        p.FillStar(c, 5, 26, 11, Color.FromHex("#FFF3C2"));
        return UiSprites.FromPainter(p, "coin");
    }

    private static Sprite StarSprite(Color fill, Color edge, string name)
    {
        var p = new TexturePainter(128, 128);
        // The centre is 4 pixels low because an upright five-point star reaches 60 above its
        // centre but only about 48.5 below. The fill further down shares this centre with smaller
        // radii, so the edge colour shows around it.
        var points = TexturePainter.StarPoints(p.Center + new Vector2(0, 4), 5, 60, 27);
        p.FillPolygon(TexturePainter.StarPoints(p.Center + new Vector2(0, 8), 5, 60, 27), new Color(0, 0, 0, 0.18f));
        p.FillPolygon(points, edge);
        p.FillPolygon(TexturePainter.StarPoints(p.Center + new Vector2(0, 4), 5, 50, 22), fill);
        return UiSprites.FromPainter(p, name);
    }

    private static Sprite GearSprite()
    {
        var p = new TexturePainter(128, 128);
        var c = p.Center;
        // The inner circle runs the opposite way round, which makes it a hole. Both outlines must
        // go into the same call; filled one after the other they would give a solid gear.
        p.FillContours([TexturePainter.GearPoints(c, 8, 44, 60), TexturePainter.Circle(c, 20, 48, reversed: true)], Color.White);
        return UiSprites.FromPainter(p, "gear");
    }

    private static Sprite VibrationSprite()
    {
        var p = new TexturePainter(128, 128);
        var c = p.Center;
        p.StrokeRoundedRect(new RectangleF(c.X - 22, c.Y - 38, 44, 76), 10, 8, Color.White);
        p.FillRect(new RectangleF(c.X - 8, c.Y + 24, 16, 5), Color.White);
        foreach (var side in new[] { -1f, 1f })
        {
            // The last two arguments are the start and the sweep in degrees. Both arcs of a side
            // share one middle: 240 + 30 and 245 + 25 give 270, 60 + 30 and 65 + 25 give 90, so
            // the two sides mirror each other about the phone.
            p.FillRing(c, 36, 42, Color.White, side < 0 ? 240 : 60, 60);
            p.FillRing(c, 50, 56, Color.White, side < 0 ? 245 : 65, 50);
        }
        return UiSprites.FromPainter(p, "vibration");
    }

    private static Sprite DigitSprite(Scene scene, string digit)
    {
        var face = Font.GetDefault(scene.Runtime.Resources).Bold;
        var size = 150f;
        var measure = TexturePainter.MeasureText(face, digit, size);
        // The added 40 is a margin of 20 on every side, matching the offset at which the text is
        // drawn. It gives the outline room; without it the stroke would be cut off at the
        // picture's edge.
        var p = new TexturePainter((int)MathF.Ceiling(measure.X) + 40, (int)size + 40);
        p.FillText(face, digit, new Vector2(20, 20), size, Paint.Linear(new Vector2(0, 40), new Vector2(0, size), Color.White, Color.FromHex("#FFE08A")),
            9f, Ink);
        return UiSprites.FromPainter(p, "digit_" + digit);
    }

    /// <summary>Keeps its rectangle over a point of the 3D world.</summary>
    private sealed class FollowWorldPoint : Component
    {
        public Camera? Camera;
        public Vector3 Point;

        protected override void LateUpdate()
        {
            // Worked out again at each LateUpdate, so the mark keeps its place when the camera
            // moves. Without a camera the marker stays where it is.
            if (Camera != null) Transform.Position = RectTransformUtility.WorldToUiPosition(Camera, Point);
        }
    }

    /// <summary>Runs a ten-second count-down over and over, so the radial fill can be watched moving.</summary>
    private sealed class CountDown : Component
    {
        private const float LENGTH = 10f;

        public Image? Fill;
        public Text? Label;

        protected override void Update()
        {
            // Taken from the clock alone, so nothing has to be reset and all timers agree. At time
            // 0 this gives 10 - 2.6 = 7.4; at 7.4 seconds Repeat returns 0 and the count jumps
            // back to 10. The value is therefore above 0 and at most LENGTH.
            var left = LENGTH - MathUtil.Repeat(Time.TimeSinceStart + 2.6f, LENGTH);
            if (Fill != null) Fill.FillAmount = left / LENGTH;
            // Rounding up shows 7.4 as "00:08" and the last fraction of a second as "00:01", so
            // "00:00" does not appear before the restart. The minutes are fixed text: a LENGTH of
            // 75 would begin at "00:75".
            if (Label != null) Label.Value = string.Format(CultureInfo.InvariantCulture, "00:{0:00}", (int)MathF.Ceiling(left));
        }
    }
}
