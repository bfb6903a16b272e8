using System.Numerics;
using System.Text.Json;
using Gobble.Art;
using Gobble.Engine;
using Gobble.Levels;

namespace Gobble.Editor;

/// <summary>How a new food entry lays out its items.</summary>
public enum FoodShape
{
    One,
    Row,
    Ring,
    Grid,
}

/// <summary>What the palette places: a food kind, a prop kind, a cash register or a bystander.</summary>
public readonly record struct PaletteItem(EntryList List, string Kind)
{
    public static IReadOnlyList<PaletteItem> Food { get; } = FoodModels.All.Select(k => new PaletteItem(EntryList.Food, KindNames.Of(k))).ToList();

    public static IReadOnlyList<PaletteItem> Things { get; } =
    [
        .. PropModels.All.Where(k => k != PropKind.CashRegister).Select(k => new PaletteItem(EntryList.Props, KindNames.Of(k))),
        new PaletteItem(EntryList.Registers, "register"),
        new PaletteItem(EntryList.Characters, "bystander"),
    ];
}

/// <summary>
/// The level being edited: its document, the reading of it (mistakes and placements), the selection, and the history
/// of every change for undo and redo. Every operation goes through the document, so what is saved is what is shown.
/// </summary>
public sealed class LevelEditorModel
{
    public const float SNAP = 0.5f;
    public const float TURN = 15f;
    private const int MAX_HISTORY = 500;

    private readonly List<string> _history = new();
    private int _now;
    private string _saved;
    private bool _overwriteAsked;

    private LevelEditorModel(string path, LevelDocument document, string saved, string? unreadable)
    {
        FilePath = path;
        Document = document;
        _saved = saved;
        Unreadable = unreadable;
        _history.Add(document.Write());
        Reading = LevelReading.Read(Name, document);
    }

    public string FilePath { get; }

    public string Name => Path.GetFileNameWithoutExtension(FilePath);

    public LevelDocument Document { get; private set; }

    public LevelReading Reading { get; private set; }

    /// <summary>Why the file on disk could not be read as a level document at all (it opened as a new level); null otherwise.</summary>
    public string? Unreadable { get; private set; }

    public EntryRef? Selected { get; set; }

    public bool IsSnapping { get; set; } = true;

    public bool IsDirty => Document.Write() != _saved;

    public bool CanUndo => _now > 0;

    public bool CanRedo => _now < _history.Count - 1;

    /// <summary>Raised after every change of the document (an edit, undo, redo, a load).</summary>
    public event Action? OnChanged;

    /// <summary>Opens <paramref name="path"/>, or a new level when there is no file there yet.</summary>
    public static LevelEditorModel Open(string path)
    {
        if (!File.Exists(path)) return new LevelEditorModel(path, LevelDocument.New(), "", null);
        var text = DataFile.ReadAllText(path, LevelCatalog.MAX_FILE_BYTES);
        try
        {
            return new LevelEditorModel(path, LevelDocument.Parse(text), text, null);
        }
        catch (JsonException e)
        {
            // The reader's own message, as the loader would log it.
            string message;
            try
            {
                LevelFile.Parse(Path.GetFileNameWithoutExtension(path), text, LevelKinds.IsFood, LevelKinds.IsProp);
                message = e.Message;
            }
            catch (InvalidDataException invalid)
            {
                message = invalid.Message;
            }
            return new LevelEditorModel(path, LevelDocument.New(), text, message);
        }
    }

    /// <summary>Every mistake to list: the reader's, and a file that is no level document at all.</summary>
    public IEnumerable<string> Problems => Unreadable == null ? Reading.Problems : Reading.Problems.Prepend(Unreadable + " (opened as a new level)");

    public Vector2 FloorSize => Reading.Level?.FloorSize ?? new Vector2(LevelFile.DEFAULT_WIDTH, LevelFile.DEFAULT_LENGTH);

    public string Theme => Document.Root["theme"] is DocValue { Text: { } t } ? t : LevelLook.Themes[0].Name;

    public Vector2 Snap(Vector2 p) => IsSnapping ? new Vector2(MathF.Round(p.X / SNAP) * SNAP, MathF.Round(p.Y / SNAP) * SNAP) : p;

