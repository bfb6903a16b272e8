using System.Numerics;
using Gobble.Engine.Rendering;
using Gobble.Engine.Tweens;

namespace Gobble.Engine.Ui;

/// <summary>
/// Builds UI objects in code with sensible defaults: a canvas that scales from a portrait reference resolution,
/// rectangles, images, texts, buttons and scroll views. Each returns the component; place it with the
/// <see cref="RectTransform"/> methods (<see cref="RectTransform.Place"/>, <see cref="RectTransform.Stretch"/>, ...).
/// </summary>
public static class UiBuilder
{
    /// <summary>The portrait resolution UIs are authored at.</summary>
    public static readonly Vector2 REFERENCE_RESOLUTION = new(1080f, 1920f);

    /// <summary>
    /// A root canvas in <paramref name="scene"/> (or a template when null) whose canvas units follow the reference
    /// resolution: at least 1080 × 1920 units are visible whatever the window's size or shape.
    /// </summary>
    public static Canvas CreateCanvas(Scene? scene, string name = "Canvas", int sortingOrder = 0, Vector2? referenceResolution = null)
    {
        var go = GameObject.Create<RectTransform>(name, null, scene);
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = referenceResolution ?? REFERENCE_RESOLUTION;
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>An empty rectangle under <paramref name="parent"/>, 100 × 100 in its middle.</summary>
    public static RectTransform CreateRect(Transform parent, string name) => (RectTransform)GameObject.Create<RectTransform>(name, parent).Transform;

    /// <summary>An empty rectangle that covers its parent.</summary>
    public static RectTransform CreatePanel(Transform parent, string name)
    {
        var rt = CreateRect(parent, name);
        rt.Stretch();
        return rt;
    }

    /// <summary>An image of a sprite (plain colour without one); a sprite with borders is drawn nine-sliced.</summary>
    public static Image CreateImage(Transform parent, string name, Sprite? sprite = null, Color? color = null, bool raycastTarget = false)
    {
        var image = CreateRect(parent, name).GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color ?? Color.White;
        image.Type = sprite != null && sprite.Border != Vector4.Zero ? Image.ImageType.Sliced : Image.ImageType.Simple;
        image.RaycastTarget = raycastTarget;
        return image;
    }

    public static Text CreateText(Transform parent, string name, string value, float size = 48f, TextAnchor alignment = TextAnchor.MiddleCenter,
        Color? color = null, FontStyle style = FontStyle.Normal)
    {
        var text = CreateRect(parent, name).GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Alignment = alignment;
        text.Color = color ?? Color.White;
        text.FontStyle = style;
        return text;
    }

    /// <summary>A button with a background image (its raycast target and tinted graphic) and, with a label, a centred bold text child "Label".</summary>
    public static Button CreateButton(Transform parent, string name, Sprite? background, Color? color = null, string? label = null,
        float labelSize = 56f, Color? labelColor = null)
    {
        var image = CreateImage(parent, name, background, color, raycastTarget: true);
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        if (label != null)
        {
            var text = CreateText(image.Transform, "Label", label, labelSize, TextAnchor.MiddleCenter, labelColor ?? Color.White, FontStyle.Bold);
            text.RectTransform.Stretch(16, 8, 16, 8);
        }
        return button;
    }

    /// <summary>
    /// A vertical scroll view: a masked "Viewport" covering it and a "Content" whose height follows its rows (a
    /// vertical layout group with a size fitter), anchored to the top. Add rows under <see cref="ScrollRect.Content"/>.
    /// </summary>
    public static ScrollRect CreateScrollView(Transform parent, string name, float spacing = 16f)
    {
        var root = CreateImage(parent, name, null, Color.Clear, raycastTarget: true);
        var scroll = root.GameObject.AddComponent<ScrollRect>();
        var viewport = CreateImage(root.Transform, "Viewport", null, Color.White, raycastTarget: true);
        viewport.RectTransform.Stretch();
        viewport.GameObject.AddComponent<Mask>().ShowMaskGraphic = false;
        var content = CreateRect(viewport.Transform, "Content");
        content.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 0));
        var group = content.GameObject.AddComponent<VerticalLayoutGroup>();
        group.Spacing = spacing;
        group.ChildAlignment = TextAnchor.UpperCenter;
        group.ChildForceExpandAcross = true;
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.Viewport = viewport.RectTransform;
        scroll.Content = content;
        scroll.Vertical = true;
        scroll.Horizontal = false;
        return scroll;
    }
}

