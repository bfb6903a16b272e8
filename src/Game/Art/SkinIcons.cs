/*
 * Draws a flat picture of each skin from its CharacterLook and packs the pictures into one sprite
 * atlas. Register asks the store for each name and reads Atlas only when one is missing; the first
 * read runs the lazy pack, which calls Paint for each id in SkinLooks.Ids. Paint layers body,
 * Pattern, belly, scarf, face, Eyewear and Hat on its own Sticker, and later shapes cover earlier
 * ones, so the order of calls matters. NameOf gives the key that ties atlas entry, texture and
 * store together.
 */
using System.Numerics;
using Gobble.Engine;
using Gobble.Engine.Rendering;

namespace Gobble.Art;

/// <summary>
/// Front-view sticker icons of every skin for the shop's cells, painted in code into one atlas the first time they
/// are asked for: the body in its colours and pattern, the face, the hat, eyewear and scarf.
/// </summary>
public static class SkinIcons
{
    /// <summary>
    /// The shapes are placed on a 128-unit grid whatever this size is. The body's gradient is given
    /// in pixels instead, hence its factor SIZE / 128 = 1.25, which puts the centre (54, 50) at
    /// (67.5, 62.5).
    /// </summary>
    public const int SIZE = 160;

    /// <summary>The resource-store name of a skin's icon.</summary>
    public static string NameOf(string skinId) => "skin_icon_" + skinId;

    /// <summary>
    /// Icons are painted in parallel, so Paint must not touch shared mutable state. AsOrdered keeps
    /// the entries in the order of the ids, whichever finishes first.
    /// </summary>
    private static readonly Lazy<SpriteAtlas> Shared = new(() =>
        SpriteAtlas.Pack(SkinLooks.Ids.AsParallel().AsOrdered().Select(id => new AtlasEntry(NameOf(id), Paint(SkinLooks.LookOf(id)).ToTexture(NameOf(id)))).ToList()));

    /// <summary>
    /// The first read waits until every icon is painted and packed; later reads return the same
    /// atlas.
    /// </summary>
    public static SpriteAtlas Atlas => Shared.Value;

    /// <summary>Registers every icon in the resource store under <see cref="NameOf"/> (once per store is enough).</summary>
    public static void Register(ResourceStore resources)
    {
        foreach (var id in SkinLooks.Ids)
        {
            // A name already in the store is left alone, so a repeated call adds nothing. The
            // sprite is taken as non-null because the atlas was packed from the same ids and
            // names.
            if (!resources.TryLoad<Sprite>(NameOf(id), out _)) resources.Register(NameOf(id), Atlas.GetSprite(NameOf(id))!);
        }
    }

    private static Sticker Paint(CharacterLook look)
    {
        var s = new Sticker(SIZE, 4f);
        // Feet and hands under the body.
        s.Ellipse(46, 116, 15, 9, look.Shoe).Ellipse(82, 116, 15, 9, look.Shoe);
        s.Circle(24, 84, 9, look.Glove).Circle(104, 84, 9, look.Glove);
        // The bean: one body and head.
        s.Ellipse(64, 70, 40, 48, Gobble.Engine.Rendering.Paint.Radial(new Vector2(54, 50) * (SIZE / 128f), 60 * (SIZE / 128f), Palette.Shade(look.Skin, 1.15f), look.Skin));
        // The pattern goes on before the belly and face, which hide the parts of it that run
        // beneath them.
        Pattern(s, look);
        s.Ellipse(64, 92, 24, 20, look.Belly, outlined: false);
        if (look.HasScarf)
        {
            s.RoundRect(26, 72, 76, 12, 6, look.Scarf);
            s.RoundRect(40, 80, 10, 20, 4, look.Scarf);
        }
        // Face.
        foreach (var x in new[] { 52f, 76f })
        {
            // The pupil and glint offsets are added for both eyes, not mirrored, so both look the
            // same way.
            s.Ellipse(x, 46, 7, 9, Color.White, outlined: false);
            s.Ellipse(x + 1, 48, 4.5f, 6, Palette.Ink, outlined: false);
            s.Circle(x + 2.5f, 45, 1.6f, Color.White, outlined: false);
        }
        s.Ellipse(44, 60, 5, 3, Color.FromHex("#FF8BA7"), outlined: false).Ellipse(84, 60, 5, 3, Color.FromHex("#FF8BA7"), outlined: false);
        // Y grows downwards, so the arc from 0 to 180 degrees is the lower half of the ellipse: an
        // open smile with its flat edge at y = 58.
        s.Polygon(Sticker.EllipsePoints(64, 58, 8, 7, 0f, 180f, 12), Color.FromHex("#6E1838"), outlined: false);
        // Eyewear has to follow the eyes to cover them, and the hat comes last so that it lies
        // over the head.
        Eyewear(s, look);
        Hat(s, look);
        return s;
    }

