using Gobble.Art;

namespace Gobble.Levels;

/// <summary>The food and prop kinds level files may name (as the kinds' names read them: any case, '-', '_' or spaces).</summary>
public static class LevelKinds
{
    public static FoodKind? Food(string name) => FoodModels.TryParse(name, out var kind) ? kind : null;

    /// <summary>A prop kind that can be placed as a prop (cash registers have their own list).</summary>
    public static PropKind? Prop(string name) => PropModels.TryParse(name, out var kind) && kind != PropKind.CashRegister ? kind : null;

    public static bool IsFood(string name) => Food(name) != null;

    public static bool IsProp(string name) => Prop(name) != null;
}