/// <summary>Sprites drawn in code for common UI shapes.</summary>
public static class UiSprites
{
    /// <summary>
    /// A nine-sliced rounded rectangle (corners of <paramref name="radius"/> pixels, an optional border inside the
    /// edge): stretch it to any size as a panel or button background.
    /// </summary>
    public static Sprite RoundedRect(float radius, Paint fill, float borderWidth = 0f, Paint? border = null, string name = "rounded")
    {
        var slice = (int)MathF.Ceiling(radius + borderWidth) + 2;
        var size = slice * 2 + 2;
        var p = new TexturePainter(size, size);
        var rect = new RectangleF(0, 0, size, size);
        p.FillRoundedRect(rect, radius, fill);
        if (borderWidth > 0f && border != null) p.StrokeRoundedRect(rect, radius, borderWidth, border);
        return new Sprite(p.ToTexture(name), new RectangleF(0, 0, size, size), new Vector2(0.5f), new Vector4(slice)) { Name = name };
    }

    /// <summary>A filled disc <paramref name="diameter"/> pixels wide.</summary>
    public static Sprite Circle(int diameter, Paint fill, string name = "circle")
    {
        var p = new TexturePainter(diameter, diameter);
        p.FillCircle(p.Center, diameter / 2f - 0.5f, fill);
        return Sprite.Create(p.ToTexture(name), name);
    }

    /// <summary>A ring <paramref name="thickness"/> pixels wide, <paramref name="diameter"/> pixels across (for radial timers).</summary>
    public static Sprite Ring(int diameter, float thickness, Paint fill, string name = "ring")
    {
        var p = new TexturePainter(diameter, diameter);
        var outer = diameter / 2f - 0.5f;
        p.FillRing(p.Center, outer - thickness, outer, fill);
        return Sprite.Create(p.ToTexture(name), name);
    }

    /// <summary>The whole picture of a painter as a sprite.</summary>
    public static Sprite FromPainter(TexturePainter painter, string name, Vector4 border = default) =>
        new(painter.ToTexture(name), new RectangleF(0, 0, painter.Width, painter.Height), new Vector2(0.5f), border) { Name = name };
}

/// <summary>Tween shortcuts of UI elements; each is linked to its target's object.</summary>
public static class UiTweens
{
    public static ValueTween<Vector2> DOAnchorPos(this RectTransform target, Vector2 end, float duration) =>
        target.Runtime.Tweens.To(() => target.AnchoredPosition, v => target.AnchoredPosition = v, end, duration).SetLink(target.GameObject);

    public static ValueTween<Vector2> DOSizeDelta(this RectTransform target, Vector2 end, float duration) =>
        target.Runtime.Tweens.To(() => target.SizeDelta, v => target.SizeDelta = v, end, duration).SetLink(target.GameObject);

    public static ValueTween<float> DOFillAmount(this Image target, float end, float duration) =>
        target.Runtime.Tweens.To(() => target.FillAmount, v => target.FillAmount = v, Math.Clamp(end, 0f, 1f), duration).SetLink(target.GameObject);

    public static ValueTween<float> DOFade(this CanvasGroup target, float end, float duration) =>
        target.Runtime.Tweens.To(() => target.Alpha, v => target.Alpha = v, end, duration).SetLink(target.GameObject);
}
