using Gobble.GameUi;

namespace Gobble.Art;

/// <summary>
/// Paints the art made in code that the first screens show on worker threads, while the window opens and the game
/// starts, so that the scenes find it ready. Each picture is still made once: a scene that asks before it is done
/// waits for it, and a failure reaches the scene that asks.
/// </summary>
public static class ArtWarmUp
{
    public static void Start(string contentRoot)
    {
        GameUiArt.PaintInBackground(contentRoot);
        _ = Task.Run(static () =>
        {
            _ = FoodIcons.Atlas;
            _ = FoodIcons.Bubble;
            _ = HintArt.Hand;
            _ = HintArt.TapRing;
        });
    }
}
