/*
 * Colours are parsed from hex strings once, when the class is first used, and then read by the
 * prop shapes, the skin looks and the skin icons. Callers take a field as it stands or pass it
 * through Shade for a related tone, so changing one value here also moves the tones derived from
 * it.
 */
using Gobble.Engine;

namespace Gobble.Art;

/// <summary>The game's colours: soft and saturated, shared by the models, the icons and the effects.</summary>
internal static class Palette
{
    public static readonly Color Pink = Color.FromHex("#FF7EB6");
    public static readonly Color Dough = Color.FromHex("#E8A35E");
    public static readonly Color Bun = Color.FromHex("#F2A541");
    public static readonly Color BunTop = Color.FromHex("#E58E2E");
    public static readonly Color Sesame = Color.FromHex("#FFF3D6");
    public static readonly Color Patty = Color.FromHex("#7A4128");
    public static readonly Color Lettuce = Color.FromHex("#7BD35A");
    public static readonly Color Cheese = Color.FromHex("#FFC93C");
    public static readonly Color Tomato = Color.FromHex("#F2543D");
    public static readonly Color AppleRed = Color.FromHex("#F0394B");
    public static readonly Color Leaf = Color.FromHex("#4CC764");
    public static readonly Color Stem = Color.FromHex("#8A5A3B");
    public static readonly Color Crust = Color.FromHex("#E9A24F");
    public static readonly Color Pepperoni = Color.FromHex("#D63A3A");
    public static readonly Color Strawberry = Color.FromHex("#FF8FB1");
    public static readonly Color Cream = Color.FromHex("#FFF6E9");
    public static readonly Color Sponge = Color.FromHex("#FFD9A0");
    public static readonly Color Cherry = Color.FromHex("#E8203F");
    public static readonly Color Mint = Color.FromHex("#7FE0C4");
    public static readonly Color Waffle = Color.FromHex("#E3A25A");
    public static readonly Color Carrot = Color.FromHex("#FF8A2A");
    public static readonly Color Biscuit = Color.FromHex("#E0A86A");
    public static readonly Color Chocolate = Color.FromHex("#5B3222");
    public static readonly Color BerryRed = Color.FromHex("#F2304F");
    public static readonly Color Seed = Color.FromHex("#FFE58A");
    public static readonly Color MelonRed = Color.FromHex("#FF5468");
    public static readonly Color Rind = Color.FromHex("#C9F2A0");
    public static readonly Color MelonGreen = Color.FromHex("#2FA84F");
    public static readonly Color Lilac = Color.FromHex("#B892FF");
    public static readonly Color Wrapper = Color.FromHex("#5EC8F2");
    public static readonly Color Lemon = Color.FromHex("#FFE14D");
    public static readonly Color Sky = Color.FromHex("#5BC0F8");
    public static readonly Color Ink = Color.FromHex("#2B2238");
    public static readonly Color Gold = Color.FromHex("#FFC53D");
    public static readonly Color GoldDark = Color.FromHex("#E89B16");
    /// <summary>
    /// The crate lays planks of this colour, every second one shaded to 0.93, over a WoodDark core,
    /// so the two woods must stay clearly apart for the gaps to show.
    /// </summary>
    public static readonly Color Wood = Color.FromHex("#D9975B");
    public static readonly Color WoodDark = Color.FromHex("#A9683A");
    /// <summary>
    /// Shade blends towards this colour after giving it the input's alpha. The weight is k - 1, so
    /// 1.15 goes 15% of the way and 2 gives pure white. Static fields initialise from top to
    /// bottom, so a field above this one must not be built with a lightening Shade: White would not
    /// be set yet.
    /// </summary>
    public static readonly Color White = Color.FromHex("#FFFFFF");

    /// <summary>The colour darkened (k below 1) or lightened towards white (k above 1), alpha kept.</summary>
    public static Color Shade(Color c, float k) =>
        k <= 1f ? new Color(c.R * k, c.G * k, c.B * k, c.A) : Color.Lerp(c, White with { A = c.A }, k - 1f);
}
