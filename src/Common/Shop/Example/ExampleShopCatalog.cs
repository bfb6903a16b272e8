/*
 * Supplies a sample shop from one table, Badges, which feeds the goods, their titles and their
 * painted art. Goods turns each row into a sellable good, and CreateShop joins those goods to a
 * profile and a reward manager. RegisterArt stores an icon and a preview template per badge under
 * the same paths that ExampleShopDescription builds from a good's id, so call it on a store before
 * looking those paths up there.
 */
using System.Numerics;
using Gobble.Engine;
using Gobble.Engine.Rendering;
using Gobble.Engine.Ui;
using TavrellCommon.Shop.Impl;
using TavrellCommon.UserProfile;
using TavrellCommon.UserProfile.Scripts.Currencies;

namespace TavrellCommon.Shop.Example;

/// <summary>A good's icon and preview in the resource store, by the paths the example gives them.</summary>
public sealed record ExampleShopDescription(string InventoryId) : IShopItemDescription
{
    public string IconUri => ExampleShopCatalog.ICONS + InventoryId;

    public string PreviewItemUri => ExampleShopCatalog.PREVIEWS + InventoryId;
}

/// <summary>
/// The example's goods: badges painted in code, one given at the start, three sold for coins and two for a rewarded
/// video, with their icons and preview templates and the shop that sells them.
/// </summary>
public static class ExampleShopCatalog
{
    /// <summary>
    /// The id is appended directly, so the trailing slash belongs to the prefix: example_gem gives
    /// shop-example/icon/example_gem.
    /// </summary>
    public const string ICONS = "shop-example/icon/";
    public const string PREVIEWS = "shop-example/preview/";

    public const string STARTER = "example_dot";

    /// <summary>
    /// Must stay above Goods: static initializers run in the order they are written, and Goods
    /// reads this array. A row's category picks its currency there, and the row order becomes the
    /// order of the goods.
    /// </summary>
    private static readonly (string Id, string Title, SimpleShopGoods.Category Category, int Cost, Color Color)[] Badges =
    [
        (STARTER, "Blue Dot", SimpleShopGoods.Category.UnlockForCoins, 0, new Color(0.25f, 0.55f, 0.95f, 1f)),
        ("example_star", "Gold Star", SimpleShopGoods.Category.UnlockForCoins, 100, new Color(1f, 0.74f, 0.1f, 1f)),
        ("example_hexagon", "Green Hexagon", SimpleShopGoods.Category.UnlockForCoins, 150, new Color(0.25f, 0.75f, 0.4f, 1f)),
        ("example_gem", "Purple Gem", SimpleShopGoods.Category.UnlockForCoins, 250, new Color(0.6f, 0.35f, 0.9f, 1f)),
        ("example_gear", "Steel Gear", SimpleShopGoods.Category.UnlockAsReward, 0, new Color(0.45f, 0.55f, 0.65f, 1f)),
        ("example_sun", "Orange Sun", SimpleShopGoods.Category.UnlockAsReward, 0, new Color(1f, 0.5f, 0.15f, 1f)),
    ];

    /// <summary>The goods in the shop's order.</summary>
    public static IReadOnlyList<SimpleShopGoods> Goods { get; } = Badges
        .Select(b => new SimpleShopGoods(b.Id, b.Category, b.Cost, b.Category == SimpleShopGoods.Category.UnlockAsReward ? Currencies.REWARD : Currencies.COINS))
        .ToArray();

    public static bool IsExampleGood(string id) => Badges.Any(b => b.Id == id);

    /// <summary>
    /// An unknown id makes FirstOrDefault return a default tuple, whose Title is null, so the id
    /// itself is returned.
    /// </summary>
    public static string TitleOf(string id) => Badges.FirstOrDefault(b => b.Id == id).Title ?? id;

    /// <summary>The showroom over the goods: coins from the wallet first, then the reward manager's videos.</summary>
    public static SimpleShop CreateShop(BaseUserProfileModel profile, IRewardManager rewards) => new(
        new SimpleGoodsInventory(profile, Goods),
        new UnlockManager(profile, [new SimpleSpendableUnlockService(profile), new SimpleRewardUnlockService(profile, rewards)]),
        Goods.Select(g => new ExampleShopDescription(g.InventoryId)));

    /// <summary>Paints the icons and registers the preview templates, once per resource store.</summary>
    public static void RegisterArt(ResourceStore resources)
    {
        foreach (var badge in Badges)
        {
            // The template stands for the whole badge: it is registered last, after the icon, so
            // finding it means this badge was already done.
            if (resources.HasTemplate(PREVIEWS + badge.Id)) continue;
            resources.Register(ICONS + badge.Id, PaintBadge(badge.Id, badge.Color, 128, ICONS + badge.Id));
            // Painted outside the factory, so the previews it makes are separate objects that
            // share one sprite.
            var large = PaintBadge(badge.Id, badge.Color, 320, PREVIEWS + badge.Id);
            resources.RegisterTemplate(PREVIEWS + badge.Id, () =>
            {
                var preview = GameObject.Create<RectTransform>("Preview " + badge.Title);
                ((RectTransform)preview.Transform).Place(new Vector2(0.5f), Vector2.Zero, new Vector2(360f, 360f));
                preview.AddComponent<Image>().Sprite = large;
                return preview;
            });
        }
    }

    /// <summary>A padlock for the cells of locked goods.</summary>
    public static Sprite Padlock(Color color)
    {
        var p = new TexturePainter(64, 64);
        // The body is painted after the shackle because it covers the lower part of that outline:
        // the shackle spans y 6 to 42, the body 26 to 60.
        p.StrokeRoundedRect(new RectangleF(18f, 6f, 28f, 36f), 13f, 6f, color);
        p.FillRoundedRect(new RectangleF(10f, 26f, 44f, 34f), 7f, color);
        p.FillCircle(new Vector2(32f, 41f), 4.5f, Color.White);
        return UiSprites.FromPainter(p, "shop-example/padlock");
    }

    private static Sprite PaintBadge(string id, Color color, int size, string name)
    {
        var p = new TexturePainter(size, size);
        var c = p.Center;
        var r = size * 0.42f;
        // The highlight is shifted by 0.35 r on both axes, about 0.49 r in all. The farthest point
        // of a circle of radius r is then 1.49 r away, inside the gradient's 1.6 r.
        var fill = Paint.Radial(c - new Vector2(r * 0.35f), r * 1.6f, Color.Lerp(color, Color.White, 0.45f), color);
        // These ids repeat those in Badges. An id without a case, such as STARTER, is painted as a
        // plain circle.
        switch (id)
        {
            case "example_star":
                p.FillStar(c, 5, r, r * 0.45f, fill);
                break;
            case "example_hexagon":
                p.FillPolygon(TexturePainter.RegularPolygon(c, 6, r, 30f), fill);
                break;
            case "example_gem":
                p.FillPolygon(TexturePainter.RegularPolygon(c, 4, r, 0f), fill);
                break;
            case "example_gear":
                p.FillPolygon(TexturePainter.GearPoints(c, 10, r * 0.78f, r), fill);
                // Painted over the gear in a darker shade, so the hub is a filled disc and not a
                // transparent hole.
                p.FillCircle(c, r * 0.3f, Color.Lerp(color, Color.Black, 0.35f));
                break;
            case "example_sun":
                p.FillStar(c, 12, r, r * 0.72f, fill);
                p.FillCircle(c, r * 0.55f, Color.Lerp(color, Color.White, 0.3f));
                break;
            default:
                p.FillCircle(c, r, fill);
                break;
        }
        return UiSprites.FromPainter(p, name);
    }
}
