/*
 * Draws the network's current advert and banner from state owned elsewhere, and decides nothing
 * about timing or rewards itself. Create must come first: it builds the whole tree of parts once,
 * hidden, and the driver then calls Refresh once a frame with the show, the banner, the layout and
 * a clock. Refresh picks which of the two roots is active and hands over to RefreshAdvert or
 * RefreshBanner, which place parts through Place (window coordinates) or PlaceIn (offsets inside a
 * parent). Both draw on the same two sprite caches, keyed by creative, so painting happens on
 * first use only.
 */
using System.Globalization;
using System.Numerics;
using Gobble.Engine;
using Gobble.Engine.Rendering;
using Gobble.Engine.Ui;

namespace Gobble.Platform.Ads;

/// <summary>
/// What the ad network puts on screen, on a canvas above every other (drawn by the window's UI overlay pass): the
/// full-window advert of a made-up game with its countdown or video progress and its close button, and the banner
/// strip. Every part sits where <see cref="AdLayout"/> says, the same rectangles that take the pointer. Built on the
/// first advert, refreshed every frame from the agent.
/// </summary>
public sealed class AdOverlayView : Component
{
    /// <summary>Above any canvas the game makes.</summary>
    public const int SORTING_ORDER = 30000;

    /// <summary>
    /// Filled on demand by Art and kept for the life of the view. AdCreative is a record, so keys
    /// compare by value: two creatives with equal fields share one sprite.
    /// </summary>
    private readonly Dictionary<AdCreative, Sprite> _art = new();
    private readonly Dictionary<AdCreative, Sprite> _backgrounds = new();
    /// <summary>
    /// The part fields from here down stay null until Build has run, so Refresh and the public
    /// getters may only be used on a view that came from Create.
    /// </summary>
    private RectTransform _full = null!;
    private Image _background = null!;
    private Text _headlineShadow = null!;
    private Text _headline = null!;
    private Image _artFrame = null!;
    private RectTransform _artWindow = null!;
    private Image _artImage = null!;
    private Text _footer = null!;
    private Image _card = null!;
    private Image _icon = null!;
    private Text _title = null!;
    private Text _tagline = null!;
    private Image _stars = null!;
    private Text _rating = null!;
    private Image _cta = null!;
    private Text _ctaLabel = null!;
    private Image _badge = null!;
    private Text _badgeLabel = null!;
    private Image _timerDisc = null!;
    private Image _timerRing = null!;
    private Text _timerLabel = null!;
    private Image _closeDisc = null!;
    private Image _closeCross = null!;
    private Image _progressTrack = null!;
    private Image _progressFill = null!;
    private Text _status = null!;
    private RectTransform _bannerRoot = null!;
    private Image _banner = null!;
    private Image _bannerIcon = null!;
    private Text _bannerTitle = null!;
    private Image _bannerButton = null!;
    private Text _bannerButtonLabel = null!;
    /// <summary>
    /// The creative whose texts, sprites and colours the advert parts now carry, null before the
    /// first advert. It is kept when an advert closes, so showing the same creative again skips
    /// that work.
    /// </summary>
    private AdCreative? _shownCreative;

    /// <summary>Whether the full-window advert is on screen.</summary>
    public bool IsShowingAdvert => _full.GameObject.ActiveSelf;

    /// <summary>The count-down or progress text on screen (seconds left), for what the player sees.</summary>
    public string TimerText => _timerLabel.GameObject.ActiveSelf ? _timerLabel.Value : "";

    /// <summary>
    /// Empty for an interstitial, because RefreshAdvert shows the status line only for rewarded
    /// videos. When an advert ends, Refresh hides the parent and leaves this part as it was, so
    /// read IsShowingAdvert along with it.
    /// </summary>
    public string StatusText => _status.GameObject.ActiveSelf ? _status.Value : "";

    /// <summary>
    /// Follows the show's CanClose as of the last RefreshAdvert; it is not updated while no advert
    /// is showing.
    /// </summary>
    public bool IsCloseButtonShown => _closeDisc.GameObject.ActiveSelf;

    /// <summary>
    /// False while a full-window advert is up, even if the banner itself is marked visible.
    /// </summary>
    public bool IsBannerShown => _bannerRoot.GameObject.ActiveSelf;

    /// <summary>The title of the advertised game on screen.</summary>
    public string Title => _title.Value;

