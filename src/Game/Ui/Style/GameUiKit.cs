using System.Numerics;
using Gobble.Art.Sounds;
using Gobble.Audio;
using Gobble.Engine;
using Gobble.Engine.Rendering;
using Gobble.Engine.Ui;

namespace Gobble.GameUi;

/// <summary>
/// The pieces every window is made of, in the game's one style: veils, cards, pressable rounded buttons with an icon
/// and a label, dark glass pills over the play area, outlined headline texts. Sizes are canvas units of the
/// 1080 × 1920 reference.
/// </summary>
public sealed class GameUiKit(SpriteAtlas atlas)
{
    public const float BUTTON_LABEL_SIZE = 64f;

    /// <summary>The smallest size a fitted text shrinks to, canvas units.</summary>
    public const float MIN_FITTED_SIZE = 16f;

    /// <summary>Places <paramref name="rect"/> for the window's shape now and whenever it turns (one layout per window root).</summary>
    public static void Adapt(Transform root, RectTransform rect, Placement portrait, Placement landscape)
    {
        var layout = root.GameObject.GetComponent<OrientationLayout>() ?? root.GameObject.AddComponent<OrientationLayout>();
        layout.Add(rect, portrait, landscape);
    }

    public Sprite Sprite(string name) => atlas.GetSprite(name) ?? throw new InvalidOperationException($"No UI sprite \"{name}\".");

    /// <summary>A full-window root for a window view; with a veil it catches every press so nothing reaches the play area.</summary>
    public RectTransform WindowRoot(Transform parent, string name, bool veil)
    {
        if (!veil) return UiBuilder.CreatePanel(parent, name);
        // A light veil darkening towards the edges: the scene behind the window stays recognisable in the middle.
        var image = UiBuilder.CreateImage(parent, name, Sprite(GameUiArt.VEIL), Color.White, raycastTarget: true);
        image.RectTransform.Stretch();
        return image.RectTransform;
    }

    /// <summary>A cream card with a soft shadow; scaled down to fit a window too small for it (a tall card in a wide window).</summary>
    public Image Card(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var card = UiBuilder.CreateImage(parent, name, Sprite(GameUiArt.CARD), GameUiPalette.Cream);
        card.RectTransform.Place(anchor, position, size);
        card.GameObject.AddComponent<FitInParent>();
        return card;
    }

    /// <summary>A dark glass pill laid over the play area.</summary>
    public Image Glass(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var pill = UiBuilder.CreateImage(parent, name, Sprite(GameUiArt.PILL), GameUiPalette.Glass);
        pill.RectTransform.Place(anchor, position, size);
        return pill;
    }

