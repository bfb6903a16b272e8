/*
 * Shows the state of the level edit in the editor's panels and makes the pictures for the
 * palette's tiles. The panel stores no copy of the edit: Refresh reads the model and the view
 * afresh and writes texts, visibility, colours and enabled states, and it runs on the view's
 * refresh event, after a panel command and on a change of tab. LateUpdate does the geometry
 * instead, arranging panels and tiles when the width changes and passing the covered shares of the
 * window to the camera, which fits the floor between them. The palette class builds one small
 * staged scene per placeable thing, each with a camera drawing into its own texture.
 */
using System.Numerics;
using Gobble.Art;
using Gobble.Engine;
using Gobble.Engine.Rendering;
using Gobble.Engine.Ui;
using Gobble.GameUi;

namespace Gobble.Editor;

/// <summary>
/// Keeps the editor's panels saying what the edit is, and lays their tiles out to the window's width.
/// </summary>
/// <remarks>
/// The file's name (with a dot while unsaved), the last word, the mistakes, the tab and tiles shown, the armed tile and
/// shape, the selection's tools. It also tells the camera how much of the window the panels cover.
/// </remarks>
public sealed class LevelEditorPanel : Component
{
    public LevelEditorView view = null!;
    public EditorCamera editorCamera = null!;
    public Text title = null!;
    public Text status = null!;
    public RectTransform topBar = null!;
    public RectTransform tools = null!;
    public RectTransform palette = null!;
    public RectTransform problems = null!;
    public Text problemText = null!;
    public RectTransform selection = null!;
    public RectTransform foodTiles = null!;
    public RectTransform thingTiles = null!;
    public RectTransform levelTools = null!;
    public Text themeText = null!;
    public Text floorText = null!;
    public readonly List<Button> tabs = new();
    public readonly List<Button> shapes = new();
    public readonly List<(PaletteItem Item, Button Button)> tiles = new();

    private readonly Dictionary<string, Button> _buttons = new(StringComparer.Ordinal);
    private int _tab;
    /// <summary>
    /// Starts at a width no window has, so the first LateUpdate lays everything out.
    /// </summary>
    private float _laidOutWidth = -1f;

    public IReadOnlyDictionary<string, Button> Buttons => _buttons;

    public int Tab => _tab;

    /// <summary>
    /// Refresh looks buttons up here by fixed names such as "Undo", "Fewer" and "MoreRows", and a
    /// missing name throws, so each must be kept before the first Refresh. Keeping a name twice
    /// replaces the earlier button.
    /// </summary>
    public void Keep(string name, Button button) => _buttons[name] = button;

    /// <summary>Runs a command of the panels, then shows its outcome.</summary>
    public void Run(Action action)
    {
        action();
        Refresh();
    }

    public void ShowTab(int tab)
    {
        _tab = tab;
        // The level tools have no tile to place, so any armed tile is let go. Arm raises the
        // view's refresh event, which runs Refresh at once; _tab is therefore set first.
        if (tab == 2) view.Arm(null);
        Refresh();
    }

    protected override void Awake() => view.OnRefreshed += Refresh;

    protected override void Start() => Refresh();

    protected override void OnDestroy() => view.OnRefreshed -= Refresh;

    protected override void LateUpdate()
    {
        var canvas = (RectTransform)Transform;
        var size = new Vector2(canvas.Rect.Width, canvas.Rect.Height);
        if (size.X != _laidOutWidth)
        {
            _laidOutWidth = size.X;
            // Wide means over 1.2 times the height: 1280 × 720 is wide (1280 > 864), 1000 × 900 is
            // not (1000 < 1080).
            Arrange(size.X > size.Y * 1.2f);
            LayOut(foodTiles, tiles.Where(t => t.Item.List == EntryList.Food).Select(t => t.Button));
            LayOut(thingTiles, tiles.Where(t => t.Item.List != EntryList.Food).Select(t => t.Button));
        }
        // A window without height would make the shares below divide by zero.
        if (size.Y > 0f)
        {
            // A share of the window's height, counting the mistakes only while they show. With a
            // height of 1000, a bar of 100 and a mistakes panel of 136, it is (100 + 136 + 16) /
            // 1000 = 0.252.
            editorCamera.topCover = (topBar.Size.Y + (problems.GameObject.ActiveSelf ? problems.Size.Y + 16f : 0f)) / size.Y;
            // Room for the selection's tools whether they show or not: the field must not shift under the pointer.
            editorCamera.bottomCover = (palette.Size.Y + selection.Size.Y + 16f) / size.Y;
        }
    }