    /// <summary>
    /// Build runs before the view is returned, so the caller can call Refresh at once.
    /// </summary>
    internal static AdOverlayView Create(Scene scene)
    {
        var canvas = UiBuilder.CreateCanvas(scene, "AdOverlay", SORTING_ORDER);
        // One canvas unit per window pixel, so the layout's rectangles are the canvas's.
        var scaler = canvas.GetComponent<CanvasScaler>()!;
        scaler.UiScaleMode = CanvasScaler.ScaleMode.ConstantPixelSize;
        scaler.ScaleFactor = 1f;
        var view = canvas.GameObject.AddComponent<AdOverlayView>();
        view.Build(canvas);
        return view;
    }

    /// <summary>
    /// Parts are created back to front: the background before everything else, the headline's
    /// shadow before the headline, the art's frame before its window, the timer's disc before its
    /// ring and number. Keep that order when adding a part. Positions and most font sizes set here
    /// are provisional, since the refresh methods set them from the layout.
    /// </summary>
    private void Build(Canvas canvas)
    {
        var root = canvas.Transform;
        _full = UiBuilder.CreatePanel(root, "Advert");
        _background = UiBuilder.CreateImage(_full, "Background");
        _background.RectTransform.Stretch();
        _headlineShadow = UiBuilder.CreateText(_full, "HeadlineShadow", "", 40f, TextAnchor.MiddleCenter, new Color(0f, 0f, 0f, 0.25f), FontStyle.Bold);
        _headline = UiBuilder.CreateText(_full, "Headline", "", 40f, TextAnchor.MiddleCenter, Color.White, FontStyle.Bold);
        _artFrame = UiBuilder.CreateImage(_full, "ArtFrame", UiSprites.RoundedRect(22f, Color.White), Color.White);
        // The art plays like a video by moving slowly inside its window, which clips it.
        _artWindow = UiBuilder.CreateRect(_full, "ArtWindow");
        // The mask takes its shape from this image, while ShowMaskGraphic = false keeps the white
        // rectangle itself from being drawn.
        _artWindow.GameObject.AddComponent<Image>().Color = Color.White;
        _artWindow.GameObject.AddComponent<Mask>().ShowMaskGraphic = false;
        _artImage = UiBuilder.CreateImage(_artWindow, "Art");
        _card = UiBuilder.CreateImage(_full, "Card", UiSprites.RoundedRect(20f, Color.White), new Color(1f, 1f, 1f, 0.96f));
        _icon = UiBuilder.CreateImage(_full, "Icon");
        _title = UiBuilder.CreateText(_full, "Title", "", 30f, TextAnchor.MiddleLeft, Color.Black, FontStyle.Bold);
        _tagline = UiBuilder.CreateText(_full, "Tagline", "", 16f, TextAnchor.UpperLeft, new Color(0.35f, 0.35f, 0.4f));
        _stars = UiBuilder.CreateImage(_full, "Stars", StarsSprite());
        _stars.PreserveAspect = true;
        _rating = UiBuilder.CreateText(_full, "Rating", "4.8  ·  10M+ players", 14f, TextAnchor.MiddleLeft, new Color(0.45f, 0.45f, 0.5f));
        _cta = UiBuilder.CreateImage(_full, "CallToAction", UiSprites.RoundedRect(26f, Color.White));
        _ctaLabel = UiBuilder.CreateText(_cta.Transform, "Label", "", 26f, TextAnchor.MiddleCenter, Color.Black, FontStyle.Bold);
        _ctaLabel.RectTransform.Stretch();
        _status = UiBuilder.CreateText(_full, "Status", "", 18f, TextAnchor.MiddleCenter, Color.White, FontStyle.Bold);
        _footer = UiBuilder.CreateText(_full, "Footer", "Free to play · Offers in-app purchases", 12f, TextAnchor.MiddleCenter, new Color(1f, 1f, 1f, 0.75f));
        _badge = UiBuilder.CreateImage(_full, "AdBadge", UiSprites.RoundedRect(8f, Color.White), new Color(0f, 0f, 0f, 0.45f));
        _badgeLabel = UiBuilder.CreateText(_badge.Transform, "Label", "AD", 14f, TextAnchor.MiddleCenter, Color.White, FontStyle.Bold);
        _badgeLabel.RectTransform.Stretch();
        _timerDisc = UiBuilder.CreateImage(_full, "TimerDisc", UiSprites.Circle(96, Color.White), new Color(0f, 0f, 0f, 0.55f));
        _timerRing = UiBuilder.CreateImage(_full, "TimerRing", UiSprites.Ring(96, 8f, Color.White));
        // A radial fill starting at the top lets RefreshAdvert drain the ring by changing
        // FillAmount alone.
        _timerRing.Type = Image.ImageType.Filled;
        _timerRing.Method = Image.FillMethod.Radial360;
        _timerRing.FillOrigin = (int)Image.Origin360.Top;
        _timerLabel = UiBuilder.CreateText(_full, "TimerLabel", "", 18f, TextAnchor.MiddleCenter, Color.White, FontStyle.Bold);
        _closeDisc = UiBuilder.CreateImage(_full, "Close", UiSprites.Circle(96, Color.White), new Color(0f, 0f, 0f, 0.6f));
        // A child of the disc, so showing or hiding the disc takes the cross with it.
        _closeCross = UiBuilder.CreateImage(_closeDisc.Transform, "Cross", CrossSprite());
        _closeCross.RectTransform.Stretch(9f, 9f, 9f, 9f);
        _progressTrack = UiBuilder.CreateImage(_full, "ProgressTrack", null, new Color(0f, 0f, 0f, 0.45f));
        // Stretched over the track as its child: the track's rectangle and visibility carry the
        // fill along, and progress only changes FillAmount.
        _progressFill = UiBuilder.CreateImage(_progressTrack.Transform, "ProgressFill");
        _progressFill.Type = Image.ImageType.Filled;
        _progressFill.Method = Image.FillMethod.Horizontal;
        _progressFill.FillOrigin = (int)Image.OriginHorizontal.Left;
        _progressFill.RectTransform.Stretch();

        _bannerRoot = UiBuilder.CreateRect(root, "Banner");
        _banner = UiBuilder.CreateImage(_bannerRoot, "Strip");
        _banner.RectTransform.Stretch();
        _bannerIcon = UiBuilder.CreateImage(_bannerRoot, "Icon");
        _bannerIcon.PreserveAspect = true;
        _bannerTitle = UiBuilder.CreateText(_bannerRoot, "Title", "", 16f, TextAnchor.MiddleLeft, Color.White, FontStyle.Bold);
        _bannerButton = UiBuilder.CreateImage(_bannerRoot, "Install", UiSprites.RoundedRect(12f, Color.White));
        _bannerButtonLabel = UiBuilder.CreateText(_bannerButton.Transform, "Label", "INSTALL", 12f, TextAnchor.MiddleCenter, Color.Black, FontStyle.Bold);
        _bannerButtonLabel.RectTransform.Stretch();

        // Every text but the tagline is one line, smaller in a narrow place rather than cut off.
        foreach (var text in new[] { _headlineShadow, _headline, _title, _rating, _ctaLabel, _status, _footer, _badgeLabel, _timerLabel, _bannerTitle, _bannerButtonLabel })
        {
            text.HorizontalOverflow = HorizontalWrapMode.Overflow;
            text.ShrinkToFit = true;
            text.ResizeTextMinSize = 4f;
        }

        // Both roots start hidden, so no empty advert or strip appears before the first Refresh,
        // and IsShowingAdvert and IsBannerShown are false until then.
        _full.GameObject.SetActive(false);
        _bannerRoot.GameObject.SetActive(false);
    }

