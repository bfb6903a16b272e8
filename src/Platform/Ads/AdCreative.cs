using Gobble.Engine;

namespace Gobble.Platform.Ads;

/// <summary>How the art of an advert is drawn: the made-up game's look.</summary>
public enum AdArt
{
    Stack,
    Road,
    Bubbles,
    Planet,
    Blocks,
}

/// <summary>One advert of a made-up game: its name, its pitch, its button and its colours.</summary>
public sealed record AdCreative(string Title, string Tagline, string CallToAction, AdArt Art, Color Background, Color Accent, Color Ink)
{
    /// <summary>The network's inventory: games that do not exist, advertised as if they did.</summary>
    public static readonly IReadOnlyList<AdCreative> Inventory =
    [
        new("Sushi Tower", "Stack it high. Don't let it topple!", "PLAY FREE", AdArt.Stack,
            new Color(0.98f, 0.42f, 0.36f), new Color(1f, 0.86f, 0.35f), new Color(0.16f, 0.09f, 0.2f)),
        new("Tractor Rush", "Plough, drift and win the county cup", "INSTALL", AdArt.Road,
            new Color(0.33f, 0.71f, 0.36f), new Color(0.99f, 0.78f, 0.18f), new Color(0.08f, 0.18f, 0.09f)),
        new("Bubble Bakery", "Pop 3 to bake. 900 sweet levels", "PLAY NOW", AdArt.Bubbles,
            new Color(0.97f, 0.6f, 0.78f), new Color(0.45f, 0.86f, 0.98f), new Color(0.3f, 0.08f, 0.22f)),
        new("Moon Miner", "Dig deep. Get rich. Go to space.", "GET IT", AdArt.Planet,
            new Color(0.13f, 0.14f, 0.33f), new Color(0.64f, 0.56f, 1f), new Color(0.95f, 0.95f, 1f)),
        new("Block Kingdom", "Build a castle your friends will envy", "PLAY FREE", AdArt.Blocks,
            new Color(0.35f, 0.62f, 0.96f), new Color(1f, 0.62f, 0.2f), new Color(0.05f, 0.1f, 0.25f)),
    ];
}
