/*
 * Builds the level editor's whole interface once and hands back the LevelEditorPanel that runs it.
 * Build creates the canvas, gives the panel its view and camera, then makes each group of controls
 * and stores its rectangles, texts and buttons in the panel's fields. Texts start empty here.
 * Clicks that act on the level go through panel.Run to the view or its model, while the tab
 * buttons call panel.ShowTab. Tile and LevelTools are helpers of Build that read panel.view, so
 * the view has to be set before they run. PaletteDrag is the second way to place a tile's item,
 * beside clicking the tile to arm it.
 */
using System.Numerics;
using Gobble.Art;
using Gobble.Engine;
using Gobble.Engine.Ui;
using Gobble.GameUi;
using Gobble.Levels;

namespace Gobble.Editor;

/// <summary>
/// The editor's panels in the game's style: a tool bar at the top (undo, redo, save, view, snap, play) over the file's
/// name and the last word of the editor, the mistakes of the level under it, and at the bottom the palette (food in
/// its shapes, the props, register and bystander, the level's theme and floor) with the selection's own tools above.
/// </summary>
public static class LevelEditorLayout
{
    /// <summary>
    /// Build lays out with this height and BOTTOM_HEIGHT, and the cards that float beside the two
    /// panels take their offsets from them: the problems card starts at 250 + 16 = 266 below the
    /// top, the selection bar at 470 + 16 = 486 above the bottom.
    /// </summary>
    public const float TOP_HEIGHT = 250f;
    public const float BOTTOM_HEIGHT = 470f;

    /// <summary>In a wide window the tools sit beside the file's name and the tiles fit one row: the panels are lower.</summary>
    public const float WIDE_TOP_HEIGHT = 160f;
    public const float WIDE_BOTTOM_HEIGHT = 330f;
    public const float TILE = 150f;

