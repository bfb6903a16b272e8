/*
 * Supplies the quest windows with their building blocks. The caller names a kind of panel, button,
 * text or icon, and the code here picks the sprite, colour and behaviour for it from the game's
 * kit. No state is kept besides the kit: an element is built, handed back and left for the caller
 * to place. In the switches, a kind without a case of its own takes the default look.
 */
using Gobble.Engine;
using Gobble.Engine.Rendering;
using Gobble.Engine.Ui;
using TavrellCommon.Quest.Scripts.UI;

namespace Gobble.GameUi;

/// <summary>The quest module's windows, rows and banner in the game's one style: cream cards, green claims, warm ink.</summary>
public sealed class GameQuestUiParts(GameUiKit kit) : IQuestUiParts
{
    public RectTransform Veil(Transform parent, string name) => kit.WindowRoot(parent, name, veil: true);

    public Image Panel(Transform parent, string name, QuestPanelKind kind) => kind switch
    {
        QuestPanelKind.Card => Fitting(Raycast(UiBuilder.CreateImage(parent, name, kit.Sprite(GameUiArt.CARD), GameUiPalette.Cream))),
        // The banner is no window: its animation alone sizes it (a fit would show it, empty, while it rests).
        QuestPanelKind.Banner => UiBuilder.CreateImage(parent, name, kit.Sprite(GameUiArt.CARD), GameUiPalette.Cream),
        QuestPanelKind.Row => UiBuilder.CreateImage(parent, name, kit.Sprite(GameUiArt.PANEL), GameUiPalette.CreamShade),
        _ => UiBuilder.CreateImage(parent, name, kit.Sprite(GameUiArt.PANEL), Color.FromHex("#E6D3B3")),
    };

    // A window's card stays whole in a wide window, scaled down to fit.
    private static Image Fitting(Image card)
    {
        card.GameObject.AddComponent<FitInParent>();
        return card;
    }

    public Button Button(Transform parent, string name, string label, QuestButtonKind kind)
    {
        // The close button is a round one with an icon, so the label passed in is not used for
        // this kind.
        if (kind == QuestButtonKind.Close)
        {
            var close = kit.RoundButton(parent, name, GameUiPalette.Pink, 110f);
            kit.Icon(close.Transform, "Icon", GameUiArt.CLOSE, 24f);
            return close;
        }
        var color = kind == QuestButtonKind.Claim ? GameUiPalette.Green : GameUiPalette.InkSoft.WithAlpha(0.55f);
        var button = GameUiKit.Sounding(UiBuilder.CreateButton(parent, name, kit.Sprite(GameUiArt.BUTTON), color, label, 46f, Color.White));
        button.PressedScale = 0.93f;
        // Only a claim can be pressed; the other kinds on this path serve as faded labels in a
        // button's shape.
        button.Interactable = kind == QuestButtonKind.Claim;
        // The faded colour is already chosen above, so a white disabled tint keeps it from being
        // dimmed a second time. The with expression makes a changed copy, which has to be assigned
        // back.
        if (!button.Interactable) button.Colors = button.Colors with { Disabled = Color.White };
        return button;
    }

    public Text Text(Transform parent, string name, string value, float size, QuestTextKind kind, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        // Title has no case here and takes the default ink; what sets it apart is the bold style
        // below.
        var color = kind switch
        {
            QuestTextKind.Soft => GameUiPalette.InkSoft,
            QuestTextKind.Light => Color.White,
            _ => GameUiPalette.Ink,
        };
        return UiBuilder.CreateText(parent, name, value, size, alignment, color, kind is QuestTextKind.Title ? FontStyle.Bold : FontStyle.Normal);
    }

    public Sprite IconSprite(QuestIcon icon) => kit.Sprite(icon switch
    {
        QuestIcon.Coin => GameUiArt.COIN,
        QuestIcon.Key => GameUiArt.KEY,
        QuestIcon.Check => GameUiArt.CHECK,
        QuestIcon.Daily => GameUiArt.QUESTS,
        QuestIcon.Achievement => GameUiArt.TROPHY,
        _ => GameUiArt.CLOCK,
    });

    public MaskableProgress Bar(Transform parent, string name, bool done)
    {
        // The label starts empty. The done flag is read once, to pick green or orange, and nothing
        // here recolours the bar if the task is finished later.
        var label = Text(parent, "Label", "", 34f, QuestTextKind.Title);
        return QuestWindowsLayout.Bar(parent, name, kit.Sprite(GameUiArt.PILL), GameUiPalette.Ink.WithAlpha(0.12f), done ? GameUiPalette.Green : GameUiPalette.Orange, label);
    }

    private static Image Raycast(Image image)
    {
        // Lets the card itself catch pointer hits, so a press on its bare area does not fall
        // through to what lies behind.
        image.RaycastTarget = true;
        return image;
    }
}
