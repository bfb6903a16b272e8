/*
 * Checks the geometry of a full-window advert at several window sizes, tall, wide and nearly
 * square: its parts must stay inside the window and must not overlap, and the landscape flag must
 * follow the window's shape.
 */
using Gobble.Platform.Ads;

namespace Gobble.Platform.Tests.Ads;

public sealed class AdLayoutTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(400, 900)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(900, 800)]
    public void An_advert_s_parts_lie_inside_the_window_and_none_covers_another(int width, int height)
    {
        var layout = new AdLayout(width, height);
        var close = layout.CloseButton;
        // A video shows its time left beside the close button.
        var timer = new AdRect(close.X - close.Width - 10f * layout.Unit, close.Y, close.Width, close.Height);
        var parts = new (string Name, AdRect Rect)[]
        {
            ("headline", layout.Headline), ("art", layout.Art), ("card", layout.Card), ("install", layout.CallToAction),
            ("footer", layout.Footer), ("close", close), ("timer", timer), ("progress", layout.ProgressBar),
        };

        // The hundredth of a pixel allows for float rounding at the right and bottom edges.
        foreach (var (name, r) in parts)
            Assert.True(r.X >= 0f && r.Y >= 0f && r.Right <= width + 0.01f && r.Bottom <= height + 0.01f, $"{name} {r} leaves the {width} × {height} window");
        for (var i = 0; i < parts.Length; i++)
        {
            // Starting at i + 1 compares each pair once and never a part with itself.
            for (var j = i + 1; j < parts.Length; j++)
            {
                var (a, b) = (parts[i].Rect, parts[j].Rect);
                // The comparisons are strict, so parts that only share an edge do not count as
                // overlapping.
                var overlap = a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;
                Assert.False(overlap, $"{parts[i].Name} {a} covers {parts[j].Name} {b} in the {width} × {height} window");
            }
        }
        Assert.Equal(width > height, layout.IsLandscape);
    }
}