    public static LevelEditorPanel Build(GameUiKit kit, Scene scene, LevelEditorView view, EditorCamera camera)
    {
        var canvas = UiBuilder.CreateCanvas(scene, "EditorCanvas", sortingOrder: 10);
        var root = canvas.Transform;
        var panel = canvas.GameObject.AddComponent<LevelEditorPanel>();
        panel.view = view;
        panel.editorCamera = camera;

        // The tool bar.
        var top = kit.Glass(root, "TopBar", new Vector2(0.5f, 1f), Vector2.Zero, Vector2.Zero);
        // Anchored to both top corners, so a width of 0 means the full width of the canvas; only
        // the height is a real size. The palette does the same along the bottom edge.
        top.RectTransform.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, TOP_HEIGHT));
        var tools = UiBuilder.CreateRect(top.Transform, "Tools");
        tools.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -18f), new Vector2(1040f, 110f));
        (string Name, string Label, Color Color, Action Act)[] buttons =
        [
            ("Undo", "UNDO", GameUiPalette.Sky, view.Undo),
            ("Redo", "REDO", GameUiPalette.Sky, view.Redo),
            ("Save", "SAVE", GameUiPalette.Green, view.Save),
            ("View", "VIEW", GameUiPalette.Plum, view.ToggleView),
            ("Snap", "SNAP", GameUiPalette.Plum, view.ToggleSnap),
            ("Play", "PLAY", GameUiPalette.Orange, () => view.RequestPlayTest()),
        ];
        for (var i = 0; i < buttons.Length; i++)
        {
            var (name, label, color, act) = buttons[i];
            // Steps of 174 leave 10 between buttons 164 wide. Six of them take 5 * 174 + 164 =
            // 1034 of the bar's 1040, so a seventh needs narrower buttons.
            var button = kit.Button(tools, name, color, label, null, new Vector2(0f, 0.5f), new Vector2(4f + i * 174f, 0f), new Vector2(164f, 104f));
            Shrink(button, 40f);
            button.OnClick.AddListener(() => panel.Run(act));
            panel.Keep(name, button);
        }
        panel.topBar = top.RectTransform;
        panel.tools = tools;
        panel.title = UiBuilder.CreateText(top.Transform, "Title", "", 44f, TextAnchor.MiddleLeft, Color.White, FontStyle.Bold);
        // Both lines hang on the bar's bottom edge, and the -60 leaves a margin of 30 at each
        // side. The title fills 78 to 134 above the edge, the status 28 to 74, so they do not
        // overlap.
        panel.title.RectTransform.Set(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 78f), new Vector2(-60f, 56f));
        panel.status = UiBuilder.CreateText(top.Transform, "Status", "", 34f, TextAnchor.MiddleLeft, GameUiPalette.Gold);
        panel.status.RectTransform.Set(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 28f), new Vector2(-60f, 46f));

        // The level's mistakes, as the game's reader words them.
        var problems = kit.Card(root, "Problems", new Vector2(0.5f, 1f), new Vector2(0f, -TOP_HEIGHT - 16f), new Vector2(1020f, 250f));
        problems.Color = Color.FromHex("#FFE3E3");
        // With the pivot on the top edge, the card's y of -266 is where its top lies, and a change
        // of height moves only its lower edge.
        problems.RectTransform.Pivot = new Vector2(0.5f, 1f);
        panel.problems = problems.RectTransform;
        panel.problemText = UiBuilder.CreateText(problems.Transform, "Text", "", 30f, TextAnchor.UpperLeft, GameUiPalette.Ink);
        panel.problemText.RectTransform.Stretch(28f, 20f, 28f, 20f);
        // A message of the reader can be longer than the 1020 - 2 * 28 = 964 units the card leaves
        // for a line.
        panel.problemText.HorizontalOverflow = HorizontalWrapMode.Wrap;
        var show = kit.Button(problems.Transform, "ShowFault", GameUiPalette.Pink, "SHOW", null, Vector2.One, new Vector2(-20f, -16f), new Vector2(150f, 70f));
        Shrink(show, 30f);
        show.OnClick.AddListener(() => panel.Run(view.SelectNextFault));
        panel.Keep("ShowFault", show);

        // The palette.
        var bottom = kit.Glass(root, "Palette", new Vector2(0.5f, 0f), Vector2.Zero, Vector2.Zero);
        bottom.RectTransform.Set(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0f, BOTTOM_HEIGHT));
        panel.palette = bottom.RectTransform;
        var tabs = UiBuilder.CreateRect(bottom.Transform, "Tabs");
        tabs.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -14f), new Vector2(1040f, 90f));
        string[] tabNames = ["FOOD", "THINGS", "LEVEL"];
        for (var i = 0; i < tabNames.Length; i++)
        {
            // A for loop has one variable for all its rounds, so a listener that captured i would
            // see 3 after the loop. The copy gives each button its own index.
            var tab = i;
            var button = kit.Button(tabs, "Tab" + tabNames[i], GameUiPalette.Cream, tabNames[i], null, new Vector2(0f, 0.5f), new Vector2(4f + i * 172f, 0f), new Vector2(164f, 84f));
            Shrink(button, 34f, GameUiPalette.Ink);
            button.OnClick.AddListener(() => panel.ShowTab(tab));
            panel.tabs.Add(button);
        }
        // The order must match FoodShape (One, Row, Ring, Grid), because the index is cast
        // straight to the enum below.
        string[] shapes = ["ONE", "ROW", "RING", "GRID"];
        for (var i = 0; i < shapes.Length; i++)
        {
            var shape = (FoodShape)i;
            // Laid out from the right edge, so the last shape sits at -4 and the first at -4 - 3 *
            // 132 = -400. The tabs reach 512 from the left and the shapes 524 from the right,
            // together 1036 of 1040: another tab or shape fits only if the others shrink.
            var button = kit.Button(tabs, "Shape" + shapes[i], GameUiPalette.Cream, shapes[i], null, new Vector2(1f, 0.5f), new Vector2(-4f - (shapes.Length - 1 - i) * 132f, 0f), new Vector2(124f, 84f));
            Shrink(button, 30f, GameUiPalette.Ink);
            button.OnClick.AddListener(() => panel.Run(() => view.Shape = shape));
            panel.shapes.Add(button);
        }

        // Both groups of tiles get the same rectangle, 470 - 140 = 330 high, which holds two rows
        // of 150. They lie on top of each other, so only one should show at a time.
        var food = UiBuilder.CreateRect(bottom.Transform, "FoodTiles");
        var things = UiBuilder.CreateRect(bottom.Transform, "ThingTiles");
        foreach (var tiles in new[] { food, things }) tiles.Set(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(-40f, BOTTOM_HEIGHT - 140f));
        var thumbnails = EditorPalette.Build(scene);
        foreach (var item in PaletteItem.Food)
        {
            var tile = Tile(kit, food, item, panel);
            // The kind name came from KindNames.Of and is turned back into a kind here. A name
            // LevelKinds.Food does not know would throw while the editor is being built.
            var icon = UiBuilder.CreateImage(tile.Transform, "Icon", FoodIcons.Icon(LevelKinds.Food(item.Kind)!.Value));
            icon.PreserveAspect = true;
            icon.RectTransform.Stretch(14f, 14f, 14f, 14f);
        }
        // Counted by index because the thumbnails are matched by position: EditorPalette must make
        // its textures in the order of PaletteItem.Things.
        for (var i = 0; i < PaletteItem.Things.Count; i++)
        {
            var tile = Tile(kit, things, PaletteItem.Things[i], panel);
            var image = GameObject.Create<RectTransform>("Thumbnail", tile.Transform).AddComponent<RawImage>();
            image.GpuTexture = thumbnails.Textures[i];
            // The picture covers most of the tile; presses should land on the tile, which holds
            // the click and drag handlers.
            image.RaycastTarget = false;
            ((RectTransform)image.Transform).Stretch(8f, 8f, 8f, 8f);
            var label = UiBuilder.CreateText(tile.Transform, "Label", EditorPalette.Label(PaletteItem.Things[i]), 24f, TextAnchor.LowerCenter, GameUiPalette.Ink, FontStyle.Bold);
            label.RectTransform.Stretch(4f, 6f, 4f, 0f);
        }
        panel.foodTiles = food;
        panel.thingTiles = things;
        panel.levelTools = LevelTools(kit, bottom.Transform, panel);

        // The selection's tools, over the palette.
        var selection = kit.Glass(root, "Selection", new Vector2(0.5f, 0f), new Vector2(0f, BOTTOM_HEIGHT + 16f), new Vector2(1040f, 120f));
        // The pivot on the lower edge makes the offset count from there, which leaves a gap of 16
        // above the palette.
        selection.RectTransform.Pivot = new Vector2(0.5f, 0f);
        (string Name, string Label, Color Color, Action Act, float Width)[] selectionTools =
        [
            ("TurnLeft", "-15°", GameUiPalette.Sky, () => view.RotateSelected(-LevelEditorModel.TURN), 130f),
            ("TurnRight", "+15°", GameUiPalette.Sky, () => view.RotateSelected(LevelEditorModel.TURN), 130f),
            ("Fewer", "-1", GameUiPalette.Plum, () => view.ResizeSelected(-1), 110f),
            ("More", "+1", GameUiPalette.Plum, () => view.ResizeSelected(1), 110f),
            ("FewerRows", "ROWS -", GameUiPalette.Plum, () => view.ResizeSelected(-1, rows: true), 150f),
            ("MoreRows", "ROWS +", GameUiPalette.Plum, () => view.ResizeSelected(1, rows: true), 150f),
            ("Delete", "DELETE", GameUiPalette.Pink, view.DeleteSelected, 170f),
        ];
        // The buttons differ in width, so x runs along instead of being computed from an index.
        // The widths add up to 950 and the six gaps to 60, so the row ends at 14 + 950 + 60 = 1024
        // of 1040.
        var x = 14f;
        foreach (var (name, label, color, act, width) in selectionTools)
        {
            var button = kit.Button(selection.Transform, name, color, label, null, new Vector2(0f, 0.5f), new Vector2(x, 0f), new Vector2(width, 92f));
            Shrink(button, 32f);
            button.OnClick.AddListener(() => panel.Run(act));
            panel.Keep(name, button);
            x += width + 10f;
        }
        panel.selection = selection.RectTransform;
        // Comes last, when the tabs, tiles and level tools are all in the panel's fields. Index 0
        // is the FOOD tab.
        panel.ShowTab(0);
        return panel;
    }

    /// <summary>A smaller label than the kit's (the editor's buttons are many and narrow), in <paramref name="color"/>.</summary>
    public static void Shrink(Button button, float size, Color? color = null)
    {
        foreach (var text in button.GetComponentsInChildren<Text>())
        {
            text.FontSize = size;
            // Only the text named "Label" is recoloured, while the size goes to every text found.
            // Without a colour the kit's own stays.
            if (color is { } c && text.Name == "Label") text.Color = c;
        }
    }

    /// <summary>
    /// Makes one palette tile and adds it to panel.tiles with its item, food and things in the same
    /// list. It sets no position: the tile is only tied to its parent's top left corner.
    /// </summary>
    private static Button Tile(GameUiKit kit, RectTransform parent, PaletteItem item, LevelEditorPanel panel)
    {
        var tile = kit.RoundButton(parent, "Tile." + item.Kind, GameUiPalette.Cream, TILE);
        tile.GetComponent<Image>()!.Sprite = kit.Sprite(GameUiArt.CARD);
        tile.RectTransform().Pivot = new Vector2(0f, 1f);
        tile.RectTransform().AnchorMin = tile.RectTransform().AnchorMax = new Vector2(0f, 1f);
        tile.OnClick.AddListener(() => panel.Run(() => panel.view.Arm(item)));
        var drag = tile.GameObject.AddComponent<PaletteDrag>();
        drag.item = item;
        // Copied now, whereas the click above reads panel.view when it happens. The panel's view
        // must therefore be set before the first tile is made.
        drag.view = panel.view;
        panel.tiles.Add((item, tile));
        return tile;
    }

    /// <summary>
    /// Builds the LEVEL tab: the theme's name between its two arrows at the top, the floor's size
    /// between the width and length buttons at the bottom. The inner buttons' edges are 268 and 218
    /// from the middle, which leaves 8 beside the texts of 520 and 420.
    /// </summary>
    private static RectTransform LevelTools(GameUiKit kit, Transform parent, LevelEditorPanel panel)
    {
        var tools = UiBuilder.CreateRect(parent, "LevelTools");
        tools.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(1040f, 300f));
        panel.themeText = UiBuilder.CreateText(tools, "Theme", "", 44f, TextAnchor.MiddleCenter, Color.White, FontStyle.Bold);
        panel.themeText.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(520f, 90f));
        panel.floorText = UiBuilder.CreateText(tools, "Floor", "", 40f, TextAnchor.MiddleCenter, Color.White, FontStyle.Bold);
        panel.floorText.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(420f, 90f));
        (string Name, string Label, Vector2 Anchor, Vector2 At, Action<LevelEditorModel> Act)[] buttons =
        [
            ("ThemeBack", "<", new Vector2(0.5f, 1f), new Vector2(-330f, -60f), m => m.SetTheme(NextTheme(m.Theme, -1))),
            ("ThemeNext", ">", new Vector2(0.5f, 1f), new Vector2(330f, -60f), m => m.SetTheme(NextTheme(m.Theme, 1))),
            ("Narrower", "W -", new Vector2(0.5f, 0f), new Vector2(-420f, 70f), m => m.ResizeFloor(new Vector2(-1f, 0f))),
            ("Wider", "W +", new Vector2(0.5f, 0f), new Vector2(-280f, 70f), m => m.ResizeFloor(new Vector2(1f, 0f))),
            ("Shorter", "L -", new Vector2(0.5f, 0f), new Vector2(280f, 70f), m => m.ResizeFloor(new Vector2(0f, -1f))),
            ("Longer", "L +", new Vector2(0.5f, 0f), new Vector2(420f, 70f), m => m.ResizeFloor(new Vector2(0f, 1f))),
        ];
        foreach (var (name, label, anchor, at, act) in buttons)
        {
            var button = kit.Button(tools, name, GameUiPalette.Sky, label, null, anchor, at, new Vector2(124f, 96f));
            Shrink(button, 38f);
            // The model is looked up at the click and not captured, so the buttons act on
            // whichever model the view holds by then.
            button.OnClick.AddListener(() => panel.Run(() => act(panel.view.model)));
            panel.Keep(name, button);
        }
        return tools;
    }

    /// <summary>
    /// Steps through the themes in a circle, ignoring case. A theme that is not in the list counts
    /// as the first, so stepping forward from it gives the second.
    /// </summary>
    private static string NextTheme(string theme, int step)
    {
        var names = LevelLook.Themes.Select(t => t.Name).ToList();
        var at = names.FindIndex(n => string.Equals(n, theme, StringComparison.OrdinalIgnoreCase));
        // The count is added because % keeps the sign of a negative number in C#. With four
        // themes, one step back from the first is (0 - 1 + 4) % 4 = 3, the last.
        return names[((at < 0 ? 0 : at) + step + names.Count) % names.Count];
    }
}

/// <summary>A palette tile dragged onto the field places its thing where it is let go.</summary>
public sealed class PaletteDrag : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public PaletteItem item;
    /// <summary>
    /// Tile fills this and the item right after adding the component; a drag before that would fail
    /// on the null.
    /// </summary>
    public LevelEditorView view = null!;

    public void OnBeginDrag(PointerEventData eventData) => view.Status = $"Drop the {LevelEditorView.Describe(item)} on the floor";

    // The event system gives a press a drag only where something handles it; nothing moves until the drop.
    public void OnDrag(PointerEventData eventData)
    {
    }

    /// <summary>
    /// The event's y is turned over for Drop: on a screen 2000 high, 300 becomes 1700. The point is
    /// passed on wherever the drag ends, with no check here that it is over the floor.
    /// </summary>
    public void OnEndDrag(PointerEventData eventData) =>
        view.Drop(item, new Vector2(eventData.Position.X, Runtime.Screen.Height - eventData.Position.Y));
}
