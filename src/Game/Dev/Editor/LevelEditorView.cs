using System.Numerics;
using Gobble.Art;
using Gobble.Engine;
using Gobble.Engine.Input;
using Gobble.Engine.Rendering;
using Gobble.Engine.Ui;
using Gobble.Gameplay;
using Gobble.Levels;

namespace Gobble.Editor;

/// <summary>
/// The level editor's field: the level drawn as the game builds it, and the pointer and keys on it turned into edits.
/// </summary>
/// <remarks>
/// The start, the selection and its handles are drawn on top; a click selects or places, a drag moves or reshapes, the
/// keys are commands. Works headless: picking is done on the floor plane from the camera.
/// </remarks>
public sealed class LevelEditorView : Component, IPointerDownHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const string FLOOR_HANDLE = "";
    private const float HANDLE_REACH = 0.55f;
    private const float FINGER_PIXELS = 14f;

    public LevelEditorModel model = null!;
    public EditorCamera editorCamera = null!;

    private static readonly Lazy<Material> SelectionMaterial = new(() => new Material(Color.FromHex("#FF8A3D"), "EditorSelection") { Shading = ShadingMode.Unlit, ReceiveFog = false });
    private static readonly Lazy<Material> HandleMaterial = new(() => new Material(Color.FromHex("#4CC3E0"), "EditorHandle") { Shading = ShadingMode.Unlit, ReceiveFog = false });
    private static readonly Lazy<Material> FaultMaterial = new(() => new Material(Color.FromHex("#FF5C7A"), "EditorFault") { Shading = ShadingMode.Unlit, ReceiveFog = false });
    private static readonly Lazy<Mesh> RingMesh = new(() => Mesh.Torus(0.5f, 0.05f, 32, 6, "EditorRing"));
    private static readonly Lazy<Mesh> DiscMesh = new(() => Mesh.Cylinder(0.22f, 0.06f, 20, "EditorHandle"));

    private readonly Dictionary<EntryRef, List<Transform>> _objects = new();
    private readonly List<GameObject> _markers = new();
    private GameObject? _level;
    private Transform? _startModel;

    // The drag under way: what it moves, where it began on the floor, and the handle it holds (if any).
    private EntryRef? _dragged;
    private string? _handle;
    private Vector2 _dragFrom;
    private Vector2 _dragTo;
    private EntryRef? _pressed;
    private string? _pressedHandle;

    /// <summary>What a click on empty floor places; none while only selecting.</summary>
    public PaletteItem? Armed { get; set; }

    public FoodShape Shape { get; set; } = FoodShape.One;

    /// <summary>Raised when anything shown about the level changes (the UI refreshes its texts).</summary>
    public event Action? OnRefreshed;

    /// <summary>A short line for the status bar, set by the commands ("Saved", "Nothing to undo").</summary>
    public string Status { get; set; } = "Pick a tile, then click the floor; drag to move, F5 to play";

    /// <summary>The play-test was asked for (the key or the button).</summary>
    public event Action? OnPlayTest;

    protected override void Awake() => model.OnChanged += Rebuild;

    protected override void Start() => Rebuild();

    protected override void OnDestroy() => model.OnChanged -= Rebuild;

    protected override void Update()
    {
        var input = Runtime.Input;
        var control = input.IsKeyDown(Key.Control);
        var shift = input.IsKeyDown(Key.Shift);
        if (control && input.WasKeyPressed(Key.Z)) Command(shift ? Redo : Undo);
        else if (control && input.WasKeyPressed(Key.Y)) Command(Redo);
        else if (control && input.WasKeyPressed(Key.S)) Command(Save);
        else if (input.WasKeyPressed(Key.Delete) || input.WasKeyPressed(Key.Backspace)) Command(DeleteSelected);
        else if (input.WasKeyPressed(Key.R)) Command(() => RotateSelected(shift ? -LevelEditorModel.TURN : LevelEditorModel.TURN));
        else if (input.WasKeyPressed(Key.Tab)) Command(ToggleView);
        else if (input.WasKeyPressed(Key.G)) Command(ToggleSnap);
        else if (input.WasKeyPressed(Key.F5)) Command(RequestPlayTest);
        else if (input.WasKeyPressed(Key.Escape)) Command(() =>
        {
            Armed = null;
            model.Selected = null;
            RefreshMarkers();
        });
    }

    public void RequestPlayTest() => OnPlayTest?.Invoke();

    public void Undo() => Status = model.Undo() ? "Undone" : "Nothing to undo";

    public void Redo() => Status = model.Redo() ? "Redone" : "Nothing to redo";

    public void Save()
    {
        try
        {
            Status = model.Save() ? $"Saved {Path.GetFileName(model.FilePath)}" : "The file is no level: save again to replace it";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Status = "Not saved: " + e.Message;
            Log.Error($"Level editor: could not save {model.FilePath}: {e.Message}");
        }
    }

    public void DeleteSelected()
    {
        if (model.Selected is not { List: not EntryList.Start } selected) return;
        model.Delete(selected);
        Status = "Deleted";
    }

    public void RotateSelected(float degrees)
    {
        if (model.Selected is not { } selected) return;
        if (!model.Rotate(selected, degrees)) Status = "Only props, registers, bystanders and rows turn";
    }

    public void ResizeSelected(int by, bool rows = false)
    {
        if (model.Selected is { } selected) model.Resize(selected, by, rows);
    }

    public void ToggleView()
    {
        editorCamera.isTopView = !editorCamera.isTopView;
        Status = editorCamera.isTopView ? "Seen from above" : "Seen from the play camera";
    }

    public void ToggleSnap()
    {
        model.IsSnapping = !model.IsSnapping;
        Status = model.IsSnapping ? $"Snapping to {LevelEditorModel.SNAP} m" : "Snapping off";
    }

    public void Arm(PaletteItem? item)
    {
        Armed = Armed == item ? null : item;
        Status = Armed is { } a ? $"Click the floor to place {Describe(a)}" : "";
        OnRefreshed?.Invoke();
    }

    /// <summary>Places <paramref name="item"/> where a tile was dropped (window pixels), if that is on the floor.</summary>
    public bool Drop(PaletteItem item, Vector2 window)
    {
        if (FloorPoint(window) is not { } at || !Inside(at))
        {
            Status = "Drop it on the floor to place it";
            OnRefreshed?.Invoke();
            return false;
        }
        var placed = model.Place(item, at, Shape);
        Status = $"Placed {Describe(item)}: {DescribeEntry(placed)}";
        OnRefreshed?.Invoke();
        return true;
    }

    public static string Describe(PaletteItem item) => item.List == EntryList.Food ? item.Kind : item.Kind.Replace('-', ' ');

    /// <summary>The floor point (x, z) under a window point (pixels from the top-left), or null when the view misses the floor plane.</summary>
    public Vector2? FloorPoint(Vector2 window)
    {
        var ray = editorCamera.Camera.ScreenPointToRay(window);
        if (ray.Direction.Y > -1e-4f) return null;
        var t = -ray.Origin.Y / ray.Direction.Y;
        var p = ray.Origin + ray.Direction * t;
        return new Vector2(p.X, p.Z);
    }

    /// <summary>The window point (pixels from the top-left) where a floor point is seen.</summary>
    public Vector2 WindowPoint(Vector3 world)
    {
        var s = editorCamera.Camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The entry whose item lies nearest a floor point, within its size; the start point too.</summary>
    public EntryRef? Pick(Vector2 at, float least = 0f)
    {
        EntryRef? best = null;
        var bestDistance = float.PositiveInfinity;
        foreach (var (entry, positions) in model.Reading.Placements)
        {
            var reach = MathF.Max(Reach(entry), least);
            foreach (var p in positions)
            {
                var d = Vector2.Distance(at, new Vector2(p.X, p.Z));
                if (d > reach || d >= bestDistance) continue;
                best = entry;
                bestDistance = d;
            }
        }
        return best;
    }

    /// <summary>The handles of an entry's shape (a row's ends, a ring's rim, a grid's corner) and where they are.</summary>
    public IEnumerable<(string Name, Vector2 At)> Handles(EntryRef entry)
    {
        if (model.Entry(entry) is not { } o) yield break;
        if (o["row"] is DocObject row)
        {
            yield return ("from", LevelEditorModel.Flat(row["from"]));
            yield return ("to", LevelEditorModel.Flat(row["to"]));
        }
        else if (o["ring"] is DocObject ring && ring["radius"] is DocValue { Number: { } r })
        {
            yield return ("radius", LevelEditorModel.Flat(ring["center"]) + new Vector2((float)r, 0f));
        }
        else if (o["grid"] is DocObject grid && grid["size"] is DocArray { Items: [DocValue { Number: { } w }, DocValue { Number: { } l }] })
        {
            yield return ("size", LevelEditorModel.Flat(grid["center"]) + new Vector2((float)w, (float)l) / 2f);
        }
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        _pressed = null;
        _pressedHandle = null;
        var window = Window(eventData.Position);
        if (FloorPoint(window) is not { } at) return;
        // Small things far away are still hit within a finger's width on screen.
        var finger = FloorPoint(window + new Vector2(FINGER_PIXELS, 0f)) is { } aside ? Vector2.Distance(aside, at) : 0f;
        if (model.Selected is { } selected)
        {
            foreach (var (name, p) in Handles(selected))
            {
                if (Vector2.Distance(p, at) > MathF.Max(HANDLE_REACH, finger)) continue;
                _pressed = selected;
                _pressedHandle = name;
                return;
            }
        }
        _pressed = Pick(at, finger);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (FloorPoint(Window(eventData.Position)) is not { } at) return;
        if (_pressed is { } hit)
        {
            model.Selected = hit;
            Status = DescribeEntry(hit);
            RefreshMarkers();
            OnRefreshed?.Invoke();
            return;
        }
        if (Armed is { } item && Inside(at))
        {
            var placed = model.Place(item, at, Shape);
            Status = $"Placed {Describe(item)}: {DescribeEntry(placed)}";
            OnRefreshed?.Invoke();
            return;
        }
        model.Selected = null;
        Status = Armed is null ? "" : "That is off the floor";
        RefreshMarkers();
        OnRefreshed?.Invoke();
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (_pressed is not { } hit || FloorPoint(Window(eventData.PressPosition)) is not { } from) return;
        _dragged = hit;
        _handle = _pressedHandle;
        _dragFrom = from;
        _dragTo = from;
        model.Selected = hit;
        RefreshMarkers();
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (_dragged is not { } dragged || FloorPoint(Window(eventData.Position)) is not { } at) return;
        _dragTo = at;
        // Until the release the objects only follow the pointer; the release makes the one change to undo.
        if (_handle == null && _objects.TryGetValue(dragged, out var objects))
        {
            var by = model.Snap(_dragTo - _dragFrom);
            foreach (var t in objects) t.LocalPosition = Home(t) + new Vector3(by.X, 0f, by.Y);
        }
        RefreshMarkers();
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (_dragged is not { } dragged) return;
        _dragged = null;
        if (_handle is { } handle) model.Reshape(dragged, handle, _dragTo);
        else model.Move(dragged, _dragTo - _dragFrom);
        _handle = null;
        Status = DescribeEntry(dragged);
        OnRefreshed?.Invoke();
    }

    public string DescribeEntry(EntryRef entry)
    {
        if (entry.List == EntryList.Start) return "The start: drag it where the character stands";
        if (model.Entry(entry) is not { } o) return "";
        var kind = o["kind"] is DocValue { Text: { } k } ? k : entry.List == EntryList.Registers ? "register" : "bystander";
        var shape = o["row"] != null ? " row" : o["ring"] != null ? " ring" : o["grid"] != null ? " grid" : "";
        var count = model.Reading.Placements.TryGetValue(entry, out var p) && p.Length > 1 ? $" of {p.Length}"
            : entry.List == EntryList.Registers ? $" with {(o["coins"] is DocValue { Number: { } c } ? c : 10)} coins" : "";
        var fault = model.Reading.Faulty.Contains(entry) ? " (has a mistake)" : "";
        return $"{entry.Path}: {kind}{shape}{count}{fault}";
    }

    private void Command(Action action)
    {
        action();
        OnRefreshed?.Invoke();
    }

    private bool Inside(Vector2 at)
    {
        var half = model.FloorSize / 2f;
        return MathF.Abs(at.X) <= half.X && MathF.Abs(at.Y) <= half.Y;
    }

    private float Reach(EntryRef entry)
    {
        switch (entry.List)
        {
            case EntryList.Start:
                return 0.7f;
            case EntryList.Characters:
                return 0.55f;
            case EntryList.Registers:
                return PropModels.Info(PropKind.CashRegister).Size.X * 0.6f + 0.1f;
        }
        var kind = model.Entry(entry)?["kind"] is DocValue { Text: { } k } ? k : "";
        if (entry.List == EntryList.Food) return (LevelKinds.Food(kind) is { } food ? FoodModels.Radius(food) : 0.3f) + 0.25f;
        return LevelKinds.Prop(kind) is { } prop ? MathF.Max(PropModels.Info(prop).Size.X, PropModels.Info(prop).Size.Z) * 0.5f + 0.1f : 0.5f;
    }

    private Vector2 Window(Vector2 screen) => new(screen.X, Runtime.Screen.Height - screen.Y);

    private readonly Dictionary<Transform, Vector3> _homes = new();

    private Vector3 Home(Transform t) => _homes.TryGetValue(t, out var home) ? home : t.LocalPosition;

    /// <summary>Builds the level again from the reading, as the game builds it, and maps each entry to its objects.</summary>
    private void Rebuild()
    {
        if (_level != null) GameObject.Destroy(_level);
        _objects.Clear();
        _homes.Clear();
        _level = null;
        var reading = model.Reading;
        editorCamera.floor = model.FloorSize;
        editorCamera.start = reading.Level?.Start ?? Vector3.Zero;
        editorCamera.levelFloor = null;
        if (reading.Level is { } level)
        {
            _level = GameObject.Instantiate(LevelBuilder.Build(level), GameObject.Scene!);
            _level.Transform.SetParent(Transform, worldPositionStays: false);
            editorCamera.levelFloor = _level.GetComponentInChildren<LevelFloor>();
            MapObjects(level);
        }
        if (_startModel == null)
        {
            var start = new GameObject("Start", Transform);
            CharacterModel.BuildPlayer(start.Transform);
            Effects.BuildShadow(start.Transform, 1.2f);
            _startModel = start.Transform;
        }
        _startModel.LocalPosition = reading.Level?.Start ?? Vector3.Zero;
        if (model.Selected is { } s && s.List != EntryList.Start && model.Entry(s) == null) model.Selected = null;
        RefreshMarkers();
        OnRefreshed?.Invoke();
    }

    private void MapObjects(LevelFile level)
    {
        var food = _level!.Transform.Find("Food");
        var props = _level.Transform.Find("Props");
        var document = model.Document.Root;
        var next = 0;
        var foodEntries = (document["food"] as DocArray)?.Items.Count ?? 0;
        for (var i = 0; i < foodEntries && food != null; i++)
        {
            var entry = new EntryRef(EntryList.Food, i);
            var count = model.Reading.Placements.TryGetValue(entry, out var p) ? p.Length : 1;
            var objects = new List<Transform>();
            for (var n = 0; n < count && next < food.ChildCount; n++, next++) objects.Add(food.GetChild(next));
            Keep(entry, objects);
        }
        var index = 0;
        foreach (var (list, count) in new[] { (EntryList.Props, level.Props.Count), (EntryList.Registers, level.Registers.Count), (EntryList.Characters, level.Characters.Count) })
        {
            for (var i = 0; i < count && props != null && index < props.ChildCount; i++, index++) Keep(new EntryRef(list, i), [props.GetChild(index)]);
        }
    }

    private void Keep(EntryRef entry, List<Transform> objects)
    {
        // An entry with a mistake stands in the reading as a harmless placeholder: not shown.
        if (model.Reading.Faulty.Contains(entry))
        {
            foreach (var t in objects) t.GameObject.SetActive(false);
            return;
        }
        foreach (var t in objects) _homes[t] = t.LocalPosition;
        _objects[entry] = objects;
    }

    /// <summary>Rings round the selected entry's items and discs on its handles (following a drag under way).</summary>
    private void RefreshMarkers()
    {
        foreach (var marker in _markers) GameObject.Destroy(marker);
        _markers.Clear();
        // Markers stay a finger's size on screen however far the camera is.
        var pixel = MetresPerPixel();
        // Entries with a mistake are not laid out: a red ring says where they are written.
        foreach (var fault in model.Reading.Faulty)
        {
            if (model.Entry(fault) is not { } faulty) continue;
            var written = WrittenAt(faulty);
            Marker(RingMesh.Value, FaultMaterial.Value, new Vector3(written.X, 0.04f, written.Y), pixel * (fault == model.Selected ? 34f : 24f));
        }
        if (model.Selected is not { } selected) return;
        var by = _dragged == selected && _handle == null ? model.Snap(_dragTo - _dragFrom) : Vector2.Zero;
        if (model.Reading.Placements.TryGetValue(selected, out var positions))
        {
            var size = MathF.Max(Reach(selected) * 2f, pixel * 22f);
            foreach (var p in positions) Marker(RingMesh.Value, SelectionMaterial.Value, p + new Vector3(by.X, 0.04f, by.Y), size);
        }
        foreach (var (name, at) in Handles(selected))
        {
            var p = _dragged == selected && _handle == name ? model.Snap(_dragTo) : at + by;
            Marker(DiscMesh.Value, HandleMaterial.Value, new Vector3(p.X, 0.08f, p.Y), MathF.Max(1f, pixel * 16f / 0.44f));
        }
    }

    /// <summary>Where an entry says it is ("at", or its shape's centre or first end), read from the document as written.</summary>
    private static Vector2 WrittenAt(DocObject entry)
    {
        if (entry["at"] is { } at) return LevelEditorModel.Flat(at);
        foreach (var shape in (string[])["row", "ring", "grid"])
        {
            if (entry[shape] is DocObject layout) return LevelEditorModel.Flat(layout["center"] ?? layout["from"]);
        }
        return Vector2.Zero;
    }

    /// <summary>Selects the next entry with a mistake, so that it can be deleted (its tools) or looked at.</summary>
    public void SelectNextFault()
    {
        var faulty = model.Reading.Faulty.Where(f => f.List != EntryList.Start).OrderBy(f => (f.List, f.Index)).ToList();
        if (faulty.Count == 0)
        {
            Status = "The mistakes are in the level as a whole: mend them in the file";
            return;
        }
        var at = model.Selected is { } s ? faulty.IndexOf(s) : -1;
        var next = faulty[(at + 1) % faulty.Count];
        model.Selected = next;
        Status = $"{next.Path} has a mistake: DELETE removes it, or mend it in the file";
        RefreshMarkers();
    }

    private float MetresPerPixel()
    {
        var middle = new Vector2(Runtime.Screen.Width, Runtime.Screen.Height) / 2f;
        return FloorPoint(middle) is { } a && FloorPoint(middle + Vector2.UnitX) is { } b ? Vector2.Distance(a, b) : 0.05f;
    }

    private void Marker(Mesh mesh, Material material, Vector3 at, float size)
    {
        var go = new GameObject("Marker", Transform);
        go.Transform.LocalPosition = at;
        go.Transform.LocalScale = new Vector3(size, 1f, size);
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        _markers.Add(go);
    }
}

