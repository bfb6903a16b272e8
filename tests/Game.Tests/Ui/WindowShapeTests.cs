using System.Numerics;
using Gobble.Engine.Ui;
using Gobble.GameUi;
using TavrellCommon.Quest.Scripts.UI;

namespace Gobble.Tests.Ui;

/// <summary>Windows laid out for the window's shape: whole on the screen, at a readable size, their animations kept.</summary>
public sealed class WindowShapeTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(400, 900)]
    public void A_tall_window_card_fits_whole_in_any_window_and_its_pop_in_still_plays(int width, int height)
    {
        using var game = TestGame.Start().StepUntilPlaying();
        game.Runtime.Screen.SetSize(width, height);
        game.ResolveIn<SkinShopWindow>(UiSteps.UI).Open();
        game.StepSeconds(1f);
        var card = (RectTransform)game.View<SkinShopWindowView>().Transform.Find("Card")!;
        Assert.True(card.GameObject.ActiveInHierarchy);

        var bounds = card.WorldBounds();
        Assert.True(bounds.X >= 0f && bounds.Y >= 0f && bounds.XMax <= width + 0.5f && bounds.YMax <= height + 0.5f,
            $"the shop's card covers {bounds} of the {width} × {height} window");
        // As large as the window lets it be: it fills the side that limits it, inside the margin.
        Assert.True(bounds.Height >= 0.85f * height || bounds.Width >= 0.85f * width, $"the card is only {bounds.Width} × {bounds.Height} px");

        // The quest banner at rest stays hidden although its card is fitted too: the fit multiplies its animation.
        var banner = game.Scene(UiSteps.UI)!.FindObjectOfType<QuestNotificationView>()!;
        Assert.Equal(Vector3.Zero, banner.Transform.Find("Card")!.LocalScale);
    }
}
