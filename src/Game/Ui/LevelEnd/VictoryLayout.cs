using System.Numerics;
using Gobble.Autoplay;
using Gobble.Engine;
using Gobble.Engine.Ui;

namespace Gobble.GameUi;

/// <summary>
/// The victory window built in code: the title, the reward card, the claim button, the coin counter and the flying
/// coins, and the stage where the camera shows the character's win pose. In a tall window the title is on top, the
/// stage in the middle and the card below it; in a wide one the character stands on the left and the rest in a column
/// on the right. The coins leave the card sideways first and then rise to the counter along the window's edge, so
/// they never cross the title or the character.
/// </summary>
public static class VictoryLayout
{
    public const string CLAIM = "CLAIM";

    private static readonly Vector2 Middle = new(0.5f, 0.5f);

    // Places from the middle of the window: tall, then wide (the card's column to the right, the stage to the left).
    private static readonly Vector2 RewardTall = new(0f, -380f);
    private static readonly Vector2 RewardWide = new(330f, -86f);

    public static VictoryWindowView Build(GameUiKit kit, Canvas canvas, Transform windows)
    {
        var root = kit.WindowRoot(windows, "Victory", veil: true);
        var view = root.GameObject.AddComponent<VictoryWindowView>();

        var stage = UiBuilder.CreateRect(root, "Stage");
        GameUiKit.Adapt(root, stage, Placement.At(Middle, new Vector2(0f, 110f), new Vector2(760f, 620f)),
            Placement.At(Middle, new Vector2(-430f, -20f), new Vector2(760f, 760f)));
        stage.GameObject.AddComponent<PlayfieldStage>();

        var rays = UiBuilder.CreateImage(root, "Rays", kit.Sprite(GameUiArt.RAYS), GameUiPalette.Gold.WithAlpha(0.45f));
        GameUiKit.Adapt(root, rays.RectTransform, Placement.At(Middle, new Vector2(0f, 600f), new Vector2(900f, 900f)),
            Placement.At(Middle, new Vector2(330f, 190f), new Vector2(760f, 760f)));
        rays.GameObject.AddComponent<Spin>().degreesPerSecond = 12f;
        Stars(kit, root, new Vector2(0f, 720f), new Vector2(330f, 318f));

        view.levelText = kit.Headline(root, "Level", "LEVEL 1", 120f, Color.White);
        GameUiKit.Adapt(root, view.levelText.Holder(), Placement.At(Middle, new Vector2(0f, 610f), new Vector2(640f, 150f)),
            Placement.At(Middle, new Vector2(330f, 218f), new Vector2(600f, 150f)));
        var done = kit.Headline(root, "Done", "COMPLETED!", 64f, GameUiPalette.Gold);
        GameUiKit.Adapt(root, done.Holder(), Placement.At(Middle, new Vector2(0f, 500f), new Vector2(600f, 90f)),
            Placement.At(Middle, new Vector2(330f, 116f), new Vector2(560f, 90f)));

        var card = kit.Card(root, "Reward", Middle, RewardTall, new Vector2(560f, 200f));
        GameUiKit.Adapt(root, card.RectTransform, Placement.At(Middle, RewardTall, new Vector2(560f, 200f)),
            Placement.At(Middle, RewardWide, new Vector2(560f, 200f)));
        var icon = UiBuilder.CreateImage(card.Transform, "Coin", kit.Sprite(GameUiArt.COIN));
        icon.RectTransform.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Middle, new Vector2(130f, 6f), new Vector2(140f, 140f));
        var reward = GameUiKit.FitOneLine(UiBuilder.CreateText(card.Transform, "Amount", "0", 110f, TextAnchor.MiddleCenter, GameUiPalette.Ink, FontStyle.Bold));
        reward.RectTransform.Stretch(200f, 10f, 30f, 10f);
        view.rewardLabel = reward;

