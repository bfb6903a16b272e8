using Gobble.Engine.Physics;

/// <summary>The object layers of the game's scenes and the masks built from them.</summary>
public static class GameLayers
{
    public const int DEFAULT = 0;
    public const int PLAYER = 8;
    public const int FOOD = 9;
    public const int PROPS = 10;
    public const int WALLS = 11;

    /// <summary>The shop's turning preview, drawn by its own camera only.</summary>
    public const int PREVIEW = 12;

    /// <summary>What the eating capsule sweeps: food to eat and props to knock.</summary>
    public static readonly int EatingMask = LayerMask.GetMask(FOOD, PROPS);

    /// <summary>What blocks a walk: props and the walls round the floor.</summary>
    public static readonly int BlockingMask = LayerMask.GetMask(PROPS, WALLS);

    /// <summary>Names the layers (once per process) and sets the collision rules of a runtime's physics.</summary>
    public static void Configure(PhysicsWorld physics)
    {
        LayerMask.SetLayerName(PLAYER, "Player");
        LayerMask.SetLayerName(FOOD, "Food");
        LayerMask.SetLayerName(PROPS, "Props");
        LayerMask.SetLayerName(WALLS, "Walls");
        // Food is eaten by the sweep, never bumped into; nothing else touches it either.
        for (var layer = 0; layer < LayerMask.LAYER_COUNT; layer++) physics.IgnoreLayerCollision(FOOD, layer);
    }
}