    /// <summary>Tall windows stack the tools over the name and the tiles in rows; wide ones put them side by side, lower.</summary>
    private void Arrange(bool wide)
    {
        var top = wide ? LevelEditorLayout.WIDE_TOP_HEIGHT : LevelEditorLayout.TOP_HEIGHT;
        var bottom = wide ? LevelEditorLayout.WIDE_BOTTOM_HEIGHT : LevelEditorLayout.BOTTOM_HEIGHT;
        topBar.SizeDelta = new Vector2(0f, top);
        tools.Set(wide ? Vector2.One : new Vector2(0.5f, 1f), wide ? Vector2.One : new Vector2(0.5f, 1f), wide ? Vector2.One : new Vector2(0.5f, 1f),
            wide ? new Vector2(-24f, -24f) : new Vector2(0f, -18f), tools.SizeDelta);
        palette.SizeDelta = new Vector2(0f, bottom);
        // Here "tiles" is the two containers, hiding the field of that name. Their height follows
        // the palette's, less 140; their width stays.
        foreach (var tiles in new[] { foodTiles, thingTiles }) tiles.SizeDelta = new Vector2(tiles.SizeDelta.X, bottom - 140f);
        levelTools.LocalScale = new Vector3(wide ? 0.72f : 1f);
        levelTools.AnchoredPosition = new Vector2(0f, wide ? 6f : 30f);
        // The gaps of 16 here and below are also counted in LateUpdate's covers, so change them
        // together.
        selection.AnchoredPosition = new Vector2(0f, bottom + 16f);
        problems.AnchoredPosition = new Vector2(0f, -top - 16f);
    }

    private static void LayOut(RectTransform parent, IEnumerable<Button> buttons)
    {
        const float gap = 16f;
        var width = parent.Rect.Width;
        // A row of n tiles has n - 1 gaps, hence the one gap added to the width. If TILE were 100,
        // a width of 500 would give 516 / 116, so 4 per row, 448 wide and starting at 26. At least
        // 1 keeps the division by perRow below valid in a very narrow parent.
        var perRow = Math.Max(1, (int)((width + gap) / (LevelEditorLayout.TILE + gap)));
        var list = buttons.ToList();
        // Measured on the fullest row, so a shorter last row lines up with the left column instead
        // of being centred.
        var rowWidth = Math.Min(perRow, list.Count) * (LevelEditorLayout.TILE + gap) - gap;
        var left = (width - rowWidth) / 2f;
        for (var i = 0; i < list.Count; i++)
        {
            var (row, column) = (i / perRow, i % perRow);
            list[i].RectTransform().AnchoredPosition = new Vector2(left + column * (LevelEditorLayout.TILE + gap), -row * (LevelEditorLayout.TILE + gap));
        }
    }

