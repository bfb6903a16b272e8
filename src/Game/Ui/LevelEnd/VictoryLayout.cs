using System.Numerics;
using Gobble.Autoplay;
using Gobble.Engine;
using Gobble.Engine.Ui;

namespace Gobble.GameUi;

/// <summary>The victory window built in code: title, reward card, claim button, coin counter and the flying coins.</summary>
public static class VictoryLayout
{
    public const string CLAIM = "CLAIM";

    // The reward card's place from the middle of the window.
    private static readonly Vector2 RewardOffset = new(0f, -190f);

    private static readonly Vector2 Middle = new(0.5f, 0.5f);

    public static VictoryWindowView Build(GameUiKit kit, Canvas canvas, Transform windows)
    {
        var root = kit.WindowRoot(windows, "Victory", veil: true);
        var view = root.GameObject.AddComponent<VictoryWindowView>();

        var rays = UiBuilder.CreateImage(root, "Rays", kit.Sprite(GameUiArt.RAYS), GameUiPalette.Gold.WithAlpha(0.55f));
        rays.RectTransform.Place(new Vector2(0.5f, 0.66f), Vector2.Zero, new Vector2(1100f, 1100f));
        rays.GameObject.AddComponent<Spin>().degreesPerSecond = 12f;
        Stars(kit, root, new Vector2(0.5f, 0.7f));

        view.levelText = kit.Headline(root, "Level", "LEVEL 1", 120f, Color.White);
        view.levelText.Holder().Place(new Vector2(0.5f, 0.58f), Vector2.Zero, new Vector2(1000f, 150f));
        var done = kit.Headline(root, "Done", "COMPLETED!", 64f, GameUiPalette.Gold);
        done.Holder().Place(new Vector2(0.5f, 0.58f), new Vector2(0f, -110f), new Vector2(1000f, 90f));

        var card = kit.Card(root, "Reward", Middle, RewardOffset, new Vector2(560f, 200f));
        var icon = UiBuilder.CreateImage(card.Transform, "Coin", kit.Sprite(GameUiArt.COIN));
        icon.RectTransform.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Middle, new Vector2(130f, 6f), new Vector2(140f, 140f));
        var reward = UiBuilder.CreateText(card.Transform, "Amount", "0", 110f, TextAnchor.MiddleCenter, GameUiPalette.Ink, FontStyle.Bold);
        reward.RectTransform.Stretch(200f, 10f, 30f, 10f);
        view.rewardLabel = reward;

        view.claimButton = kit.Button(root, "Claim", GameUiPalette.Green, CLAIM, null, new Vector2(0.5f, 0.24f), Vector2.Zero, new Vector2(560f, 170f));
        view.claimButton.GameObject.AddComponent<AutoplayButton>().action = AutoplayAction.Claim;

        // Top left, away from the reward card, so the coins sweep across the window on their way in.
        var counter = kit.Glass(root, "Coins", new Vector2(0f, 1f), new Vector2(70f, -250f), new Vector2(330f, 100f));
        var counterIcon = UiBuilder.CreateImage(counter.Transform, "Coin", kit.Sprite(GameUiArt.COIN));
        counterIcon.RectTransform.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Middle, new Vector2(40f, 0f), new Vector2(120f, 120f));
        var count = UiBuilder.CreateText(counter.Transform, "Count", "0", 56f, TextAnchor.MiddleCenter, GameUiPalette.Gold, FontStyle.Bold);
        count.RectTransform.Stretch(96f, 0f, 20f, 4f);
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
        zone.Place(Middle, RewardOffset, new Vector2(440f, 120f));
        var spawner = root.GameObject.AddComponent<CoinsUiSpawner>();
        spawner._coinsCountView = counterView;
        spawner._coinsSpawnZone = zone;
        spawner._toInstantiate = template.RectTransform;
        spawner._canvas = canvas;
        spawner._targetRect = counterIcon.RectTransform;
        spawner._animationCurve = new AnimationCurve(new Keyframe(0f, 0f, -2.5f, -2.5f), new Keyframe(1f, 1f, 3.5f, 3.5f));
        // The reward label counts the coins still to leave, down to 0.
        spawner.coinsText = reward;
        spawner._endSize = new Vector2(90f, 90f);
        view.coinsUiSpawner = spawner;
        return view;
    }

    private static void Stars(GameUiKit kit, Transform root, Vector2 anchor)
    {
        (float X, float Y, float Size)[] stars = [(-190f, -20f, 170f), (0f, 30f, 230f), (190f, -20f, 170f)];
        foreach (var (x, y, size) in stars)
        {
            var star = UiBuilder.CreateImage(root, "Star", kit.Sprite(GameUiArt.STAR));
            star.RectTransform.Place(anchor, new Vector2(x, y), new Vector2(size, size));
        }
    }
}
