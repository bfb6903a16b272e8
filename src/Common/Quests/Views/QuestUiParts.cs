using System.Numerics;
using Gobble.Engine;
using Gobble.Engine.Rendering;
using Gobble.Engine.Ui;
using TavrellCommon.UserProfile.Scripts.Currencies;

namespace TavrellCommon.Quest.Scripts.UI;

/// <summary>The pictures the quest windows show besides texts.</summary>
public enum QuestIcon
{
    Coin,
    Key,
    Check,
    Daily,
    Achievement,
    Clock,
}

/// <summary>How a button of the quest windows looks.</summary>
public enum QuestButtonKind
{
    /// <summary>A claim that can be taken.</summary>
    Claim,

    /// <summary>The same place while the target is not reached: drawn, not pressable.</summary>
    Waiting,

    /// <summary>Closes a window.</summary>
    Close,
}

/// <summary>The backgrounds of the quest windows.</summary>
public enum QuestPanelKind
{
    /// <summary>A window's card.</summary>
    Card,

    /// <summary>A row on a card.</summary>
    Row,

    /// <summary>A row that is done (claimed), laid over its <see cref="Row"/> background.</summary>
    RowDone,

    /// <summary>The notification banner's strip: out of sight until its animation brings it in.</summary>
    Banner,
}

/// <summary>How a text of the quest windows looks.</summary>
public enum QuestTextKind
{
    Title,
    Body,
    Soft,

    /// <summary>Over a coloured button or bar.</summary>
    Light,
}

/// <summary>
/// The visual pieces the quest windows are built from, so a host lays the module's windows out in its own style;
/// <see cref="PlainQuestUiParts"/> is the library's own. Sizes are canvas units of the 1080 × 1920 reference.
/// </summary>
public interface IQuestUiParts
{
    /// <summary>A full-window dimmed root that catches every press.</summary>
    RectTransform Veil(Transform parent, string name);

    Image Panel(Transform parent, string name, QuestPanelKind kind);

    Button Button(Transform parent, string name, string label, QuestButtonKind kind);

    Text Text(Transform parent, string name, string value, float size, QuestTextKind kind, TextAnchor alignment = TextAnchor.MiddleCenter);

    Sprite IconSprite(QuestIcon icon);

    /// <summary>A bar whose fill shows progress and whose label reads "n/target"; <paramref name="done"/> gives the claimed look.</summary>
    MaskableProgress Bar(Transform parent, string name, bool done);
}

/// <summary>The library's plain look of the quest windows: white cards, blue claims, grey waiting buttons.</summary>
public sealed class PlainQuestUiParts : IQuestUiParts
{
    private static readonly Color Ink = new(0.15f, 0.16f, 0.2f, 1f);
    private static readonly Color InkSoft = new(0.42f, 0.44f, 0.5f, 1f);
    private static readonly Color Accent = new(0.2f, 0.56f, 0.98f, 1f);
    private static readonly Color Waiting = new(0.78f, 0.8f, 0.84f, 1f);
    private static readonly Color Shade = new(0.93f, 0.94f, 0.97f, 1f);
    private static readonly Color RowDone = new(0.84f, 0.86f, 0.9f, 1f);
    private static readonly Color BarBack = new(0.86f, 0.88f, 0.92f, 1f);
    private static readonly Color Done = new(0.36f, 0.74f, 0.42f, 1f);

    private readonly Sprite _rounded = UiSprites.RoundedRect(28f, Color.White, name: "quest-rounded");
    private readonly Sprite _bar = UiSprites.RoundedRect(16f, Color.White, name: "quest-bar");
    private readonly Dictionary<QuestIcon, Sprite> _icons = new();

    public RectTransform Veil(Transform parent, string name)
    {
        var veil = UiBuilder.CreateImage(parent, name, null, new Color(0f, 0f, 0f, 0.55f), raycastTarget: true);
        veil.RectTransform.Stretch();
        return veil.RectTransform;
    }

    public Image Panel(Transform parent, string name, QuestPanelKind kind) => kind switch
    {
        QuestPanelKind.Card => UiBuilder.CreateImage(parent, name, _rounded, Color.White, raycastTarget: true),
        QuestPanelKind.Banner => UiBuilder.CreateImage(parent, name, _rounded, Color.White),
        QuestPanelKind.Row => UiBuilder.CreateImage(parent, name, _rounded, Shade),
        _ => UiBuilder.CreateImage(parent, name, _rounded, RowDone),
    };

