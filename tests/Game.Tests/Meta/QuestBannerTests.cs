/*
 * Wins a level, reports more eating while the victory window is open and checks that the quest
 * banner waits. The card's scale is the sign: zero means hidden.
 */
using System.Numerics;
using TavrellCommon.Quest.Scripts.Configs;
using TavrellCommon.Quest.Scripts.Services;
using TavrellCommon.Quest.Scripts.UI;

namespace Gobble.Tests.Meta;

/// <summary>The quest banner in the game: it never covers the title of a window that ends a level.</summary>
public sealed class QuestBannerTests
{
    [Fact]
    public void Targets_reached_by_the_winning_bite_or_during_the_victory_window_are_announced_once_the_window_has_closed()
    {
        using var game = TestGame.Start(overrides: o => o.AdNetwork = TestGame.QuickAds).StepUntilPlaying();
        var card = game.Scene(UiSteps.UI)!.FindObjectOfType<QuestNotificationView>()!.Transform.Find("Card")!;
        game.Drag();
        game.Eat(1f);
        game.StepUntil(() => game.IsOnTop<VictoryWindowController>(), 120);
        Assert.Equal(Vector3.Zero, card.LocalScale);

        // A hundred more items reach further targets while the window is open, beside those of the
        // winning bite.
        game.ResolveIn<IEventsLogger>(UiSteps.UI).LogEventWithValue(EventType.EatItems, 100);
        for (var frame = 0; frame < 90; frame++)
        {
            // Checking after each frame catches a banner that flashes up briefly.
            game.StepFrames(1);
            Assert.Equal(Vector3.Zero, card.LocalScale);
        }

        game.Tap(game.View<VictoryWindowView>().claimButton!);
        game.StepUntil(() => !game.IsOnTop<VictoryWindowController>() && card.LocalScale.X > 0.5f, 60 * 10);
    }
}
