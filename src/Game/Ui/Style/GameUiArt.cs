/*
 * Draws each UI picture with a TexturePainter, wraps it as a named AtlasEntry and packs the
 * entries into one SpriteAtlas. PaintInBackground and Atlas share the _atlas field under
 * CacheLock, and whichever comes first decides how the painting runs: on a worker thread, or at
 * once in the caller. Calling PaintInBackground early is therefore optional, and it has no effect
 * once an atlas exists or is on its way. PaintAll lists the painters; those for stretchable shapes
 * add a border for nine-slicing, the rest go through Whole. Coordinates run from the top left,
 * with y growing downwards.
 */
using System.Numerics;
using Gobble.Engine;
using Gobble.Engine.Rendering;
using Gobble.Engine.Ui;

namespace Gobble.GameUi;

/// <summary>
/// Paints the game's UI sprites in code (panels, buttons, icons, count-down digits) and packs them into one atlas,
/// <see cref="ATLAS_NAME"/>. The pictures depend on nothing but the font, so they are painted once per process.
/// </summary>
public static class GameUiArt
{
    public const string ATLAS_NAME = "GameUi";

    /// <summary>
    /// A name serves both as the texture's name and as the sprite's key in the atlas. A new one
    /// also needs a painter in PaintAll, or the atlas has no sprite to give for it.
    /// </summary>
    public const string PANEL = "panel";
    public const string CARD = "card";
    public const string BUTTON = "button";
    public const string PILL = "pill";
    public const string CIRCLE = "circle";
    public const string RING = "ring";
    public const string RAYS = "rays";
    public const string COIN = "coins_icon";
    public const string GEAR = "settings_icon";
    public const string CLOSE = "close_icon";
    public const string VIBRO_ON = "vibro_on_icon";
    public const string VIBRO_OFF = "vibro_off_icon";
    public const string SOUND_ON = "sound_on_icon";
    public const string SOUND_OFF = "sound_off_icon";
    public const string MUSIC = "music_icon";
    public const string EFFECTS = "effects_icon";
    public const string VIDEO = "video_icon";
    public const string STAR = "star_icon";
    public const string RESTART = "restart_icon";
    public const string UPDATE = "update_icon";
    public const string CLOCK = "clock_icon";
    public const string KEY = "keys_icon";
    public const string CHECK = "check_icon";
    public const string TROPHY = "trophy_icon";
    public const string QUESTS = "quests_icon";
    public const string SHOP = "shop_icon";
    public const string LOCK = "lock_icon";
    public const string FADE = "fade";
    public const string VEIL = "veil";
    public const string POINTER = "pointer";
    public const string DIGIT_PREFIX = "count_";

    /// <summary>The count-down digits, 1 to this.</summary>
    public const int DIGITS = 5;

    /// <summary>
    /// Guards the test and the setting of _atlas as one step, so that two threads cannot both start
    /// a painting.
    /// </summary>
    private static readonly Lock CacheLock = new();
    private static Lazy<SpriteAtlas>? _atlas;

    /// <summary>
    /// Starts painting the atlas on a worker thread, from the font files under <paramref name="contentRoot"/>, so that
    /// it is ready by the time the game first asks for it (the window opens and the game starts meanwhile).
    /// </summary>
    public static void PaintInBackground(string contentRoot)
    {
        Lazy<SpriteAtlas> atlas;
        lock (CacheLock)
        {
            // The first caller wins: a later call returns here, and its contentRoot is not used.
            if (_atlas != null) return;
            atlas = _atlas = new Lazy<SpriteAtlas>(() => PaintAll(Font.LoadDefault(contentRoot).Bold));
        }
        // Value is read outside the lock, so Atlas can fetch the Lazy meanwhile and wait on Value
        // itself. The Lazy runs its function on one thread only; if that throws, it keeps the
        // exception and throws it again to whoever asks for Value later.
        _ = Task.Run(() => atlas.Value);
    }

    /// <summary>The atlas of every UI sprite: painted on first use, or waited for when it is being painted.</summary>
    public static SpriteAtlas Atlas(ResourceStore resources)
    {
        Lazy<SpriteAtlas> atlas;
        lock (CacheLock)
        {
            // With nothing started yet, PaintAll runs right here, inside the lock, and the Lazy
            // merely wraps the finished atlas. Other callers wait at the lock until it is done. If
            // the painting throws, _atlas stays null and the next call tries again.
            atlas = _atlas ??= new Lazy<SpriteAtlas>(PaintAll(Font.GetDefault(resources).Bold));
        }
        return atlas.Value;
    }

