/*
 * Turns a level's JSON text into a checked LevelFile, or throws InvalidDataException with the path
 * of the faulty entry. Parse wraps Read, which refuses unknown entries, fills the object section
 * by section through the small typed readers at the end of the class, and last runs CheckInside,
 * which needs the floor and the placements together. Rows, rings and grids of food are expanded on
 * the way, so users of the object see one flat list. The readers share no state; the path text
 * handed down through them is what lets an error name its place.
 */
using System.Globalization;
using System.Numerics;
using Gobble.Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Gobble.Levels;

/// <summary>A food item of a level file.</summary>
public readonly record struct FoodPlacement(string Kind, Vector3 Position);

/// <summary>
/// A prop of a level file: its kind, where it stands, its turn about the vertical axis (degrees) and whether the
/// character can knock it (null: as the kind has it).
/// </summary>
public readonly record struct PropPlacement(string Kind, Vector3 Position, float Rotation, bool? Pushable);

/// <summary>A cash register of a level file (its base; above the floor it stands on a prop).</summary>
public readonly record struct RegisterPlacement(Vector3 Position, float Rotation, int Coins);

/// <summary>Another character standing in the level, optionally playing an animator trigger.</summary>
public readonly record struct CharacterPlacement(Vector3 Position, float Rotation, string? Trigger);

/// <summary>
/// One level as the designers write it (content/levels/*.json): the floor, the theme, the start point, the food (one by
/// one or as rows, rings and grids), props, cash registers and other characters. Positions are [x, z] on the floor or
/// [x, y, z]; rotations are degrees about the vertical axis.
/// </summary>
public sealed class LevelFile
{
    /// <summary>
    /// Used by the FloorSize initializer and by Read when the file has no floor entry, so both ways
    /// of making a level agree.
    /// </summary>
    public const float DEFAULT_WIDTH = 12f;
    public const float DEFAULT_LENGTH = 24f;
    /// <summary>
    /// Counted after expansion: a row, ring or grid may take only what the entries before it left
    /// of this number.
    /// </summary>
    public const int MAX_FOOD = 5000;

    /// <summary>Largest floor side, in metres: far beyond any level, small enough for the physics and the camera.</summary>
    public const float MAX_FLOOR_SIDE = 500f;

    /// <summary>Highest a placement may stand above (or below) the floor, in metres.</summary>
    public const float MAX_HEIGHT = 50f;

    /// <summary>Coins one register may hold (each one flies into the counter).</summary>
    public const int MAX_REGISTER_COINS = 1000;

    /// <summary>Props, registers or characters in one list.</summary>
    public const int MAX_PLACEMENTS = 1000;

    /// <summary>
    /// Must match the branches in ReadFood and its list of known entries: the last branch there
    /// takes "grid" for granted, so a name added only here would end up in it without a grid to
    /// read.
    /// </summary>
    private static readonly string[] FoodShapes = ["at", "row", "ring", "grid"];

    /// <summary>
    /// Given by the caller, not by the JSON: a "name" entry inside the file is refused as unknown.
    /// </summary>
    public required string Name { get; init; }

    /// <summary>
    /// Not compared with any list of themes here; it stays empty when the file names none.
    /// </summary>
    public string Theme { get; init; } = "";

    /// <summary>Floor width (x) and length (z), centred on the origin.</summary>
    public Vector2 FloorSize { get; init; } = new(DEFAULT_WIDTH, DEFAULT_LENGTH);

    /// <summary>
    /// The centre of the floor when the file gives no start.
    /// </summary>
    public Vector3 Start { get; init; }

    /// <summary>
    /// In file order, with each row, ring or grid expanded in its place, so an index here is not
    /// the index of the entry in the file.
    /// </summary>
    public IReadOnlyList<FoodPlacement> Food { get; init; } = [];

    public IReadOnlyList<PropPlacement> Props { get; init; } = [];

    public IReadOnlyList<RegisterPlacement> Registers { get; init; } = [];

    public IReadOnlyList<CharacterPlacement> Characters { get; init; } = [];

