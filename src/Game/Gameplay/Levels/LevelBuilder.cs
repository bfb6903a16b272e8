using System.Numerics;
using Gobble.Art;
using Gobble.Engine;
using Gobble.Engine.Physics;

namespace Gobble.Levels;

/// <summary>
/// Turns a level file into the level's template object: the floor (tagged as ground) inside a low border, the start
/// point, the food, the props (pushable ones knocked over by the character, static ones in its way), the cash
/// registers and the other characters.
/// </summary>
public static class LevelBuilder
{
    public const string GROUND_TAG = "Ground";
    public const float BORDER_HEIGHT = 0.5f;
    public const float BORDER_THICKNESS = 0.4f;

    /// <summary>Depth and height of the walls' colliders, from the floor's edge outwards and from the floor up.</summary>
    public const float WALL_DEPTH = 1f;
    public const float WALL_HEIGHT = 6f;

    /// <summary>A knocked prop is never faster than this (m/s): it tumbles along the floor, it does not fly off it.</summary>
    public const float MAX_PROP_SPEED = 9f;

    /// <summary>Push strength per kilogram of a knocked prop: a brisk shove, not a launch.</summary>
    private const float FORCE_PER_KG = 65f;

    public static GameObject Build(LevelFile file)
    {
        // No theme named: the first one, without a word; a misspelt one is logged by the theme lookup.
        var theme = file.Theme.Length == 0 ? LevelLook.Themes[0] : LevelLook.Theme(file.Theme);
        var root = new GameObject("Level " + file.Name);
        var start = new GameObject("StartPoint", root.Transform).Transform;
        start.LocalPosition = file.Start;

        var floor = BuildGround(root.Transform, file.FloorSize, theme);
        var food = new GameObject("Food", root.Transform).Transform;
        foreach (var item in file.Food) BuildFood(food, item);
        var props = new GameObject("Props", root.Transform).Transform;
        foreach (var prop in file.Props) BuildProp(props, prop, floor);
        foreach (var register in file.Registers) BuildRegister(props, register, floor);
        foreach (var character in file.Characters) BuildCharacter(props, character);

        var level = root.AddComponent<Level>();
        level.startPoint = start;
        level.props = props;
        BuildLook(root, theme);
        return root;
    }

    /// <summary>The level's shading: applied when an instance is made, so each level brings its own sky and fog.</summary>
    private static void BuildLook(GameObject root, LevelTheme theme)
    {
        var look = root.AddComponent<LightSettings>();
        look.shadowColor = theme.ShadowColor;
        look.selfShadowColor = theme.SelfShadowColor;
        look.screenSpaceFog = true;
        look.fogColor = theme.Fog;
        look.fogStart = theme.FogStart;
        look.fogLength = theme.FogLength;
        look.skybox = LevelLook.Sky(theme);
    }

    private static LevelFloor BuildGround(Transform root, Vector2 size, LevelTheme theme)
    {
        var floor = new GameObject("Floor", root) { Tag = GROUND_TAG, Layer = GameLayers.DEFAULT };
        // A thick slab reaching under the walls' colliders, so that nothing falls through at speed or off an edge.
        var slab = floor.AddComponent<BoxCollider>();
        slab.Size = new Vector3(size.X + 2f * WALL_DEPTH, 1f, size.Y + 2f * WALL_DEPTH);
        slab.Center = new Vector3(0f, -0.5f, 0f);
        var area = floor.AddComponent<LevelFloor>();
        area.size = size;
        area.border = BORDER_THICKNESS;
        LevelLook.BuildFloor(floor.Transform, size, theme);
        LevelSurroundings.Build(floor.Transform, size, theme);

        var half = size / 2f;
        var look = half + new Vector2(BORDER_THICKNESS / 2f);
        var solid = half + new Vector2(WALL_DEPTH / 2f);
        var sides = new (Vector3 Look, Vector3 Solid, Vector3 Size, float Length)[]
        {
            (new Vector3(0f, 0f, look.Y), new Vector3(0f, 0f, solid.Y), new Vector3(size.X + 2f * BORDER_THICKNESS, BORDER_HEIGHT, BORDER_THICKNESS),
                size.X + 2f * WALL_DEPTH),
            (new Vector3(0f, 0f, -look.Y), new Vector3(0f, 0f, -solid.Y), new Vector3(size.X + 2f * BORDER_THICKNESS, BORDER_HEIGHT, BORDER_THICKNESS),
                size.X + 2f * WALL_DEPTH),
            (new Vector3(look.X, 0f, 0f), new Vector3(solid.X, 0f, 0f), new Vector3(BORDER_THICKNESS, BORDER_HEIGHT, size.Y), size.Y),
            (new Vector3(-look.X, 0f, 0f), new Vector3(-solid.X, 0f, 0f), new Vector3(BORDER_THICKNESS, BORDER_HEIGHT, size.Y), size.Y),
        };
        foreach (var (position, solidAt, extent, length) in sides)
        {
            var side = new GameObject("Border", root) { Tag = GROUND_TAG, Layer = GameLayers.WALLS };
            side.Transform.LocalPosition = position;
            LevelLook.BuildBorder(side.Transform, extent, theme);
            // The wall that holds is far deeper and taller than the kerb that shows: a body flung at it cannot pass
            // through in one step, a knocked prop cannot fly over it, nothing can come to rest on top of it.
            var box = side.AddComponent<BoxCollider>();
            var alongX = extent.X > extent.Z;
            box.Size = alongX ? new Vector3(length, WALL_HEIGHT, WALL_DEPTH) : new Vector3(WALL_DEPTH, WALL_HEIGHT, length);
            box.Center = solidAt - position + new Vector3(0f, WALL_HEIGHT / 2f, 0f);
        }
        return area;
    }