    /// <summary>
    /// A pattern without a case here paints nothing, leaving the plain body.
    /// </summary>
    private static void Pattern(Sticker s, CharacterLook look)
    {
        var c = look.PatternColor;
        switch (look.Pattern)
        {
            case BodyPattern.Spots:
                foreach (var (x, y, r) in new[] { (36f, 58f, 5f), (92f, 52f, 6f), (34f, 92f, 5f), (96f, 92f, 5f), (70f, 28f, 4f), (48f, 30f, 3.5f) })
                    s.Circle(x, y, r, c, outlined: false);
                break;
            case BodyPattern.Stripes:
                // Each pair is a stripe's height and half its width, centred on x = 64: (34, 22)
                // gives a bar from x = 42 to 86.
                foreach (var (y, half) in new[] { (34f, 22f), (76f, 37f), (104f, 30f) })
                    s.RoundRect(64 - half, y - 3, half * 2, 6, 3, c, outlined: false);
                break;
            case BodyPattern.Patches:
                s.Ellipse(34, 86, 9, 14, c, outlined: false).Ellipse(94, 86, 9, 14, c, outlined: false);
                // These share the eyes' centres but are larger, 11 by 12 against 7 by 9, so a dark
                // rim stays visible once the eyes are painted on top.
                s.Ellipse(52, 46, 11, 12, c, outlined: false).Ellipse(76, 46, 11, 12, c, outlined: false);
                break;
        }
    }

    private static void Eyewear(Sticker s, CharacterLook look)
    {
        var c = look.EyewearColor;
        switch (look.Eyewear)
        {
            // The enum needs the Art prefix because plain Eyewear means this method inside the
            // class.
            case Art.Eyewear.Round:
                s.Ring(52, 47, 9, 12, c, outlined: false).Ring(76, 47, 9, 12, c, outlined: false);
                // The bridge joins the rings' inner edges: 52 + 9 = 61 and 76 - 9 = 67.
                s.Line(61, 45, 67, 45, 2.5f, c, outlined: false);
                break;
            case Art.Eyewear.Shades:
                s.RoundRect(38, 39, 24, 16, 7, c).RoundRect(66, 39, 24, 16, 7, c);
                // The lenses end at x = 62 and start again at 66; the bar overlaps each by 2 to
                // close the gap.
                s.Line(60, 44, 68, 44, 3, c, outlined: false);
                s.Line(42, 42, 48, 42, 2, Color.White.WithAlpha(0.5f), outlined: false);
                break;
            case Art.Eyewear.Stars:
                s.Polygon(TexturePainter.StarPoints(new Vector2(52, 47), 5, 13, 6.5f, -90f), c);
                s.Polygon(TexturePainter.StarPoints(new Vector2(76, 47), 5, 13, 6.5f, -90f), c);
                break;
        }
    }

    private static void Hat(Sticker s, CharacterLook look)
    {
        var c = look.AccessoryColor;
        switch (look.Accessory)
        {
            case Accessory.Sprout:
                s.Line(64, 24, 66, 12, 3, Palette.Shade(c, 0.85f));
                s.Ellipse(57, 11, 8, 4, c, rotationDegrees: 20f).Ellipse(73, 9, 8, 4, c, rotationDegrees: -20f);
                break;
            case Accessory.ChefHat:
                s.RoundRect(46, 14, 36, 12, 3, c);
                s.Circle(52, 10, 9, c).Circle(64, 6, 10, c).Circle(76, 10, 9, c);
                break;
            case Accessory.Cap:
                // The arc from 180 to 360 degrees is the upper half of the ellipse, a dome from y
                // = 8 down to a flat edge at 26.
                s.Polygon(Sticker.EllipsePoints(64, 26, 26, 18, 180f, 360f, 16), c);
                s.RoundRect(62, 21, 32, 7, 3, Palette.Shade(c, 0.85f));
                break;
            case Accessory.Bow:
                s.Ellipse(54, 20, 10, 7, c, rotationDegrees: 20f).Ellipse(74, 20, 10, 7, c, rotationDegrees: -20f);
                s.Circle(64, 21, 4, Palette.Shade(c, 0.85f));
                break;
            case Accessory.Bobble:
                s.Polygon(Sticker.EllipsePoints(64, 26, 27, 20, 180f, 360f, 16), c);
                // The brim is as wide as the dome, 64 ± 27, and covers its flat edge at y = 26.
                s.RoundRect(37, 22, 54, 7, 3, Color.White, outlined: false);
                s.Circle(64, 4, 6, Color.White);
                break;
            case Accessory.Crown:
                s.Polygon([new(44, 26), new(44, 8), new(54, 16), new(64, 4), new(74, 16), new(84, 8), new(84, 26)], c);
                s.Circle(64, 18, 3, Palette.AppleRed, outlined: false);
                break;
            case Accessory.PartyHat:
                s.Polygon([new(50, 26), new(64, -2), new(78, 26)], c);
                s.Line(56, 16, 72, 16, 3, Color.White, outlined: false);
                s.Circle(64, 0, 4, Color.FromHex("#FFE14D"));
                break;
            case Accessory.TopHat:
                s.RoundRect(38, 22, 52, 6, 3, c);
                // Painted after the brim and reaching y = 24, so it overlaps the brim's top at 22
                // and leaves no gap.
                s.RoundRect(48, -2, 32, 26, 3, c);
                s.RoundRect(48, 16, 32, 5, 1, Palette.AppleRed, outlined: false);
                break;
            case Accessory.Headband:
                s.RoundRect(26, 30, 76, 8, 4, c);
                s.Line(100, 34, 110, 26, 4, c).Line(100, 36, 112, 40, 4, c);
                break;
        }
    }
}
