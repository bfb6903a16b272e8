/*
 * Fills a scene with fixed sample content so that the art made in code can be judged by eye.
 * Register hands Build to the development scene list; Build applies one theme to the shared shader
 * values, sets up the camera and sun, then calls one helper each for characters, food, props and
 * UI. The helpers keep no state and do not depend on each other, but they share one space laid out
 * by hand: characters stand at z 0, food rows start at z 2.3 and props at z 5.2, so moving one
 * group can run it into the next. World objects hang under the Stage object, while the UI has a
 * canvas of its own.
 */
using System.Numerics;
using Gobble.Art;
using Gobble.Engine;
using Gobble.Engine.Rendering;
using Gobble.Engine.Ui;

namespace Gobble;

/// <summary>
/// The "ArtShowcase" development scene: the game's content in one picture — the player slim and round, a bystander,
/// every food kind, every prop, the effects, the food icons and the hint hand, on the park theme.
/// <c>dotnet run --project src/Game -- --scene ArtShowcase</c>.
/// </summary>
public static class ArtShowcaseScene
{
    public const string NAME = "ArtShowcase";

    public static void Register() => DevScenes.Add(NAME, "the game's art made in code: characters, food and icons, props, effects", Build);

    public static void Build(Scene scene)
    {
        var theme = LevelLook.Theme("park");
        ApplyTheme(scene.Runtime.Graphics, theme);

        var camera = new GameObject("Camera", scene);
        camera.Transform.Position = new Vector3(0f, 7.4f, -7.6f);
        // LookAt comes after the position is set because the direction is worked out from where
        // the camera stands; here it looks about 32 degrees down (6.8 units of drop over 10.8 of
        // depth).
        camera.Transform.LookAt(new Vector3(0f, 0.6f, 3.2f));
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 52f;
        cam.FarClipPlane = 80f;

        var sun = new GameObject("Sun", scene);
        sun.Transform.Rotation = Rotation.Euler(theme.LightAngles);
        var light = sun.AddComponent<Light>();
        light.Color = theme.LightColor;
        light.Intensity = theme.LightIntensity;

        var stage = new GameObject("Stage", scene).Transform;
        var floorSize = new Vector2(12f, 22f);
        var floor = new GameObject("Floor", stage);
        floor.Transform.LocalPosition = new Vector3(0f, 0f, 6f);
        LevelLook.BuildFloor(floor.Transform, floorSize, theme);
        var back = new GameObject("Border", stage);
        // Half the floor's length beyond the floor's centre: 6 + 22 / 2 puts the border at z 17,
        // on the far edge. The 6 repeats the floor's own z, so change both together.
        back.Transform.LocalPosition = new Vector3(0f, 0f, 6f + floorSize.Y / 2f);
        LevelLook.BuildBorder(back.Transform, new Vector3(floorSize.X, 0.5f, 0.4f), theme);

        BuildCharacters(stage);
        BuildFood(stage);
        BuildProps(stage);
        BuildUi(scene);
    }

    /// <summary>Writes the theme's shading into the global shader values and sets its sky.</summary>
    private static void ApplyTheme(Graphics graphics, LevelTheme theme)
    {
        // These values belong to the graphics object and not to the scene's objects, so they act
        // on whatever is drawn with them and are not removed along with the stage.
        var globals = graphics.Globals;
        globals.SetColor(ShaderNames.SHADOW_COLOR, theme.ShadowColor);
        globals.SetColor(ShaderNames.SELF_SHADOW_COLOR, theme.SelfShadowColor);
        globals.SetColor(ShaderNames.FOG_COLOR, theme.Fog);
        globals.SetFloat(ShaderNames.FOG_START, theme.FogStart);
        globals.SetFloat(ShaderNames.FOG_LENGTH, theme.FogLength);
        globals.EnableKeyword(ShaderNames.FOG_KEYWORD);
        // The colour table, the switch that turns it on and its colour count go together: the
        // count has to be the one LevelLook builds its tables with.
        globals.SetTexture(ShaderNames.COLOR_GRADE_LUT, LevelLook.Lut(theme));
        globals.SetInt(ShaderNames.CUSTOM_LUT, 1);
        globals.SetInt(ShaderNames.LUT_COLORS, LevelLook.LUT_COLORS);
        graphics.RenderSettings.Skybox = LevelLook.Sky(theme);
    }