    // The pictures are painted on workers side by side, kept in the list's order so that the atlas packs the same.
    private static SpriteAtlas PaintAll(FontFace digitsFace)
    {
        // A list of functions, so nothing is painted until the workers call them below. They run
        // at the same time, so a painter must draw on a TexturePainter of its own and change no
        // shared state.
        Func<AtlasEntry>[] painters =
        [
            () => Card(PANEL, 44, 0f),
            () => Card(CARD, 56, 14f),
            () => Button(),
            () => Rounded(PILL, 48),
            () => Whole(CIRCLE, Disc(192)),
            () => Whole(RING, Ring(256, 34)),
            () => Whole(RAYS, Rays(384, 14)),
            () => Whole(COIN, Coin(128)),
            () => Whole(GEAR, Gear(128)),
            () => Whole(CLOSE, Cross(128)),
            () => Whole(VIBRO_ON, Vibration(128, crossed: false)),
            () => Whole(VIBRO_OFF, Vibration(128, crossed: true)),
            () => Whole(SOUND_ON, Speaker(128, crossed: false)),
            () => Whole(SOUND_OFF, Speaker(128, crossed: true)),
            () => Whole(MUSIC, Notes(128)),
            () => Whole(EFFECTS, Bell(128)),
            () => Whole(VIDEO, Video(128)),
            () => Whole(STAR, Star(160)),
            () => Whole(RESTART, Restart(128)),
            () => Whole(UPDATE, UpdateArrow(192)),
            () => Whole(CLOCK, Clock(96)),
            () => Whole(KEY, Key(128)),
            () => Whole(CHECK, Check(128)),
            () => Whole(TROPHY, Trophy(160)),
            () => Whole(QUESTS, Scroll(160)),
            () => Whole(SHOP, Bag(160)),
            () => Whole(LOCK, Padlock(128)),
            () => Whole(FADE, Fade(8, 128)),
            () => Veil(256),
            () => Whole(POINTER, Pointer(128)),
            .. Enumerable.Range(1, DIGITS).Select(d => (Func<AtlasEntry>)(() => Whole(DIGIT_PREFIX + d, Digit(digitsFace, d)))),
        ];
        return SpriteAtlas.Pack(painters.AsParallel().AsOrdered().Select(paint => paint()).ToList());
    }

    /// <summary>
    /// Gives the entry no border, for pictures that are scaled as a whole and not stretched between
    /// fixed corners.
    /// </summary>
    private static AtlasEntry Whole(string name, TexturePainter p) => new(name, p.ToTexture(name));

    private static AtlasEntry Rounded(string name, float radius)
    {
        // The border covers the rounded corner and 2 pixels more, and 2 pixels stay between the
        // borders to be stretched. For the pill, radius 48 gives a border of 50 and a texture 102
        // wide.
        var slice = (int)MathF.Ceiling(radius) + 2;
        var size = slice * 2 + 2;
        var p = new TexturePainter(size, size);
        p.FillRoundedRect(new RectangleF(0, 0, size, size), radius, Color.White);
        return new AtlasEntry(name, p.ToTexture(name), new Vector4(slice));
    }

    // A white rounded panel with a soft shadow under it (tinted by the image's colour; the shadow stays dark).
    private static AtlasEntry Card(string name, float radius, float shadow)
    {
        // PANEL, radius 44 and no shadow, comes to a border of 48 and 98 by 98 pixels; CARD,
        // radius 56 and shadow 14, to a border of 60 and 122 by 136.
        var slice = (int)MathF.Ceiling(radius) + 4;
        var size = slice * 2 + 2;
        var height = size + (int)shadow;
        var p = new TexturePainter(size, height);
        if (shadow > 0f) p.FillRoundedRect(new RectangleF(0, shadow, size, size), radius, new Color(0.2f, 0.05f, 0.15f, 0.35f));
        p.FillRoundedRect(new RectangleF(0, 0, size, size), radius, Color.White);
        // The second border is the bottom one and takes in the shadow, so the shadow keeps its
        // height when the card is stretched. For CARD 60 + 74 of the 136 rows are fixed, which
        // leaves 2 to stretch.
        return new AtlasEntry(name, p.ToTexture(name), new Vector4(slice, slice + shadow, slice, slice));
    }

