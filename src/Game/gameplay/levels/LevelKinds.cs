using System.Numerics;

namespace Gobble.Levels;

/// <summary>What a prop kind is in play: its size, whether the character knocks it over by default, its weight.</summary>
/// <param name="Size">Width (x), height (y) and depth (z) of its box, standing on the floor.</param>
public sealed record PropKind(string Name, Vector3 Size, bool Pushable, float Mass, bool Round = false);

/// <summary>The names level files may use for food and props.</summary>
public static class LevelKinds
{
    /// <summary>The food kinds, in the order of their looks.</summary>
    public static readonly IReadOnlyList<string> Food =
        ["Doughnut", "Burger", "Apple", "PizzaSlice", "Cake", "IceCream", "Carrot", "Cookie", "Strawberry", "Watermelon", "Cupcake", "Candy"];

    public static readonly IReadOnlyList<PropKind> Props =
    [
        new("Crate", new Vector3(0.9f, 0.9f, 0.9f), Pushable: true, Mass: 8f),
        new("Cone", new Vector3(0.5f, 0.8f, 0.5f), Pushable: true, Mass: 2f, Round: true),
        new("Barrel", new Vector3(0.8f, 1.1f, 0.8f), Pushable: true, Mass: 14f, Round: true),
        new("Table", new Vector3(1.8f, 0.85f, 1.1f), Pushable: false, Mass: 30f),
        new("Wall", new Vector3(4f, 1.2f, 0.35f), Pushable: false, Mass: 200f),
        new("Fence", new Vector3(3f, 0.7f, 0.2f), Pushable: false, Mass: 40f),
    ];

    /// <summary>The food kind's index for a name written in any case, with or without '-', '_' or spaces; -1 if unknown.</summary>
    public static int FoodIndex(string name)
    {
        var key = Key(name);
        for (var i = 0; i < Food.Count; i++)
        {
            if (string.Equals(Key(Food[i]), key, StringComparison.Ordinal)) return i;
        }
        return -1;
    }

    public static PropKind? Prop(string name)
    {
        var key = Key(name);
        foreach (var prop in Props)
        {
            if (string.Equals(Key(prop.Name), key, StringComparison.Ordinal)) return prop;
        }
        return null;
    }

    public static bool IsFood(string name) => FoodIndex(name) >= 0;

    public static bool IsProp(string name) => Prop(name) != null;

    private static string Key(string name) =>
        string.Concat(name.Where(c => c is not ('-' or '_' or ' '))).ToLowerInvariant();
}