    /// <summary>Brings the screen up to date with what the network is showing.</summary>
    internal void Refresh(AdShow? show, AdBanner? banner, AdLayout layout, float unscaledTime)
    {
        var showing = show != null;
        // SetActive is called only on a change, not every frame.
        if (_full.GameObject.ActiveSelf != showing) _full.GameObject.SetActive(showing);
        if (show != null) RefreshAdvert(show, layout, unscaledTime);
        // The full-window advert takes precedence: a visible banner is hidden while one shows and
        // returns on the first Refresh without it. A null banner fails the pattern, which is why
        // banner! below cannot be null.
        var bannerShown = banner is { IsVisible: true } && !showing;
        if (_bannerRoot.GameObject.ActiveSelf != bannerShown) _bannerRoot.GameObject.SetActive(bannerShown);
        if (bannerShown) RefreshBanner(banner!, layout);
    }

    /// <summary>
    /// Content that depends on the creative is set only when the creative changes; rectangles, font
    /// sizes and the show's progress are set on every call, so a resized window or a change of
    /// orientation is picked up on the next frame.
    /// </summary>
    private void RefreshAdvert(AdShow show, AdLayout layout, float time)
    {
        var c = show.Creative;
        var u = layout.Unit;
        // Compares references, which is cheap to do each frame; an equal but separate creative
        // would merely set the same content again.
        if (!ReferenceEquals(_shownCreative, c))
        {
            _shownCreative = c;
            _background.Sprite = Background(c);
            _artImage.Sprite = Art(c);
            _icon.Sprite = Art(c);
            _title.Value = c.Title;
            _headline.Value = c.Title.ToUpperInvariant();
            _headlineShadow.Value = _headline.Value;
            // The title sits on a nearly white card, so a pale ink gives way to the background
            // colour. Moon Miner's ink adds up to 0.95 + 0.95 + 1 = 2.9, above 2, so its dark blue
            // background is used; Sushi Tower's adds up to 0.45 and is kept.
            _title.Color = c.Ink.R + c.Ink.G + c.Ink.B > 2f ? c.Background : c.Ink;
            _tagline.Value = c.Tagline;
            _cta.Color = c.Accent;
            _ctaLabel.Value = c.CallToAction;
            // For example, Moon Miner's accent weighs 0.191 + 0.329 + 0.114 = 0.634, just over the
            // 0.62 limit, so its label is dark.
            _ctaLabel.Color = Readable(c.Accent);
            _progressFill.Color = c.Accent;
        }

        var headline = layout.Headline;
        Place(_headline.RectTransform, headline, layout);
        Place(_headlineShadow.RectTransform, new AdRect(headline.X + 2f * u, headline.Y + 3f * u, headline.Width, headline.Height), layout);
        _headline.FontSize = _headlineShadow.FontSize = 30f * u;
        var art = layout.Art;
        Place(_artFrame.RectTransform, Grow(art, 6f * u), layout);
        Place(_artWindow, art, layout);
        // A rewarded video's art grows from 1 to 1.12 times its window as Progress goes from 0 to
        // 1; an interstitial's stays still.
        var zoom = show.Kind == AdKind.Rewarded ? 1f + 0.12f * show.Progress : 1f;
        // The offsets are zero or negative and smaller than the growth, so the art covers its
        // window throughout. At zoom 1.12 a 100 × 100 window holds art of 112 × 112 at (-3.6,
        // -7.2), which overhangs by 3.6 on the left, 8.4 on the right, 7.2 at the top and 4.8 at
        // the bottom.
        PlaceIn(_artImage.RectTransform, art.Width * (1f - zoom) * 0.3f, art.Height * (1f - zoom) * 0.6f, art.Width * zoom, art.Height * zoom);
        var card = layout.Card;
        Place(_card.RectTransform, card, layout);
        // The card is 96 units high, so the icon is 76 units square with a margin of 10, and the
        // text column starts 98 units from the card's left edge.
        var iconSize = card.Height - 20f * u;
        Place(_icon.RectTransform, new AdRect(card.X + 10f * u, card.Y + 10f * u, iconSize, iconSize), layout);
        var textX = card.X + iconSize + 22f * u;
        var textW = card.Right - textX - 10f * u;
        Place(_title.RectTransform, new AdRect(textX, card.Y + 8f * u, textW, 30f * u), layout);
        _title.FontSize = 22f * u;
        Place(_tagline.RectTransform, new AdRect(textX, card.Y + 38f * u, textW, 30f * u), layout);
        _tagline.FontSize = 11.5f * u;
        Place(_stars.RectTransform, new AdRect(textX, card.Y + 68f * u, 70f * u, 14f * u), layout);
        // Starts 6 units after the 70-unit stars. It is taller than they are but shares their
        // middle line, 75 units below the card's top (66 + 9 and 68 + 7).
        Place(_rating.RectTransform, new AdRect(textX + 76f * u, card.Y + 66f * u, textW - 76f * u, 18f * u), layout);
        _rating.FontSize = 10f * u;

        // The button breathes to draw the eye, on the clock that runs while the game stands still.
        var cta = layout.CallToAction;
        // Swings between 0.965 and 1.035 about once every 1.26 seconds (2π / 5).
        var pulse = 1f + 0.035f * MathF.Sin(time * 5f);
        Place(_cta.RectTransform, Scale(cta, pulse), layout);
        _ctaLabel.FontSize = 20f * u;

        Place(_badge.RectTransform, new AdRect(14f * u, 14f * u, 30f * u, 18f * u), layout);
        _badgeLabel.FontSize = 10f * u;

        var close = layout.CloseButton;
        // The two kinds stop counting on different conditions: an interstitial when it may be
        // closed, a video when it has been watched. A video can therefore show its timer and its
        // close button together.
        var counting = show.Kind == AdKind.Interstitial ? !show.CanClose : !show.IsWatched;
        var rewarded = show.Kind == AdKind.Rewarded;
        // An interstitial shows its countdown where the close button will be; a video keeps its close button and
        // shows its time left beside it.
        var timerRect = rewarded ? new AdRect(close.X - close.Width - 10f * u, close.Y, close.Width, close.Height) : close;
        SetShown(_timerDisc, counting);
        SetShown(_timerRing, counting);
        SetShown(_timerLabel, counting);
        if (counting)
        {
            Place(_timerDisc.RectTransform, timerRect, layout);
            Place(_timerRing.RectTransform, timerRect, layout);
            Place(_timerLabel.RectTransform, timerRect, layout);
            // The ring empties as the show advances, while the video's progress bar below fills.
            _timerRing.FillAmount = 1f - show.Progress;
            // Rounded up and held at 1 or more, so the number never reads 0 while counting: 4.2
            // seconds left shows 5, and 0.3 shows 1.
            _timerLabel.Value = Math.Max(1, (int)MathF.Ceiling(show.Remaining)).ToString(CultureInfo.InvariantCulture);
            _timerLabel.FontSize = 15f * u;
        }
        SetShown(_closeDisc, show.CanClose);
        if (show.CanClose)
        {
            Place(_closeDisc.RectTransform, close, layout);
            _closeDisc.Color = show.IsClosePressed ? new Color(0f, 0f, 0f, 0.85f) : new Color(0f, 0f, 0f, 0.6f);
            // The cross is fainter while a video can be closed but has not been watched to the
            // end.
            _closeCross.Color = rewarded && !show.IsWatched ? new Color(1f, 1f, 1f, 0.7f) : Color.White;
        }

        // The status line and the small print use the same layout rectangle, so exactly one of
        // them is shown.
        SetShown(_progressTrack, rewarded);
        SetShown(_status, rewarded);
        SetShown(_footer, !rewarded);
        Place(_footer.RectTransform, layout.Footer, layout);
        _footer.FontSize = 10f * u;
        if (rewarded)
        {
            Place(_progressTrack.RectTransform, layout.ProgressBar, layout);
            _progressFill.FillAmount = show.Progress;
            Place(_status.RectTransform, layout.Footer, layout);
            _status.FontSize = 13f * u;
            _status.Value = show.IsWatched
                ? "Reward earned! Close the video to collect it"
                : $"Watch to the end for your reward · {Math.Max(1, (int)MathF.Ceiling(show.Remaining)).ToString(CultureInfo.InvariantCulture)} s";
        }
    }