    public Button Button(Transform parent, string name, string label, QuestButtonKind kind)
    {
        var color = kind switch
        {
            QuestButtonKind.Claim => Accent,
            QuestButtonKind.Waiting => Waiting,
            _ => InkSoft,
        };
        var button = UiBuilder.CreateButton(parent, name, _rounded, color, label, 44f, Color.White);
        button.Interactable = kind != QuestButtonKind.Waiting;
        return button;
    }

    public Text Text(Transform parent, string name, string value, float size, QuestTextKind kind, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var color = kind switch
        {
            QuestTextKind.Soft => InkSoft,
            QuestTextKind.Light => Color.White,
            _ => Ink,
        };
        return UiBuilder.CreateText(parent, name, value, size, alignment, color, kind == QuestTextKind.Title ? FontStyle.Bold : FontStyle.Normal);
    }

    public Sprite IconSprite(QuestIcon icon)
    {
        if (!_icons.TryGetValue(icon, out var sprite)) _icons[icon] = sprite = QuestIconArt.Paint(icon, 96);
        return sprite;
    }

    public MaskableProgress Bar(Transform parent, string name, bool done) =>
        QuestWindowsLayout.Bar(parent, name, _bar, BarBack, done ? Done : Accent, Text(parent, "Label", "", 34f, QuestTextKind.Body));
}

/// <summary>Simple flat icons painted in code for the plain look.</summary>
public static class QuestIconArt
{
    private static readonly Color Gold = new(1f, 0.76f, 0.16f, 1f);
    private static readonly Color GoldDeep = new(0.86f, 0.56f, 0.08f, 1f);
    private static readonly Color Steel = new(0.45f, 0.6f, 0.86f, 1f);
    private static readonly Color Green = new(0.36f, 0.74f, 0.42f, 1f);
    private static readonly Color Ink = new(0.15f, 0.16f, 0.2f, 1f);

    /// <summary>The icon of a reward's currency: coins, or keys.</summary>
    public static QuestIcon OfCurrency(string currency) => currency == Currencies.KEYS ? QuestIcon.Key : QuestIcon.Coin;

    public static Sprite Paint(QuestIcon icon, int size)
    {
        var p = new TexturePainter(size, size);
        var c = p.Center;
        var r = size / 2f - 2f;
        switch (icon)
        {
            case QuestIcon.Coin:
                p.FillCircle(c, r, GoldDeep).FillCircle(c, r * 0.8f, Gold);
                break;
            case QuestIcon.Key:
                KeyShape(p, size, Steel);
                break;
            case QuestIcon.Check:
                p.FillCircle(c, r, Green);
                p.FillLine(c + new Vector2(-r * 0.45f, 0f), c + new Vector2(-r * 0.1f, r * 0.38f), r * 0.2f, Color.White);
                p.FillLine(c + new Vector2(-r * 0.1f, r * 0.38f), c + new Vector2(r * 0.5f, -r * 0.36f), r * 0.2f, Color.White);
                break;
            case QuestIcon.Daily:
                p.FillRoundedRect(new RectangleF(size * 0.1f, size * 0.16f, size * 0.8f, size * 0.74f), size * 0.1f, Steel);
                p.FillRect(new RectangleF(size * 0.18f, size * 0.36f, size * 0.64f, size * 0.46f), Color.White);
                break;
            case QuestIcon.Achievement:
                p.FillStar(c, 5, r, r * 0.45f, Gold);
                break;
            case QuestIcon.Clock:
                p.FillCircle(c, r, Ink).FillCircle(c, r * 0.8f, Color.White);
                p.FillLine(c, c + new Vector2(0f, -r * 0.55f), r * 0.14f, Ink);
                p.FillLine(c, c + new Vector2(r * 0.4f, 0f), r * 0.14f, Ink);
                break;
        }
        return UiSprites.FromPainter(p, "quest-" + icon.ToString().ToLowerInvariant());
    }

    /// <summary>A key lying across the square: a ring bow on the left, a shaft with two teeth to the right.</summary>
    public static void KeyShape(TexturePainter p, int size, Paint paint)
    {
        var bow = new Vector2(size * 0.3f, size * 0.5f);
        p.FillRing(bow, size * 0.1f, size * 0.22f, paint);
        p.FillRect(new RectangleF(size * 0.46f, size * 0.44f, size * 0.48f, size * 0.12f), paint);
        p.FillRect(new RectangleF(size * 0.72f, size * 0.56f, size * 0.08f, size * 0.16f), paint);
        p.FillRect(new RectangleF(size * 0.84f, size * 0.56f, size * 0.08f, size * 0.2f), paint);
    }
}