    /// <summary>Reads a level text; anything wrong throws <see cref="InvalidDataException"/> naming where.</summary>
    /// <param name="isFoodKind">Whether a food kind name is known.</param>
    /// <param name="isPropKind">Whether a prop kind name is known.</param>
    public static LevelFile Parse(string name, string text, Func<string, bool> isFoodKind, Func<string, bool> isPropKind)
    {
        // An InvalidDataException passes the filter untouched and keeps its exact message. Other
        // types are wrapped because LevelCatalog.TryRead catches only a few; one that got past it
        // would end the loading of the remaining levels too.
        try
        {
            return Read(name, text, isFoodKind, isPropKind);
        }
        catch (Exception e) when (e is not InvalidDataException)
        {
            // The reader's boundary: whatever else reading throws is a level that cannot be used, never a crash.
            throw new InvalidDataException($"the level cannot be read ({e.GetType().Name}: {e.Message})", e);
        }
    }

    /// <summary>
    /// The floor is read before the rest because ring and grid sizes are measured against it. The
    /// initializers then run in written order, so of several mistakes the first one met in that
    /// order is reported.
    /// </summary>
    private static LevelFile Read(string name, string text, Func<string, bool> isFoodKind, Func<string, bool> isPropKind)
    {
        JObject root;
        try
        {
            root = JsonText.Parse(text) as JObject ?? throw new InvalidDataException("the level is not a JSON object");
        }
        catch (JsonReaderException e)
        {
            // Caught here and not left to Parse, so that a syntax error is reported as such,
            // without the exception's type name.
            throw new InvalidDataException($"not valid JSON ({e.Message})", e);
        }

        // The empty path leaves the error without a prefix. Without this check a misspelt "props"
        // would silently give a level with no props.
        Known(root, "", "theme", "floor", "start", "food", "props", "registers", "characters");
        var floor = root.TryGetValue("floor", out var floorToken) ? Vector2Of(floorToken, "floor") : new Vector2(DEFAULT_WIDTH, DEFAULT_LENGTH);
        // Written as a negated test so that a NaN side would fail as well, although Number already
        // refuses one.
        if (!(floor.X > 0f && floor.Y > 0f)) throw new InvalidDataException("floor: width and length must be positive");
        if (floor.X > MAX_FLOOR_SIDE || floor.Y > MAX_FLOOR_SIDE)
            throw new InvalidDataException($"floor: width and length must be at most {MAX_FLOOR_SIDE:0} m");
        var level = new LevelFile
        {
            Name = name,
            Theme = root.TryGetValue("theme", out var theme) ? StringOf(theme, "theme") : "",
            FloorSize = floor,
            Start = root.TryGetValue("start", out var start) ? PositionOf(start, "start") : Vector3.Zero,
            Food = ReadFood(root, isFoodKind, floor),
            Props = ReadList(root, "props", (o, path) =>
            {
                Known(o, path, "kind", "at", "rotation", "pushable");
                var kind = Kind(o, path, isPropKind, "prop");
                // Null keeps "not stated" apart from a written false. The key is known to be
                // present here, so the fallback passed to Bool is never returned.
                bool? pushable = o.ContainsKey("pushable") ? Bool(o, "pushable", path, false) : null;
                return new PropPlacement(kind, PositionOf(Required(o, "at", path), path + ".at"), Float(o, "rotation", path, 0f), pushable);
            }),
            Registers = ReadList(root, "registers", (o, path) =>
            {
                Known(o, path, "at", "rotation", "coins");
                // A register without the entry holds 10 coins; a written 0 is accepted.
                var coins = Int(o, "coins", path, 10);
                if (coins < 0) throw new InvalidDataException($"{path}.coins: must not be negative");
                if (coins > MAX_REGISTER_COINS) throw new InvalidDataException($"{path}.coins: must be at most {MAX_REGISTER_COINS}");
                return new RegisterPlacement(PositionOf(Required(o, "at", path), path + ".at"), Float(o, "rotation", path, 0f), coins);
            }),
            Characters = ReadList(root, "characters", (o, path) =>
            {
                Known(o, path, "at", "rotation", "trigger");
                // Null means no trigger entry; an empty text stays an empty text.
                return new CharacterPlacement(PositionOf(Required(o, "at", path), path + ".at"), Float(o, "rotation", path, 0f),
                    o.TryGetValue("trigger", out var trigger) ? StringOf(trigger, path + ".trigger") : null);
            }),
        };
        level.CheckInside();
        return level;
    }