    private static void BuildCharacters(Transform stage)
    {
        // Fat runs from 0 (slim) to 100 (fully round) and drives both the body shape and the
        // shadow size. A null trigger leaves the animator as the model builder set it up.
        var row = new (float X, float Fat, bool Player, string? Trigger)[]
        {
            (-1.55f, 0f, true, null),
            (0.1f, 100f, true, CharacterAnimations.WIN),
            (1.75f, 45f, false, null),
        };
        foreach (var (x, fat, isPlayer, trigger) in row)
        {
            var spot = new GameObject(isPlayer ? "PlayerSpot" : "CustomerSpot", stage).Transform;
            spot.LocalPosition = new Vector3(x, 0f, 0f);
            var parts = isPlayer ? CharacterModel.BuildPlayer(spot) : CharacterModel.BuildCustomer(spot, 0);
            // Turned round towards the camera, which stands at negative z, plus 8 degrees per unit
            // of x so the three are not parallel: x -1.55 gives 167.6 degrees and x 1.75 gives
            // 194.
            parts.Root.LocalRotation = Rotation.Yaw(180f + x * 8f);
            parts.Body.SetBlendShapeWeight(0, fat);
            if (trigger != null) parts.Animator.SetTrigger(trigger);
            // The shadow follows the same fat value as the body, so the two match: fat 45 takes a
            // radius 45% of the way from slim to round, then times 3.
            Effects.BuildShadow(spot, MathUtil.Lerp(parts.Radius, parts.FatRadius, fat / 100f) * 3f);
        }
    }

    private static void BuildFood(Transform stage)
    {
        // Runs over the whole list, so a newly added food kind shows up here without a change; a
        // 13th would open a third row at z 4.8, close in front of the props.
        var kinds = FoodModels.All;
        const int perRow = 6;
        for (var i = 0; i < kinds.Count; i++)
        {
            var row = i / perRow;
            var column = i % perRow;
            var spot = new GameObject("FoodSpot", stage).Transform;
            // Subtracting 2.5 centres the six columns on x 0. Rows further back are spread wider:
            // the first spans x -2.375 to 2.375 at a spacing of 0.95, the second -2.675 to 2.675
            // at 1.07.
            spot.LocalPosition = new Vector3((column - (perRow - 1) / 2f) * (0.95f + row * 0.12f), 0f, 2.3f + row * 1.25f);
            var model = FoodModels.Build(kinds[i], spot);
            model.Transform.LocalRotation = Rotation.Yaw(160f + column * 9f);
            Effects.BuildShadow(spot, FoodModels.Radius(kinds[i]) * 2.4f);
        }
        var pop = Effects.FoodPop(new GameObject("PopSpot", stage).Transform, FoodModels.MainColor(FoodKind.Doughnut));
        // Moves the spot the effect was built under, not the effect itself, so any local offset
        // the effect has is kept. Looping, set before Play, keeps a brief effect in view.
        pop.Transform.Parent!.LocalPosition = new Vector3(-2.9f, 0.5f, 1.2f);
        pop.Loop = true;
        pop.Duration = 0.9f;
        pop.Play();
    }

    private static void BuildProps(Transform stage)
    {
        void Place(PropKind kind, Vector3 position, float yaw)
        {
            var spot = new GameObject(kind + "Spot", stage).Transform;
            spot.LocalPosition = position;
            spot.LocalRotation = Rotation.Yaw(yaw);
            PropModels.Build(kind, spot);
        }

        Place(PropKind.Crate, new Vector3(-2.6f, 0f, 5.6f), 20f);
        Place(PropKind.Cone, new Vector3(-1.4f, 0f, 5.2f), 0f);
        Place(PropKind.Barrel, new Vector3(2.7f, 0f, 5.6f), 0f);
        Place(PropKind.Table, new Vector3(0.6f, 0f, 5.6f), 180f);
        // The register stands on the table: same x and z, with the table's height as its y, so it
        // follows a change of that height. The coin burst below repeats x 0.6 and z 5.6 with a
        // fixed y of 1.3 and has to be moved by hand.
        Place(PropKind.CashRegister, new Vector3(0.6f, PropModels.Info(PropKind.Table).Size.Y, 5.6f), 180f);
        Place(PropKind.Fence, new Vector3(-1.6f, 0f, 7.6f), 180f);
        Place(PropKind.Wall, new Vector3(2.0f, 0f, 8.2f), 180f);

        var coins = Effects.CoinBurst(new GameObject("CoinSpot", stage).Transform, 8);
        coins.Transform.Parent!.LocalPosition = new Vector3(0.6f, 1.3f, 5.6f);
        coins.Loop = true;
        coins.Duration = 1.2f;
        coins.Play();
        var coin = new GameObject("WorldCoin", stage).Transform;
        coin.LocalPosition = new Vector3(2.9f, 0.4f, 3.6f);
        Effects.BuildCoin(coin, 0.5f);
    }

