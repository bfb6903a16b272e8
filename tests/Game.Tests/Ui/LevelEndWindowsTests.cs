/*
 * Checks what the player sees when a level ends, on a tall and on a wide screen, by comparing
 * points and rectangles in window pixels. Start brings a game into play at the wanted size. Body
 * projects the character's torso through the main camera and OnScreen converts UI bounds to the
 * same top-left origin, so the two can be compared directly. Each test plays a level to its win or
 * loss before it measures.
 */
using System.Numerics;
using Gobble.Engine;
using Gobble.Engine.Physics;
using Gobble.Engine.Rendering;
using Gobble.Engine.Ui;
using Gobble.GameUi;

namespace Gobble.Tests.Ui;

/// <summary>The windows that end a level show the moment: the character's win pose or its collapsed body beside the card, coins clear of the title.</summary>
public sealed class LevelEndWindowsTests
{
    /// <summary>
    /// The caller owns the returned game and has to dispose it.
    /// </summary>
    private static TestGame Start(int width, int height)
    {
        var game = TestGame.Start(overrides: o => o.AdNetwork = TestGame.QuickAds).StepUntilPlaying();
        game.Runtime.Screen.SetSize(width, height);
        game.StepFrames(2);
        return game;
    }

    /// <summary>Where the character's body is drawn, window pixels from the top-left corner.</summary>
    private static Vector2 Body(TestGame game)
    {
        var camera = game.Runtime.Graphics.MainCamera!;
        var s = camera.WorldToScreenPoint(game.Level().player.Puppet.GetMuscle(PuppetPart.Torso)!.Transform.Position);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>A rectangle of the UI, window pixels from the top-left corner.</summary>
    private static RectangleF OnScreen(TestGame game, RectTransform rect)
    {
        var b = rect.WorldBounds();
        // UI bounds count upwards from the bottom, so the top edge is the screen height less Y and
        // the rectangle's own height: on a 960 pixel screen, Y 100 and height 50 give 810.
        return new RectangleF(b.X, game.Runtime.Screen.Height - b.Y - b.Height, b.Width, b.Height);
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap.
    /// </summary>
    private static bool Overlap(RectangleF a, RectangleF b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void The_win_shows_the_character_on_the_stage_beside_the_card_and_the_coins_fly_clear_of_the_title(int width, int height)
    {
        using var game = Start(width, height);
        game.Drag();
        game.Eat(1f);
        game.StepUntil(() => game.IsOnTop<VictoryWindowController>(), 120);
        game.StepSeconds(1.2f);
        var victory = game.View<VictoryWindowView>();
        var stage = OnScreen(game, (RectTransform)victory.Transform.Find("Stage")!);
        var title = OnScreen(game, victory.levelText!.Holder());
        var claim = OnScreen(game, victory.claimButton!.RectTransform());

        var body = Body(game);
        Assert.True(stage.Contains(body), $"the character is drawn at {body}, the stage is {stage}");
        Assert.False(title.Contains(body) || claim.Contains(body));
        // It faces the camera: its forward points back along −Z.
        Assert.True(game.Level().player.Transform.Forward.Z < -0.9f, $"the character faces {game.Level().player.Transform.Forward}");

        game.Tap(victory.claimButton!);
        var canvas = victory.coinsUiSpawner!._canvas!.Transform;
        var seen = 0;
        // The flight is checked frame by frame, because a coin could cross the title and be gone
        // by the end.
        for (var frame = 0; frame < 90; frame++)
        {
            game.StepFrames(1);
            for (var i = 0; i < canvas.ChildCount; i++)
            {
                var coin = canvas.GetChild(i);
                if (!coin.Name.StartsWith("FlyingCoin", StringComparison.Ordinal) || !coin.GameObject.ActiveInHierarchy) continue;
                seen++;
                var at = OnScreen(game, (RectTransform)coin);
                Assert.False(Overlap(at, title), $"frame {frame}: a coin at {at} crosses the title at {title}");
            }
        }
        // A sighting is one coin in one frame, so 10 coins seen for 11 frames make 110. Without
        // this minimum the loop would pass even if it found no coins.
        Assert.True(seen > 100, $"only {seen} coin sightings");
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void The_loss_shows_the_collapsed_body_on_the_stage_clear_of_the_buttons_under_a_light_veil(int width, int height)
    {
        using var game = Start(width, height);
        // The limit has to be set before the drag, which starts the attempt.
        game.Resolve<LevelSettings>().levelTimer = 3f;
        game.Drag();
        game.Eat(0.4f);
        game.StepUntil(() => game.IsOnTop<RestartWindowController>(), 8 * 60);
        game.StepSeconds(1f);
        var restart = game.View<RestartWindowView>();
        var stage = OnScreen(game, (RectTransform)restart.Transform.Find("Stage")!);

        var body = Body(game);
        Assert.Equal(PuppetState.Dead, game.Level().player.Puppet.State);
        Assert.True(stage.Contains(body), $"the body is drawn at {body}, the stage is {stage}");
        foreach (var button in new Component[] { restart.continueButton!, restart.timerCircle!, restart.header! })
            Assert.False(Overlap(stage, OnScreen(game, (RectTransform)button.Transform)), $"{button.Name} lies on the stage");

        // The veil darkens the scene by less than half in the middle.
        var veil = restart.GetComponent<Image>()!;
        var picture = veil.Sprite!;
        // The veil's strength is the image's alpha times the sprite's alpha at its centre, so 0.8
        // over 0.5 darkens by 0.4. The pixel is looked up inside the sprite's Rect, which may be
        // only a part of the texture.
        var middle = picture.Texture.GetPixel((int)(picture.Rect.X + picture.Rect.Width / 2f), (int)(picture.Rect.Y + picture.Rect.Height / 2f));
        Assert.True(veil.Color.A * middle.A < 0.5f, $"the veil is {veil.Color} over {middle} in the middle");
    }
}