    /// <summary>Places a new entry of <paramref name="item"/> at a floor point (x, z) and selects it.</summary>
    public EntryRef Place(PaletteItem item, Vector2 at, FoodShape shape = FoodShape.One)
    {
        at = Snap(at);
        var entry = new DocObject();
        if (item.List is EntryList.Food or EntryList.Props) entry.Set("kind", DocValue.Of(item.Kind));
        if (item.List == EntryList.Food && shape != FoodShape.One)
        {
            var layout = new DocObject();
            switch (shape)
            {
                case FoodShape.Row:
                    layout.Set("from", Point(at - new Vector2(1.5f, 0f)));
                    layout.Set("to", Point(at + new Vector2(1.5f, 0f)));
                    layout.Set("count", DocValue.Of(4));
                    entry.Set("row", layout);
                    break;
                case FoodShape.Ring:
                    layout.Set("center", Point(at));
                    layout.Set("radius", DocValue.Of(1.5));
                    layout.Set("count", DocValue.Of(8));
                    entry.Set("ring", layout);
                    break;
                default:
                    layout.Set("center", Point(at));
                    layout.Set("size", LevelDocument.Numbers(3, 2));
                    layout.Set("columns", DocValue.Of(4));
                    layout.Set("rows", DocValue.Of(3));
                    entry.Set("grid", layout);
                    break;
            }
        }
        else
        {
            entry.Set("at", Point(at));
        }
        if (item.List == EntryList.Registers) entry.Set("coins", DocValue.Of(10));
        var list = List(item.List, create: true)!;
        list.Items.Add(entry);
        list.Source = null;
        var placed = new EntryRef(item.List, list.Items.Count - 1);
        Selected = placed;
        Commit();
        return placed;
    }

    /// <summary>Moves an entry (its whole row, ring or grid) or the start point by a floor offset (x, z).</summary>
    public void Move(EntryRef target, Vector2 by)
    {
        if (by == Vector2.Zero) return;
        if (target.List == EntryList.Start)
        {
            Document.Root.Set("start", Point(Snap(Flat(Document.Root["start"]) + by)));
            Commit();
            return;
        }
        if (Entry(target) is not { } entry) return;
        foreach (var name in (string[])["at", "center"])
        {
            if (entry[name] is { } at) Shift(entry, name, at, by);
        }
        foreach (var shape in (string[])["row", "ring", "grid"])
        {
            if (entry[shape] is not DocObject layout) continue;
            // A row moves both ends by the snapped move of its first end, so its length stays.
            var step = shape == "row" ? Snap(Flat(layout["from"]) + by) - Flat(layout["from"]) : by;
            foreach (var name in (string[])["from", "to", "center"])
            {
                if (layout[name] is { } p) Shift(layout, name, p, step);
            }
            entry.Source = null;
        }
        Touch(target);
        Commit();
    }

    /// <summary>Puts one end of a row, the rim of a ring or the corner of a grid at a floor point.</summary>
    public void Reshape(EntryRef target, string handle, Vector2 at)
    {
        if (Entry(target) is not { } entry) return;
        at = Snap(at);
        if (entry["row"] is DocObject row && handle is "from" or "to") row.Set(handle, Point(at, row[handle]));
        else if (entry["ring"] is DocObject ring && handle == "radius")
            ring.Set("radius", DocValue.Of(Math.Max(SNAP, Vector2.Distance(at, Flat(ring["center"])))));
        else if (entry["grid"] is DocObject grid && handle == "size")
        {
            var half = Vector2.Abs(at - Flat(grid["center"]));
            grid.Set("size", LevelDocument.Numbers(Math.Max(0, 2 * half.X), Math.Max(0, 2 * half.Y)));
        }
        else return;
        Touch(target);
        Commit();
    }

    /// <summary>Turns a prop, register or bystander (or a row about its middle) by <paramref name="degrees"/>.</summary>
    public bool Rotate(EntryRef target, float degrees)
    {
        if (Entry(target) is not { } entry) return false;
        if (target.List == EntryList.Food)
        {
            if (entry["row"] is not DocObject row) return false;
            var from = Flat(row["from"]);
            var to = Flat(row["to"]);
            var middle = (from + to) / 2f;
            var turn = Matrix3x2.CreateRotation(-degrees * MathUtil.DEG_TO_RAD, middle);
            row.Set("from", Point(Vector2.Transform(from, turn), row["from"]));
            row.Set("to", Point(Vector2.Transform(to, turn), row["to"]));
        }
        else
        {
            var now = entry["rotation"] is DocValue { Number: { } r } ? (float)r : 0f;
            var next = (now + degrees) % 360f;
            if (next < 0f) next += 360f;
            entry.Set("rotation", DocValue.Of(MathF.Round(next, 2)));
        }
        Touch(target);
        Commit();
        return true;
    }