    private void CheckInside()
    {
        // FloorSize.Y is the length along z, which is why p.Z is compared with half.Y. A floor of
        // 12 by 24 admits x from -6 to 6 and z from -12 to 12, edges included.
        var half = FloorSize / 2f;
        bool Inside(Vector3 p) => MathF.Abs(p.X) <= half.X && MathF.Abs(p.Z) <= half.Y && MathF.Abs(p.Y) <= MAX_HEIGHT;
        if (!Inside(Start)) throw new InvalidDataException($"start {Format(Start)} lies off the floor");
        for (var i = 0; i < Food.Count; i++)
        {
            // Food is numbered from 1 in the expanded list: after a row of 5 in food[0], the
            // single item of food[1] is called item 6. The other lists are not expanded, so they
            // show the index used in the file.
            if (!Inside(Food[i].Position)) throw new InvalidDataException($"food item {i + 1} ({Food[i].Kind} at {Format(Food[i].Position)}) lies off the floor");
        }
        for (var i = 0; i < Props.Count; i++)
        {
            if (!Inside(Props[i].Position)) throw new InvalidDataException($"props[{i}] ({Props[i].Kind} at {Format(Props[i].Position)}) lies off the floor");
        }
        for (var i = 0; i < Registers.Count; i++)
        {
            if (!Inside(Registers[i].Position)) throw new InvalidDataException($"registers[{i}] at {Format(Registers[i].Position)} lies off the floor");
        }
        for (var i = 0; i < Characters.Count; i++)
        {
            if (!Inside(Characters[i].Position)) throw new InvalidDataException($"characters[{i}] at {Format(Characters[i].Position)} lies off the floor");
        }
    }