    /// <summary>
    /// A rounded button face of <paramref name="color"/> with a darker lip, an optional icon on the left and a bold
    /// label; it darkens and shrinks while pressed, greys out while not interactable, and a click sounds
    /// <paramref name="click"/> (none when null).
    /// </summary>
    public Button Button(Transform parent, string name, Color color, string label, string? icon, Vector2 anchor, Vector2 position, Vector2 size,
        GameSound? click = GameSound.Button, Color? labelColor = null)
    {
        var button = UiBuilder.CreateButton(parent, name, Sprite(GameUiArt.BUTTON), color);
        Sounding(button, click);
        button.RectTransform().Place(anchor, position, size);
        button.Colors = new ColorBlock(Color.White, new Color(1.06f, 1.06f, 1.06f), new Color(0.82f, 0.82f, 0.82f),
            new Color(0.62f, 0.6f, 0.64f, 0.85f), 0.08f);
        button.PressedScale = 0.93f;
        var iconSize = size.Y * 0.5f;
        var left = 0f;
        if (icon != null)
        {
            var image = UiBuilder.CreateImage(button.Transform, "Icon", Sprite(icon), labelColor);
            image.PreserveAspect = true;
            image.RectTransform.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(size.Y * 0.32f, 6f),
                new Vector2(iconSize, iconSize));
            left = size.Y * 0.32f + iconSize;
        }
        var text = Headline(button.Transform, "Label", label, BUTTON_LABEL_SIZE, labelColor ?? Color.White);
        text.Holder().Stretch(left + 10f, 14f, 24f, 0f);
        return button;
    }

    /// <summary>A round icon button (the settings gear and the panel buttons); a click sounds <paramref name="click"/> (none when null).</summary>
    public Button RoundButton(Transform parent, string name, Color color, float size, GameSound? click = GameSound.Button)
    {
        var button = UiBuilder.CreateButton(parent, name, Sprite(GameUiArt.CIRCLE), color);
        Sounding(button, click);
        button.RectTransform().SizeDelta = new Vector2(size, size);
        button.PressedScale = 0.9f;
        return button;
    }

    /// <summary>An icon covering <paramref name="parent"/> inside a margin.</summary>
    public Image Icon(Transform parent, string name, string sprite, float margin, Color? color = null)
    {
        var image = UiBuilder.CreateImage(parent, name, Sprite(sprite), color);
        image.PreserveAspect = true;
        image.RectTransform.Stretch(margin, margin, margin, margin);
        return image;
    }

    /// <summary>
    /// A slider from 0 to 1: a dark glass track that takes the pointer, a fill of <paramref name="fill"/> up to the
    /// value and a cream knob at it.
    /// </summary>
    public Slider Slider(Transform parent, string name, Color fill, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var track = UiBuilder.CreateImage(parent, name, Sprite(GameUiArt.PILL), GameUiPalette.Glass, raycastTarget: true);
        track.RectTransform.Set(anchor, anchor, pivot, position, size);
        var slider = track.GameObject.AddComponent<Slider>();
        slider.PressedScale = 1f;
        var inset = size.Y / 2f;
        var area = UiBuilder.CreateRect(track.Transform, "Area");
        area.Stretch(inset, 0f, inset, 0f);
        var bar = UiBuilder.CreateImage(area, "Fill", Sprite(GameUiArt.PILL), fill);
        bar.RectTransform.Set(Vector2.Zero, new Vector2(1f, 1f), new Vector2(0f, 0.5f), Vector2.Zero, Vector2.Zero);
        bar.RectTransform.OffsetMin = new Vector2(-inset + 8f, 8f);
        bar.RectTransform.OffsetMax = new Vector2(inset - 8f, -8f);
        var knob = UiBuilder.CreateImage(area, "Knob", Sprite(GameUiArt.CIRCLE), GameUiPalette.Cream);
        knob.RectTransform.Set(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size.Y + 12f, size.Y + 12f));
        slider.fillRect = bar.RectTransform;
        slider.handleRect = knob.RectTransform;
        slider.TargetGraphic = knob;
        return slider;
    }

    /// <summary>Makes a click of <paramref name="button"/> sound <paramref name="click"/> (none when null), as every button of the kit does.</summary>
    public static Button Sounding(Button button, GameSound? click = GameSound.Button)
    {
        if (click is { } sound) button.GameObject.AddComponent<ButtonSound>().sound = sound;
        return button;
    }

    /// <summary>
    /// Keeps <paramref name="text"/> on one line inside its rectangle, as much smaller as a long value needs (a huge
    /// count, a long level number, a longer hint): it never spills out of its pill or badge.
    /// </summary>
    public static Text FitOneLine(Text text)
    {
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.ShrinkToFit = true;
        text.ResizeTextMinSize = MIN_FITTED_SIZE;
        return text;
    }

    /// <summary>A bold one-line text with a soft dark drop under it, readable over any background.</summary>
    public Text Headline(Transform parent, string name, string value, float size, Color color)
    {
        var holder = UiBuilder.CreateRect(parent, name + "Holder");
        var shadow = FitOneLine(UiBuilder.CreateText(holder, "Shadow", value, size, TextAnchor.MiddleCenter, GameUiPalette.Ink.WithAlpha(0.35f), FontStyle.Bold));
        shadow.RectTransform.Stretch(0f, -size * 0.08f, 0f, size * 0.08f);
        var text = FitOneLine(UiBuilder.CreateText(holder, name, value, size, TextAnchor.MiddleCenter, color, FontStyle.Bold));
        text.RectTransform.Stretch();
        text.GameObject.AddComponent<TextShadow>().shadow = shadow;
        return text;
    }
}

/// <summary>Keeps a drop-shadow text saying what its text says, so code that writes the text needs no second write.</summary>
public sealed class TextShadow : Component
{
    public Text? shadow;

    private Text? _text;

    protected override void Awake() => _text = GetComponent<Text>();

    protected override void LateUpdate()
    {
        if (_text == null || shadow == null) return;
        if (shadow.Value != _text.Value) shadow.Value = _text.Value;
        shadow.FontSize = _text.FontSize;
    }
}

/// <summary>The holder of a headline made by <see cref="GameUiKit.Headline"/> is what gets placed.</summary>
public static class GameUiKitExtensions
{
    public static RectTransform Holder(this Text headline) => (RectTransform)headline.Transform.Parent!;

    public static RectTransform RectTransform(this Component component) => (RectTransform)component.Transform;
}
