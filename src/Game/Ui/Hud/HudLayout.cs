using System.Numerics;
using Gobble.Engine;
using Gobble.Engine.Ui;

namespace Gobble.GameUi;

/// <summary>The HUD's level bar over the play area: the current level's badge, the eaten share, the next level's badge.</summary>
public static class HudLayout
{
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Middle = new(0.5f, 0.5f);

    public static void Build(GameUiKit kit, Transform canvas)
    {
        var hud = UiBuilder.CreatePanel(canvas, nameof(HudView));
        hud.GameObject.AddComponent<HudView>();

        var bar = UiBuilder.CreateImage(hud, "LevelBar", kit.Sprite(GameUiArt.CARD), GameUiPalette.Cream);
        bar.RectTransform.Place(Top, new Vector2(0f, -130f), new Vector2(600f, 84f));
        var view = bar.GameObject.AddComponent<LevelBarView>();
        var track = UiBuilder.CreateImage(bar.Transform, "Track", kit.Sprite(GameUiArt.PILL), GameUiPalette.CreamShade);
        track.RectTransform.Stretch(78f, 18f, 78f, 18f);
        var fill = UiBuilder.CreateImage(track.Transform, "Fill", kit.Sprite(GameUiArt.PILL), GameUiPalette.Green);
        fill.RectTransform.Stretch(4f, 4f, 4f, 4f);
        fill.Type = Image.ImageType.Filled;
        fill.Method = Image.FillMethod.Horizontal;
        fill.FillAmount = 0f;
        view.fillAmountImage = fill;
        view.fillDuration = 0.3f;
        view.currentLevelText = LevelBadge(kit, bar.Transform, "Current", new Vector2(0f, 0.5f), GameUiPalette.Orange);
        view.nextLevelText = LevelBadge(kit, bar.Transform, "Next", new Vector2(1f, 0.5f), GameUiPalette.Plum);
    }

    private static Text LevelBadge(GameUiKit kit, Transform bar, string name, Vector2 anchor, Color color)
    {
        var badge = UiBuilder.CreateImage(bar, name, kit.Sprite(GameUiArt.CIRCLE), color);
        badge.RectTransform.Set(anchor, anchor, Middle, Vector2.Zero, new Vector2(124f, 124f));
        var ring = UiBuilder.CreateImage(badge.Transform, "Ring", kit.Sprite(GameUiArt.RING), Color.White);
        ring.RectTransform.Stretch();
        var number = kit.Headline(badge.Transform, "Number", "1", 56f, Color.White);
        number.Holder().Stretch(0f, 4f, 0f, 0f);
        return number;
    }
}