    /// <summary>
    /// Safe to repeat, since it only reads the edit and writes the widgets. It must not raise the
    /// view's OnRefreshed, which calls it.
    /// </summary>
    public void Refresh()
    {
        var model = view.model;
        title.Value = (model.IsDirty ? "• " : "") + Path.GetFileName(model.FilePath) + (File.Exists(model.FilePath) ? "" : "  (new)");
        status.Value = view.Status;
        var listed = model.Problems.ToList();
        problems.GameObject.SetActive(listed.Count > 0);
        if (listed.Count > 0)
        {
            var shown = listed.Take(5).Select(p => "• " + p).ToList();
            if (listed.Count > 5) shown.Add($"… and {listed.Count - 5} more");
            problemText.Value = $"{listed.Count} mistake{(listed.Count == 1 ? "" : "s")} (the game leaves this level out until they are mended):\n" + string.Join("\n", shown);
            // One line more than the list, for the heading. Seven mistakes show five, then "… and
            // 2 more": 60 + 38 × 7 = 326. LateUpdate reads this height for the camera's top cover.
            problems.SizeDelta = new Vector2(problems.SizeDelta.X, 60f + 38f * (shown.Count + 1));
        }
        foodTiles.GameObject.SetActive(_tab == 0);
        thingTiles.GameObject.SetActive(_tab == 1);
        levelTools.GameObject.SetActive(_tab == 2);
        foreach (var shape in shapes) shape.GameObject.SetActive(_tab == 0);
        for (var i = 0; i < tabs.Count; i++) Mark(tabs[i], i == _tab);
        // Shape buttons are matched by position, so their order in the list must follow the
        // numeric values of FoodShape.
        for (var i = 0; i < shapes.Count; i++) Mark(shapes[i], (int)view.Shape == i);
        foreach (var (item, button) in tiles) Mark(button, view.Armed == item, GameUiPalette.Cream);
        themeText.Value = "Theme: " + model.Theme;
        floorText.Value = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Floor {model.FloorSize.X:0.#} × {model.FloorSize.Y:0.#} m");

        var selected = model.Selected;
        // The start can be selected and dragged but not deleted, so it gets no tools.
        selection.GameObject.SetActive(selected is { List: not EntryList.Start });
        var entry = selected is { } s ? model.Entry(s) : null;
        // A ring or grid of food does not turn; a row does, as it has a direction.
        var turns = selected is { List: EntryList.Props or EntryList.Registers or EntryList.Characters } || entry?["row"] != null;
        // Fewer and More need something to count: the items of a row, ring or grid, or a
        // register's coins.
        var counts = entry?["row"] != null || entry?["ring"] != null || entry?["grid"] != null || selected is { List: EntryList.Registers };
        var step = selected is { List: EntryList.Registers } ? "5" : "1";
        Label("Fewer", "-" + step);
        Label("More", "+" + step);
        Show("TurnLeft", turns);
        Show("TurnRight", turns);
        Show("Fewer", counts);
        Show("More", counts);
        Show("FewerRows", entry?["grid"] != null);
        Show("MoreRows", entry?["grid"] != null);
        _buttons["Undo"].Interactable = model.CanUndo;
        _buttons["Redo"].Interactable = model.CanRedo;
        _buttons["Snap"].GetComponentsInChildren<Text>().ToList().ForEach(t => t.Value = model.IsSnapping ? "SNAP" : "FREE");
        _buttons["View"].GetComponentsInChildren<Text>().ToList().ForEach(t => t.Value = editorCamera.isTopView ? "TOP" : "CAM");
    }

    private void Label(string name, string text)
    {
        foreach (var t in _buttons[name].GetComponentsInChildren<Text>()) t.Value = text;
    }

    /// <summary>
    /// Turns the button on or off without hiding it, so the others keep their places.
    /// </summary>
    private void Show(string name, bool visible) => _buttons[name].Interactable = visible;

    private static void Mark(Button button, bool on, Color? off = null)
    {
        var image = button.GetComponent<Image>()!;
        image.Color = on ? GameUiPalette.Gold : off ?? GameUiPalette.Cream;
    }
}

/// <summary>
/// Pictures of the things the palette places, drawn as in play: each model stands alone on a hidden stage far below
/// the field, seen by a camera of its own into a small texture that its tile shows.
/// </summary>
public sealed class EditorPalette
{
    /// <summary>A layer only the thumbnail cameras draw.</summary>
    public const int THUMBNAIL_LAYER = 20;
    public const int SIZE = 160;
    /// <summary>
    /// Besides the distance, the editor's main camera leaves the thumbnail layer out of its culling
    /// mask.
    /// </summary>
    private static readonly Vector3 Stage = new(0f, -400f, 0f);