    /// <summary>
    /// Sets everything on every call, with no check for a changed creative; the sprites come from
    /// the caches, so nothing is repainted. The root is placed first, and the parts inside it are
    /// offsets from its top-left corner.
    /// </summary>
    private void RefreshBanner(AdBanner banner, AdLayout layout)
    {
        var rect = layout.Banner(banner);
        var u = layout.Unit;
        Place(_bannerRoot, rect, layout);
        var c = banner.Creative;
        _banner.Sprite = Background(c);
        _bannerIcon.Sprite = Art(c);
        var pad = 6f * u;
        var iconSize = rect.Height - pad * 2f;
        PlaceIn(_bannerIcon.RectTransform, pad, pad, iconSize * 1.125f, iconSize);
        _bannerTitle.Value = $"{c.Title} — {c.Tagline}";
        _bannerTitle.FontSize = MathF.Min(13f * u, rect.Height * 0.3f);
        var buttonW = 74f * u;
        // Limited by the strip's height less its padding: at Unit 1 a strip 30 high gets a button
        // of 18, not 28.
        var buttonH = MathF.Min(28f * u, rect.Height - pad * 2f);
        // The title takes what the icon, the button and five pads leave. In a 320 × 50 strip at
        // Unit 1 the icon's box is 42.75 wide, so the title runs from 54.75 to 228 and the button
        // from 234 to 308.
        PlaceIn(_bannerTitle.RectTransform, pad * 2f + iconSize * 1.125f, pad, rect.Width - iconSize * 1.125f - buttonW - pad * 5f, rect.Height - pad * 2f);
        PlaceIn(_bannerButton.RectTransform, rect.Width - buttonW - pad * 2f, (rect.Height - buttonH) / 2f, buttonW, buttonH);
        _bannerButton.Color = c.Accent;
        _bannerButtonLabel.Color = Readable(c.Accent);
        _bannerButtonLabel.FontSize = 11f * u;
    }

