/*
 * Paints the window icon once and samples four pixels: two opposite corners must be fully
 * transparent, a point near the centre opaque with more blue than red, and one by the edge opaque
 * with more red than blue.
 */
using Gobble.Art;

namespace Gobble.Tests.Art;

public sealed class GameIconTests
{
    [Fact]
    public void The_window_icon_is_a_round_badge_with_the_blue_eater_in_the_middle()
    {
        var icon = GameIcon.Paint();

        Assert.Equal((GameIcon.SIZE, GameIcon.SIZE), (icon.Width, icon.Height));
        Assert.Equal(0f, icon.GetPixel(0, 0).A);
        Assert.Equal(0f, icon.GetPixel(GameIcon.SIZE - 1, GameIcon.SIZE - 1).A);
        var cheek = icon.GetPixel(GameIcon.SIZE / 2 - 12, GameIcon.SIZE / 2 + 4);
        Assert.True(cheek.A > 0.99f && cheek.B > cheek.R, $"the body at the middle is {cheek}, not blue");
        var rim = icon.GetPixel(GameIcon.SIZE / 2, 3);
        Assert.True(rim.A > 0.99f && rim.R > rim.B, $"the badge's rim is {rim}, not warm");
    }
}