/// <summary>
/// The editor's camera: straight down over the whole floor, fitted into the part of the window the panels leave free,
/// or where the game's camera stands at the level's start, framed as the game frames it.
/// </summary>
public sealed class EditorCamera : Component
{
    private const float TOP_FOV = 40f;

    public bool isTopView = true;
    public Vector2 floor = new(12f, 24f);
    public Vector3 start;

    /// <summary>The built level's floor, which the play camera's view is framed on.</summary>
    public LevelFloor? levelFloor;

    /// <summary>The shares of the window's height covered by the panels at the top and the bottom.</summary>
    public float topCover = 0.1f;
    public float bottomCover = 0.25f;

    public Camera Camera { get; private set; } = null!;

    protected override void Awake() => Camera = GetComponent<Camera>()!;

    protected override void LateUpdate() => Place();

    public void Place()
    {
        // The level's fog is for the game's camera near the floor; from high above it would hide the whole level.
        Runtime.Graphics.Globals.SetKeyword(ShaderNames.FOG_KEYWORD, !isTopView);
        if (isTopView)
        {
            Camera.Rect = new RectangleF(0f, 0f, 1f, 1f);
            Camera.FieldOfView = TOP_FOV;
            var free = Math.Clamp(1f - topCover - bottomCover, 0.2f, 1f);
            var tan = MathF.Tan(TOP_FOV * MathUtil.DEG_TO_RAD / 2f);
            var margin = 2f;
            var height = MathF.Max((floor.Y + margin) / (2f * tan * free), (floor.X + margin) / (2f * tan * Camera.Aspect));
            // The floor's middle in the middle of the free part of the window.
            var shift = (topCover + free / 2f - 0.5f) * 2f * height * tan;
            Transform.Position = new Vector3(0f, height, shift);
            Transform.Rotation = Rotation.Euler(90f, 0f, 0f);
        }
        else
        {
            // Framed by the game's own rule, as the level opens once its first look has settled on the character, in
            // the field below the top panel as the game's is below its HUD.
            var framing = PlayFraming.Default;
            var top = Math.Clamp(topCover, 0f, 0.5f);
            Camera.Rect = new RectangleF(0f, top, 1f, 1f - top);
            Camera.FieldOfView = framing.FieldOfView;
            var placement = framing.Place(levelFloor, start, Camera.Aspect);
            var (boom, turn) = framing.Boom(placement.Height);
            Transform.Position = new Vector3(placement.X, 0f, placement.Z) + boom;
            Transform.Rotation = turn;
        }
    }
}
