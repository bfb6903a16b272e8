/*
 * Assembles the sample's object tree in code and connects it to the cross-promotion module. Build
 * creates the canvas, the banner view with its widgets, the next-banner button and last a scene
 * context with two installers. The view gets its controller by injection, and its texts stay empty
 * until a banner is loaded.
 */
using System.Numerics;
using Gobble.Engine;
using Gobble.Engine.DI;
using Gobble.Engine.Ui;
using Gobble.Engine.Video;
using TavrellCommon.CrossPromo.Installers;
using TavrellCommon.Geolocation;

namespace TavrellCommon.CrossPromo.Example;

/// <summary>
/// Builds the sample scene: one banner (header, video, footer and a play button that opens the store page) and a
/// next-banner button, with a scope holding the module and the sample's bindings.
/// </summary>
public static class ExampleCrossPromoScene
{
    public const string PLACEMENT = "example";

    /// <summary>
    /// A null settings argument makes its installer load that asset from the resource store.
    /// </summary>
    public static void Build(Scene scene, CrossPromoSettings? crossPromoSettings = null, GeolocationSettings? geolocationSettings = null)
    {
        var canvas = UiBuilder.CreateCanvas(scene, "ExampleCanvas");
        var root = UiBuilder.CreatePanel(canvas.Transform, "Example");
        var ink = new Color(0.15f, 0.16f, 0.2f, 1f);
        UiBuilder.CreateImage(root, "Background", null, new Color(0.93f, 0.95f, 0.98f, 1f)).RectTransform.Stretch();
        var shape = UiSprites.RoundedRect(28f, Color.White, name: "example-button");

        var banner = UiBuilder.CreateRect(root, "CrossPromo");
        banner.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 120f), new Vector2(760f, 1080f));
        // The view looks for a VideoPlayer on its own object during setup and throws without one,
        // so the player is added first.
        banner.GameObject.AddComponent<VideoPlayer>();
        var view = banner.GameObject.AddComponent<CrossPromoView>();
        view.Placement = PLACEMENT;
        var container = UiBuilder.CreatePanel(banner, "Container");
        view.container = container.GameObject;
        UiBuilder.CreateImage(container, "Card", shape, Color.White).RectTransform.Stretch();
        view.header = UiBuilder.CreateText(container, "Header", "", 56f, TextAnchor.MiddleCenter, ink, FontStyle.Bold);
        view.header.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(700f, 120f));
        // The view hands over its render texture once, during setup; an image assigned after that
        // would not receive it.
        view.videoImage = UiBuilder.CreateRect(container, "Video").GameObject.AddComponent<RawImage>();
        view.videoImage.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 90f), new Vector2(560f, 560f));
        view.footer = UiBuilder.CreateText(container, "Footer", "", 40f, TextAnchor.MiddleCenter, ink);
        view.footer.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 260f), new Vector2(700f, 100f));
        var play = UiBuilder.CreateButton(container, "Play", shape, new Color(0.3f, 0.75f, 0.4f, 1f), "", 52f, Color.White);
        ((RectTransform)play.Transform).Place(new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(480f, 130f));
        // The label starts empty; LoadBanner fills it with the banner's PlayButton text.
        view.callToAction = play.GetComponentInChildren<Text>();
        play.OnClick.AddListener(view.OnBannerClicked);

        var example = root.GameObject.AddComponent<CrossPromoExample>();
        example.view = view;
        // Parented to the root, not the container, so it stays usable while the view hides the
        // container.
        var next = UiBuilder.CreateButton(root, "Next", shape, new Color(0.55f, 0.78f, 1f, 1f), "Next", 56f, ink);
        ((RectTransform)next.Transform).Place(new Vector2(0.5f, 0f), new Vector2(0f, 160f), new Vector2(480f, 140f));
        next.OnClick.AddListener(example.OnNextBanner);

        var context = new GameObject("Context", scene).AddComponent<SceneContext>();
        // Registers the GeolocationManager that CrossPromoRepository takes in its constructor,
        // which CrossPromoInstaller does not register.
        context.Installers.Add(new ExampleInstaller(geolocationSettings));
        context.Installers.Add(new CrossPromoInstaller(crossPromoSettings));
    }
}