    private static void BuildFood(Transform parent, FoodPlacement placement)
    {
        var kind = LevelKinds.Food(placement.Kind)!.Value;
        var go = new GameObject("Food." + kind, parent) { Layer = GameLayers.FOOD };
        go.Transform.LocalPosition = placement.Position;
        // Turned a little each, so that rows of one kind do not look stamped.
        var model = FoodModels.Build(kind, go.Transform);
        model.Transform.LocalRotation = Rotation.Yaw(placement.Position.X * 37f + placement.Position.Z * 53f);
        model.Layer = GameLayers.FOOD;
        var radius = FoodModels.Radius(kind);
        var collider = go.AddComponent<SphereCollider>();
        collider.Radius = radius;
        collider.Center = new Vector3(0f, radius, 0f);
        var item = go.AddComponent<FoodItem>();
        item.kind = kind;
        item.eatEffect = Effects.FoodPop(go.Transform, FoodModels.MainColor(kind), radius);
    }

    private static void BuildProp(Transform parent, PropPlacement placement, LevelFloor floor)
    {
        var kind = LevelKinds.Prop(placement.Kind)!.Value;
        var info = PropModels.Info(kind);
        var go = new GameObject(kind.ToString(), parent) { Layer = GameLayers.PROPS };
        go.Transform.LocalPosition = placement.Position;
        go.Transform.LocalRotation = Rotation.Yaw(placement.Rotation);
        var box = go.AddComponent<BoxCollider>();
        box.Size = info.Size;
        box.Center = new Vector3(0f, info.Size.Y / 2f, 0f);
        PropModels.Build(kind, go.Transform);
        go.AddComponent<ObstacleCollision>();
        if (placement.Pushable ?? info.Pushable) MakePushable(go, info, floor);
    }

    private static void MakePushable(GameObject go, PropInfo info, LevelFloor floor)
    {
        var body = go.AddComponent<Rigidbody>();
        body.Mass = info.Mass;
        body.MaxLinearVelocity = MAX_PROP_SPEED;
        var obstacle = go.AddComponent<Obstacle>();
        obstacle.rigidbody = body;
        obstacle.force = FORCE_PER_KG * info.Mass;
        var bound = go.AddComponent<FloorBound>();
        bound.body = body;
        bound.floor = floor;
        bound.reach = MathF.Min(info.Size.X, info.Size.Z) / 2f;
    }

    private static void BuildRegister(Transform parent, RegisterPlacement placement, LevelFloor floor)
    {
        var info = PropModels.Info(PropKind.CashRegister);
        var go = new GameObject("CashRegister", parent) { Layer = GameLayers.PROPS };
        // The pivot in the middle of the box: the ground check's ray starts inside its own collider and passes it.
        go.Transform.LocalPosition = placement.Position + new Vector3(0f, info.Size.Y / 2f, 0f);
        go.Transform.LocalRotation = Rotation.Yaw(placement.Rotation);
        go.AddComponent<BoxCollider>().Size = info.Size;
        var model = new GameObject("Model", go.Transform);
        model.Transform.LocalPosition = new Vector3(0f, -info.Size.Y / 2f, 0f);
        PropModels.Build(PropKind.CashRegister, model.Transform);
        MakePushable(go, info, floor);
        go.AddComponent<ObstacleCollision>();
        var register = go.AddComponent<CashRegister>();
        register.coins = placement.Coins;
        register.groundTag = GROUND_TAG;
    }

    // Where a character stands picks its look, so neighbours differ and a level always looks the same.
    private static int CustomerVariant(Vector3 position) => (int)MathF.Abs(MathF.Round(position.X * 3f + position.Z * 7f));

    private static void BuildCharacter(Transform parent, CharacterPlacement placement)
    {
        var go = new GameObject("Customer", parent) { Layer = GameLayers.PROPS };
        go.Transform.LocalPosition = placement.Position;
        go.Transform.LocalRotation = Rotation.Yaw(placement.Rotation);
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.4f;
        capsule.Height = 1.4f;
        capsule.Center = new Vector3(0f, 0.7f, 0f);
        var model = CharacterModel.BuildCustomer(go.Transform, CustomerVariant(placement.Position));
        var animation = go.AddComponent<EnemyAnimation>();
        animation.animator = model.Animator;
        animation.triggerName = placement.Trigger ?? "";
        go.AddComponent<ObstacleCollision>();
    }
}
