using Gobble.Engine;
using Gobble.Engine.Ui;
using Gobble.Platform.Debug;
using Gobble.Shop;
using TavrellCommon.Quest.Scripts.UI;

namespace Gobble.GameUi;

/// <summary>
/// The UI scene's authored content, built in code: the HUD (level bar), the five windows with their widgets, the
/// start-up component and the debug panel. Every window view but the main screen's starts inactive. Layouts are
/// anchored to the window's edges and centre, so they hold from 540 × 960 to 1080 × 1920 and in a landscape window.
/// </summary>
public static class UiSceneLayout
{
    public const string CANVAS_NAME = "GameUi";

    /// <summary>Under the loading screen's canvas, which still covers the game for a moment after this scene loads.</summary>
    public const int SORTING_ORDER = -1;

    /// <summary>The quest banner's top below the window's top edge: right under the HUD's band, at the top of the field.</summary>
    public const float BANNER_TOP = HudLayout.BAND_HEIGHT + 24f;

    /// <param name="autoplay">The bot plays: the update prompt gets a close button it can press.</param>
    /// <param name="debug">F1 opens the debug panel (a developer's run).</param>
    public static Canvas Build(Scene scene, Transform root, bool autoplay, bool debug = false)
    {
        var kit = new GameUiKit(GameUiArt.Atlas(scene.Runtime.Resources));
        var canvas = UiBuilder.CreateCanvas(scene, CANVAS_NAME, SORTING_ORDER);
        canvas.GetComponent<CanvasScaler>()!.MatchOrientation = true;
        canvas.Transform.SetParent(root, worldPositionStays: false);

        HudLayout.Build(kit, canvas.Transform);
        var windows = UiBuilder.CreatePanel(canvas.Transform, "Windows");
        MainScreenLayout.Build(kit, windows);
        GameScreenLayout.Build(kit, windows).GameObject.SetActive(false);
        VictoryLayout.Build(kit, canvas, windows).GameObject.SetActive(false);
        RestartLayout.Build(kit, windows).GameObject.SetActive(false);
        AppUpdateLayout.Build(kit, windows, autoplay).GameObject.SetActive(false);

        // Opened over the main screen, which moves to the front of the windows whenever it is shown.
        var overlays = UiBuilder.CreatePanel(canvas.Transform, "Overlays");
        var shop = scene.Runtime.Resources.Load<SkinShopSettings>(nameof(SkinShopSettings));
        var shopView = SkinShopLayout.Build(kit, scene, overlays, shop.goods.Count, shop.previewTurnSpeed);
        // The banner lies over every window, under the top bar of the game screen, clear of the field's middle.
        var quests = QuestWindowsLayout.Build(overlays, new GameQuestUiParts(kit), scene.Runtime.Resources, BANNER_TOP, canvas.Transform);
        WideWindowsLayout.Apply(overlays, shopView, quests);
        RateUsLayout.Build(kit, overlays, autoplay);

        PauseLayout.Build(kit, scene, root);
        new GameObject(nameof(Core.Scenes.UiSceneController), root).AddComponent<Core.Scenes.UiSceneController>();
        var debugPanel = new GameObject(nameof(DebugOptionsPanel), root).AddComponent<DebugOptionsPanel>();
        debugPanel.options = SROptions.Current;
        debugPanel.opensWithF1 = debug;
        return canvas;
    }
}
