using System.Numerics;
using System.Text.RegularExpressions;
using Gobble.Levels;

namespace Gobble.Editor;

/// <summary>The lists of entries a level file holds, and the start point.</summary>
public enum EntryList
{
    Food,
    Props,
    Registers,
    Characters,
    Start,
}

/// <summary>One entry of a list (or the start point), by its place in the file.</summary>
public readonly record struct EntryRef(EntryList List, int Index)
{
    public static readonly EntryRef StartPoint = new(EntryList.Start, 0);

    public string Path => List == EntryList.Start ? "start" : $"{ListName(List)}[{Index}]";

    public static string ListName(EntryList list) => list switch
    {
        EntryList.Food => "food",
        EntryList.Props => "props",
        EntryList.Registers => "registers",
        EntryList.Characters => "characters",
        _ => "start",
    };
}

/// <summary>
/// A level document as the game's level reader sees it: every mistake with the loader's own message, and the level of
/// the entries without one.
/// </summary>
/// <remarks>
/// Each readable entry comes with the placements it lays out. The reader stops at the first mistake, so it is asked
/// again with each faulty entry left out until the rest reads.
/// </remarks>
public sealed partial class LevelReading
{
    private const int MAX_ROUNDS = 64;

    private static readonly EntryList[] Lists = [EntryList.Food, EntryList.Props, EntryList.Registers, EntryList.Characters];

    private LevelReading(IReadOnlyList<string> problems, IReadOnlyList<EntryRef?> problemEntries, LevelFile? level, IReadOnlySet<EntryRef> faulty,
        IReadOnlyDictionary<EntryRef, Vector3[]> placements)
    {
        Problems = problems;
        ProblemEntries = problemEntries;
        Level = level;
        Faulty = faulty;
        Placements = placements;
    }

    /// <summary>The reader's messages, in the order it found them.</summary>
    public IReadOnlyList<string> Problems { get; }

    /// <summary>The entry each problem is about (null for the level as a whole: its floor, an unknown member).</summary>
    public IReadOnlyList<EntryRef?> ProblemEntries { get; }

    /// <summary>The level without the faulty entries; null when nothing of it can be read.</summary>
    public LevelFile? Level { get; }

    public IReadOnlySet<EntryRef> Faulty { get; }

    /// <summary>Where each readable entry puts its items (one for a prop, register or character; a row, ring or grid many).</summary>
    public IReadOnlyDictionary<EntryRef, Vector3[]> Placements { get; }

    public static LevelReading Read(string name, LevelDocument document)
    {
        var problems = new List<string>();
        var entries = new List<EntryRef?>();
        var faulty = new HashSet<EntryRef>();
        var dropped = new HashSet<string>();
        LevelFile? level = null;
        for (var round = 0; round < MAX_ROUNDS && level == null; round++)
        {
            var text = Without(document, faulty, dropped).Write();
            try
            {
                level = LevelFile.Parse(name, text, LevelKinds.IsFood, LevelKinds.IsProp);
            }
            catch (InvalidDataException e)
            {
                problems.Add(e.Message);
                var before = faulty.ToHashSet();
                var left = LeaveOut(e.Message, document, faulty, dropped);
                entries.Add(faulty.Except(before).Cast<EntryRef?>().FirstOrDefault());
                if (!left) break;
            }
        }
        var placements = new Dictionary<EntryRef, Vector3[]>();
        if (level != null) Lay(level, document, faulty, placements);
        return new LevelReading(problems, entries, level, faulty, placements);
    }

    /// <summary>The entry or the top-level member a message is about, left out of the next reading.</summary>
    private static bool LeaveOut(string message, LevelDocument document, HashSet<EntryRef> faulty, HashSet<string> dropped)
    {
        var entry = EntryPattern().Match(message);
        if (entry.Success)
        {
            var list = Lists.First(l => EntryRef.ListName(l) == entry.Groups[1].Value);
            return faulty.Add(new EntryRef(list, int.Parse(entry.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture)));
        }
        var item = FoodItemPattern().Match(message);
        if (item.Success)
        {
            var index = int.Parse(item.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) - 1;
            var owner = FoodEntryOfItem(document, faulty, index);
            return owner != null && faulty.Add(owner.Value);
        }
        if (message.StartsWith("start ", StringComparison.Ordinal)) return faulty.Add(EntryRef.StartPoint);
        var member = MemberPattern().Match(message);
        if (member.Success) return dropped.Add(member.Groups[1].Success ? member.Groups[1].Value : member.Groups[2].Value);
        return false;
    }