    private static void BuildUi(Scene scene)
    {
        var canvas = UiBuilder.CreateCanvas(scene, "ArtUi");
        var root = canvas.Transform;
        var card = UiBuilder.CreateImage(root, "Icons", UiSprites.RoundedRect(40, Color.White, name: "card"), Color.White with { A = 0.92f });
        card.RectTransform.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -50), new Vector2(988, 360));
        var icons = FoodIcons.All();
        for (var i = 0; i < icons.Length; i++)
        {
            var image = UiBuilder.CreateImage(card.Transform, "Icon", icons[i]);
            // Six icons to a row, filled from the card's top left corner, with y negative going
            // down. The last column ends at 20 + 5 * 158 + 150 = 960 of 988 and the second row at
            // 336 of 360, so the card holds 12 icons.
            image.RectTransform.Place(new Vector2(0f, 1f), new Vector2(20 + (i % 6) * 158, -22 - (i / 6) * 164), new Vector2(150, 150));
        }
        BuildThemeCard(root);
        var bubble = UiBuilder.CreateImage(root, "Bubble", FoodIcons.Bubble);
        bubble.RectTransform.Place(new Vector2(0f, 0f), new Vector2(640, 250), new Vector2(230, 230));
        var thought = UiBuilder.CreateImage(bubble.Transform, "Thought", FoodIcons.Icon(FoodKind.Burger));
        // BubbleIconCenter is a fraction of the bubble measured from its top left, so it is scaled
        // by the bubble's 230 and moved back by half the icon's 128. A centre of 0.5 would give an
        // offset of 51, leaving 51 on either side. Resizing the bubble means changing 230 here
        // too.
        thought.RectTransform.Place(new Vector2(0f, 1f), new Vector2(230 * FoodIcons.BubbleIconCenter.X - 64, -230 * FoodIcons.BubbleIconCenter.Y + 64), new Vector2(128, 128));
        var ring = UiBuilder.CreateImage(root, "TapRing", HintArt.TapRing);
        ring.RectTransform.Place(new Vector2(0f, 0f), new Vector2(830, 185), new Vector2(150, 150));
        var hand = UiBuilder.CreateImage(root, "Hand", HintArt.Hand);
        // Placed to match the ring: the ring's centre is at (905, 260), just inside the top edge
        // of the hand's box, which ends at y 262. Move the two together.
        hand.RectTransform.Place(new Vector2(0f, 0f), new Vector2(820, 62), new Vector2(200, 200));
    }

    /// <summary>Every level theme as a little window: its sky over its border and floor, with its name.</summary>
    private static void BuildThemeCard(Transform root)
    {
        var card = UiBuilder.CreateImage(root, "Themes", UiSprites.RoundedRect(36, Color.White, name: "card"), Color.White with { A = 0.92f });
        card.RectTransform.Place(new Vector2(0f, 0f), new Vector2(36, 36), new Vector2(560, 400));
        var themes = LevelLook.Themes;
        for (var i = 0; i < themes.Count; i++)
        {
            var theme = themes[i];
            var cell = UiBuilder.CreateRect(card.Transform, theme.Name);
            // Three cells to a row; the second row ends at 20 + 190 + 180 = 390 of the card's 400,
            // so six themes fit and a seventh would start at its bottom edge.
            cell.Place(new Vector2(0f, 1f), new Vector2(24 + (i % 3) * 176, -20 - (i / 3) * 190), new Vector2(160, 180));
            // A gradient that only changes downwards needs few pixels across, so a 4 by 32 texture
            // is enough to be stretched over the cell's width.
            var sky = UiBuilder.CreateImage(cell, "Sky", Sprite.Create(new TexturePainter(4, 32)
                .FillRect(new RectangleF(0, 0, 4, 32), Paint.Linear(Vector2.Zero, new Vector2(0, 32), theme.SkyTop, theme.SkyHorizon))
                .ToTexture("sky " + theme.Name)));
            // The bands span the cell by their anchors, so their width of 0 means no extra width.
            // Their heights stack from the top, each offset being the sum of those above: sky 60,
            // border 14, floor 66, which with the 40 of the label at the bottom fills the cell's
            // 180 exactly.
            sky.RectTransform.Set(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0, 60));
            var border = UiBuilder.CreateImage(cell, "Border", color: theme.Border);
            border.RectTransform.Set(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(0, 14));
            var floor = UiBuilder.CreateImage(cell, "Floor", Sprite.Create(LevelLook.FloorTexture(theme)));
            floor.RectTransform.Set(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -74), new Vector2(0, 66));
            var label = UiBuilder.CreateText(cell, "Name", theme.Name.ToLowerInvariant(), 32f, color: Palette.Ink);
            label.RectTransform.Set(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0, 40));
        }
    }
}