    private EditorPalette(IReadOnlyList<RenderTexture> textures) => Textures = textures;

    /// <summary>
    /// In the order of PaletteItem.Things: the texture at index i pictures the thing at index i.
    /// </summary>
    public IReadOnlyList<RenderTexture> Textures { get; }

    public static string Label(PaletteItem item) => item.List switch
    {
        EntryList.Registers => "register",
        EntryList.Characters => "bystander",
        _ => item.Kind,
    };

    public static EditorPalette Build(Scene scene)
    {
        var textures = new List<RenderTexture>();
        var stage = new GameObject("ThumbnailStage", scene);
        for (var i = 0; i < PaletteItem.Things.Count; i++)
        {
            var item = PaletteItem.Things[i];
            var spot = new GameObject("Thumb." + item.Kind, stage.Transform);
            spot.Transform.Position = Stage + new Vector3(i * 6f, 0f, 0f);
            var size = Model(item, spot.Transform);
            var texture = new RenderTexture(SIZE, SIZE, 16, "Thumb." + item.Kind);
            var cameraObject = new GameObject("ThumbCamera", spot.Transform);
            // The camera backs off in proportion to the model's diagonal, so big and small things
            // fill their tiles alike. A bystander of 0.8 × 1.5 × 0.8 has a diagonal of about 1.88,
            // which puts the camera about 2.07 up, looking at a height of 0.675. The minimum of 1
            // keeps it from crowding tiny props.
            var reach = MathF.Max(size.Length(), 1f);
            cameraObject.Transform.LocalPosition = new Vector3(0.9f, 1.1f, -1.3f) * reach;
            cameraObject.Transform.LookAt(spot.Transform.Position + new Vector3(0f, size.Y * 0.45f, 0f));
            var camera = cameraObject.AddComponent<Camera>();
            camera.TargetTexture = texture;
            camera.FieldOfView = 34f;
            camera.ClearFlags = CameraClearFlags.SolidColor;
            camera.BackgroundColor = GameUiPalette.Cream;
            camera.CullingMask = 1 << THUMBNAIL_LAYER;
            camera.Depth = -10f;
            // Comes after the model is built, because the camera draws only this layer and parts
            // added later would be missing from the picture.
            SetLayer(spot.Transform);
            textures.Add(texture);
        }
        return new EditorPalette(textures);
    }

    /// <summary>
    /// Builds the item's model under the parent and returns the size that frames it. Bystanders use
    /// a fixed size, the others their prop's own. A kind that LevelKinds does not know as a prop
    /// throws here.
    /// </summary>
    private static Vector3 Model(PaletteItem item, Transform parent)
    {
        switch (item.List)
        {
            case EntryList.Characters:
                CharacterModel.BuildCustomer(parent, 1).Root.LocalRotation = Rotation.Yaw(200f);
                return new Vector3(0.8f, 1.5f, 0.8f);
            case EntryList.Registers:
                PropModels.Build(PropKind.CashRegister, parent).Transform.LocalRotation = Rotation.Yaw(200f);
                return PropModels.Info(PropKind.CashRegister).Size;
            default:
                var kind = Levels.LevelKinds.Prop(item.Kind)!.Value;
                PropModels.Build(kind, parent).Transform.LocalRotation = Rotation.Yaw(200f);
                return PropModels.Info(kind).Size;
        }
    }

    private static void SetLayer(Transform t)
    {
        t.GameObject.Layer = THUMBNAIL_LAYER;
        for (var i = 0; i < t.ChildCount; i++) SetLayer(t.GetChild(i));
    }
}