    /// <summary>The food entry that lays out the reader's item number <paramref name="item"/> (counted from 0).</summary>
    private static EntryRef? FoodEntryOfItem(LevelDocument document, HashSet<EntryRef> faulty, int item)
    {
        if (document.Root["food"] is not DocArray food) return null;
        var seen = 0;
        for (var i = 0; i < food.Items.Count; i++)
        {
            var entry = new EntryRef(EntryList.Food, i);
            // A left-out entry is read as one placeholder item.
            seen += faulty.Contains(entry) ? 1 : CountOf(food.Items[i]);
            if (item < seen) return entry;
        }
        return null;
    }

    /// <summary>How many items a readable food entry lays out (an entry with a mistake has been left out already).</summary>
    private static int CountOf(DocNode entry)
    {
        if (entry is not DocObject o) return 1;
        static int Int(DocNode? node, string name) => (node as DocObject)?[name] is DocValue { Number: { } n } ? (int)n : 1;
        if (o["row"] is { } row) return Int(row, "count");
        if (o["ring"] is { } ring) return Int(ring, "count");
        if (o["grid"] is { } grid) return Int(grid, "columns") * Int(grid, "rows");
        return 1;
    }

    /// <summary>A copy of the document with the faulty entries replaced by harmless ones (so later indices stay) and the dropped members removed.</summary>
    private static LevelDocument Without(LevelDocument document, HashSet<EntryRef> faulty, HashSet<string> dropped)
    {
        var copy = LevelDocument.Parse(document.Write());
        var root = copy.Root;
        foreach (var name in dropped) root.Remove(name);
        foreach (var entry in faulty)
        {
            if (entry.List == EntryList.Start)
            {
                root.Set("start", LevelDocument.Numbers(0, 0));
                continue;
            }
            if (root[EntryRef.ListName(entry.List)] is not DocArray list || entry.Index >= list.Items.Count) continue;
            list.Items[entry.Index] = Placeholder(entry.List);
            list.Source = null;
            root.Source = null;
        }
        return copy;
    }

    private static DocObject Placeholder(EntryList list)
    {
        var o = new DocObject();
        if (list is EntryList.Food) o.Set("kind", DocValue.Of("apple"));
        if (list is EntryList.Props) o.Set("kind", DocValue.Of("crate"));
        o.Set("at", LevelDocument.Numbers(0, 0));
        return o;
    }

    private static void Lay(LevelFile level, LevelDocument document, HashSet<EntryRef> faulty, Dictionary<EntryRef, Vector3[]> placements)
    {
        if (!faulty.Contains(EntryRef.StartPoint)) placements[EntryRef.StartPoint] = [level.Start];
        var food = document.Root["food"] as DocArray;
        var next = 0;
        for (var i = 0; food != null && i < food.Items.Count; i++)
        {
            var entry = new EntryRef(EntryList.Food, i);
            var count = faulty.Contains(entry) ? 1 : CountOf(food.Items[i]);
            if (!faulty.Contains(entry) && next + count <= level.Food.Count)
                placements[entry] = level.Food.Skip(next).Take(count).Select(f => f.Position).ToArray();
            next += count;
        }
        void One(EntryList list, IEnumerable<Vector3> positions)
        {
            var i = 0;
            foreach (var position in positions)
            {
                var entry = new EntryRef(list, i++);
                if (!faulty.Contains(entry)) placements[entry] = [position];
            }
        }
        One(EntryList.Props, level.Props.Select(p => p.Position));
        One(EntryList.Registers, level.Registers.Select(r => r.Position));
        One(EntryList.Characters, level.Characters.Select(c => c.Position));
    }

    [GeneratedRegex(@"^(food|props|registers|characters)\[(\d+)\]")]
    private static partial Regex EntryPattern();

    [GeneratedRegex(@"^food item (\d+) ")]
    private static partial Regex FoodItemPattern();

    [GeneratedRegex(@"^(?:unknown entry ""([^""]+)""|(theme|floor|start|food|props|registers|characters):)")]
    private static partial Regex MemberPattern();
}