    /// <summary>Changes a row's or ring's count, a grid's columns (or with <paramref name="rows"/> its rows) by a step.</summary>
    public bool Resize(EntryRef target, int by, bool rows = false)
    {
        if (Entry(target) is not { } entry) return false;
        if (target.List == EntryList.Registers)
        {
            // A register's count is its coins, in fives.
            var coins = entry["coins"] is DocValue { Number: { } c } ? (int)c : 10;
            var paid = Math.Clamp(coins + by * 5, 0, LevelFile.MAX_REGISTER_COINS);
            if (paid == coins) return false;
            entry.Set("coins", DocValue.Of(paid));
            Touch(target);
            Commit();
            return true;
        }
        var (layout, name) = entry["row"] is DocObject row ? (row, "count")
            : entry["ring"] is DocObject ring ? (ring, "count")
            : entry["grid"] is DocObject grid ? (grid, rows ? "rows" : "columns")
            : ((DocObject?)null, "");
        if (layout == null) return false;
        var now = layout[name] is DocValue { Number: { } n } ? (int)n : 1;
        var next = Math.Clamp(now + by, 1, 100);
        if (next == now) return false;
        layout.Set(name, DocValue.Of(next));
        Touch(target);
        Commit();
        return true;
    }

    public void Delete(EntryRef target)
    {
        if (target.List == EntryList.Start || List(target.List) is not { } list || target.Index >= list.Items.Count) return;
        list.Items.RemoveAt(target.Index);
        list.Source = null;
        Document.Root.Source = null;
        Selected = null;
        Commit();
    }

    public void SetTheme(string theme)
    {
        Document.Root.Set("theme", DocValue.Of(theme));
        Commit();
    }

    /// <summary>Changes the floor's width (x) and length (z) by a step, never below a few metres.</summary>
    public void ResizeFloor(Vector2 by)
    {
        var size = Vector2.Max(new Vector2(4f), FloorSize + by);
        Document.Root.Set("floor", LevelDocument.Numbers(size.X, size.Y));
        Commit();
    }

    public bool Undo() => Step(-1);

    public bool Redo() => Step(1);

    /// <summary>
    /// Writes the document over the file, atomically. Over a file that was no level document at all the first call
    /// only asks (returns false): the second replaces it.
    /// </summary>
    public bool Save()
    {
        if (Unreadable != null && !_overwriteAsked)
        {
            _overwriteAsked = true;
            return false;
        }
        var text = Document.Write();
        AtomicFile.WriteAllText(FilePath, text);
        _saved = text;
        Unreadable = null;
        OnChanged?.Invoke();
        return true;
    }

    /// <summary>The entry's object in the document, if it is there.</summary>
    public DocObject? Entry(EntryRef target) =>
        List(target.List) is { } list && target.Index < list.Items.Count ? list.Items[target.Index] as DocObject : null;

    /// <summary>The floor point (x, z) of a position array [x, z] or [x, y, z].</summary>
    public static Vector2 Flat(DocNode? node) =>
        node is DocArray { Items: [DocValue x, .., DocValue z] } && x.Number is { } px && z.Number is { } pz ? new Vector2((float)px, (float)pz) : Vector2.Zero;

    private DocArray? List(EntryList list, bool create = false)
    {
        var name = EntryRef.ListName(list);
        if (Document.Root[name] is DocArray array) return array;
        if (!create) return null;
        var made = new DocArray();
        Document.Root.Set(name, made);
        return made;
    }

    private void Shift(DocObject owner, string name, DocNode position, Vector2 by) =>
        owner.Set(name, Point(Snap(Flat(position) + by), position));

    /// <summary>A position array for a floor point, keeping the height of <paramref name="like"/> if it has one.</summary>
    private static DocArray Point(Vector2 p, DocNode? like = null) =>
        like is DocArray { Items.Count: 3 } full && full.Items[1] is DocValue { Number: { } y }
            ? LevelDocument.Numbers(p.X, y, p.Y)
            : LevelDocument.Numbers(p.X, p.Y);

    private void Touch(EntryRef target)
    {
        if (List(target.List) is { } list) list.Source = null;
        if (Entry(target) is { } entry) entry.Source = null;
        Document.Root.Source = null;
    }

    private void Commit()
    {
        Document.Root.Source = null;
        var text = Document.Write();
        if (_history[_now] == text) return;
        _history.RemoveRange(_now + 1, _history.Count - _now - 1);
        _history.Add(text);
        if (_history.Count > MAX_HISTORY) _history.RemoveAt(0);
        _now = _history.Count - 1;
        // The document is read back from its own text, so each entry is clean again and undo restores exactly this.
        Document = LevelDocument.Parse(text);
        Changed();
    }

    private bool Step(int by)
    {
        var next = _now + by;
        if (next < 0 || next >= _history.Count) return false;
        _now = next;
        Document = LevelDocument.Parse(_history[_now]);
        if (Selected is { } s && s.List != EntryList.Start && Entry(s) == null) Selected = null;
        Changed();
        return true;
    }

    private void Changed()
    {
        Reading = LevelReading.Read(Name, Document);
        OnChanged?.Invoke();
    }
}
