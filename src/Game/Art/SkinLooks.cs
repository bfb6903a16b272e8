/*
 * Holds the skins in one ordered table and answers lookups by id. Index maps each id to its row,
 * and NameOf and LookOf go through it, falling back for an id it does not hold. Ids exposes the
 * same order, which SkinIcons walks to paint and register an icon per skin, so a new row gets its
 * icon without further code. The tables are built once, from top to bottom, when the class
 * initialises, so the fields must keep their order.
 */
using Gobble.Engine;

namespace Gobble.Art;

/// <summary>
/// Every skin of the player's character, made in code: an id (the shop good's inventory id), the name the shop shows
/// and its look. The first is the look the player starts in.
/// </summary>
public static class SkinLooks
{
    /// <summary>
    /// Must stay the id of the first row in Skins, because LookOf falls back to row 0 rather than
    /// searching for this id.
    /// </summary>
    public const string DEFAULT = "default_skin";

    /// <summary>
    /// Ink and Gold must stand above Skins. Static fields initialise in textual order, so below it
    /// the rows would read them before they are set and, for example, Sunny's glasses would lose
    /// their colour.
    /// </summary>
    private static readonly Color Ink = Palette.Ink;
    /// <summary>
    /// Slightly different from Palette.Gold (#FFC53D), so changing one does not change the other.
    /// It colours Royal's crown and Gent's glasses.
    /// </summary>
    private static readonly Color Gold = Color.FromHex("#FFC83D");

