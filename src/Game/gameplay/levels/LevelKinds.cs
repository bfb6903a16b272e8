using Gobble.Content;

namespace Gobble.Levels;

/// <summary>The names level files may use for food and props: the kinds' names in any case, with or without '-', '_' or spaces.</summary>
public static class LevelKinds
{
    public static FoodKind? Food(string name) => Parse<FoodKind>(name);

    /// <summary>A prop kind that can be placed as a prop (cash registers have their own list).</summary>
    public static PropKind? Prop(string name) => Parse<PropKind>(name) is { } kind && kind != PropKind.CashRegister ? kind : null;

    public static bool IsFood(string name) => Food(name) != null;

    public static bool IsProp(string name) => Prop(name) != null;

    private static T? Parse<T>(string name) where T : struct, Enum
    {
        var key = Key(name);
        foreach (var kind in Enum.GetValues<T>())
        {
            if (string.Equals(Key(kind.ToString()), key, StringComparison.Ordinal)) return kind;
        }
        return null;
    }

    private static string Key(string name) =>
        string.Concat(name.Where(c => c is not ('-' or '_' or ' '))).ToLowerInvariant();
}
