using System.Numerics;
using Gobble.Engine;
using Gobble.Engine.Ui;
using TavrellCommon.Quest.Scripts.UI;

namespace Gobble.GameUi;

/// <summary>
/// The shop's and the quest windows' places in a wide window, whose canvas is as tall as a tall one is wide: the shop
/// and the daily window lay their two halves side by side (preview and grid; tasks and bonus), the achievements card
/// fits the height. Portrait keeps the places the layouts gave.
/// </summary>
public static class WideWindowsLayout
{
    /// <summary>A wide canvas's height less a margin.</summary>
    private const float HEIGHT = 1000f;

    private const float WIDTH = 1880f;

    private static readonly Vector2 Middle = new(0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);

    public static void Apply(Transform root, SkinShopWindowView shop, QuestWindows quests)
    {
        var card = Rect(shop.root.Transform.Find("Card"));
        Adapt(root, card, Placement.At(Middle, Vector2.Zero, new Vector2(WIDTH, HEIGHT)));
        // The left half: title, preview, name and actions, moved to the left half's middle.
        const float left = -WIDTH / 4f;
        foreach (var name in new[] { "Title", "Preview", "Name", "Action", "FreeSkin" })
        {
            var part = Rect(card.Find(name));
            Adapt(root, part, Placement.At(Top, part.AnchoredPosition + new Vector2(left, 0f), part.SizeDelta));
        }
        Adapt(root, Rect(card.Find("Grid")), Stretch(new Vector2(0.5f, 0f), Vector2.One, left: 10f, right: 30f, top: 150f, bottom: 40f));

        var daily = Rect(quests.Daily.Root.Find("Card"));
        Adapt(root, daily, Placement.At(Middle, Vector2.Zero, new Vector2(WIDTH, HEIGHT)));
        Adapt(root, (RectTransform)quests.Daily._tasksRect.Transform, Stretch(Vector2.Zero, new Vector2(0.5f, 1f), left: 40f, right: 20f, top: 250f, bottom: 40f));
        Adapt(root, (RectTransform)quests.Daily._extraRewardContainer.Transform,
            Placement.At(new Vector2(0.75f, 0.5f), Middle, new Vector2(-10f, -100f), new Vector2(QuestWindowsLayout.ROW_WIDTH, 400f)));

        Adapt(root, Rect(quests.Achievements.Root.Find("Card")), Placement.At(Middle, Vector2.Zero, new Vector2(980f, HEIGHT)));
    }

    private static RectTransform Rect(Transform? transform) => (RectTransform)(transform ?? throw new InvalidOperationException("A window part is missing."));

    /// <summary>The portrait place is the one the layout gave; the wide one is <paramref name="wide"/>.</summary>
    private static void Adapt(Transform root, RectTransform rect, Placement wide) =>
        GameUiKit.Adapt(root, rect, new Placement(rect.AnchorMin, rect.AnchorMax, rect.Pivot, rect.AnchoredPosition, rect.SizeDelta), wide);

    /// <summary>Stretched between two anchors, inset by margins.</summary>
    private static Placement Stretch(Vector2 anchorMin, Vector2 anchorMax, float left, float right, float top, float bottom) =>
        new(anchorMin, anchorMax, Middle, new Vector2((left - right) / 2f, (bottom - top) / 2f), new Vector2(-(left + right), -(top + bottom)));
}