        view.claimButton = kit.Button(root, "Claim", GameUiPalette.Green, CLAIM, null, Middle, Vector2.Zero, new Vector2(560f, 170f));
        GameUiKit.Adapt(root, view.claimButton.RectTransform(), Placement.At(Middle, new Vector2(0f, -620f), new Vector2(560f, 170f)),
            Placement.At(Middle, new Vector2(330f, -296f), new Vector2(560f, 170f)));
        view.claimButton.GameObject.AddComponent<AutoplayButton>().action = AutoplayAction.Claim;

        // In the HUD band's left slot in a tall window (where the balance was during play), in the top right corner of a
        // wide one, beside the card's column: either way the coins' last stretch runs along the window's edge.
        var counter = kit.Glass(root, "Coins", Middle, Vector2.Zero, CoinBalanceLayout.Size);
        GameUiKit.Adapt(root, counter.RectTransform,
            Placement.At(new Vector2(0f, 1f), Middle, new Vector2(CoinBalanceLayout.Size.X / 2f + 44f, -HudLayout.BAND_HEIGHT / 2f), CoinBalanceLayout.Size),
            Placement.At(Vector2.One, Middle, new Vector2(-CoinBalanceLayout.Size.X / 2f - 60f, -HudLayout.BAND_HEIGHT / 2f), CoinBalanceLayout.Size));
        var counterIcon = UiBuilder.CreateImage(counter.Transform, "Coin", kit.Sprite(GameUiArt.COIN));
        counterIcon.RectTransform.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Middle, new Vector2(36f, 0f), new Vector2(96f, 96f));
        var count = GameUiKit.FitOneLine(UiBuilder.CreateText(counter.Transform, "Count", "0", 48f, TextAnchor.MiddleCenter, GameUiPalette.Gold, FontStyle.Bold));
        count.RectTransform.Stretch(76f, 0f, 14f, 4f);
        var counterView = counter.GameObject.AddComponent<CoinsCountView>();
        counterView._coinsCount = count;
        counterView.bounceAnimationInfo = new AnimationInfo(0.06f);
        view.coinsCountView = counterView;

        var template = UiBuilder.CreateImage(root, "FlyingCoin", kit.Sprite(GameUiArt.COIN));
        template.RectTransform.SizeDelta = new Vector2(110f, 110f);
        template.GameObject.SetActive(false);
        // Coins fly under the canvas from the zone's rectangle shifted by its anchored position, so the zone sits in
        // the same middle-anchored space as they do: right over the reward card.
        var zone = UiBuilder.CreateRect(root, "SpawnZone");
        GameUiKit.Adapt(root, zone, Placement.At(Middle, RewardTall, new Vector2(440f, 120f)), Placement.At(Middle, RewardWide, new Vector2(440f, 120f)));
        var spawner = root.GameObject.AddComponent<CoinsUiSpawner>();
        spawner._coinsCountView = counterView;
        spawner._coinsSpawnZone = zone;
        spawner._toInstantiate = template.RectTransform;
        spawner._canvas = canvas;
        spawner._targetRect = counterIcon.RectTransform;
        // Across first (all the way by 28 % of the flight), then straight up at the target's side of the window.
        spawner._animationCurve = new AnimationCurve(new Keyframe(0f, 0f, 5.5f, 5.5f), new Keyframe(0.28f, 1f, 0f, 0f), new Keyframe(1f, 1f, 0f, 0f));
        // The reward label counts the coins still to leave, down to 0.
        spawner.coinsText = reward;
        spawner._endSize = new Vector2(80f, 80f);
        view.coinsUiSpawner = spawner;
        return view;
    }

    private static void Stars(GameUiKit kit, Transform root, Vector2 tall, Vector2 wide)
    {
        (float X, float Y, float Size)[] stars = [(-190f, -20f, 170f), (0f, 30f, 230f), (190f, -20f, 170f)];
        foreach (var (x, y, size) in stars)
        {
            var star = UiBuilder.CreateImage(root, "Star", kit.Sprite(GameUiArt.STAR));
            var middle = new Vector2(0.5f, 0.5f);
            GameUiKit.Adapt(root, star.RectTransform, Placement.At(middle, tall + new Vector2(x, y), new Vector2(size, size)),
                Placement.At(middle, wide + new Vector2(x, y) * 0.85f, new Vector2(size, size) * 0.85f));
        }
    }
}