    /// <summary>
    /// Row order is what Ids reports, and row 0 doubles as the look for unknown ids, so new skins
    /// belong after it. An id must be unique and is also part of the icon's resource name, so
    /// renaming one changes the key its icon is stored under. Pattern, eyewear and scarf are set in
    /// braces on the rows that use them.
    /// </summary>
    private static readonly (string Id, string Name, CharacterLook Look)[] Skins =
    [
        (DEFAULT, "Bluey", CharacterLooks.Player),
        ("minty", "Minty", new("Minty", Color.FromHex("#5ED39A"), Color.FromHex("#DAF7E8"), Color.FromHex("#FF7A45"), Color.White, Accessory.Bow, Color.FromHex("#FF6FA8"))),
        ("sunny", "Sunny", new("Sunny", Color.FromHex("#FFD23F"), Color.FromHex("#FFF4C7"), Color.FromHex("#4DB6F7"), Color.White, Accessory.None, Color.White)
        {
            Eyewear = Eyewear.Round, EyewearColor = Ink,
        }),
        ("grape", "Grape", new("Grape", Color.FromHex("#A37BF5"), Color.FromHex("#E8DCFF"), Color.FromHex("#FFC93C"), Color.White, Accessory.Cap, Color.FromHex("#FF5A7A"))),
        ("berry", "Berry", new("Berry", Color.FromHex("#FF7BAC"), Color.FromHex("#FFE0EC"), Color.FromHex("#4DB6F7"), Color.White, Accessory.Bobble, Color.FromHex("#FFE14D"))
        {
            Pattern = BodyPattern.Spots, PatternColor = Color.FromHex("#FFF1F6"),
        }),
        ("tiger", "Tiger", new("Tiger", Color.FromHex("#FF9A3C"), Color.FromHex("#FFE9CF"), Color.FromHex("#3B2A4A"), Color.White, Accessory.None, Color.White)
        {
            Pattern = BodyPattern.Stripes, PatternColor = Color.FromHex("#5A2E1E"), Scarf = Color.FromHex("#58C95B"),
        }),
        ("chef", "Chef", new("Chef", Color.FromHex("#FFC98A"), Color.FromHex("#FFF0DC"), Color.FromHex("#7A5CFA"), Color.White, Accessory.ChefHat, Color.White)
        {
            Scarf = Color.FromHex("#F0394B"),
        }),
        ("cool", "Cool", new("Cool", Color.FromHex("#36C9C6"), Color.FromHex("#D4F6F5"), Color.FromHex("#FFFFFF"), Color.FromHex("#2B2238"), Accessory.Cap, Color.FromHex("#2B2238"))
        {
            Eyewear = Eyewear.Shades, EyewearColor = Color.FromHex("#1E1A2A"),
        }),
        ("party", "Party", new("Party", Color.FromHex("#C59BFF"), Color.FromHex("#F0E6FF"), Color.FromHex("#FF4F6D"), Color.White, Accessory.PartyHat, Color.FromHex("#FF4F9A"))
        {
            Pattern = BodyPattern.Spots, PatternColor = Color.FromHex("#FFE14D"),
        }),
        ("royal", "Royal", new("Royal", Color.FromHex("#FF5A5A"), Color.FromHex("#FFE1DC"), Color.FromHex("#FFC83D"), Color.White, Accessory.Crown, Gold)
        {
            Scarf = Color.FromHex("#8E5CC9"),
        }),
        ("snowy", "Snowy", new("Snowy", Color.FromHex("#EEF4FF"), Color.FromHex("#FFFFFF"), Color.FromHex("#4DB6F7"), Color.FromHex("#4DB6F7"), Accessory.Bobble, Color.FromHex("#4DB6F7"))
        {
            Scarf = Color.FromHex("#4DB6F7"),
        }),
        ("ninja", "Ninja", new("Ninja", Color.FromHex("#4A4A5E"), Color.FromHex("#8A8AA2"), Color.FromHex("#2B2238"), Color.FromHex("#2B2238"), Accessory.Headband, Color.FromHex("#F0394B"))),
        ("froggy", "Froggy", new("Froggy", Color.FromHex("#7ED957"), Color.FromHex("#E6F9C8"), Color.FromHex("#FFC93C"), Color.White, Accessory.Sprout, Color.FromHex("#FF7BAC"))
        {
            Pattern = BodyPattern.Spots, PatternColor = Color.FromHex("#4FA83A"),
        }),
        ("gent", "Gent", new("Gent", Color.FromHex("#3D5A99"), Color.FromHex("#DCE6FF"), Color.FromHex("#2B2238"), Color.White, Accessory.TopHat, Color.FromHex("#2B2238"))
        {
            Pattern = BodyPattern.Stripes, PatternColor = Color.FromHex("#F2F5FF"), Eyewear = Eyewear.Round, EyewearColor = Gold,
        }),
        ("astro", "Astro", new("Astro", Color.FromHex("#C7CEDB"), Color.FromHex("#F4F6FA"), Color.FromHex("#FF8A3D"), Color.White, Accessory.None, Color.White)
        {
            Eyewear = Eyewear.Stars, EyewearColor = Color.FromHex("#FF5C7A"), Scarf = Color.FromHex("#FF8A3D"),
        }),
        ("golden", "Golden", new("Golden", Color.FromHex("#FFC83D"), Color.FromHex("#FFF0B8"), Color.FromHex("#E8971A"), Color.White, Accessory.Crown, Color.FromHex("#FFE48A"))
        {
            Eyewear = Eyewear.Shades, EyewearColor = Color.FromHex("#3B2440"),
        }),
        ("panda", "Panda", new("Panda", Color.FromHex("#F7F7F7"), Color.FromHex("#FFFFFF"), Color.FromHex("#2B2238"), Color.FromHex("#2B2238"), Accessory.None, Color.White)
        {
            Pattern = BodyPattern.Patches, PatternColor = Color.FromHex("#2E2A36"), Scarf = Color.FromHex("#58C95B"),
        }),
    ];

    /// <summary>
    /// Pairs each id with its position, so "minty" gives 1. Matching is ordinal and therefore
    /// case-sensitive: "Minty" is not found. A duplicate id makes ToDictionary throw, which fails
    /// the initialisation of the whole class on first use.
    /// </summary>
    private static readonly Dictionary<string, int> Index = Skins.Select((s, i) => (s.Id, i)).ToDictionary(p => p.Id, p => p.i, StringComparer.Ordinal);

    /// <summary>Every skin id, in the shop's order.</summary>
    public static IReadOnlyList<string> Ids { get; } = Skins.Select(s => s.Id).ToArray();

    /// <summary>
    /// The way to tell an unknown id from a known one, since NameOf and LookOf return a fallback
    /// instead of reporting it. A null id throws here, as it does in those two, because the
    /// dictionary does not accept null keys.
    /// </summary>
    public static bool Has(string id) => Index.ContainsKey(id);

    /// <summary>The name the shop shows; the id itself for an unknown one.</summary>
    public static string NameOf(string id) => Index.TryGetValue(id, out var i) ? Skins[i].Name : id;

    /// <summary>The look of a skin; the starting look for an unknown id.</summary>
    internal static CharacterLook LookOf(string id) => Index.TryGetValue(id, out var i) ? Skins[i].Look : Skins[0].Look;
}