    // A pressable button face: white top, a darker lip under it and a light gloss band; tinted per button.
    private static AtlasEntry Button()
    {
        const float radius = 44f;
        const float lip = 14f;
        // The same slicing as in Card: a border of 48 makes a face 98 wide, the lip brings the
        // height to 112, and the bottom border of 62 keeps the lip unstretched.
        var slice = (int)radius + 4;
        var width = slice * 2 + 2;
        var height = width + (int)lip;
        var p = new TexturePainter(width, height);
        // Grey and not a colour of its own, so that under the button's tint it comes out as a
        // darker shade of the same colour.
        p.FillRoundedRect(new RectangleF(0, lip, width, width), radius, new Color(0.62f, 0.62f, 0.62f));
        p.FillRoundedRect(new RectangleF(0, 0, width, width), radius, Color.White);
        p.FillRoundedRect(new RectangleF(10, 8, width - 20, 20), 10, new Color(1f, 1f, 1f, 0.5f));
        return new AtlasEntry(BUTTON, p.ToTexture(BUTTON), new Vector4(slice, slice + lip, slice, slice));
    }

    // White at the top fading to nothing at the bottom: a gradient when tinted and laid over a colour.
    private static TexturePainter Fade(int width, int height) =>
        new TexturePainter(width, height).FillRect(new RectangleF(0, 0, width, height),
            Paint.Linear(Vector2.Zero, new Vector2(0, height), Color.White, new Color(1f, 1f, 1f, 0f)));