    // Every count is checked against what is left of the food limit before anything is expanded, so a row of two
    // billion items is refused at once instead of filling the memory first.
    private static List<FoodPlacement> ReadFood(JObject root, Func<string, bool> isFoodKind, Vector2 floor)
    {
        var food = new List<FoodPlacement>();
        // A level without food is valid here; LevelCatalog.Load is what turns it away.
        if (!root.TryGetValue("food", out var token)) return food;
        if (token is not JArray array) throw new InvalidDataException("food: must be a list");
        for (var i = 0; i < array.Count; i++)
        {
            var path = $"food[{i}]";
            if (array[i] is not JObject o) throw new InvalidDataException($"{path}: must be an object");
            Known(o, path, "kind", "at", "row", "ring", "grid");
            var kind = Kind(o, path, isFoodKind, "food");
            // The branches below test one shape after the other, so with two present the first
            // would win and the other be ignored unnoticed.
            var shapes = FoodShapes.Count(o.ContainsKey);
            if (shapes != 1) throw new InvalidDataException($"{path}: needs exactly one of \"at\", \"row\", \"ring\" or \"grid\"");
            if (o.TryGetValue("at", out var at))
            {
                food.Add(new FoodPlacement(kind, PositionOf(at, path + ".at")));
            }
            else if (o.TryGetValue("row", out var row))
            {
                var r = ObjectOf(row, path + ".row");
                Known(r, path + ".row", "from", "to", "count");
                var from = PositionOf(Required(r, "from", path + ".row"), path + ".row.from");
                var to = PositionOf(Required(r, "to", path + ".row"), path + ".row.to");
                var count = Count(r, path + ".row", MAX_FOOD - food.Count);
                // Both ends are filled: 5 items from x = -2 to x = 2 take fractions 0, 0.25, 0.5,
                // 0.75 and 1 and stand at -2, -1, 0, 1 and 2. A single item takes "from", since
                // the fraction would be 0 / 0.
                for (var n = 0; n < count; n++)
                    food.Add(new FoodPlacement(kind, count == 1 ? from : Vector3.Lerp(from, to, n / (float)(count - 1))));
            }
            else if (o.TryGetValue("ring", out var ring))
            {
                var r = ObjectOf(ring, path + ".ring");
                Known(r, path + ".ring", "center", "radius", "count");
                var centre = PositionOf(Required(r, "center", path + ".ring"), path + ".ring.center");
                var radius = Float(r, "radius", path + ".ring", 1f);
                // Only a coarse bound: a ring within it can still reach over the edge, which
                // CheckInside finds item by item. Radius 0 is allowed and puts the items all on
                // the centre.
                if (radius < 0f || radius > MathF.Max(floor.X, floor.Y))
                    throw new InvalidDataException($"{path}.ring.radius: must be between 0 and the floor's size");
                var count = Count(r, path + ".ring", MAX_FOOD - food.Count);
                for (var n = 0; n < count; n++)
                {
                    // Starts at +Z and turns towards +X: 4 items at radius 2 have x, z offsets of
                    // about (0, 2), (2, 0), (0, -2) and (-2, 0). The division is by count, not
                    // count - 1, or the last item would fall on the first.
                    var angle = MathF.Tau * n / count;
                    food.Add(new FoodPlacement(kind, centre + new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)) * radius));
                }
            }
            else
            {
                // Exactly one shape is present and it is none of the three above, so the grid
                // token cannot be null.
                var g = ObjectOf(o["grid"]!, path + ".grid");
                Known(g, path + ".grid", "center", "size", "columns", "rows");
                var centre = PositionOf(Required(g, "center", path + ".grid"), path + ".grid.center");
                var size = Vector2Of(Required(g, "size", path + ".grid"), path + ".grid.size");
                var columns = Int(g, "columns", path + ".grid", 1);
                var rows = Int(g, "rows", path + ".grid", 1);
                if (columns < 1 || rows < 1) throw new InvalidDataException($"{path}.grid: columns and rows must be at least 1");
                // Multiplied as long because 65536 by 65536 wraps to 0 in an int and would pass
                // the limit.
                if ((long)columns * rows > MAX_FOOD - food.Count) throw TooMuchFood(path + ".grid");
                // Absolute values, since a negative size is accepted: it only reverses the order
                // in which the places are filled.
                if (MathF.Abs(size.X) > floor.X || MathF.Abs(size.Y) > floor.Y)
                    throw new InvalidDataException($"{path}.grid.size: must fit on the floor");
                for (var rz = 0; rz < rows; rz++)
                {
                    for (var cx = 0; cx < columns; cx++)
                    {
                        // The size spans the outermost items: 3 columns over a width of 4 stand at
                        // -2, 0 and 2 from the centre. A single column or row sits on the centre
                        // line, which also avoids 0 / 0.
                        var x = columns == 1 ? 0f : (cx / (float)(columns - 1) - 0.5f) * size.X;
                        var z = rows == 1 ? 0f : (rz / (float)(rows - 1) - 0.5f) * size.Y;
                        food.Add(new FoodPlacement(kind, centre + new Vector3(x, 0f, z)));
                    }
                }
            }
        }
        return food;
    }

    private static InvalidDataException TooMuchFood(string path) => new($"{path}: more than {MAX_FOOD} food items in one level");

    /// <summary>
    /// A missing list gives an empty one, while a JSON null is refused as not being a list. The
    /// read callback gets the entry's path, such as "props[2]", to put in front of its own errors.
    /// </summary>
    private static List<T> ReadList<T>(JObject root, string name, Func<JObject, string, T> read)
    {
        var list = new List<T>();
        if (!root.TryGetValue(name, out var token)) return list;
        if (token is not JArray array) throw new InvalidDataException($"{name}: must be a list");
        if (array.Count > MAX_PLACEMENTS) throw new InvalidDataException($"{name}: more than {MAX_PLACEMENTS} entries");
        for (var i = 0; i < array.Count; i++)
        {
            var path = $"{name}[{i}]";
            if (array[i] is not JObject o) throw new InvalidDataException($"{path}: must be an object");
            list.Add(read(o, path));
        }
        return list;
    }

    private static void Known(JObject o, string path, params string[] names)
    {
        foreach (var property in o.Properties())
        {
            // The comparison is case-sensitive, so "Kind" is refused where "kind" is expected.
            if (Array.IndexOf(names, property.Name) < 0)
                throw new InvalidDataException($"{(path.Length == 0 ? "" : path + ": ")}unknown entry \"{property.Name}\" (expected {string.Join(", ", names)})");
        }
    }

    /// <summary>
    /// Returns the name as the file spells it; isKnown only tests it, so different spellings of one
    /// kind stay different texts in the placements.
    /// </summary>
    private static string Kind(JObject o, string path, Func<string, bool> isKnown, string what)
    {
        var kind = StringOf(Required(o, "kind", path), path + ".kind");
        if (!isKnown(kind)) throw new InvalidDataException($"{path}.kind: \"{kind}\" is no {what} kind");
        return kind;
    }

    /// <summary>
    /// Only absence is caught here; an entry written as null is passed on and refused by the reader
    /// of its type.
    /// </summary>
    private static JToken Required(JObject o, string name, string path) =>
        o.TryGetValue(name, out var token) ? token : throw new InvalidDataException($"{path}: \"{name}\" is missing");

    private static JObject ObjectOf(JToken token, string path) =>
        token as JObject ?? throw new InvalidDataException($"{path}: must be an object");

    /// <summary>
    /// The room is what is left of the food limit; at 0 even a count of 1 fails. A missing count
    /// means 1.
    /// </summary>
    private static int Count(JObject o, string path, int room)
    {
        var count = Int(o, "count", path, 1);
        if (count < 1) throw new InvalidDataException($"{path}.count: must be at least 1");
        if (count > room) throw TooMuchFood(path + ".count");
        return count;
    }

    /// <summary>
    /// The type is tested first because the cast alone would turn a number such as 5 into the text
    /// "5".
    /// </summary>
    private static string StringOf(JToken token, string path) =>
        token.Type == JTokenType.String ? (string)token! : throw new InvalidDataException($"{path}: must be a text");

    // Integers beyond 64 bits arrive as big integers and reals beyond a float's range as infinities: both refused.
    private static float Number(JToken token, string path)
    {
        double value = token is JValue { Value: long whole } ? whole
            : token is JValue { Value: double real } ? real
            : throw new InvalidDataException($"{path}: must be a number{(token.Type == JTokenType.Integer ? " of a sensible size" : "")}");
        // Checked as a double, before narrowing: 1e39 is finite here but would become infinity as
        // a float.
        if (!double.IsFinite(value) || Math.Abs(value) > float.MaxValue) throw new InvalidDataException($"{path}: must be a finite number");
        return (float)value;
    }

    /// <summary>
    /// The fallback stands in only for a missing entry; one of the wrong type throws.
    /// </summary>
    private static float Float(JObject o, string name, string path, float fallback) =>
        o.TryGetValue(name, out var token) ? Number(token, $"{path}.{name}") : fallback;

    private static int Int(JObject o, string name, string path, int fallback)
    {
        if (!o.TryGetValue(name, out var token)) return fallback;
        // 10.0 is refused because it is read as a real, and 3000000000 because the cast below
        // would wrap it.
        if (token.Type != JTokenType.Integer || token is not JValue { Value: long value } || value is < int.MinValue or > int.MaxValue)
            throw new InvalidDataException($"{path}.{name}: must be a whole number");
        return (int)value;
    }

    private static bool Bool(JObject o, string name, string path, bool fallback)
    {
        if (!o.TryGetValue(name, out var token)) return fallback;
        // Tested before the cast, which would also accept a number or the text "true".
        return token.Type == JTokenType.Boolean ? (bool)token : throw new InvalidDataException($"{path}.{name}: must be true or false");
    }

    /// <summary>
    /// Serves the floor and the grid size; signs and limits are left to the callers, whose rules
    /// differ.
    /// </summary>
    private static Vector2 Vector2Of(JToken token, string path)
    {
        if (token is not JArray { Count: 2 } a) throw new InvalidDataException($"{path}: must be [width, length]");
        return new Vector2(Number(a[0], path + "[0]"), Number(a[1], path + "[1]"));
    }

    private static Vector3 PositionOf(JToken token, string path)
    {
        // The second of two values is z, not y: [3, -5] becomes (3, 0, -5), on the floor.
        if (token is JArray { Count: 2 } flat) return new Vector3(Number(flat[0], path + "[0]"), 0f, Number(flat[1], path + "[1]"));
        if (token is JArray { Count: 3 } full)
            return new Vector3(Number(full[0], path + "[0]"), Number(full[1], path + "[1]"), Number(full[2], path + "[2]"));
        throw new InvalidDataException($"{path}: must be [x, z] or [x, y, z]");
    }

    /// <summary>
    /// The invariant culture keeps a decimal comma from mixing with the separators. Rounding to two
    /// decimals can make a point just over the edge, such as 6.001, show as 6.
    /// </summary>
    private static string Format(Vector3 p) =>
        string.Create(CultureInfo.InvariantCulture, $"[{p.X:0.##}, {p.Y:0.##}, {p.Z:0.##}]");
}