    // A rectangle of window pixels (top-left origin) on the canvas (one unit a pixel, lower-left origin).
    private static void Place(RectTransform rt, AdRect r, AdLayout layout) =>
        rt.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(r.X, layout.Height - r.Bottom), new Vector2(r.Width, r.Height));

    // Inside a parent placed by Place: offsets from the parent's top-left corner.
    private static void PlaceIn(RectTransform rt, float x, float y, float width, float height) =>
        rt.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(x, -y), new Vector2(width, height));

    private static void SetShown(Graphic graphic, bool shown)
    {
        if (graphic.GameObject.ActiveSelf != shown) graphic.GameObject.SetActive(shown);
    }

    // Dark letters on a light button, white ones on a dark one.
    private static Color Readable(Color background) =>
        0.299f * background.R + 0.587f * background.G + 0.114f * background.B > 0.62f ? new Color(0.1f, 0.08f, 0.14f) : Color.White;

    /// <summary>
    /// Moves all four edges outwards by the same amount, which gives the art its even white border.
    /// </summary>
    private static AdRect Grow(AdRect r, float by) => new(r.X - by, r.Y - by, r.Width + by * 2f, r.Height + by * 2f);

    /// <summary>
    /// Scales about the centre, so the pulsing button swells evenly instead of drifting from its
    /// top-left corner.
    /// </summary>
    private static AdRect Scale(AdRect r, float k)
    {
        var w = r.Width * k;
        var h = r.Height * k;
        return new AdRect(r.Centre.X - w / 2f, r.Centre.Y - h / 2f, w, h);
    }

    private Sprite Art(AdCreative creative)
    {
        // On a miss, the chained assignment stores the new sprite and also sets the variable that
        // is returned.
        if (!_art.TryGetValue(creative, out var sprite)) _art[creative] = sprite = Sprite.Create(AdArtPainter.ArtOf(creative), "ad-art");
        return sprite;
    }

    private Sprite Background(AdCreative creative)
    {
        if (_backgrounds.TryGetValue(creative, out var sprite)) return sprite;
        // The gradient varies only along the height, so 8 pixels of width are enough for an image
        // stretched over the whole window or strip.
        var p = new TexturePainter(8, 256);
        p.FillRect(new RectangleF(0, 0, 8, 256), Paint.Linear(Vector2.Zero, new Vector2(0, 256),
            Color.Lerp(creative.Background, Color.White, 0.25f), Color.Lerp(creative.Background, Color.Black, 0.35f)));
        _backgrounds[creative] = sprite = UiSprites.FromPainter(p, "ad-background");
        return sprite;
    }

    private static Sprite StarsSprite()
    {
        var p = new TexturePainter(200, 40);
        // Centres at x = 20, 60, 100, 140 and 180 space the five stars evenly over the 200 pixels.
        // The 5:1 texture matches the 70 × 14 unit box it is shown in.
        for (var i = 0; i < 5; i++) p.FillStar(new Vector2(20 + i * 40, 21), 5, 18f, 8f, new Color(1f, 0.76f, 0.1f));
        return UiSprites.FromPainter(p, "ad-stars");
    }

    private static Sprite CrossSprite()
    {
        var p = new TexturePainter(64, 64);
        // The two diagonals are drawn in white so that the image's Color alone decides how strong
        // the cross looks.
        p.FillLine(new Vector2(18, 18), new Vector2(46, 46), 7f, Color.White);
        p.FillLine(new Vector2(46, 18), new Vector2(18, 46), 7f, Color.White);
        return UiSprites.FromPainter(p, "ad-cross");
    }
}