    // The veil's colour with its darker edges over it, as one picture: stretched over the window it dims the scene in
    // one layer, where a veil and a vignette over it blended every pixel of the window twice.
    private static AtlasEntry Veil(int size)
    {
        var p = new TexturePainter(size, size);
        // At 256 the radius is about 184 and a corner lies 181 from the centre, so the corners
        // come close to full white, while the middle of a side, 128 away, gets about 0.7 of the
        // way.
        p.FillRect(new RectangleF(0, 0, size, size), Paint.Radial(p.Center, size * 0.72f, new Color(1f, 1f, 1f, 0f), Color.White));
        // From here the picture is only a mask: its alpha says how much of the edge colour a pixel
        // takes, and the loop then overwrites that pixel with the final colour.
        var picture = p.ToTexture(VEIL);
        var under = GameUiPalette.Veil;
        var edge = GameUiPalette.VeilEdge;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Lays the edge over the veil by the usual rule for see-through layers. With a
                // veil alpha of 0.5, an edge alpha of 0.4 and a full mask, over is 0.4 and alpha
                // is 0.4 + 0.5 * 0.6 = 0.7.
                var over = edge.A * picture.GetPixel(x, y).A;
                var alpha = over + under.A * (1f - over);
                // Dividing by alpha keeps the colour unmultiplied; in the same example the veil
                // weighs 0.3 / 0.7 = 0.43 and the edge 0.57. At the centre alpha falls to the
                // veil's own, so the palette's Veil must not be fully transparent.
                var rest = under.A * (1f - over) / alpha;
                picture.SetPixel(x, y, new Color(edge.R * over / alpha + under.R * rest, edge.G * over / alpha + under.G * rest,
                    edge.B * over / alpha + under.B * rest, alpha));
            }
        }
        return new AtlasEntry(VEIL, picture);
    }

    // A round marker with a point on its right, for something off the screen: turned towards it, an icon in the round.
    private static TexturePainter Pointer(int size)
    {
        var p = new TexturePainter(size, size);
        // The round sits left of the middle to make room for the point: at 128 its centre is at x
        // 53.8, about 10 short of the sprite's, which matters when an icon is laid in it.
        var c = new Vector2(size * 0.42f, size * 0.5f);
        var r = size * 0.34f;
        // The two rear corners lie about 0.98 r from the centre, just inside the circle, so the
        // point's sides run into the round without a notch.
        p.FillPolygon([new Vector2(size * 0.97f, c.Y), new Vector2(c.X + r * 0.35f, c.Y - r * 0.92f), new Vector2(c.X + r * 0.35f, c.Y + r * 0.92f)],
            Color.White);
        return p.FillCircle(c, r, Color.White);
    }

    private static TexturePainter Disc(int size)
    {
        var p = new TexturePainter(size, size);
        // One pixel less than half the size leaves a margin, so the smooth edge is not cut off by
        // the texture's border.
        return p.FillCircle(p.Center, size / 2f - 1f, Color.White);
    }

    private static TexturePainter Ring(int size, float thickness)
    {
        var p = new TexturePainter(size, size);
        var outer = size / 2f - 1f;
        return p.FillRing(p.Center, outer - thickness, outer, Color.White);
    }

    private static TexturePainter Rays(int size, int count)
    {
        var p = new TexturePainter(size, size);
        var c = p.Center;
        var r = size / 2f;
        for (var i = 0; i < count; i++)
        {
            // Angles start at the top and go clockwise. A ray covers 0.44 of its step: with 14
            // rays a step is 25.7 degrees and a ray 11.3, and the first one is centred straight
            // up.
            var a0 = (i - 0.22f) * MathF.Tau / count;
            var a1 = (i + 0.22f) * MathF.Tau / count;
            p.FillPolygon([c, c + new Vector2(MathF.Sin(a0), -MathF.Cos(a0)) * r, c + new Vector2(MathF.Sin(a1), -MathF.Cos(a1)) * r],
                Paint.Radial(c, r, new Color(1f, 1f, 1f, 0.9f), new Color(1f, 1f, 1f, 0f)));
        }
        return p;
    }

    private static TexturePainter Coin(int size)
    {
        var p = new TexturePainter(size, size);
        var c = p.Center;
        var r = size * 0.45f;
        p.FillCircle(c + new Vector2(0, size * 0.03f), r, new Color(0.35f, 0.15f, 0f, 0.3f));
        p.FillCircle(c, r, GameUiPalette.GoldDeep);
        // The face is shifted up, so the rim looks thicker below, as if the coin had depth: at 128
        // the rim is about 5.5 pixels at the top and 10.6 at the bottom.
        p.FillCircle(c - new Vector2(0, size * 0.02f), r * 0.86f,
            Paint.Radial(c - new Vector2(r * 0.3f, r * 0.35f), r * 1.2f, Color.FromHex("#FFF0A0"), GameUiPalette.Gold));
        p.StrokeCircle(c - new Vector2(0, size * 0.02f), r * 0.66f, size * 0.035f, GameUiPalette.GoldDeep.WithAlpha(0.8f));
        p.FillStar(c - new Vector2(0, size * 0.02f), 5, r * 0.45f, r * 0.2f, Color.FromHex("#FFF6CF"));
        return p;
    }

    private static TexturePainter Gear(int size)
    {
        var p = new TexturePainter(size, size);
        var c = p.Center;
        // The inner circle runs the other way round, which is what makes it a hole; wound like the
        // teeth, it would be filled too.
        p.FillContours([TexturePainter.GearPoints(c, 8, size * 0.34f, size * 0.47f), TexturePainter.Circle(c, size * 0.15f, 48, reversed: true)], Color.White);
        return p;
    }

    private static TexturePainter Cross(int size)
    {
        var p = new TexturePainter(size, size);
        var a = size * 0.25f;
        var b = size * 0.75f;
        p.FillLine(new Vector2(a, a), new Vector2(b, b), size * 0.14f, Color.White);
        p.FillLine(new Vector2(b, a), new Vector2(a, b), size * 0.14f, Color.White);
        return p;
    }

    private static TexturePainter Vibration(int size, bool crossed)
    {
        var p = new TexturePainter(size, size);
        var c = p.Center;
        // The numbers below are laid out on a grid of 128 and scaled by s, so the icon can be
        // painted at another size without touching them. Other painters do the same on a grid of
        // 128, 160, 192 or 96.
        var s = size / 128f;
        p.StrokeRoundedRect(new RectangleF(c.X - 22 * s, c.Y - 38 * s, 44 * s, 76 * s), 10 * s, 8 * s, Color.White);
        p.FillRect(new RectangleF(c.X - 8 * s, c.Y + 24 * s, 16 * s, 5 * s), Color.White);
        if (!crossed)
        {
            foreach (var side in new[] { -1f, 1f })
            {
                p.FillRing(c, 36 * s, 42 * s, Color.White, side < 0 ? 240 : 60, 60);
                p.FillRing(c, 50 * s, 56 * s, Color.White, side < 0 ? 245 : 65, 50);
            }
            return p;
        }
        // The wide pink line goes under the narrower white one and shows 3.5 on each side of it;
        // without it the white stroke would merge with the white phone.
        p.FillLine(new Vector2(c.X - 46 * s, c.Y - 46 * s), new Vector2(c.X + 46 * s, c.Y + 46 * s), 16 * s, GameUiPalette.Pink);
        p.FillLine(new Vector2(c.X - 46 * s, c.Y - 46 * s), new Vector2(c.X + 46 * s, c.Y + 46 * s), 9 * s, Color.White);
        return p;
    }

    private static TexturePainter Speaker(int size, bool crossed)
    {
        var p = new TexturePainter(size, size);
        var s = size / 128f;
        var c = new Vector2(64 * s, 64 * s);
        p.FillRoundedRect(new RectangleF(20 * s, 48 * s, 26 * s, 32 * s), 5 * s, Color.White);
        // The cone starts at x 40, inside the box that ends at 46, so no seam shows between them.
        p.FillPolygon([new Vector2(40 * s, 48 * s), new Vector2(70 * s, 24 * s), new Vector2(70 * s, 104 * s), new Vector2(40 * s, 80 * s)], Color.White);
        if (!crossed)
        {
            p.FillRing(c + new Vector2(8 * s, 0), 18 * s, 25 * s, Color.White, 50, 80);
            p.FillRing(c + new Vector2(8 * s, 0), 33 * s, 40 * s, Color.White, 45, 90);
            return p;
        }
        p.FillLine(new Vector2(c.X - 46 * s, c.Y - 46 * s), new Vector2(c.X + 46 * s, c.Y + 46 * s), 16 * s, GameUiPalette.Pink);
        p.FillLine(new Vector2(c.X - 46 * s, c.Y - 46 * s), new Vector2(c.X + 46 * s, c.Y + 46 * s), 9 * s, Color.White);
        return p;
    }

    // Two beamed quavers.
    private static TexturePainter Notes(int size)
    {
        var p = new TexturePainter(size, size);
        var s = size / 128f;
        // The stems end at the right edge of the heads: 40 + 14 = 54 and 90 + 14 = 104. They reach
        // down to the heads' centres, so a head that is moved must take its stem along.
        p.FillCircle(new Vector2(40 * s, 94 * s), 14 * s, Color.White);
        p.FillCircle(new Vector2(90 * s, 84 * s), 14 * s, Color.White);
        p.FillRect(new RectangleF(46 * s, 30 * s, 8 * s, 64 * s), Color.White);
        p.FillRect(new RectangleF(96 * s, 20 * s, 8 * s, 64 * s), Color.White);
        p.FillPolygon([new Vector2(46 * s, 30 * s), new Vector2(104 * s, 18 * s), new Vector2(104 * s, 36 * s), new Vector2(46 * s, 48 * s)], Color.White);
        return p;
    }

    // A little bell: the game's dings and chimes.
    private static TexturePainter Bell(int size)
    {
        var p = new TexturePainter(size, size);
        var s = size / 128f;
        Vector2 P(float x, float y) => new(x * s, y * s);
        p.FillCircle(P(64, 20), 8 * s, Color.White);
        // Mirrored about x 64: the x values of each left and right pair add up to 128, as 80 and
        // 48 do. Keep that when moving a point.
        p.FillPolygon([P(64, 22), P(80, 27), P(89, 40), P(91, 66), P(106, 88), P(22, 88), P(37, 66), P(39, 40), P(48, 27)], Color.White);
        p.FillRoundedRect(new RectangleF(18 * s, 84 * s, 92 * s, 10 * s), 5 * s, Color.White);
        p.FillCircle(P(64, 103), 10 * s, Color.White);
        return p;
    }

    private static TexturePainter Video(int size)
    {
        var p = new TexturePainter(size, size);
        var s = size / 128f;
        p.FillRoundedRect(new RectangleF(10 * s, 34 * s, 78 * s, 60 * s), 14 * s, Color.White);
        p.FillPolygon([new Vector2(92 * s, 64 * s), new Vector2(120 * s, 42 * s), new Vector2(120 * s, 86 * s)], Color.White);
        p.FillPolygon([new Vector2(38 * s, 48 * s), new Vector2(38 * s, 80 * s), new Vector2(64 * s, 64 * s)], GameUiPalette.Green);
        return p;
    }

    private static TexturePainter Star(int size)
    {
        var p = new TexturePainter(size, size);
        // A five-pointed star reaches r above its centre but only about 0.81 r below it, so the
        // centre is lowered to balance it. At 160 the gold star then runs from about y 11 to 144,
        // and the shadow has room under it.
        var c = p.Center + new Vector2(0, size * 0.03f);
        var r = size * 0.46f;
        p.FillPolygon(TexturePainter.StarPoints(c + new Vector2(0, size * 0.04f), 5, r, r * 0.48f), new Color(0.35f, 0.15f, 0f, 0.25f));
        p.FillPolygon(TexturePainter.StarPoints(c, 5, r, r * 0.48f), GameUiPalette.GoldDeep);
        p.FillPolygon(TexturePainter.StarPoints(c - new Vector2(0, size * 0.015f), 5, r * 0.82f, r * 0.4f),
            Paint.Linear(new Vector2(0, c.Y - r), new Vector2(0, c.Y + r * 0.6f), Color.FromHex("#FFF1A8"), GameUiPalette.Gold));
        return p;
    }

    private static TexturePainter Restart(int size)
    {
        var p = new TexturePainter(size, size);
        var c = p.Center;
        var s = size / 128f;
        p.FillRing(c, 30 * s, 44 * s, Color.White, 60, 280);
        // The arrowhead is hung on the middle of the band, (30 + 44) / 2 = 37, at 60 degrees
        // clockwise from the top: about 32 to the right of the centre and 18.5 above it.
        var tip = c + new Vector2(MathF.Sin(60 * MathF.PI / 180) * 37 * s, -MathF.Cos(60 * MathF.PI / 180) * 37 * s);
        p.FillPolygon([tip + new Vector2(-24 * s, -14 * s), tip + new Vector2(16 * s, -24 * s), tip + new Vector2(8 * s, 18 * s)], Color.White);
        return p;
    }

    private static TexturePainter UpdateArrow(int size)
    {
        var p = new TexturePainter(size, size);
        var c = p.Center;
        var s = size / 192f;
        p.FillCircle(c, 92 * s, GameUiPalette.Sky);
        p.FillCircle(c, 80 * s, Paint.Linear(new Vector2(0, 12 * s), new Vector2(0, 180 * s), Color.FromHex("#7FE0F2"), GameUiPalette.Sky));
        p.FillPolygon([new Vector2(c.X, 38 * s), new Vector2(c.X + 46 * s, 92 * s), new Vector2(c.X - 46 * s, 92 * s)], Color.White);
        // Starts at 86, above the arrowhead's base at 92, so that the two overlap and read as one
        // shape.
        p.FillRoundedRect(new RectangleF(c.X - 17 * s, 86 * s, 34 * s, 66 * s), 8 * s, Color.White);
        return p;
    }

    private static TexturePainter Clock(int size)
    {
        var p = new TexturePainter(size, size);
        var c = p.Center;
        var s = size / 96f;
        p.FillCircle(c, 42 * s, Color.White);
        p.FillCircle(c, 33 * s, GameUiPalette.Ink);
        p.FillLine(c, c + new Vector2(0, -22 * s), 7 * s, Color.White);
        p.FillLine(c, c + new Vector2(16 * s, 6 * s), 7 * s, Color.White);
        return p;
    }

    /// <summary>
    /// The see-through dark brown shared by the painters that lay a shadow under their shape. It is
    /// painted first, a little lower than the shape itself.
    /// </summary>
    private static readonly Color Drop = new(0.35f, 0.15f, 0f, 0.3f);

    private static TexturePainter Key(int size)
    {
        var p = new TexturePainter(size, size);
        var s = size / 128f;
        // Draws the same key twice, the shadow 4 lower and then the blue one over it, so a change
        // of shape in the loop keeps the two alike.
        foreach (var (offset, paint) in new[] { (new Vector2(0, 4 * s), (Paint)Drop), (Vector2.Zero, (Paint)GameUiPalette.Sky) })
        {
            p.FillRing(new Vector2(38 * s, 64 * s) + offset, 12 * s, 28 * s, paint);
            p.FillRoundedRect(new RectangleF(58 * s + offset.X, 56 * s + offset.Y, 62 * s, 16 * s), 6 * s, paint);
            p.FillRoundedRect(new RectangleF(90 * s + offset.X, 66 * s + offset.Y, 11 * s, 24 * s), 4 * s, paint);
            p.FillRoundedRect(new RectangleF(106 * s + offset.X, 66 * s + offset.Y, 11 * s, 18 * s), 4 * s, paint);
        }
        // The highlight's centre is 3.6 off the bow's, so its band of 16 to 21 stays inside the
        // bow's 12 to 28 and does not spill over the edge.
        p.FillRing(new Vector2(36 * s, 61 * s), 16 * s, 21 * s, Color.FromHex("#A8E8F5"), 200, 110);
        return p;
    }

    private static TexturePainter Check(int size)
    {
        var p = new TexturePainter(size, size);
        var c = p.Center;
        var s = size / 128f;
        p.FillCircle(c + new Vector2(0, 3 * s), 58 * s, Drop);
        p.FillCircle(c, 58 * s, GameUiPalette.Green);
        p.FillLine(new Vector2(36 * s, 66 * s), new Vector2(56 * s, 86 * s), 15 * s, Color.White);
        // Starts where the first stroke ends, at (56, 86); the two must keep sharing that point
        // for the tick to stay joined.
        p.FillLine(new Vector2(56 * s, 86 * s), new Vector2(94 * s, 44 * s), 15 * s, Color.White);
        return p;
    }

    private static TexturePainter Trophy(int size)
    {
        var p = new TexturePainter(size, size);
        var s = size / 160f;
        var gold = Paint.Linear(new Vector2(0, 20 * s), new Vector2(0, 110 * s), Color.FromHex("#FFF1A8"), GameUiPalette.Gold);
        p.FillRing(new Vector2(42 * s, 58 * s), 14 * s, 24 * s, GameUiPalette.GoldDeep, 90, 180);
        p.FillRing(new Vector2(118 * s, 58 * s), 14 * s, 24 * s, GameUiPalette.GoldDeep, 270, 180);
        p.FillPolygon(CupOutline(0f, s), GameUiPalette.GoldDeep);
        // The same outline 6 smaller on every side, which leaves the darker gold under it showing
        // as a rim.
        p.FillPolygon(CupOutline(6f, s), gold);
        // The stem overlaps both neighbours: the cup's lowest point is at 60 + 48 = 108 and the
        // base begins at 124, while the stem runs from 104 to 126.
        p.FillRect(new RectangleF(72 * s, 104 * s, 16 * s, 22 * s), GameUiPalette.GoldDeep);
        p.FillRoundedRect(new RectangleF(46 * s, 124 * s, 68 * s, 20 * s), 6 * s, GameUiPalette.Plum);
        p.FillStar(new Vector2(80 * s, 62 * s), 5, 18 * s, 8 * s, Color.FromHex("#FFF6CF"));
        return p;
    }

    // The trophy's cup, a bowl wider at the top, drawn smaller by the inset (its lit inside).
    private static Vector2[] CupOutline(float inset, float s)
    {
        // Starts with the two rim corners, left and then right; the loop goes on from the right
        // side through the bottom to the left, so the polygon closes without crossing itself.
        // Without inset the arc runs (126, 60), (80, 108), (34, 60); with 6 its lowest point is at
        // 102.
        var points = new List<Vector2> { new((34 + inset) * s, (22 + inset) * s), new((126 - inset) * s, (22 + inset) * s) };
        for (var i = 0; i <= 12; i++)
        {
            var a = MathF.PI * i / 12f;
            points.Add(new Vector2((80 + MathF.Cos(a) * (46 - inset)) * s, (60 + MathF.Sin(a) * (48 - inset)) * s));
        }
        return points.ToArray();
    }

    private static TexturePainter Scroll(int size)
    {
        var p = new TexturePainter(size, size);
        var s = size / 160f;
        p.FillRoundedRect(new RectangleF(30 * s, 24 * s, 100 * s, 120 * s), 14 * s, Drop);
        p.FillRoundedRect(new RectangleF(30 * s, 18 * s, 100 * s, 120 * s), 14 * s, GameUiPalette.Cream);
        p.FillRoundedRect(new RectangleF(30 * s, 18 * s, 100 * s, 26 * s), 12 * s, GameUiPalette.Orange);
        // The rows are 24 apart, and each bar, 10 high, starts 5 above the row's line so that it
        // is centred on its dot.
        foreach (var y in new[] { 66f, 90f, 114f })
        {
            p.FillCircle(new Vector2(50 * s, y * s), 8 * s, GameUiPalette.Green);
            p.FillRoundedRect(new RectangleF(66 * s, (y - 5) * s, 50 * s, 10 * s), 5 * s, GameUiPalette.InkSoft);
        }
        return p;
    }

    private static TexturePainter Bag(int size)
    {
        var p = new TexturePainter(size, size);
        var s = size / 160f;
        // The handle goes first, so that the body painted over it hides whatever reaches below its
        // top at y 50.
        p.FillRing(new Vector2(80 * s, 52 * s), 18 * s, 28 * s, GameUiPalette.OrangeDeep, 180, 180);
        p.FillRoundedRect(new RectangleF(28 * s, 56 * s, 104 * s, 90 * s), 18 * s, Drop);
        p.FillRoundedRect(new RectangleF(28 * s, 50 * s, 104 * s, 90 * s), 18 * s,
            Paint.Linear(new Vector2(0, 50 * s), new Vector2(0, 140 * s), Color.FromHex("#FFB27A"), GameUiPalette.Orange));
        p.FillStar(new Vector2(80 * s, 96 * s), 5, 24 * s, 11 * s, Color.FromHex("#FFF6CF"));
        return p;
    }

    private static TexturePainter Padlock(int size)
    {
        var p = new TexturePainter(size, size);
        var s = size / 128f;
        p.FillRing(new Vector2(64 * s, 54 * s), 20 * s, 31 * s, Color.White, 180, 180);
        // The two legs carry the shackle down into the body. They are as wide as its band, 64 - 31
        // = 33 to 64 - 20 = 44 and likewise 84 to 95, and end at y 62, under the body's top at 60.
        p.FillRect(new RectangleF(33 * s, 52 * s, 11 * s, 10 * s), Color.White);
        p.FillRect(new RectangleF(84 * s, 52 * s, 11 * s, 10 * s), Color.White);
        p.FillRoundedRect(new RectangleF(26 * s, 60 * s, 76 * s, 58 * s), 12 * s, Color.White);
        p.FillCircle(new Vector2(64 * s, 84 * s), 8 * s, GameUiPalette.Ink);
        p.FillRect(new RectangleF(61 * s, 86 * s, 6 * s, 16 * s), GameUiPalette.Ink);
        return p;
    }

    // A big count-down digit: warm gradient letters with a thick dark outline.
    private static TexturePainter Digit(FontFace face, int digit)
    {
        const float size = 260f;
        const float outline = 16f;
        var text = digit.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var measure = TexturePainter.MeasureText(face, text, size);
        // Room for the outline and 8 more on each side: 24, so the texture is 260 + 48 = 308 high,
        // and as wide as the measured digit plus 48.
        var pad = (int)outline + 8;
        var p = new TexturePainter((int)MathF.Ceiling(measure.X) + pad * 2, (int)size + pad * 2);
        p.FillText(face, text, new Vector2(pad, pad + 10), size, new Color(0.2f, 0.05f, 0.15f, 0.35f), outline, new Color(0.2f, 0.05f, 0.15f, 0.35f));
        // Painted over the shadow, which lies 10 lower. The gradient spans the middle eight tenths
        // of the letter's height, from y 50 to 258, so both end colours show fully within it.
        p.FillText(face, text, new Vector2(pad, pad), size,
            Paint.Linear(new Vector2(0, pad + size * 0.1f), new Vector2(0, pad + size * 0.9f), Color.FromHex("#FFF3B0"), GameUiPalette.Orange),
            outline, GameUiPalette.Ink);
        return p;
    }
}
